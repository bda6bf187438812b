/*
 * Writes generated town pictures into a temporary folder, runs the validate command on it in
 * process, and checks the exit code and the printed text. Without a manifest the pictures are
 * grouped as "town", after their file names; with one, its categories form the groups. xUnit makes
 * a new instance for each test, so each has its own folder and output, but within a test the
 * output of successive runs piles up in one writer.
 */
using System.Text.RegularExpressions;
using Huebook.Studio.Generators;
using Huebook.Imaging;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Tests;

/// <summary>validate DIR reports pictures of one group whose line art is a near copy, and passes distinct ones.</summary>
public sealed class SimilarityCheckTests : IDisposable
{
    readonly StringWriter output = new();
    readonly string folder = Path.Combine(Path.GetTempPath(), "huebook-studio-similar-" + Guid.NewGuid().ToString("N"));

    public SimilarityCheckTests()
    {
        Directory.CreateDirectory(folder);
    }

    public void Dispose()
    {
        output.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Returns the exit code. Normal and error output share the writer, so assertions need not know
    /// which stream a message went to.
    /// </summary>
    int Run(params string[] args) =>
        StudioCommandLine.Build().Parse(args).Invoke(new System.CommandLine.InvocationConfiguration { Output = output, Error = output });

    /// <summary>
    /// The seed alone decides the layout here: equal seeds give copies, as the tests rely on.
    /// </summary>
    static string Town(ulong seed) => PictureSvgWriter.Write(PictureBuilder.Build(new TownGenerator().Generate(new SeededRandom(seed), Difficulty.Easy)));

    [Fact]
    public void PlantedRecolouredCopyIsReportedAndDistinctPicturesPass()
    {
        File.WriteAllText(Path.Combine(folder, "town_01.svg"), Town(1));
        File.WriteAllText(Path.Combine(folder, "town_02.svg"), Town(2));
        // This run must come before the copy is planted, to show that two towns of different seeds
        // pass.
        Assert.Equal(0, Run("validate", folder, "--quiet"));
        Assert.Contains("0 near copies", output.ToString(), StringComparison.Ordinal);

        // The same layout with every fill but the markers' changed: a recoloured copy.
        var copy = Regex.Replace(Town(1), "fill=\"#(?!FF00FF)[0-9A-F]{6}\"", "fill=\"#7A9BC4\"");
        // The lookahead in the pattern spares FF00FF, the marker fill. All other fills become one
        // colour, so only the line art can give the copy away.
        File.WriteAllText(Path.Combine(folder, "town_03.svg"), copy);
        Assert.Equal(1, Run("validate", folder, "--quiet"));
        Assert.Matches("near copy in town: .*town_01.svg and .*town_03.svg", output.ToString());
        // The text of both runs is searched, so town_02 must not have been reported in either.
        Assert.DoesNotMatch("near copy in town: .*town_02.svg", output.ToString());
    }

    [Fact]
    public void ManifestCategoriesAreCompared()
    {
        Directory.CreateDirectory(Path.Combine(folder, "pictures"));
        // Both files use seed 4 and are identical, so only the manifest decides whether they count
        // as near copies.
        File.WriteAllText(Path.Combine(folder, "pictures", "a.svg"), Town(4));
        File.WriteAllText(Path.Combine(folder, "pictures", "b.svg"), Town(4));
        File.WriteAllText(Path.Combine(folder, "manifest.json"), """
            { "categories": [ { "cid": "1", "kind": "basic" }, { "cid": "2", "kind": "story" } ],
              "pictures": [ { "svg": "pictures/a.svg", "cids": ["1", "2"] }, { "svg": "pictures/b.svg", "cids": ["2"] } ] }
            """);
        // The two copies share only a story, where one place told twice is the point.
        Run("validate", folder, "--quiet");
        // Only the text is checked for this run, not its exit code.
        Assert.Contains("0 near copies", output.ToString(), StringComparison.Ordinal);
        // The pictures stay as they are; now both belong to a basic category, and the same pair
        // must be reported.
        File.WriteAllText(Path.Combine(folder, "manifest.json"), """
            { "categories": [ { "cid": "1", "kind": "basic" } ],
              "pictures": [ { "svg": "pictures/a.svg", "cids": ["1"] }, { "svg": "pictures/b.svg", "cids": ["1"] } ] }
            """);
        Assert.Equal(1, Run("validate", folder, "--quiet"));
        Assert.Contains("near copy in category 1", output.ToString(), StringComparison.Ordinal);
    }
}
