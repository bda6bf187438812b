using Huebook.AppShell.Views;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;

namespace Huebook.Desktop.Tests;

/// <summary>
/// Scripted screenshots of the controls page, alone and under a popup, at phone and full-HD sizes: checked for
/// what a person would see there (the page, the white bar, the accent button, the dimmed page and the white box).
/// </summary>
public sealed class ShowcaseScreenshotTests : IDisposable
{
    readonly AppProcess app = new();

    public void Dispose() => app.Dispose();

    static Texture2D Shoot(AppProcess app, string view, int width, int height)
    {
        app.Window = $"{width}x{height}";
        var shot = app.PathOf($"{view}-{width}x{height}.png");
        var result = app.Run($"wait 0.8\nscreenshot {shot}\nquit\n", "--showcase", view);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        Assert.True(File.Exists(shot), $"{shot} was not written:\n{result.Output}");
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
        Assert.Equal((width, height), (image.width, image.height));
        return image;
    }

    /// <summary>The pixel at a share of the width and height from the top-left.</summary>
    static Color At(Texture2D t, float x, float y) => t.GetPixel((int)(x * t.width), (int)(y * t.height));

    static bool Near(Color a, Color b, float tolerance = 0.06f) =>
        MathF.Abs(a.r - b.r) < tolerance && MathF.Abs(a.g - b.g) < tolerance && MathF.Abs(a.b - b.b) < tolerance;

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void TheControlsPageShowsItsBarCardsAndAccentButton(int width, int height)
    {
        Display.Require();
        var image = Shoot(app, "controls", width, height);
        var page = Theme.Background;
        Assert.True(Near(At(image, 0.01f, 0.5f), page), $"page {At(image, 0.01f, 0.5f)}");
        Assert.True(Near(At(image, 0.3f, 0.02f), Color.white), "white top bar");
        Assert.True(Near(At(image, 0.11f, 0.183f), Theme.Accent), $"accent play button {At(image, 0.11f, 0.183f)}");
        Assert.True(Near(At(image, 0.5f, 0.35f), Color.white) || Near(At(image, 0.5f, 0.32f), Color.white), "white toggles card");
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void APopupDimsThePageAndShowsAWhiteBox(int width, int height)
    {
        Display.Require();
        var image = Shoot(app, "popup", width, height);
        var dimmed = At(image, 0.01f, 0.5f);
        Assert.True(dimmed.r < Theme.Background.r - 0.2f, $"dimmed page {dimmed}");
        Assert.True(Near(At(image, 0.5f, 0.64f), Color.white), $"box {At(image, 0.5f, 0.64f)}");
    }
}
