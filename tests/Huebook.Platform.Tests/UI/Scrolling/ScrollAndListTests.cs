/*
 * Drives a scroll view and the list built on it, which keeps a few row objects and reuses them for
 * whatever indices are in view. MakeView builds the viewport and content, MakeList adds templates
 * and a provider that labels rows by index, and Drag plays a finger movement frame by frame. In a
 * vertical list the content's Y is 0 at the start, grows while scrolling on and goes negative when
 * pulled past the top. The provider logs the indices it is asked for, so a test that checks
 * requests must clear the log first.
 */
using System.Numerics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;

namespace Huebook.Platform.Tests.UI.Scrolling;

/// <summary>Elastic scrolling and the recycling list view on a 540 × 960 window (half the reference size).</summary>
public sealed class ScrollAndListTests : IDisposable
{
    /// <summary>
    /// With rows of 200 units in a 600-unit view, three rows fit exactly and a fourth shows
    /// whenever the position falls between rows.
    /// </summary>
    const float RowHeight = 200f;
    const float ViewSize = 600f;
    readonly UIFixture ui = new();
    /// <summary>
    /// Indices passed to the provider, in request order, including those from the first fill in
    /// MakeList.
    /// </summary>
    readonly List<int> asked = [];

    public void Dispose() => ui.Dispose();

    (ScrollRect Scroll, RectTransform Content) MakeView(bool vertical = true)
    {
        var viewport = UIFixture.Panel(ui.Root, "viewport", new Vector2(0.5f), new Vector2(0.5f), new Vector2(ViewSize, ViewSize));
        viewport.sceneObject.AddComponent<RectMask2D>();
        var scroll = viewport.sceneObject.AddComponent<ScrollRect>();
        scroll.vertical = vertical;
        scroll.horizontal = !vertical;
        scroll.movementType = MovementType.Elastic;
        var content = UIFixture.Box(viewport.sceneObject, "content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 0));
        content.pivot = new Vector2(0.5f, 1f);
        scroll.content = content;
        return (scroll, content);
    }

    /// <summary>
    /// Both templates build the same square row and differ only in name, so a test can tell which
    /// pool a row came from. The frame at the end lets the list settle before the caller looks at
    /// it.
    /// </summary>
    RecyclingListView MakeList(int count, bool vertical = true, Func<int, string>? templateFor = null)
    {
        var (scroll, _) = MakeView(vertical);
        var list = scroll.sceneObject.AddComponent<RecyclingListView>();
        list.vertical = vertical;
        foreach (var name in new[] { "Row", "Wide" })
        {
            list.AddItemTemplate(name, parent =>
            {
                var row = UIFixture.Box(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(RowHeight, RowHeight));
                row.sceneObject.AddComponent<Image>();
                new SceneObject("Label", row.sceneObject).AddComponent<Text>();
                return row.sceneObject;
            });
        }
        list.InitListView(count, (l, index) =>
        {
            // Returning null means "no row here", both for a negative index and for a template
            // name the list does not know. The label is rewritten on each request because a
            // recycled row still carries the text of its previous index.
            if (index < 0) return null;
            asked.Add(index);
            var item = l.NewListViewItem(templateFor?.Invoke(index) ?? "Row");
            if (item is null) return null;
            item.sceneObject.Find("Label")!.GetComponent<Text>()!.text = "row " + index;
            return item;
        });
        ui.Host.Frame();
        return list;
    }

    static int[] Shown(RecyclingListView list) => list.ShownItems.Select(i => i.ItemIndex).ToArray();

    /// <summary>
    /// Takes canvas units and scales the movement to pixels. With release false the finger stays
    /// down at the end point, so the caller can inspect the held state and must lift the finger
    /// itself if the test needs it.
    /// </summary>
    void Drag(Vector2 fromUnits, Vector2 byUnits, int steps, bool release = true)
    {
        var start = ui.Pixels(fromUnits.X, fromUnits.Y);
        ui.Host.TouchDown(0, start);
        ui.Host.Frame();
        for (var i = 1; i <= steps; i++)
        {
            ui.Host.TouchMove(0, start + byUnits * (i / (float)steps) * ui.Canvas.scaleFactor);
            ui.Host.Frame();
        }
        if (!release) return;
        ui.Host.TouchUp(0, start + byUnits * ui.Canvas.scaleFactor);
        ui.Host.Frame();
    }

    [Fact]
    public void APullDownPastTheTopStretchesBeyondMinus100AndSpringsBack()
    {
        var list = MakeList(20);
        var content = list.Content!;
        // Dragging down (y up in canvas units is away from the bottom; a pull-down moves the finger towards it).
        Drag(new Vector2(540, 1000), new Vector2(0, -500), 10, release: false);
        var pulled = content.anchoredPosition.Y;
        Assert.True(pulled < -100f, $"pulled to {pulled}");
        Assert.True(pulled > -500f, "the pull resists: the content moves less than the finger");
        // Lifts the finger where the drag left it, at 1000 - 500 = 500, so the release adds no
        // movement. The elastic view then has 1.5 seconds to return to 0.
        ui.Host.TouchUp(0, ui.Pixels(540, 500));
        ui.Host.RunFor(1.5);
        Assert.Equal(0f, content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void AClampedViewNeverPassesItsTop()
    {
        var list = MakeList(20);
        list.ScrollRect.movementType = MovementType.Clamped;
        // The same pull as in the elastic test, checked while the finger is still down, so a view
        // that stretched and sprang back would fail.
        Drag(new Vector2(540, 1000), new Vector2(0, -500), 10, release: false);
        Assert.Equal(0f, list.Content!.anchoredPosition.Y, 1);
    }

    [Fact]
    public void TenThousandRowsCreateOnlyTheVisibleOnes()
    {
        var list = MakeList(10_000);
        // Three whole rows, one more for a position between rows, and the list's spare rows at
        // both ends.
        var visible = (int)(ViewSize / RowHeight) + 1 + 2 * list.extraItems;
        Assert.InRange(list.ShownItemCount, 3, visible);
        Assert.Equal(RowHeight * 10_000, list.Content!.sizeDelta.Y, 0);

        var created = list.CreatedItemCount;
        // Dividing by 49 makes the 50 steps run from exactly 1 (top) to exactly 0 (end). Each jump
        // passes about 204 rows, so no row stays in view and the whole set has to be reused.
        for (var step = 0; step < 50; step++)
        {
            list.ScrollRect.verticalNormalizedPosition = 1f - step / 49f;
            ui.Host.Frame();
            Assert.InRange(list.ShownItemCount, 1, visible);
        }
        Assert.InRange(list.CreatedItemCount, created, visible + 1);
        // At the end, the last row is there and labelled for its index.
        var last = list.GetShownItemByItemIndex(9_999);
        Assert.NotNull(last);
        Assert.Equal("row 9999", last.sceneObject.Find("Label")!.GetComponent<Text>()!.text);
        Assert.True(last.CachedRectTransform.GetCanvasRect().yMin >= list.ScrollRect.viewport!.GetCanvasRect().yMin - 0.5f);
    }

    [Fact]
    public void ScrollingByDragRecyclesRowsAndShowsTheRightIndices()
    {
        var list = MakeList(100);
        Drag(new Vector2(540, 800), new Vector2(0, 450), 9);
        ui.Host.RunFor(0.5);
        var shown = Shown(list);
        var top = list.Content!.anchoredPosition.Y;
        // The glide makes the final position unpredictable, so the expected index is derived from
        // it: at 450 units, 450 / 200 gives row 2 at the top. Rows must also sit at -index × 200,
        // whichever object shows them.
        Assert.Contains((int)(top / RowHeight), shown);
        Assert.All(list.ShownItems, item => Assert.Equal(-item.ItemIndex * RowHeight, item.CachedRectTransform.anchoredPosition.Y, 1));
    }

    [Fact]
    public void SetCountWithoutMovingKeepsThePositionAndDropsRowsPastTheEnd()
    {
        var list = MakeList(100);
        list.MovePanelToItemIndex(10);
        Assert.Equal(10 * RowHeight, list.Content!.anchoredPosition.Y, 1);

        list.SetListItemCount(50, resetPos: false);
        ui.Host.Frame();
        Assert.Equal(10 * RowHeight, list.Content.anchoredPosition.Y, 1);

        // Four rows are 800 units, so the furthest valid position is 800 - 600 = 200, far short of
        // the current 2000. The list has a second to come back; with 50 rows, 2000 was still valid
        // and had to stay.
        list.SetListItemCount(4, resetPos: false);
        ui.Host.RunFor(1);
        Assert.All(Shown(list), i => Assert.InRange(i, 0, 3));
        Assert.True(list.Content.anchoredPosition.Y <= 4 * RowHeight - ViewSize + 0.5f);

        list.SetListItemCount(100, resetPos: true);
        Assert.Equal(0f, list.Content.anchoredPosition.Y, 1);
        Assert.Contains(0, Shown(list));

        list.SetListItemCount(0);
        Assert.Equal(0, list.ShownItemCount);
    }

    [Fact]
    public void RefreshAsksTheProviderAgainForEveryShownRowAndResetGoesBackToTheStart()
    {
        var list = MakeList(100);
        list.MovePanelToItemIndex(20);
        // Drops the requests made while filling and moving. The comparison then proves one request
        // per shown row and none for others; sorting makes the request order irrelevant.
        asked.Clear();
        list.RefreshAllShownItem();
        Assert.Equal(Shown(list), asked.Order().ToArray());
        list.ResetListView();
        Assert.Equal(0f, list.Content!.anchoredPosition.Y, 1);
        Assert.Contains(0, Shown(list));
    }

    [Fact]
    public void ResetShowsTheLeadingPaddingAboveTheFirstRow()
    {
        var list = MakeList(100);
        list.paddingStart = 48f;
        list.MovePanelToItemIndex(20);
        list.ResetListView();
        // Position 0 leaves the 48 units of padding in view. Lining up row 3 instead scrolls past
        // them, to 48 + 600 = 648.
        Assert.Equal(0f, list.Content!.anchoredPosition.Y, 1);
        // Moving to a row still lines that row up with the view's start.
        list.MovePanelToItemIndex(3);
        Assert.Equal(48f + 3 * RowHeight, list.Content.anchoredPosition.Y, 1);
    }

    [Fact]
    public void RowsComeBackToThePoolOfTheirOwnTemplate()
    {
        var list = MakeList(1_000, templateFor: i => i % 3 == 0 ? "Wide" : "Row");
        for (var i = 0; i < 30; i++)
        {
            // Steps of 7 shift the index by one modulo 3, so the leading row's template keeps
            // changing and a row handed out from the wrong pool would show up.
            list.MovePanelToItemIndex(i * 7);
            Assert.All(list.ShownItems, item => Assert.Equal(item.ItemIndex % 3 == 0 ? "Wide" : "Row", item.ItemPrefabName));
        }
        // Allows two pools, each holding at most the shown rows plus two, however far the list has
        // moved.
        Assert.True(list.CreatedItemCount <= 2 * (list.ShownItemCount + 2));
    }

    [Fact]
    public void AnUnknownTemplateGivesNoRowAndNoFailure()
    {
        var list = MakeList(10, templateFor: i => i == 1 ? "Missing" : "Row");
        Assert.DoesNotContain(1, Shown(list));
        Assert.Contains(0, Shown(list));
    }

    [Fact]
    public void AHorizontalListRunsLeftToRight()
    {
        var list = MakeList(500, vertical: false);
        Assert.All(list.ShownItems, item => Assert.Equal(item.ItemIndex * RowHeight, item.CachedRectTransform.anchoredPosition.X, 1));
        // Here 1 is the far end, the opposite of the vertical case, where 1 is the start. Row
        // offsets are likewise positive along X instead of negative along Y.
        list.ScrollRect.horizontalNormalizedPosition = 1f;
        ui.Host.Frame();
        Assert.NotNull(list.GetShownItemByItemIndex(499));
        Assert.Equal(1f, list.ScrollRect.normalizedPosition.X, 3);
    }
}
