using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.ColouringScreen;
using Huebook.Desktop.Tests.Support;

namespace Huebook.Desktop.Tests;

/// <summary>The app killed outright (SIGKILL, no quit, no leave) while a freestyle picture is open keeps what was painted.</summary>
public sealed class FreestyleCrashTests : IDisposable
{
    readonly AppProcess app = new();

    public void Dispose() => app.Dispose();

    [SkippableFact]
    public void AKilledAppKeepsTheFreestyleColoursPaintedBeforeIt()
    {
        Display.Require();
        Skip.IfNot(File.Exists(Path.Combine(AppContext.BaseDirectory, "catalogue", "manifest.json")), "No bundled catalogue: no pictures to open.");
        var painted = app.PathOf("painted.json");
        // The Free tab, its first picture, a swatch, three regions; then the app idles until it is killed.
        using var process = app.Start("wait-scene Main 30\nwait 1\ntap 924 95\nwait 1\ntap 284 520\nwait-scene Coloring 30\nwait 3\n"
            + "tap 522 1795\nwait 0.3\ntap 760 1000\nwait 0.3\ntap 540 900\nwait 0.3\ntap 400 1000\nwait 1\n"
            + $"state {painted}\nwait 60\n", out var output);
        try
        {
            var deadline = DateTime.UtcNow.AddSeconds(45);
            while (!File.Exists(painted) && !process.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(100);
            Assert.True(File.Exists(painted), $"the script did not reach its painting:\n{output}");
        }
        finally
        {
            if (!process.HasExited) process.Kill(); // SIGKILL: nothing of the app runs after it
            process.WaitForExit();
        }

        var files = Directory.GetFiles(app.DataFolder, "*_freestyle.hue");
        Assert.True(files.Length == 1, $"freestyle progress files: {string.Join(", ", files)}\n{output}");
        Assert.True(ProgressFile.TryDecode(File.ReadAllBytes(files[0]), out var saved), "the progress file does not decode");
        Assert.InRange(saved.coloredShapes.Count, 1, 3);
        Assert.Equal(saved.coloredShapes.Count, saved.freestyleColor.Count);
        // One swatch painted them all, and it is one of the bundled palettes' colours.
        var swatches = FreestylePaletteSet.Bundled().AllColors().Select(SVGUtils.ColorToHex).ToHashSet();
        Assert.Single(saved.freestyleColor.Distinct());
        Assert.Contains(saved.freestyleColor[0], swatches);
    }
}
