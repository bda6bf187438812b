using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Targets;

namespace Huebook.Platform.Tests.UI.Targets;

public sealed class TapTargetsTests : IDisposable
{
    readonly UIFixture ui = new(540, 960);

    public void Dispose() => ui.Dispose();

    /// <summary>A named button of <paramref name="size"/> units, centred at <paramref name="position"/> from the parent's centre.</summary>
    static Button Named(SceneObject parent, string name, Vector2 size, Vector2 position = default)
    {
        var image = UIFixture.Panel(parent, name, new Vector2(0.5f), new Vector2(0.5f), size, position);
        var button = image.sceneObject.AddComponent<Button>();
        TapTarget.Mark(button, name);
        return button;
    }

    Dictionary<string, Rect> Listed() => TapTargets.Collect(ui.Engine).ToDictionary(f => f.Name, f => f.Box);

    [Fact]
    public void ListsAControlOnlyWhereATapWouldReachIt()
    {
        var root = ui.Root;
        var open = Named(root, "open", new Vector2(200, 200), new Vector2(-300, 700));
        Named(root, "hidden", new Vector2(200, 200), new Vector2(0, 700)).sceneObject.SetActive(false);
        Named(root, "off-window", new Vector2(200, 200), new Vector2(700, 700));
        Named(root, "disabled", new Vector2(200, 200), new Vector2(300, 700)).interactable = false;

        // A list masked to a 400-unit band: one card inside, one scrolled out, one half in.
        var band = UIFixture.Box(root, "band", new Vector2(0.5f), new Vector2(0.5f), new Vector2(1080, 400), new Vector2(0, 300));
        band.sceneObject.AddComponent<RectMask2D>();
        Named(band.sceneObject, "in-mask", new Vector2(200, 200), new Vector2(-300, 0));
        Named(band.sceneObject, "scrolled-out", new Vector2(200, 200), new Vector2(0, 500));
        var halfIn = Named(band.sceneObject, "half-in", new Vector2(200, 200), new Vector2(300, 200));

        var through = UIFixture.Box(root, "through", Vector2.Zero, Vector2.One);
        through.sceneObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        Named(through.sceneObject, "pass-through", new Vector2(200, 200), new Vector2(-300, -100));

        // A card whose face is all taken by a control of its own: the tap goes to the inner one.
        var outer = Named(root, "outer", new Vector2(200, 200), new Vector2(0, -100));
        Named(outer.sceneObject, "inner", new Vector2(200, 200));

        // The middle of this one is under an unnamed panel; its edges still take taps.
        var edged = Named(root, "edged", new Vector2(300, 300), new Vector2(300, -100));
        UIFixture.Panel(root, "blot", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 200), new Vector2(300, -100));

        // A higher canvas covers the lower left corner.
        Named(root, "covered", new Vector2(200, 200), new Vector2(-300, -600));
        var top = new SceneObject("TopCanvas");
        top.AddComponent<Canvas>().sortingOrder = 5;
        UIFixture.Panel(top, "sheet", Vector2.Zero, new Vector2(0.5f, 0.3f));
        ui.Host.Frame();

        var listed = Listed();
        Assert.Equal(["edged", "half-in", "in-mask", "inner", "open"], listed.Keys.Order());
        Assert.Equal(open.GetComponent<RectTransform>()!.GetPixelRect(), listed["open"]);
        // Half of "half-in" sticks out of the band; only the part inside is given.
        var band_ = band.GetPixelRect();
        var half = halfIn.GetComponent<RectTransform>()!.GetPixelRect();
        Assert.Equal(new Rect(half.x, half.y, half.width, band_.yMax - half.y), listed["half-in"]);
        Assert.True(listed["edged"].width <= TapTargets.PointBox * ui.Canvas.scaleFactor);
        Assert.True(edged.GetComponent<RectTransform>()!.GetPixelRect().Contains(listed["edged"].center));

        // Whatever the case, the middle of every box is a point the hit test gives to that control.
        var events = UIContext.Of(ui.Engine).EventSystem!;
        foreach (var (name, box) in listed)
        {
            var hit = events.Raycast(box.center)!.sceneObject;
            Assert.Equal(name, hit.name);
        }
    }

    [Fact]
    public void ANameFromASourceFollowsTheDataBoundLater()
    {
        var button = Named(ui.Root, "swatch", new Vector2(200, 200));
        var number = 3;
        TapTarget.Mark(button.sceneObject, () => "swatch:" + number);
        Assert.Equal(["swatch:3"], TapTargets.Collect(ui.Engine).Select(f => f.Name));
        number = 4;
        Assert.Equal(["swatch:4"], TapTargets.Collect(ui.Engine, "swatch:4").Select(f => f.Name));
        Assert.Empty(TapTargets.Collect(ui.Engine, "swatch:3"));
    }

    [Theory]
    [InlineData("Try again", "try-again")]
    [InlineData("  OK!  ", "ok")]
    [InlineData("Watch an ad (+1 hint)", "watch-an-ad-1-hint")]
    [InlineData("Réessayer", "réessayer")]
    [InlineData("", "")]
    public void CaptionsBecomeNameParts(string caption, string expected) => Assert.Equal(expected, TapTarget.Slug(caption));
}
