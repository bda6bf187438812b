/*
 * Runs the studio's command line inside the test process and checks exit codes, printed text and
 * files written. Run builds the command tree, parses the arguments and invokes the command with
 * its output and error text captured in two string writers. xUnit makes a new instance for each
 * test, so every test starts with empty writers and its own temporary folder, which Dispose
 * deletes afterwards. Within one test the writers keep growing from one Run to the next.
 */
using Huebook.Studio.Validation;

namespace Huebook.Studio.Tests;

/// <summary>The studio's commands answer help, refuse bad input with a message and touch no files then.</summary>
public sealed class CommandLineTests : IDisposable
{
    readonly StringWriter output = new();
    readonly StringWriter error = new();
    /// <summary>
    /// The Guid keeps the folders apart, so tests running side by side neither see nor delete each
    /// other's files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "huebook-studio-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        output.Dispose();
        error.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returns the exit code of the command; what it printed stays in the two writers for the test
    /// to read.
    /// </summary>
    int Run(params string[] args) =>
        StudioCommandLine.Build().Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = error });

    [Theory]
    [InlineData("--help")]
    [InlineData("build-catalogue", "--help")]
    [InlineData("preview", "--help")]
    [InlineData("validate", "--help")]
    [InlineData("import", "--help")]
    public void HelpIsShown(params string[] args)
    {
        Assert.Equal(0, Run(args));
        Assert.Contains("Usage", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void BuildCatalogueWithoutAFolderIsRefused()
    {
        Assert.NotEqual(0, Run("build-catalogue"));
    }

    [Fact]
    public void PreviewOfABrokenFileSaysWhyAndWritesNothing()
    {
        var svg = Path.Combine(folder, "broken.svg");
        // The line command needs an x and a y, but L10 gives only one number, so the path data
        // cannot be read.
        File.WriteAllText(svg, "<svg><g id=\"colors\"><g><path fill=\"#112233\" d=\"M0 0 L10\"/></g></g></svg>");
        var png = Path.Combine(folder, "broken.png");
        Assert.Equal(1, Run("preview", svg, "--out", png));
        Assert.Contains("broken.svg", error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void PreviewDrawsAPictureOfTheCatalogue()
    {
        var png = Path.Combine(folder, "quilt.png");
        Assert.Equal(0, Run("preview", Path.Combine(Repository.Catalogue, "pictures", "quilt_01.svg"), "--out", png, "--coloured", "--size", "64"));
        var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(png));
        Assert.Equal(64, image.Width);
    }

    [Fact]
    public void ValidateExitsWithOneOnAnErrorAndNamesTheRule()
    {
        var svg = Path.Combine(folder, "bad.svg");
        // Breaks two rules at once: the view box has a double space, and the magenta marker opens
        // its unit with no shape before it. Both must be reported in one run.
        File.WriteAllText(svg, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0  512 512\"><g><g><path fill=\"#FF00FF\" d=\"M0 0L9 0L9 9Z\"/></g></g></svg>");
        Assert.Equal(1, Run("validate", folder));
        Assert.Contains("[view-box]", output.ToString(), StringComparison.Ordinal);
        Assert.Contains("[marker-first]", output.ToString(), StringComparison.Ordinal);
        // A path that does not exist gives 2, which a caller can tell from the 1 given for
        // pictures with errors.
        Assert.Equal(2, Run("validate", Path.Combine(folder, "missing.svg")));
    }

    [Fact]
    public void TheSummaryCountsFaultsNotPrintedLines()
    {
        File.WriteAllText(Path.Combine(folder, "slivers.svg"), PictureValidatorTests.PictureWithSlivers(40));
        Assert.Equal(1, Run("validate", folder));
        // Each sliver is too thin for a finger and has no number; only a dozen of each are printed.
        Assert.Contains("1 file(s) checked: 1 failed, 40 error(s), 40 warning(s), 0 near copies.", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void ImportWritesAPictureThatValidatesAndSaysWhatItMerged()
    {
        var source = Path.Combine(folder, "art.svg");
        // The bar is 0.5 high on a canvas of 100, which is 2.56 units on the 512-unit canvas and
        // so too thin to stay a region. That is what forces the merge asserted below.
        File.WriteAllText(source, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\"><rect width=\"100\" height=\"100\" fill=\"#EEDDCC\"/>"
            + "<rect x=\"10\" y=\"10\" width=\"50\" height=\"0.5\" fill=\"#336699\"/><circle cx=\"50\" cy=\"50\" r=\"20\" fill=\"#AA4444\"/></svg>");
        var target = Path.Combine(folder, "picture.svg");
        Assert.Equal(0, Run("import", source, "--out", target, "--colours", "4"));
        Assert.Contains("merged: a #336699 region", output.ToString(), StringComparison.Ordinal);
        Assert.False(PictureValidator.ValidateFile(target).HasErrors);
        // Here a missing source gives 1, not the 2 that validate gives for a missing path.
        Assert.Equal(1, Run("import", Path.Combine(folder, "missing.svg"), "--out", target));
    }

    [Fact]
    public void ValidatePassesTheBundledCatalogue() => Assert.Equal(0, Run("validate", Repository.Catalogue, "--quiet"));
}
