/*
 * Builds the rewarded showcase in headless windows of three sizes, runs a frame so that its layout
 * is worked out, and compares the canvas rectangles of its parts.
 */
using Huebook.Catalogue;
using Huebook.Platform.Graphics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Services.Advertising;

namespace Huebook.Tests.Services;

/// <summary>The rewarded showcase's layout on portrait and wide windows.</summary>
public sealed class RewardedShowcaseViewTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void TheCountdownDiscEndsTheHeadingsRowAtTheFramesEdge(int width, int height)
    {
        using var host = new HeadlessHost(width, height);
        var promotion = new Promotion("1", "rewarded", "New to colour", "", "", new HDWallpaper { id = "1" });
        var showcase = RewardedShowcaseView.Build(new SceneObject("Host"), promotion, new Texture2D(4, 4));
        host.Frame();
        // Looks only among direct children and throws when a name is missing, so renaming or
        // nesting a part breaks the test.
        Rect Of(string name) => showcase.sceneObject.Children.First(c => c.name == name).GetComponent<RectTransform>()!.GetCanvasRect();
        var heading = Of("Heading");
        var disc = Of("Countdown");
        var frame = Of("Frame");
        // The disc may overlap the heading by up to 60 units or start up to 40 after it.
        Assert.InRange(disc.xMin, heading.xMax - 60f, heading.xMax + 40f);
        Assert.InRange(disc.xMax, frame.xMin, frame.xMax + 40f);
    }
}
