/*
 * Builds the story screen in a headless window, opens the panels under test, and compares the
 * canvas rectangles of their parts after the layout has run. RectOf finds a part by its path, and
 * Overlap tells whether two parts collide. The host starts in portrait; the wide test resizes its
 * screen before it builds anything.
 */
using Huebook.AppShell.Views;
using Huebook.Gallery.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;

namespace Huebook.Tests.Gallery;

/// <summary>The story panel's layout as built for the window.</summary>
public sealed class StoryScreenViewTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("huebook-story-").FullName;
    readonly HeadlessHost host;

    public StoryScreenViewTests() => host = new HeadlessHost(540, 960, dataFolder: folder);

    public void Dispose()
    {
        // The host goes first, as it was given the folder that is deleted next.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Steps down one direct child per name, so a like-named object elsewhere in the tree can't
    /// match; First throws when a step isn't found.
    /// </summary>
    static Rect RectOf(SceneObject root, string path)
    {
        var o = root;
        foreach (var name in path.Split('/')) o = o.Children.First(c => c.name == name);
        return o.GetComponent<RectTransform>()!.GetCanvasRect();
    }

    /// <summary>
    /// The comparisons are strict, so parts that just touch, such as 0 to 10 and 10 to 20, count as
    /// apart.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;

    [Fact]
    public void TheSeriesHeaderAndTheUnlockOfferKeepTheirPartsApart()
    {
        var root = ViewKit.CanvasRoot("Home", null).sceneObject;
        var screen = StoryScreenView.Build(root, 190f, 176f);
        screen.sceneObject.SetActive(true);
        screen.ArtworksScreen!.SetActive(true);
        screen.LockImagePanel!.SetActive(true);
        host.Frame();
        var panel = screen.sceneObject;

        var back = RectOf(panel, "ArtworksScreen/Header/AllStories");
        var disc = RectOf(panel, "ArtworksScreen/Header/IconDisc");
        Assert.False(Overlap(back, disc), $"back {back} overlaps the icon {disc}");
        Assert.Equal(disc.center.Y, back.center.Y, 1);

        var watch = RectOf(panel, "LockImagePanel/Card/WatchVideo");
        var notNow = RectOf(panel, "LockImagePanel/Card/NotNow");
        // Y grows upwards: the button's top plus 24 units must not pass the pill's bottom.
        Assert.True(notNow.yMax + 24f <= watch.yMin, $"\"Not now\" {notNow} crowds the pill {watch}");
        Assert.True(notNow.yMin >= RectOf(panel, "LockImagePanel/Card").yMin, "\"Not now\" leaves the card");
    }

    [Fact]
    public void OnAWideWindowTheSeriesHeaderSpansThePictureColumns()
    {
        host.Engine.Screen.width = 1280;
        host.Engine.Screen.height = 800;
        var root = ViewKit.CanvasRoot("Home", null).sceneObject;
        var screen = StoryScreenView.Build(root, 190f, 176f);
        screen.sceneObject.SetActive(true);
        screen.ArtworksScreen!.SetActive(true);
        host.Frame();
        host.Frame();
        var header = RectOf(screen.sceneObject, "ArtworksScreen/Header");
        // Five columns fit at 1280 × 800, with four gaps between them.
        Assert.Equal(5 * Huebook.Gallery.GalleryCellView.CellWidth + 4 * Theme.Gap, header.width, 1);
    }
}
