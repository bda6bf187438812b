using System.Text.Json;
using Huebook.AppShell.Views;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;

namespace Huebook.Desktop.Tests;

/// <summary>
/// "New from file…" in the window: the chooser in the user's pictures folder, the progress display while a photo
/// drawn by the test becomes a picture, "My pictures" with it, and a dropped SVG joining it.
/// </summary>
public sealed class ImportScreenshotTests : IDisposable
{
    const string Flower = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100"><rect width="100" height="100" fill="#bde0fe"/><circle cx="50" cy="40" r="22" fill="#ffafcc"/><rect x="47" y="62" width="6" height="34" fill="#2a9d8f"/></svg>""";

    readonly AppProcess app = new();

    public ImportScreenshotTests()
    {
        app.Window = "540x960";
        app.TimeOut = TimeSpan.FromSeconds(120);
    }

    public void Dispose() => app.Dispose();

    static Color At(Texture2D t, float x, float y) => t.GetPixel((int)(x / 1080f * t.width), (int)(y / 1920f * t.height));

    static bool Near(Color a, Color b, float tolerance = 0.08f) =>
        Math.Abs(a.r - b.r) < tolerance && Math.Abs(a.g - b.g) < tolerance && Math.Abs(a.b - b.b) < tolerance;

    Texture2D Shot(string name)
    {
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(app.PathOf($"{name}.png"))), $"{name}.png is not a PNG");
        return image;
    }

    [SkippableFact]
    public void AChosenPhotoAndADroppedSvgBecomeMyPictures()
    {
        Display.Require();
        Skip.IfNot(File.Exists(Path.Combine(AppContext.BaseDirectory, "catalogue", "manifest.json")), "No bundled catalogue: no galleries to reach.");
        var pictures = Directory.CreateDirectory(app.PathOf("Pictures")).FullName;
        var photo = new Texture2D(240, 180);
        for (var y = 0; y < 180; y++)
            for (var x = 0; x < 240; x++)
                photo.SetPixel(x, y, (x - 80) * (x - 80) + (y - 90) * (y - 90) < 50 * 50 ? new Color(0.85f, 0.3f, 0.2f, 1) : new Color(0.3f, 0.6f, 0.9f, 1));
        File.WriteAllBytes(Path.Combine(pictures, "beach.png"), photo.EncodeToPNG());
        var svg = app.PathOf("flower.svg");
        File.WriteAllText(svg, Flower);
        app.Environment["XDG_PICTURES_DIR"] = pictures;

        var result = app.Run($"""
            wait-scene Main 30
            wait 1
            tap-on button:new-from-file
            wait 1
            screenshot {app.PathOf("chooser.png")}
            tap-on file:beach.png
            tap-on button:choose
            wait 0.3
            screenshot {app.PathOf("progress.png")}
            wait 12
            screenshot {app.PathOf("mine.png")}
            drop {svg}
            wait 12
            state {app.PathOf("state.json")}
            quit

            """);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");

        // The chooser: its list of the folder and the accent "Make picture" at its foot.
        var chooser = Shot("chooser");
        Assert.True(Near(At(chooser, 1000, 1810), Theme.Accent), $"Make picture {At(chooser, 1000, 1810)}");
        Assert.True(Near(At(chooser, 540, 300), Color.white), $"the list's first card {At(chooser, 540, 300)}");
        // While the picture is made the chooser is gone: words and a spinner on the page.
        Assert.False(Near(At(Shot("progress"), 1000, 1810), Theme.Accent), "the chooser stayed while the picture was made");
        // The home then shows "My pictures" with the picture's card.
        Assert.True(Near(At(Shot("mine"), 300, 700), Color.white), $"the picture's card {At(Shot("mine"), 300, 700)}");

        using var state = JsonDocument.Parse(File.ReadAllText(app.PathOf("state.json")));
        var targets = state.RootElement.GetProperty("targets").EnumerateArray().Select(t => t.GetProperty("name").GetString()).ToList();
        Assert.Contains("cell:my-beach.svg", targets);
        Assert.Contains("cell:my-flower.svg", targets);
        Assert.Contains("button:new-from-file", targets);
        Assert.True(File.Exists(Path.Combine(app.DataFolder, "my-pictures.json")));
    }
}
