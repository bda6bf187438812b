/*
 * Starts the app as a separate process, feeds it a script of steps and judges the run from
 * outside: by exit code, console output, log, state file and screenshots. Most tests need a
 * display and go through Display.Require first; the one for a malformed script does not. LoadPng,
 * DistinctColours and Opaque turn a screenshot into something that can be asserted on.
 */
using System.Text.Json;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;

namespace Huebook.Desktop.Tests;

/// <summary>The real window under a display: what a person would see, and what the scripted runs report.</summary>
public sealed class WindowTests : IDisposable
{
    readonly AppProcess app = new();

    public void Dispose() => app.Dispose();

    static Texture2D LoadPng(string path)
    {
        Assert.True(File.Exists(path), $"{path} was not written");
        // The 1 × 1 size is only a start: LoadImage replaces it with that of the PNG, as the 540 ×
        // 960 check below relies on.
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(File.ReadAllBytes(path)), $"{path} is not a PNG");
        return texture;
    }

    /// <summary>
    /// Looks at every seventh pixel, four bytes each, and packs red, green and blue into one int;
    /// alpha is left out. A 540 × 960 image gives about 74,000 samples, enough to tell a drawn
    /// window from a blank one.
    /// </summary>
    static int DistinctColours(Texture2D t)
    {
        var seen = new HashSet<int>();
        var p = t.Pixels;
        for (var i = 0; i < p.Length; i += 4 * 7) seen.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
        return seen.Count;
    }

    [SkippableFact]
    public void TheAppStartsShowsItsSplashAndReportsItsState()
    {
        Display.Require();
        // With a bundled catalogue the app reaches the galleries; without one it runs offline on its splash.
        var hasCatalogue = File.Exists(Path.Combine(AppContext.BaseDirectory, "catalogue", "manifest.json"));
        var shot = app.PathOf("shots/app.png");
        var state = app.PathOf("state.json");
        // The number after the scene name is a timeout in seconds, so the app has up to 30 to
        // reach the galleries.
        var result = app.Run(hasCatalogue
            ? $"wait-scene Main 30\nwait 1\nscreenshot {shot}\nstate {state}\nquit\n"
            : $"wait 2\nscreenshot {shot}\nstate {state}\nquit\n");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var image = LoadPng(shot);
        Assert.Equal((540, 960), (image.width, image.height));
        Assert.True(DistinctColours(image) > 20, "the screenshot is (nearly) one colour");
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal(hasCatalogue ? "Main" : "Splash", json.RootElement.GetProperty("ActivePart").GetString());
        Assert.Contains("Data folder: " + app.DataFolder, result.Output, StringComparison.Ordinal);
        Assert.Contains("Multisampling:", result.Output, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(app.DataFolder, "huebook.log")));
    }

    [SkippableFact]
    public void TheGridLooksLikeCardsOnAPage()
    {
        Display.Require();
        var shot = app.PathOf("grid.png");
        // This script has no quit step, yet the run is expected to end by itself with exit code 0.
        var result = app.Run($"wait 0.5\nscreenshot {shot}\n", "--showcase", "grid");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var image = LoadPng(shot);
        Assert.True(DistinctColours(image) > 50);
        // A white top bar and white cards on the theme's warm off-white page.
        Assert.Equal(Color.white, Opaque(image.GetPixel(400, 20)));
        Assert.Equal(Color.white, Opaque(image.GetPixel(140, 385)));
        // The page must differ from white even after rounding, while staying light, with red,
        // green and blue each above its own floor.
        var page = image.GetPixel(5, 500);
        Assert.NotEqual(Color.white, Opaque(page));
        Assert.True(page.r > 0.95f && page.g > 0.93f && page.b > 0.9f, $"page colour {page}");
    }

    [SkippableFact]
    public void AFailingStepEndsTheRunWithItsLineAndAnExitCode()
    {
        Display.Require();
        // The scene never appears, so the step gives up after its 1 second and the run ends with
        // code 1, naming the line counted from 1.
        var result = app.Run("wait 0.2\nwait-scene Nowhere 1\nquit\n", "--showcase", "splash");
        Assert.Equal(1, result.ExitCode);
        Assert.Contains("Script line 2: wait-scene Nowhere timed out after 1 s", result.Output, StringComparison.Ordinal);
    }

    [Fact]
    public void ABadScriptIsRefusedBeforeAWindowOpens()
    {
        var result = app.Run("wait 1\njump 3\n");
        Assert.Equal(2, result.ExitCode);
        Assert.Contains("Line 2: unknown step \"jump\"", result.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// Rounds to two decimals and fixes alpha at 1, so a channel of 254/255 (0.996) still equals
    /// white while 253/255 (0.992) becomes 0.99 and does not.
    /// </summary>
    static Color Opaque(Color c) => new((float)Math.Round(c.r, 2), (float)Math.Round(c.g, 2), (float)Math.Round(c.b, 2), 1f);
}
