/*
 * Checks the layout arithmetic that turns anchors, offsets, pivots and scale into rectangles. The
 * canvas is 1920 units high whatever the window, so the scale factor is window height / 1920 and
 * only the canvas width varies. Tests build boxes through a fixture, then compare canvas
 * rectangles, measured from the lower left with y upwards, or pixel rectangles, which are the same
 * values times the scale factor.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.UI;

namespace Huebook.Platform.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The width follows from the scale: a 960 × 540 window gives 540 / 1920 = 0.28125, and 960 /
    /// 0.28125 = 3413.33 units.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f)]
    [InlineData(1080, 1920, 1f, 1080f)]
    [InlineData(960, 540, 0.28125f, 3413.33f)] // landscape: the height still rules, the canvas gets wider
    public void CanvasMatchesTheWindowHeight(int width, int height, float scale, float canvasWidth)
    {
        using var ui = new UIFixture(width, height);
        Assert.Equal(scale, ui.Canvas.scaleFactor, 4);
        Assert.Equal(canvasWidth, ui.Canvas.size.X, 1);
        Assert.Equal(1920f, ui.Canvas.size.Y, 3);
    }

    /// <summary>
    /// For 1080 × 1200 the scale is 0.625 and the canvas 1728 wide: the stretched box is 1728 - 80
    /// = 1648, and the centred one starts at 864 - 100 = 764. Its y is 960 + 50 - 50 = 960 in all
    /// three rows, since the height does not change.
    /// </summary>
    public static TheoryData<int, int, Rect, Rect> StretchAndCentreCases => new()
    {
        // window, stretched box with 40-unit insets, centred 200x100 box 50 units up
        { 540, 960, new Rect(40, 40, 1000, 1840), new Rect(440, 960, 200, 100) },
        { 720, 960, new Rect(40, 40, 1360, 1840), new Rect(620, 960, 200, 100) },
        { 1080, 1200, new Rect(40, 40, 1648, 1840), new Rect(764, 960, 200, 100) },
    };

    [Theory]
    [MemberData(nameof(StretchAndCentreCases))]
    public void AnchorsFollowAResizedWindow(int width, int height, Rect stretched, Rect centred)
    {
        using var ui = new UIFixture(540, 960);
        var stretch = UIFixture.Box(ui.Root, "stretch", Vector2.Zero, Vector2.One).Stretch(40, 40, 40, 40);
        var centre = UIFixture.Box(ui.Root, "centre", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 100), new Vector2(0, 50));

        // Resized after the boxes exist and with no frame run, so the rectangles must be worked
        // out from the current window size.
        ui.Engine.Screen.width = width;
        ui.Engine.Screen.height = height;

        AssertRect(stretched, stretch.GetCanvasRect());
        AssertRect(centred, centre.GetCanvasRect());
        var f = ui.Canvas.scaleFactor;
        AssertRect(new Rect(centred.x * f, centred.y * f, centred.width * f, centred.height * f), centre.GetPixelRect());
    }

    [Fact]
    public void ChildOfAScaledParentScalesAroundThePivot()
    {
        using var ui = new UIFixture(1080, 1920);
        var parent = UIFixture.Box(ui.Root, "parent", new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 400));
        parent.sceneObject.localScale = new Vector3(0.5f, 0.5f, 1);
        var child = UIFixture.Box(parent.sceneObject, "child", Vector2.Zero, new Vector2(0.5f, 0.5f));

        // The parent spans 340 to 740 across before scaling; halved around its centre at 540 it
        // spans 440 to 640. The child fills the lower left quarter, so it shares that corner and
        // shrinks from 200 to 100 units.
        AssertRect(new Rect(440, 860, 200, 200), parent.GetCanvasRect());
        AssertRect(new Rect(440, 860, 100, 100), child.GetCanvasRect());
        Assert.Equal(new Rect(-100, -100, 200, 200), child.rect); // its own units stay unscaled
    }

    [Fact]
    public void OffsetsEditTheEdgesAsUnityDoes()
    {
        using var ui = new UIFixture(1080, 1920);
        var rt = UIFixture.Box(ui.Root, "box", Vector2.Zero, Vector2.One);
        // An off-centre pivot makes the test stricter: the offsets must still mean distances from
        // the anchored edges. Setting offsetMax must also leave offsetMin alone, which is why both
        // are read back at the end.
        rt.pivot = new Vector2(0, 1);
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(10, 20, 1040, 1860), rt.GetCanvasRect());
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void ScreenPointsMapToLocalUnits()
    {
        using var ui = new UIFixture(540, 960);
        var rt = UIFixture.Box(ui.Root, "box", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 100));
        // Local units count from the box's pivot, here the canvas centre, so 50 right and 25 down
        // must come back as (50, -25) and not as half of that in pixels.
        var local = rt.ScreenToLocal(ui.Pixels(540 + 50, 960 - 25));
        Assert.Equal(50f, local.X, 3);
        Assert.Equal(-25f, local.Y, 3);
    }

    /// <summary>
    /// The last argument is a number of decimal places, not a tolerance of one unit.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 1);
        Assert.Equal(expected.y, actual.y, 1);
        Assert.Equal(expected.width, actual.width, 1);
        Assert.Equal(expected.height, actual.height, 1);
    }
}
