using System.Numerics;
using Huebook.Colouring;
using Huebook.Platform.Graphics;

namespace Huebook.Tests.Colouring;

/// <summary>Special pictures (a bitmap under white masks) and the empty-area message, which must follow what the tap met.</summary>
public sealed class SpecialPictureTests : IDisposable
{
    readonly ColouringHost app = new();
    readonly List<string> said = [];

    public SpecialPictureTests() => SVGManager.OnTapContextUsed += said.Add;

    public void Dispose() => app.Dispose();

    SVGManager E => app.Engine;

    static readonly Pictures.Region[] Regions =
    [
        new(20, 20, 100, "#CC3333"),
        new(140, 20, 100, "#CC3333"),
        new(260, 20, 100, "#3366CC"),
        new(380, 20, 100, "#000000", marker: false),
    ];

    static Vector2 CentreOf(Pictures.Region r) => Pictures.Centre(r.x, r.y, r.size);

    SVGShape FirstOfSelectedColour() => E.shapes.First(s => s.baseColorID == E.currentColor && !E.scObjects[s.shapeID].done);

    Vector2 LabelOf(SVGShape s) => E.numbers.Single(n => n.shapeNameCount == s.shapeID).coords;

    [Fact]
    public void LeavingASpecialPictureTakesItsBitmapAlong()
    {
        app.Open("dawn_special.svg", Pictures.Special(Regions, new Color(1, 0, 0, 1)));
        Assert.True(E.specialImageSprite!.sceneObject.activeSelf);
        Assert.NotNull(E.specialImageSprite.sprite);
        app.Leave();
        Assert.False(E.specialImageSprite.sceneObject.activeSelf);

        app.Open("plain.svg", Pictures.Build(Regions));
        Assert.False(E.specialImageSprite.sceneObject.activeSelf);
        Assert.Null(E.specialImageSprite.sprite);
        // Nothing of the bitmap shows beside the regions of the ordinary picture.
        app.Host.Frame();
        var shot = app.Host.CaptureScreen()!;
        var gap = app.ScreenOf(Pictures.Centre(200, 300, 0));
        var pixel = shot.GetPixel((int)gap.X, (int)gap.Y);
        Assert.False(pixel.r > 0.8f && pixel.g < 0.3f && pixel.b < 0.3f, $"the old bitmap shows through: {pixel}");
    }

    [Fact]
    public void AGoodFillInASpecialPictureIsNotCalledEmptyNorIsATapOnItLater()
    {
        app.Open("dawn_special.svg", Pictures.Special(Regions, new Color(1, 0, 0, 1)));
        var target = FirstOfSelectedColour();
        var at = LabelOf(target);
        app.Tap(at);
        Assert.True(E.scObjects[target.shapeID].done);
        Assert.Empty(said);
        app.Tap(at);
        Assert.Empty(said);
        // The filled region is not drawn: the bitmap under it shows.
        app.Host.Frame();
        var p = app.ScreenOf(at);
        var pixel = app.Host.CaptureScreen()!.GetPixel((int)p.X, (int)p.Y);
        Assert.True(pixel.r > 0.8f && pixel.g < 0.3f && pixel.b < 0.3f, $"the bitmap does not show: {pixel}");
    }

    [Fact]
    public void EmptyOnlyWhenTheTapMetNoRegion()
    {
        app.Open("plain.svg", Pictures.Build(Regions));
        // A region that fills itself takes no taps, but it is there.
        app.Tap(CentreOf(Regions[3]));
        // A region of another colour, and a filled one.
        var other = E.shapes.First(s => s.baseColorID >= 0 && s.baseColorID != E.currentColor);
        app.Tap(LabelOf(other));
        var target = FirstOfSelectedColour();
        app.Tap(LabelOf(target));
        app.Tap(LabelOf(target));
        Assert.True(E.scObjects[target.shapeID].done);
        Assert.Empty(said);

        // A near miss that fills the region beside it: pressed a hair outside its edge.
        var next = FirstOfSelectedColour();
        var c = E.scObjects[next.shapeID].center;
        var justOutside = new Vector2(c.X, c.Y - E.scObjects[next.shapeID].width / 2 - 0.02f);
        app.Tap(justOutside);
        Assert.True(E.scObjects[next.shapeID].done);
        Assert.Empty(said);

        // A pan that starts and ends on the background is no tap.
        var from = app.ScreenOf(new Vector2(0, -2.0f));
        app.Host.TouchDown(0, from);
        app.Host.Frame();
        app.Host.TouchMove(0, from + new Vector2(0, 40));
        app.Host.Frame();
        app.Host.TouchUp(0, from + new Vector2(0, 40));
        app.Host.Frame();
        Assert.Empty(said);

        app.Tap(new Vector2(0, -2.3f));
        Assert.Equal([SVGManager.EmptyAreaText], said);
    }
}
