/*
 * Checks how pointer input reaches controls: which graphic a click hits, what hides or disables a
 * control, and how a press turns into a click, a drag or a glide. A fixture holds a 540 × 960
 * window whose canvas is 1080 × 1920 units, so positions are written in canvas units and ui.Pixels
 * turns them into window pixels at half scale. Buttons append their names to a shared list, and
 * the tests compare that list to learn who was clicked and in what order. Touches and wheel turns
 * are queued first and take effect when the host runs a frame.
 */
using System.Numerics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Scrolling;

namespace Huebook.Platform.Tests.UI.Events;

public sealed class EventSystemTests : IDisposable
{
    readonly UIFixture ui = new(540, 960);
    /// <summary>
    /// Grows through a whole test and is not cleared between clicks, so a second expectation
    /// repeats the earlier names: ["above", "below"] means one click on each, in that order.
    /// </summary>
    readonly List<string> clicks = [];

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// The anchors sit at the parent's centre, so position is an offset from there and two buttons
    /// made with the default overlap. Creation order matters too: a later sibling lies over an
    /// earlier one.
    /// </summary>
    Button MakeButton(SceneObject parent, string name, Vector2 size, Vector2 position = default)
    {
        var image = UIFixture.Panel(parent, name, new Vector2(0.5f), new Vector2(0.5f), size, position);
        var button = image.sceneObject.AddComponent<Button>();
        button.onClick += () => clicks.Add(name);
        return button;
    }

    [Fact]
    public void ClickGoesToTheTopmostSiblingOnly()
    {
        MakeButton(ui.Root, "below", new Vector2(400, 400));
        var above = MakeButton(ui.Root, "above", new Vector2(200, 200));
        ui.ClickOn(above.GetComponent<RectTransform>()!);
        Assert.Equal(["above"], clicks);

        // As first sibling the small button lies beneath the large one, so the same spot now
        // belongs to "below". ClickOn only picks the place; the hit test picks the receiver.
        above.sceneObject.SetAsFirstSibling();
        ui.ClickOn(above.GetComponent<RectTransform>()!);
        Assert.Equal(["above", "below"], clicks);
    }

    [Fact]
    public void HigherSortingOrderIsHitFirstWhateverTheCreationOrder()
    {
        // Made before "under", so creation order alone would put "cover" at the back. Only the
        // sorting order of 10 can bring it to the front of the hit list.
        var top = new SceneObject("TopCanvas");
        top.AddComponent<Canvas>().sortingOrder = 10;
        var cover = MakeButton(top, "cover", new Vector2(300, 300));
        var under = MakeButton(ui.Root, "under", new Vector2(300, 300));
        ui.Host.Frame();

        var hits = ui.Engine.Services.Get<UIContext>().EventSystem!.RaycastAll(ui.Pixels(540, 960));
        Assert.Equal(["cover", "under"], hits.Select(h => h.name));

        // Dropping to -1 puts this canvas behind the fixture's own, so the overlap that "cover"
        // used to win now goes to "under".
        top.GetComponent<Canvas>()!.sortingOrder = -1;
        ui.ClickOn(under.GetComponent<RectTransform>()!);
        Assert.Equal(["under"], clicks);
        _ = cover;
    }

    [Fact]
    public void GroupThatDoesNotBlockLetsThePointerThrough()
    {
        var button = MakeButton(ui.Root, "button", new Vector2(300, 300));
        // The overlay fills the canvas and is created after the button, so it takes the pointer.
        // It has no click handler, which is why the first click leaves the list empty.
        var overlay = UIFixture.Panel(ui.Root, "overlay", Vector2.Zero, Vector2.One);
        var group = overlay.sceneObject.AddComponent<CanvasGroup>();

        ui.ClickOn(button.GetComponent<RectTransform>()!);
        Assert.Empty(clicks);

        group.blocksRaycasts = false;
        ui.ClickOn(button.GetComponent<RectTransform>()!);
        Assert.Equal(["button"], clicks);
    }

    [Fact]
    public void NonInteractableGroupStillCatchesThePointerButNothingClicks()
    {
        // A plain box rather than a panel, so the pointer is caught by the disabled button and not
        // by a graphic behind it.
        var panel = UIFixture.Box(ui.Root, "panel", Vector2.Zero, Vector2.One);
        var group = panel.sceneObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        var button = MakeButton(panel.sceneObject, "button", new Vector2(300, 300));

        ui.ClickOn(button.GetComponent<RectTransform>()!);
        Assert.Empty(clicks);
        Assert.True(ui.Engine.Input.IsPointerOverUI(-1));
        Assert.Equal(SelectionState.Disabled, button.currentSelectionState);

        // Swaps the two flags to show that either one is enough: a button stays dead when its own
        // flag is off, even inside an interactable group.
        group.interactable = true;
        button.interactable = false;
        ui.ClickOn(button.GetComponent<RectTransform>()!);
        Assert.Empty(clicks);
    }

    [Fact]
    public void MaskHidesThePartOfAControlOutsideIt()
    {
        // The mask covers x from 340 to 740 and the button x from 140 to 940. A click at 840 is
        // therefore on the button but cut off by the mask, while one at 690 is within both.
        var mask = UIFixture.Box(ui.Root, "mask", new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 400));
        mask.sceneObject.AddComponent<RectMask2D>();
        MakeButton(mask.sceneObject, "wide", new Vector2(800, 100));

        ui.Host.Click(ui.Pixels(540 + 300, 960)); // on the button, outside the mask
        Assert.Empty(clicks);
        ui.Host.Click(ui.Pixels(540 + 150, 960));
        Assert.Equal(["wide"], clicks);
    }

    [Fact]
    public void ReleasingOffTheButtonIsNoClick()
    {
        var button = MakeButton(ui.Root, "button", new Vector2(200, 200));
        var inside = button.GetComponent<RectTransform>()!.GetPixelRect().center;
        var outside = ui.Pixels(100, 100);
        // A frame follows each touch event so that the press is handled, and can be seen as
        // Pressed, before the finger moves. Queuing them together would leave no frame in which to
        // check that state.
        ui.Host.TouchDown(0, inside);
        ui.Host.Frame();
        Assert.Equal(SelectionState.Pressed, button.currentSelectionState);
        ui.Host.TouchMove(0, outside);
        ui.Host.Frame();
        ui.Host.TouchUp(0, outside);
        ui.Host.Frame();
        Assert.Empty(clicks);
    }

    [Fact]
    public void PointerOverUIFollowsTheMouseAndEachFinger()
    {
        var image = UIFixture.Panel(ui.Root, "panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 200));
        // Covers the whole window above the panel, but with raycastTarget off it must not count as
        // UI. The finger at (100, 100) touches nothing else, hence false, while the mouse at the
        // centre still finds the panel beneath.
        var decoration = UIFixture.Panel(ui.Root, "decoration", Vector2.Zero, Vector2.One);
        decoration.raycastTarget = false;

        ui.Engine.Input.Enqueue(new InputEvent.PointerMoved(ui.Pixels(540, 960)));
        ui.Host.TouchDown(3, ui.Pixels(100, 100));
        ui.Host.Frame();
        Assert.True(Platform.Input.Input.IsPointerOverUI());
        Assert.False(Platform.Input.Input.IsPointerOverUI(3));
        Assert.False(Platform.Input.Input.IsPointerOverUI(7)); // no such finger

        // No frame runs before the next check, so the answer has to come from the scene as it
        // stands now, not from a result kept since the last frame.
        image.sceneObject.SetActive(false);
        Assert.False(Platform.Input.Input.IsPointerOverUI());
    }

    /// <summary>
    /// Builds a 400-unit view over 1000 units of content, which leaves 600 units of travel. The
    /// content hangs from its top edge, so anchoredPosition.Y is 0 at the start and grows as the
    /// list scrolls towards its end. The button fills the first 200 units, its centre 100 below the
    /// top.
    /// </summary>
    ScrollRect MakeList(out RectTransform content, out Button first)
    {
        var viewport = UIFixture.Panel(ui.Root, "viewport", new Vector2(0.5f), new Vector2(0.5f), new Vector2(400, 400));
        viewport.sceneObject.AddComponent<RectMask2D>();
        var scroll = viewport.sceneObject.AddComponent<ScrollRect>();
        content = UIFixture.Box(viewport.sceneObject, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1000));
        content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        var firstImage = UIFixture.Panel(content.sceneObject, "first", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 200), new Vector2(0, -100));
        first = firstImage.sceneObject.AddComponent<Button>();
        first.onClick += () => clicks.Add("first");
        ui.Host.Frame();
        return scroll;
    }

    [Fact]
    public void DraggingAButtonInAListScrollsInsteadOfClicking()
    {
        var scroll = MakeList(out var content, out var first);
        // Without inertia the content stops where the finger leaves it, so the distance can be
        // compared exactly: five moves of 20 units give 100.
        scroll.inertia = false;
        var start = first.GetComponent<RectTransform>()!.GetPixelRect().center;
        ui.Host.TouchDown(0, start);
        ui.Host.Frame();
        for (var i = 1; i <= 5; i++)
        {
            ui.Host.TouchMove(0, start + new Vector2(0, i * 20 * ui.Canvas.scaleFactor));
            ui.Host.Frame();
        }
        ui.Host.TouchUp(0, start + new Vector2(0, 100 * ui.Canvas.scaleFactor));
        ui.Host.Frame();

        Assert.Empty(clicks);
        Assert.Equal(100f, content.anchoredPosition.Y, 1);

        // A normalized position of 1 is the top. Going back there puts the button in its first
        // place and shows that the drag did not leave it unable to click.
        scroll.verticalNormalizedPosition = 1f;
        ui.ClickOn(first.GetComponent<RectTransform>()!);
        Assert.Equal(["first"], clicks);
    }

    [Fact]
    public void WheelScrollsTheListUnderTheMouseWithinItsEnds()
    {
        var scroll = MakeList(out var content, out _);
        ui.Engine.Input.Enqueue(new InputEvent.PointerMoved(ui.Pixels(540, 960)));
        ui.Engine.Input.Enqueue(new InputEvent.Scrolled(new Vector2(0, -1)));
        ui.Host.Frame();
        Assert.Equal(scroll.scrollSensitivity, content.anchoredPosition.Y, 1);

        // Ten more notches are enough to run into the end, where the position must stop at 1000 -
        // 400 = 600. The 30 notches upwards then overshoot the start in the same way and must stop
        // at 0.
        for (var i = 0; i < 10; i++)
        {
            ui.Engine.Input.Enqueue(new InputEvent.Scrolled(new Vector2(0, -1)));
            ui.Host.Frame();
        }
        Assert.Equal(600f, content.anchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        ui.Engine.Input.Enqueue(new InputEvent.Scrolled(new Vector2(0, 30)));
        ui.Host.Frame();
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void AFlickGlidesAndStopsAtTheEnd()
    {
        MakeList(out var content, out _);
        // Lies 260 units below the view's top edge, past the 200-unit button, so the drag begins
        // on the bare viewport. Four moves of 40 units in successive frames give the release its
        // speed.
        var start = ui.Pixels(540, 900);
        ui.Host.TouchDown(0, start);
        ui.Host.Frame();
        for (var i = 1; i <= 4; i++)
        {
            ui.Host.TouchMove(0, start + new Vector2(0, i * 40 * ui.Canvas.scaleFactor));
            ui.Host.Frame();
        }
        ui.Host.TouchUp(0, start + new Vector2(0, 160 * ui.Canvas.scaleFactor));
        ui.Host.Frame();
        // Read after the release frame, so the 50 units demanded below come from gliding alone and
        // not from the 160 units of dragging.
        var released = content.anchoredPosition.Y;
        ui.Host.RunFor(3);
        Assert.True(content.anchoredPosition.Y > released + 50, $"glided from {released} to {content.anchoredPosition.Y}");
        Assert.True(content.anchoredPosition.Y <= 600.01f);
    }
}
