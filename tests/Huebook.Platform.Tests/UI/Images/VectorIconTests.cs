using System.Numerics;
using Huebook.Platform.UI.Drawing;
using Huebook.Platform.UI.Images;

namespace Huebook.Platform.Tests.UI.Images;

/// <summary>Icon coverage from vector parts, and the icon graphic following its on-screen size.</summary>
public sealed class VectorIconTests : IDisposable
{
    readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    static byte Alpha(byte[] rgba, int size, int x, int y) => rgba[(y * size + x) * 4 + 3];

    [Fact]
    public void PartsAddAndCutInOrderWithSoftEdges()
    {
        // A disc with a hole, on a 24-unit grid drawn at 48 pixels (2 pixels a unit).
        var ring = new VectorIcon("ring").Circle(new Vector2(12, 12), 10).CutCircle(new Vector2(12, 12), 4);
        var px = ring.Rasterize(48);
        Assert.Equal(255, Alpha(px, 48, 24 + 14, 24));      // in the band
        Assert.Equal(0, Alpha(px, 48, 24, 24));             // in the hole
        Assert.Equal(0, Alpha(px, 48, 1, 1));               // outside
        var edge = Alpha(px, 48, 24 + 19, 24);              // pixel centre 0.5 px inside the outer edge
        Assert.InRange(edge, 200, 255);
        Assert.Equal(255, px[0]);                           // white, tinted when drawn
    }

    [Fact]
    public void StrokesArePolylinesOfTheirWidthAndMirroringFlipsThem()
    {
        var slash = new VectorIcon("slash").Stroke(2f, new Vector2(2, 2), new Vector2(2, 22));
        var px = slash.Rasterize(24);
        Assert.Equal(255, Alpha(px, 24, 2, 12));
        Assert.Equal(0, Alpha(px, 24, 21, 12));
        var flipped = slash.Mirrored("flipped").Rasterize(24);
        Assert.Equal(255, Alpha(flipped, 24, 21, 12));
        Assert.Equal(0, Alpha(flipped, 24, 2, 12));
    }

    [Fact]
    public void AnIconGraphicDrawsAtItsSizeAndRedrawsWhenTheWindowChanges()
    {
        var box = UIFixture.Box(ui.Root, "icon", new Vector2(0.5f), new Vector2(0.5f), new Vector2(96, 96));
        var icon = box.sceneObject.AddComponent<IconImage>();
        icon.icon = new VectorIcon("dot").Circle(new Vector2(12, 12), 8);
        DrawList.Build(ui.Engine);
        Assert.Equal(48, icon.Texture!.width); // 96 units at half size
        ui.Engine.Screen.width = 1080;
        ui.Engine.Screen.height = 1920;
        var command = Assert.Single(DrawList.Build(ui.Engine).Commands);
        Assert.Equal(96, icon.Texture.width);
        Assert.Same(icon.Texture, command.Texture);
        Assert.Equal(96f, command.Rect.width);
    }
}
