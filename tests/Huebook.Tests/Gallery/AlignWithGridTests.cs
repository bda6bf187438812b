/*
 * Builds a picture grid and a bar on one canvas in a headless window, lets two frames pass, and
 * compares the bar's rectangle with the width its expected columns take up.
 */
using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Gallery;
using Huebook.Platform.Hosting;
using Huebook.Platform.UI;

namespace Huebook.Tests.Gallery;

/// <summary>A bar above a picture grid spans the grid's columns, not the window.</summary>
public sealed class AlignWithGridTests
{
    [Theory]
    [InlineData(540, 960, 2)]
    [InlineData(1280, 800, 5)]
    [InlineData(1920, 1080, 6)]
    public void TheBarsEndsLineUpWithTheFirstAndLastColumn(int width, int height, int columns)
    {
        using var host = new HeadlessHost(width, height);
        var root = ViewKit.CanvasRoot("Root", null).sceneObject;
        var list = ViewKit.Node("List", root);
        var grid = list.sceneObject.AddComponent<PictureGrid>();
        var bar = ViewKit.Placed("Bar", root, new Vector2(0.5f, 1), new Vector2(0, 100), Vector2.Zero, new Vector2(0.5f, 1));
        // Stretched over the whole canvas, the bar would be too wide without AlignWithGrid.
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.sceneObject.AddComponent<AlignWithGrid>().grid = grid;
        host.Frame();
        host.Frame();
        // Gaps lie between columns, so there is one fewer: five cells and four gaps at 1280 × 800.
        var span = columns * GalleryCellView.CellWidth + (columns - 1) * Theme.Gap;
        var r = bar.GetCanvasRect();
        Assert.Equal(span, r.width, 1);
        Assert.Equal(list.GetCanvasRect().center.X, r.center.X, 1);
    }
}
