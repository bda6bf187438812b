using System.Text.RegularExpressions;
using Huebook.AppShell.Views;
using Huebook.Colouring.Progress;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;

namespace Huebook.Desktop.Tests;

/// <summary>
/// Scripted runs of the colouring screen in the window at phone size: a numbered picture on open, half done and
/// zoomed in, finished, and a freestyle picture with a few regions painted. The saved screenshots are checked for
/// what a person would see there, including that the palette row's mask clips only the row.
/// </summary>
public sealed partial class ColouringScreenshotTests : IDisposable
{
    const int Width = 540;
    const int Height = 960;
    const string OpenFirstCard = "wait-scene Main 30\nwait 1\ntap 284 520\nwait-scene Coloring 30\nwait 3\n";
    /// <summary>A started picture opens its detail screen first.</summary>
    const string ContinueFirstCard = "wait-scene Main 30\nwait 1\ntap 284 520\ntap-on button:continue\nwait-scene Coloring 30\nwait 3\n";

    readonly AppProcess app = new();

    public ColouringScreenshotTests()
    {
        app.Window = $"{Width}x{Height}";
        // The screen's own layout, without the promotion banner (its own tests show it).
        Directory.CreateDirectory(app.DataFolder);
        File.WriteAllText(Path.Combine(app.DataFolder, "preferences.json"), """{ "HousePromotions": 0 }""");
    }

    public void Dispose() => app.Dispose();

    [GeneratedRegex(@"level_start (\S+\.svg)")]
    private static partial Regex LevelStart();

    static void RequireCatalogue() =>
        Skip.IfNot(File.Exists(Path.Combine(AppContext.BaseDirectory, "catalogue", "manifest.json")), "No bundled catalogue: no pictures to open.");

    (Texture2D Image, string Output) Shoot(string name, string steps)
    {
        var shot = app.PathOf($"shots/{name}.png");
        var result = app.Run($"{steps}screenshot {shot}\nquit\n");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        Assert.True(File.Exists(shot), $"{shot} was not written:\n{result.Output}");
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
        Assert.Equal((Width, Height), (image.width, image.height));
        Assert.True(DistinctColours(image) > 12, $"{name} looks blank ({DistinctColours(image)} colours)");
        return (image, result.Output);
    }

    /// <summary>Writes the progress the app reads when it opens <paramref name="picture"/> again.</summary>
    void SeedProgress(string picture, Func<int, bool> coloured)
    {
        var data = new PlayerArtworkData();
        for (var id = 0; id < 10_000; id++)
            if (coloured(id)) data.coloredShapes.Add(id);
        File.WriteAllBytes(Path.Combine(app.DataFolder, picture + ".hue"), ProgressFile.Encode(data));
    }

    static int DistinctColours(Texture2D t)
    {
        var seen = new HashSet<int>();
        var p = t.Pixels;
        for (var i = 0; i < p.Length; i += 4 * 7) seen.Add(p[i] << 16 | p[i + 1] << 8 | p[i + 2]);
        return seen.Count;
    }

    /// <summary>The pixel at reference units (1080 × 1920, from the top-left).</summary>
    static Color At(Texture2D t, float x, float y) => t.GetPixel((int)(x / 1080f * t.width), (int)(y / 1920f * t.height));

    static bool Near(Color a, Color b, float tolerance = 0.06f) =>
        MathF.Abs(a.r - b.r) < tolerance && MathF.Abs(a.g - b.g) < tolerance && MathF.Abs(a.b - b.b) < tolerance;

    /// <summary>Share of pixels in a band of reference rows that are neither the page nor white: painted or numbered picture.</summary>
    static float Coloured(Texture2D t, float top, float bottom)
    {
        int coloured = 0, all = 0;
        for (var y = top; y < bottom; y += 9)
            for (var x = 60f; x < 1020f; x += 9)
            {
                var c = At(t, x, y);
                all++;
                if (!Near(c, Color.white, 0.1f) && !Near(c, Theme.Background, 0.1f)) coloured++;
            }
        return (float)coloured / all;
    }

    [SkippableFact]
    public void ANumberedPictureOpensHalfDoneAndFinished()
    {
        Display.Require();
        RequireCatalogue();
        var (open, output) = Shoot("open", OpenFirstCard);
        // A mask on the palette row clips the swatches to the bar, and only them: the back button, the progress
        // card and the picture above it are all drawn.
        Assert.True(Near(At(open, 60, 110), Color.white), $"back button {At(open, 60, 110)}");
        Assert.True(Near(At(open, 400, 154), Theme.Track), $"progress track {At(open, 400, 154)}");
        Assert.True(Coloured(open, 500, 1400) > 0.02f, "the picture's lines and numbers");
        for (var y = 1740f; y < 1860f; y += 6) Assert.True(Near(At(open, 1076, y), Color.white), $"the swatch row is cut inside the bar (at y {y}: {At(open, 1076, y)})");
        Assert.True(Coloured(open, 1700, 1880) > 0.05f, "swatches in the bar");

        var picture = LevelStart().Match(output);
        Assert.True(picture.Success, $"no level_start in the log:\n{output}");
        var name = picture.Groups[1].Value;

        SeedProgress(name, id => id % 2 == 0);
        var (half, _) = Shoot("half-done", ContinueFirstCard + "key Plus\nwait 0.3\nkey Plus\nwait 0.3\nkey Plus\nwait 1\n");
        Assert.True(Coloured(half, 300, 1500) > Coloured(open, 300, 1500) + 0.1f, "half of the regions are painted");
        Assert.True(Near(At(half, 940, 1590), Theme.Accent, 0.1f), $"hint button above the bar {At(half, 940, 1590)}");

        SeedProgress(name, _ => true);
        var (won, _) = Shoot("finished", ContinueFirstCard + "wait 1\n");
        Assert.True(Near(At(won, 200, 360), Theme.Success, 0.08f), $"congratulations {At(won, 200, 360)}");
        Assert.True(Near(At(won, 940, 1590), Theme.Accent, 0.1f), $"share button in the hint's place {At(won, 940, 1590)}");
    }

    [SkippableFact]
    public void AFreestylePictureShowsItsToolBarAboveThePaletteAndNoHint()
    {
        Display.Require();
        RequireCatalogue();
        var (free, _) = Shoot("freestyle", "wait-scene Main 30\nwait 1\ntap 924 95\nwait 1\ntap 284 520\nwait-scene Coloring 30\nwait 3\n"
            + "tap 522 1795\nwait 0.3\ntap 760 1000\nwait 0.3\ntap 540 900\nwait 0.3\ntap 400 1000\nwait 0.3\ntap 700 700\nwait 0.5\n");
        Assert.True(Coloured(free, 400, 1450) > 0.01f, "painted regions");
        // Undo at the left and the accent ready pill at the right, just above the bar; no hint button.
        Assert.True(Near(At(free, 70, 1575), Color.white), $"undo {At(free, 70, 1575)}");
        Assert.True(Near(At(free, 1025, 1575), Theme.Accent, 0.1f), $"ready {At(free, 1025, 1575)}");
        Assert.False(Near(At(free, 1031, 1495), Color.white), "no hint button (nor its count) in freestyle");
    }

    [SkippableFact]
    public void TwoFingersFromTheTouchScreenPinchTheViewCloser()
    {
        Display.Require();
        RequireCatalogue();
        var before = app.PathOf("before.json");
        var after = app.PathOf("after.json");
        // 100 reference units are 50 pixels at this size: both fingers on the picture zoom by 2 × 0.01 a pixel.
        var result = app.Run(OpenFirstCard + $"state {before}\npinch 540 960 300 400\nwait 0.5\nstate {after}\nquit\n");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var (sizeBefore, sizeAfter) = (Zoom(before), Zoom(after));
        Assert.Equal(sizeBefore - 1f, sizeAfter, 0.15f);
    }

    static float Zoom(string stateFile)
    {
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(stateFile));
        return json.RootElement.GetProperty("Colouring").GetProperty("OrthographicSize").GetSingle();
    }
}
