/*
 * Drives popups the way a user would: a test shows one, lets simulated time pass, taps at pixel
 * positions and then looks at the objects left over. The constructor registers the popup template
 * and puts a tap-counting button behind everything, so a tap that gets through a popup shows up in
 * the count. Time matters, because a box grows open and shrinks closed; tests run the host past
 * the animation before they check the end state.
 */
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Popups;
using Huebook.Catalogue;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;

namespace Huebook.Tests.AppShell.Popups;

/// <summary>Popup boxes on the headless host, over a full-screen button that stands for the screen behind.</summary>
public sealed class PopupTests : IDisposable
{
    readonly HeadlessHost host = new();
    int behindTaps;

    public PopupTests()
    {
        // The template has to be registered before the first Show, which builds its box from this
        // path.
        host.Engine.RegisterTemplate(MPConstants.PopupPath, PopupTemplate.Build);
        var screen = new SceneObject("Screen");
        screen.AddComponent<RectTransform>();
        screen.AddComponent<Canvas>();
        var behind = new SceneObject("Behind", screen);
        behind.AddComponent<RectTransform>().Stretch();
        behind.AddComponent<Image>();
        behind.AddComponent<Button>().onClick += () => behindTaps++;
        // One frame lays out the stretched button, so that later clicks can hit it.
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds a two-button question. Cancel carries no callback; Reset gets the one passed in,
    /// which may be null.
    /// </summary>
    static Popup Confirm(Action? yes, string title = "Reset all?", string message = "Every picture starts over.") => new()
    {
        title = title,
        message = message,
        signType = SignType.Caution,
        popupActions =
        [
            new PopupAction("Cancel", ColorCode.CC_GREEN, ActionType.No),
            new PopupAction("Reset", ColorCode.CC_RED, ActionType.Yes, yes),
        ],
    };

    /// <summary>
    /// Only active children count, so an inactive template in the row is not taken for a button.
    /// </summary>
    static List<SceneObject> Buttons(PopupManager p) => p.actions!.Children.Where(c => c.activeSelf).ToList();

    void Tap(SceneObject o) => host.Click(o.GetComponent<RectTransform>()!.GetPixelRect().center);

    [Fact]
    public void ButtonsAreColouredLabelledInOrderAndRunTheirCallbackOnceBeforeClosing()
    {
        var yes = 0;
        var p = new PopupManager();
        p.Show(Confirm(() => yes++));
        // Read before any frame has run, so the box still has its starting scale.
        Assert.Equal(PopupManager.ClosedScale, p.popupBox!.sceneObject.localScale.X);
        host.RunFor(PopupManager.AnimationSeconds + 0.05);
        Assert.Equal(1f, p.popupBox.sceneObject.localScale.X, 3);

        var buttons = Buttons(p);
        Assert.Equal(["Cancel", "Reset"], buttons.Select(b => b.GetChild(0).GetComponent<Text>()!.text));
        Assert.Equal(Utils.GetColorFromHex("#10570dff"), buttons[0].GetComponent<Image>()!.color);
        Assert.Equal(Utils.GetColorFromHex("#FF3400FF"), buttons[1].GetComponent<Image>()!.color);
        Assert.False(p.buttonTemplate!.activeSelf);

        Tap(buttons[1]);
        // The second tap comes while the box is closing. It must neither run the callback again,
        // so the count stays 1, nor reach the button behind, so that count stays 0.
        Tap(buttons[1]);
        Assert.Equal(1, yes);
        var canvas = p.canvasPopup!;
        // The callback has already run here although the canvas still exists; it is destroyed only
        // after the closing animation.
        Assert.False(canvas.IsDestroyed);
        host.RunFor(PopupManager.AnimationSeconds + 0.05);
        Assert.True(canvas.IsDestroyed);
        Assert.Equal(0, behindTaps);
    }

    [Fact]
    public void AButtonWithoutACallbackJustCloses()
    {
        var p = new PopupManager();
        p.Show(Confirm(null));
        host.RunFor(0.3);
        Tap(Buttons(p)[1]);
        host.RunFor(0.3);
        Assert.True(p.canvasPopup!.IsDestroyed);
    }

    /// <summary>
    /// A popup without actions has no button to close it, so it closes on a timer. It is still open
    /// 0.1 seconds before the limit and gone once the limit, the closing animation and a 0.05
    /// second margin have passed.
    /// </summary>
    [Fact]
    public void WithoutButtonsANoticeClosesItselfAfterTwoSeconds()
    {
        var p = new PopupManager();
        p.Show(new Popup { title = "Saved" });
        Assert.False(p.actions!.activeSelf);
        host.RunFor(PopupManager.NoticeSeconds - 0.1);
        Assert.True(p.IsOpen);
        host.RunFor(0.1 + PopupManager.AnimationSeconds + 0.05);
        Assert.True(p.canvasPopup!.IsDestroyed);
    }

    [Theory]
    [InlineData("", "", true, false, false)]
    [InlineData("Title", "", true, true, false)]
    [InlineData("", "Message", false, false, true)]
    public void EmptyTitleAndMessageAreHidden(string title, string message, bool caution, bool titleShown, bool messageShown)
    {
        var p = new PopupManager();
        var d = Confirm(null, title, message);
        d.signType = caution ? SignType.Caution : SignType.None;
        p.Show(d);
        host.Frame();
        // The parent of the text is checked, because the whole section is switched off and not
        // just the text in it.
        Assert.Equal(titleShown, p.title!.sceneObject.parent!.activeSelf);
        Assert.Equal(messageShown, p.message!.sceneObject.parent!.activeSelf);
        Assert.Equal(caution, p.sign!.sceneObject.parent!.activeSelf);
        if (caution) Assert.Same(AppIcons.Caution, p.sign.GetComponent<IconImage>()!.icon);
        Assert.Equal(2, Buttons(p).Count);
    }

    /// <summary>
    /// The point (20, 20) lies outside the box. With the backdrop the tap stops there and the count
    /// behind stays 0; without it the tap goes through and gives 1. In both cases the popup stays
    /// open.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void TheBackdropCatchesTapsBesideTheBoxOnlyWhenAsked(bool isAlphaNeeded, int expectedBehind)
    {
        var p = new PopupManager();
        p.Show(Confirm(null), isAlphaNeeded);
        host.RunFor(0.3);
        host.Click(new Vector2(20, 20));
        Assert.Equal(expectedBehind, behindTaps);
        Assert.True(p.IsOpen);
    }

    [Fact]
    public void EachShowMakesANewBoxInFront()
    {
        var first = new PopupManager();
        first.Show(Confirm(null));
        var second = new PopupManager();
        second.Show(new Popup { title = "Second" });
        // A higher sibling index is drawn later, so the second box covers the first.
        Assert.True(second.canvasPopup!.GetSiblingIndex() > first.canvasPopup!.GetSiblingIndex());
    }
}
