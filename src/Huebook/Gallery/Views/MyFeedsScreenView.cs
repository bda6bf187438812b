/*
 * Builds the my-works panel: a bar with two pairs of toggles above the picture list, and a notice
 * for when the list is empty. Build makes the parts first, then adds MyFeedsScreen to the panel
 * and hands them over. Pair makes each two-way switch, with a ToggleGroup joining its halves and
 * the left one on at the start. The panel is returned inactive and must be activated to show.
 */
using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery.Views;

/// <summary>The my-works panel of the home: the mode pair and the works pair side by side over the list of works.</summary>
public static class MyFeedsScreenView
{
    /// <summary>
    /// The pairs hang from opposite ends of the bar and take 936 together, so the bar must be at
    /// least that wide or they overlap.
    /// </summary>
    const float PairHeight = 104f;
    const float PairWidth = 468f;
    const float BarHeight = 150f;

    public static MyFeedsScreen Build(SceneObject body)
    {
        var panel = ViewKit.Node("MyWorks", body).sceneObject;
        panel.SetActive(false);
        var container = ViewKit.Node("Container", panel).sceneObject;
        var bar = ViewKit.Placed("Pairs", container, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.sizeDelta = new Vector2(-2 * Theme.Margin, BarHeight);
        var (numbered, free) = Pair(bar.sceneObject, "States", "Numbered", "Free", new Vector2(0, 0.5f), new Vector2(PairWidth / 2, 0));
        TapTarget.Mark(numbered, "button:numbered");
        TapTarget.Mark(free, "button:free");
        var (current, finished) = Pair(bar.sceneObject, "Works", "Current", "Finished", new Vector2(1, 0.5f), new Vector2(-PairWidth / 2, 0));
        TapTarget.Mark(current, "button:current");
        TapTarget.Mark(finished, "button:finished");

        var listRect = ViewKit.Node("List", container).Stretch(0, 0, 0, BarHeight);
        var list = GalleryCellView.PictureList(listRect);
        // The grid is looked up on the list's node, so this has to come after PictureList has
        // filled that node.
        bar.sceneObject.AddComponent<AlignWithGrid>().grid = listRect.sceneObject.GetComponent<PictureGrid>();
        var empty = GalleryScreenView.Notice(container, "Empty", "");

        var screen = panel.AddComponent<MyFeedsScreen>();
        screen.container = container;
        // The order carries meaning: index 0 is the left half, the one Pair switches on.
        screen.states = [numbered, free];
        screen.toggles = [current, finished];
        screen.list = list;
        screen.emptyNotice = empty;
        screen.emptyWords = empty.GetComponent<Text>();
        return screen;
    }

    /// <summary>Two toggles in one pill; the one that is on has an accent face (its label turns white).</summary>
    static (Toggle Left, Toggle Right) Pair(SceneObject parent, string name, string left, string right, Vector2 anchor, Vector2 position)
    {
        var rt = ViewKit.Placed(name, parent, anchor, new Vector2(PairWidth, PairHeight), position, ViewKit.Centre);
        var track = ViewKit.Fill(rt, Theme.Surface, PairHeight / 2f);
        track.shadowColor = Theme.Shadow;
        track.shadowOffset = new Vector2(0, -4f);
        track.shadowSoftness = 16f;
        var group = rt.sceneObject.AddComponent<ToggleGroup>();
        var made = new Toggle[2];
        // The split is a fraction of the pair's width, used as an anchor by both halves. At 0.4
        // the left half would get 187.2 of the 468 and the right half 280.8, with no gap between
        // them.
        var split = ControlKit.SplitOf(left, right);
        for (var i = 0; i < 2; i++)
        {
            var half = ViewKit.Node(i == 0 ? "Left" : "Right", rt.sceneObject);
            half.anchorMin = new Vector2(i == 0 ? 0 : split, 0);
            half.anchorMax = new Vector2(i == 0 ? split : 1, 1);
            half.sizeDelta = Vector2.Zero;
            ViewKit.Fill(half, Color.clear, raycast: true);
            // The face is inset by 8 on each side, so it is 88 high, and a radius of 44 rounds its
            // ends fully.
            var lit = ViewKit.Fill(ViewKit.Node("Face", half.sceneObject).Stretch(8, 8, 8, 8), MyFeedsScreen.OffLabel, (PairHeight - 16) / 2f);
            var label = ViewKit.Label(ViewKit.Node("Label", half.sceneObject).Stretch(16, 0, 16, 0), i == 0 ? left : right, Theme.LabelSize, i == 0 ? Color.white : MyFeedsScreen.OffLabel, TextAnchor.MiddleCenter, FontStyle.Bold);
            label.bestFit = true;
            label.minFontSize = 28f;
            label.maxFontSize = Theme.LabelSize;
            var toggle = half.sceneObject.AddComponent<Toggle>();
            toggle.tintTransition = false;
            toggle.graphic = lit;
            toggle.group = group;
            // Sets the starting state without raising the change event. It must agree with the
            // label colours above, where the left half starts white.
            toggle.SetIsOnWithoutNotify(i == 0);
            made[i] = toggle;
        }
        return (made[0], made[1]);
    }
}
