using Huebook.AppShell.Views;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;

namespace Huebook.Desktop.Tests;

/// <summary>
/// Scripted runs of the gallery home's story series, the unlock offer, my works and the search in the window at
/// phone size, each screenshot checked for what a person would see there.
/// </summary>
public sealed class GalleryScreenshotTests : IDisposable
{
    const int Width = 540;
    const int Height = 960;

    readonly AppProcess app = new();

    public GalleryScreenshotTests() => app.Window = $"{Width}x{Height}";

    public void Dispose() => app.Dispose();

    static void RequireCatalogue() =>
        Skip.IfNot(File.Exists(Path.Combine(AppContext.BaseDirectory, "catalogue", "manifest.json")), "No bundled catalogue: no pictures to open.");

    Texture2D Load(string name)
    {
        var path = app.PathOf($"shots/{name}.png");
        Assert.True(File.Exists(path), $"{path} was not written");
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(path)));
        Assert.Equal((Width, Height), (image.width, image.height));
        return image;
    }

    /// <summary>The pixel at reference units (1080 × 1920, from the top-left).</summary>
    static Color At(Texture2D t, float x, float y) => t.GetPixel((int)(x / 1080f * t.width), (int)(y / 1920f * t.height));

    static bool Near(Color a, Color b, float tolerance = 0.06f) =>
        MathF.Abs(a.r - b.r) < tolerance && MathF.Abs(a.g - b.g) < tolerance && MathF.Abs(a.b - b.b) < tolerance;

    [SkippableFact]
    public void StorySeriesUnlockOfferAndMyWorks()
    {
        Display.Require();
        RequireCatalogue();
        var shots = app.PathOf("shots");
        var result = app.Run($"""
            wait-scene Main 30
            wait 1
            tap-on button:tab-stories
            tap-on story:30
            wait 2
            screenshot {shots}/story-series.png
            tap-on cell:lake_2_noon.svg
            wait 0.5
            screenshot {shots}/unlock.png
            tap-on button:close-unlock
            tap-on button:my-works
            wait 1
            screenshot {shots}/my-works.png
            quit
            """);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");

        // The series' header card over its pictures.
        var series = Load("story-series");
        Assert.True(Near(At(series, 980, 250), Theme.AccentSoft), $"no header card: {At(series, 980, 250)}");
        // The offer dims the whole window, bars included, around a white card.
        var unlock = Load("unlock");
        Assert.False(Near(At(unlock, 1000, 30), Theme.Surface), "the top bar is not dimmed under the offer");
        Assert.False(Near(At(unlock, 1000, 1880), Theme.Surface), "the tab bar is not dimmed under the offer");
        Assert.True(Near(At(unlock, 130, 700), Theme.Surface), $"no offer card: {At(unlock, 130, 700)}");
        // My works: the pairs with the on halves in the accent (probed above the caption, which spans most of its half).
        var works = Load("my-works");
        Assert.True(Near(At(works, 100, 234), Huebook.Gallery.MyFeedsScreen.OffLabel), $"the numbered half is not on: {At(works, 100, 234)}");
    }

    /// <summary>
    /// The empty works list's mask came right before the search in the draw list; the window kept clipping to it,
    /// so the search bar and the bars under the search's page were not drawn.
    /// </summary>
    [SkippableFact]
    public void AMaskThatDrewNothingLeavesNoClipOnWhatFollows()
    {
        Display.Require();
        RequireCatalogue();
        var shots = app.PathOf("shots");
        var result = app.Run($"""
            wait-scene Main 30
            wait 1
            tap-on button:my-works
            wait 1
            tap-on button:search
            type lake
            wait 2
            screenshot {shots}/search.png
            quit
            """);
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var search = Load("search");
        Assert.True(Near(At(search, 1000, 95), Theme.Track), $"no search field: {At(search, 1000, 95)}");
        Assert.True(Near(At(search, 1060, 30), Theme.Surface), $"no search bar: {At(search, 1060, 30)}");
        Assert.True(Near(At(search, 1060, 1900), Theme.Background), $"the works panel shows through the search: {At(search, 1060, 1900)}");
    }
}
