/*
 * Builds the controls page without an app around it and checks what layout and input make of it. A
 * frame has to run after building, because sizes, list rows and click positions exist only after
 * layout. The icon test needs no page; it draws the icons into pixels and measures how much they
 * cover.
 */
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.Hosting;
using Huebook.Platform.UI;

namespace Huebook.Tests.AppShell.Views;

/// <summary>The controls page on the headless host: its list, its toggle pair, its icons.</summary>
public sealed class ControlsViewTests : IDisposable
{
    readonly HeadlessHost host = new(540, 960);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Rows are objects made on demand, so their number must stay small wherever the list stands.
    /// The jump to the last row, index ListRows - 1, must show that row and still keep at most 8
    /// objects.
    /// </summary>
    [Fact]
    public void TheTenThousandRowListBuildsOnlyWhatFitsAndScrollsToTheEnd()
    {
        var view = ControlsShowcaseView.Build(null);
        host.Frame();
        Assert.Equal(ControlsShowcaseView.ListRows, view.List.ItemTotalCount);
        Assert.InRange(view.List.CreatedItemCount, 1, 8);
        view.List.MovePanelToItemIndex(ControlsShowcaseView.ListRows - 1);
        host.Frame();
        Assert.NotNull(view.List.GetShownItemByItemIndex(ControlsShowcaseView.ListRows - 1));
        Assert.InRange(view.List.CreatedItemCount, 1, 8);
    }

    /// <summary>
    /// The pair is exclusive: turning the right half on must turn the left half off without a
    /// second tap.
    /// </summary>
    [Fact]
    public void TappingTheOtherHalfOfThePairSwitchesIt()
    {
        var view = ControlsShowcaseView.Build(null);
        host.Frame();
        var right = view.Mode.Toggles[1];
        host.Click(right.GetComponent<RectTransform>()!.GetPixelRect().center);
        Assert.Same(right, view.Mode.ActiveToggle());
        Assert.False(view.Mode.Toggles[0].isOn);
    }

    [Fact]
    public void ALongCaptionBesideAShortOneKeepsClearOfItsFacesRim()
    {
        var root = ViewKit.CanvasRoot("Root", null);
        var pair = ControlKit.Segmented(root.sceneObject, "Mode", "Numbered", "Free", ViewKit.Centre, new System.Numerics.Vector2(440, 96), default);
        host.Frame();
        foreach (var toggle in pair.Toggles)
        {
            var face = toggle.sceneObject.Find("Face")!.GetComponent<RectTransform>()!.GetCanvasRect();
            var label = toggle.sceneObject.Find("Label")!.GetComponent<Platform.UI.Typography.Text>()!;
            // The text must leave at least 32 units of its face free, so a long caption has to get
            // a wider face than a short one.
            Assert.True(label.preferredWidth + 32f <= face.width, $"\"{label.text}\" is {label.preferredWidth} wide in a face of {face.width}");
        }
    }

    [Fact]
    public void EveryIconCoversSomeButNotAllOfItsSquare()
    {
        foreach (var icon in AppIcons.All)
        {
            var px = icon.Rasterize(48);
            var covered = 0.0;
            // The bytes come four to a pixel with the alpha last, so the loop starts at 3 and adds
            // up opacity; a half-covered edge pixel counts as about a half.
            for (var i = 3; i < px.Length; i += 4) covered += px[i] / 255.0;
            var share = covered / (48 * 48);
            // Of 2304 pixels, more than about 184 and fewer than 1728 must be covered. An icon
            // that draws nothing or fills its square fails.
            Assert.True(share is > 0.08 and < 0.75, $"{icon.name} covers {share:P0}");
        }
    }
}
