/*
 * Tests how the scene's canvases become a flat list of draw commands in window pixels. A test lays
 * out panels, text or images, calls Build and compares the commands' order, rectangles, colours or
 * clips. Layout counts from the bottom in canvas units, at two to a pixel in this 540 by 960
 * window, while commands count from the top, so expected sizes are halved and positions flipped.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Drawing;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;

namespace Huebook.Platform.Tests.UI.Drawing;

public sealed class DrawListTests : IDisposable
{
    readonly UIFixture ui = new(540, 960);

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Build reads the scene as it stands, so a test that changes something builds again to see the
    /// effect.
    /// </summary>
    DrawList Build() => DrawList.Build(ui.Engine);

    static Image Coloured(Image image, Color c)
    {
        image.color = c;
        return image;
    }

    [Fact]
    public void CanvasesDrawInSortingOrderAndChildrenInSiblingOrder()
    {
        var top = new SceneObject("Top");
        top.AddComponent<Canvas>().sortingOrder = 5;
        Coloured(UIFixture.Panel(top, "cover", Vector2.Zero, Vector2.One), Color.black);
        Coloured(UIFixture.Panel(ui.Root, "a", Vector2.Zero, Vector2.One), Color.white);
        var b = Coloured(UIFixture.Panel(ui.Root, "b", Vector2.Zero, Vector2.One), Color.gray);
        var hidden = Coloured(UIFixture.Panel(ui.Root, "hidden", Vector2.Zero, Vector2.One), Color.magenta);
        hidden.sceneObject.SetActive(false);

        Assert.Equal([Color.white, Color.gray, Color.black], Build().Commands.Select(c => c.Color));

        // Moves b before a within its canvas; the black cover of the other canvas stays last.
        b.sceneObject.SetAsFirstSibling();
        Assert.Equal([Color.gray, Color.white, Color.black], Build().Commands.Select(c => c.Color));
    }

    [Fact]
    public void ShapesAreInWindowPixelsFromTheTopLeft()
    {
        var image = UIFixture.Panel(ui.Root, "corner", Vector2.Zero, Vector2.Zero, new Vector2(100, 60));
        image.rectTransform.pivot = Vector2.Zero;
        image.cornerRadius = 200; // more than half the height: a pill
        var shape = Assert.Single(Build().Commands);
        Assert.Equal(DrawCommandKind.Shape, shape.Kind);
        // 100 × 60 units make 50 × 30 pixels; sitting at the bottom, the shape has its top at 960
        // - 30 = 930, and its radius is cut to half the height, 15.
        Assert.Equal(new Rect(0, 930, 50, 30), shape.Rect);
        Assert.Equal(15f, shape.CornerRadius);
    }

    [Fact]
    public void GroupAlphaMultipliesAndZeroDrawsNothing()
    {
        var panel = UIFixture.Box(ui.Root, "panel", Vector2.Zero, Vector2.One);
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        Coloured(UIFixture.Panel(panel.sceneObject, "half", Vector2.Zero, Vector2.One), new Color(1, 0, 0, 0.5f));
        group.alpha = 0.5f;
        // The image's own alpha of 0.5 times the group's 0.5 gives 0.25.
        Assert.Equal(0.25f, Assert.Single(Build().Commands).Color.a, 4);
        group.alpha = 0f;
        Assert.Empty(Build().Commands);
    }

    [Fact]
    public void MaskClipsAndSkipsWhatLiesOutside()
    {
        var mask = UIFixture.Box(ui.Root, "mask", new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 400));
        mask.sceneObject.AddComponent<RectMask2D>();
        UIFixture.Panel(mask.sceneObject, "inside", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 100));
        // Its centre is 600 units above the mask's, and the two half heights add up to 200 + 50,
        // so they cannot overlap.
        UIFixture.Panel(mask.sceneObject, "outside", new Vector2(0.5f), new Vector2(0.5f), new Vector2(100, 100), new Vector2(0, 600));

        var kinds = Build().Commands.Select(c => c.Kind).ToList();
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.Shape, DrawCommandKind.PopClip], kinds);
        var push = Build().Commands[0];
        // 400 units are 200 pixels, starting at (540 - 200) / 2 = 170 across and (960 - 200) / 2 =
        // 380 down.
        Assert.Equal(new Rect(170, 380, 200, 200), push.Rect);
        Assert.False(Build().Commands[2].HasClip);
    }

    [Fact]
    public void HorizontalFillClipsToTheFilledPart()
    {
        var bar = UIFixture.Panel(ui.Root, "bar", Vector2.Zero, Vector2.Zero, new Vector2(400, 40));
        bar.rectTransform.pivot = Vector2.Zero;
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0.25f;
        var commands = Build().Commands;
        Assert.Equal(DrawCommandKind.PushClip, commands[0].Kind);
        Assert.Equal(50f, commands[0].Rect.width, 3);
        Assert.Equal(200f, commands[1].Rect.width, 3); // the whole shape, so rounded ends keep their place

        bar.fillMethod = FillMethod.Radial360;
        // A radial fill comes out without a clip: one command carries the amount itself.
        var radial = Assert.Single(Build().Commands);
        Assert.True(radial.Radial);
        Assert.Equal(0.25f, radial.FillAmount);
    }

    [Fact]
    public void TextLinesComeOutAlignedInTheirRectangle()
    {
        var box = UIFixture.Box(ui.Root, "label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(600, 400));
        var text = box.sceneObject.AddComponent<Text>();
        text.text = "Please check your connection and try again.";
        text.fontSize = 48;
        text.alignment = TextAnchor.MiddleCenter;

        var lines = Build().Commands.Where(c => c.Kind == DrawCommandKind.Text).ToList();
        Assert.True(lines.Count > 1);
        // Joining with single spaces gives back the text, so lines break at spaces and no word is
        // lost or cut.
        Assert.Equal(text.text, string.Join(" ", lines.Select(l => l.Text)));
        var area = box.GetPixelRect();
        // The pixel rectangle counts from the bottom, the commands from the top: with a height of
        // 200 centred in 960, yMax is 580 and top is 380.
        var top = 960 - area.yMax;
        foreach (var l in lines)
        {
            Assert.Equal(24, l.FontSize);
            Assert.True(l.Rect.width <= area.width + 0.5f);
            Assert.Equal(area.center.X, l.Rect.x + l.Rect.width / 2, 0); // centred to the pixel
        }
        // The ink of the block is centred vertically.
        var m = new ApproximateTextMeasurer().GetMetrics(24, FontStyle.Normal);
        // The block is measured from the ink top of its first line to the ink bottom of its last;
        // the middle must lie at 380 + 100 = 480.
        var inkTop = lines[0].Rect.y + m.InkTop;
        var inkBottom = lines[^1].Rect.y + m.InkBottom;
        Assert.Equal(top + area.height / 2, (inkTop + inkBottom) / 2, 0);
    }

    [Fact]
    public void TexturePartsGivenFromTheBottomComeOutFromTheTop()
    {
        var texture = new Texture2D(200, 100);
        var raw = UIFixture.Box(ui.Root, "raw", Vector2.Zero, Vector2.One).sceneObject.AddComponent<RawImage>();
        raw.texture = texture;
        raw.uvRect = new Rect(0, 0, 1, 0.25f); // the bottom quarter, as Unity counts
        var image = UIFixture.Panel(ui.Root, "sprite", Vector2.Zero, Vector2.One);
        image.sprite = Sprite.Create(texture, new Rect(50, 0, 100, 50), new Vector2(0.5f, 0.5f)); // the bottom half's middle
        image.preserveAspect = true;

        var commands = Build().Commands;
        // The part's top edge lies at 1 - 0 - 0.25 = 0.75 when counted from above.
        Assert.Equal(new Rect(0, 0.75f, 1, 0.25f), commands[0].Uv);
        // Across, the part starts at 50 / 200 = 0.25 and is 100 / 200 = 0.5 wide; the lower 50 of
        // 100 rows start at 1 - 0.5 = 0.5 from the top.
        Assert.Equal(new Rect(0.25f, 0.5f, 0.5f, 0.5f), commands[1].Uv);
        // A 2:1 sprite kept in proportion across the 540-pixel width of a 960-pixel-high window.
        Assert.Equal(new Rect(0, 345, 540, 270), commands[1].Rect);
    }
}
