using Huebook.AppShell;
using Huebook.AppShell.Views;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Scrolling;

namespace Huebook.Gallery;

/// <summary>
/// Keys on the home's picture lists: the arrows move a focus ring from cell to cell (up and down by a row), Enter
/// opens the focused cell as a tap would, Page Up / Page Down move a screenful, Home / End to the ends. The list in
/// use is the shown one of the home; the first arrow press focuses its first cell in view. Keys act only while the
/// home is the top screen with nothing over it.
/// </summary>
public sealed class GalleryKeyboard : Component
{
    public const float RingWidth = 12f;

    /// <summary>The focused picture of <see cref="list"/>, or -1 before the first key.</summary>
    public int focus = -1;

    public RecyclingListView? list;

    RectTransform? ring;

    GalleryScreen? Home => GetComponent<GalleryScreen>();

    bool Listening =>
        Home is { } home
        && UIScreenManager.HasInstance && UIScreenManager.Instance.screenStacks.FirstOrDefault() == ScreenNames.GALLERY_SCREEN
        && home.confirmation is not { IsOpen: true }
        && home.rateScreen is not { activeSelf: true }
        // Keys typed into the search field are the query's, not moves of the ring.
        && home.search is not { IsOpen: true };

    List<RecyclingListView>? lists;

    /// <summary>The picture list shown on the home now, if any. The home's lists are made with it, so they are looked up once.</summary>
    RecyclingListView? ShownList()
    {
        lists ??= [.. sceneObject.GetComponentsInChildren<PictureGrid>(includeInactive: true).Select(g => g.GetComponent<RecyclingListView>()).OfType<RecyclingListView>()];
        return lists.FirstOrDefault(l => !l.IsDestroyed && l.sceneObject.activeInHierarchy && l.ItemTotalCount > 0);
    }

    protected override void Update()
    {
        var shown = ShownList();
        if (!ReferenceEquals(shown, list))
        {
            list = shown;
            focus = -1;
        }
        if (list?.GetComponent<PictureGrid>() is not { } grid || !Listening)
        {
            PlaceRing();
            return;
        }
        var count = grid.PictureCount;
        if (Input.GetKeyDown(KeyCode.Return) && focus >= 0 && CellAt(focus) is { } cell)
        {
            cell.OnClick();
            return;
        }
        foreach (var key in Keys)
        {
            if (!Input.GetKeyDown(key)) continue;
            var from = focus >= 0 ? focus : FirstInView(grid.columns);
            focus = focus < 0 && key is not (KeyCode.PageUp or KeyCode.PageDown or KeyCode.Home or KeyCode.End)
                ? from
                : Move(from, key, grid.columns, count, PageRows());
            ScrollIntoView(focus / Math.Max(1, grid.columns));
            break;
        }
        PlaceRing();
    }

    static readonly KeyCode[] Keys =
        [KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.PageUp, KeyCode.PageDown, KeyCode.Home, KeyCode.End];

    /// <summary>Where <paramref name="key"/> takes the focus in a grid of <paramref name="columns"/> holding <paramref name="count"/> pictures.</summary>
    public static int Move(int focus, KeyCode key, int columns, int count, int pageRows)
    {
        if (count <= 0) return -1;
        columns = Math.Max(1, columns);
        var to = key switch
        {
            KeyCode.LeftArrow => focus - 1,
            KeyCode.RightArrow => focus + 1,
            KeyCode.UpArrow => focus - columns >= 0 ? focus - columns : focus,
            KeyCode.DownArrow => focus + columns < count ? focus + columns : Math.Max(focus, Math.Min(count - 1, (focus / columns + 1) * columns)),
            KeyCode.PageUp => focus - Math.Max(1, pageRows) * columns,
            KeyCode.PageDown => focus + Math.Max(1, pageRows) * columns,
            KeyCode.Home => 0,
            KeyCode.End => count - 1,
            _ => focus,
        };
        return Math.Clamp(to, 0, count - 1);
    }

    float Stride => list is null ? 1f : Math.Max(1f, list.itemSize) + list.itemPadding;

    float ViewHeight => list?.GetComponent<RectTransform>()?.GetCanvasRect().height ?? 0f;

    int PageRows() => Math.Max(1, (int)(ViewHeight / Stride));

    int FirstInView(int columns)
    {
        if (list?.Content is not { } content) return 0;
        var row = (int)MathF.Ceiling(Math.Max(0f, content.anchoredPosition.Y - list.paddingStart) / Stride);
        return Math.Min(row * columns, Math.Max(0, (list.GetComponent<PictureGrid>()?.PictureCount ?? 1) - 1));
    }

    /// <summary>Scrolls the least that shows the whole of <paramref name="row"/>.</summary>
    void ScrollIntoView(int row)
    {
        if (list?.Content is not { } content) return;
        var top = list.paddingStart + row * Stride;
        var scrolled = content.anchoredPosition.Y;
        var height = ViewHeight;
        if (top - Theme.Gap < scrolled) list.MovePanelToItemIndex(row, Theme.Gap);
        else if (top + list.itemSize > scrolled + height) list.MovePanelToItemIndex(row, height - list.itemSize);
    }

    RecentThumbnail? CellAt(int picture)
    {
        if (list?.GetComponent<PictureGrid>() is not { } grid || picture < 0) return null;
        var columns = Math.Max(1, grid.columns);
        var cells = list.GetShownItemByItemIndex(picture / columns)?.GetComponent<GalleryItem>()?.mItemList;
        var cell = cells is not null && picture % columns < cells.Count ? cells[picture % columns] : null;
        return cell is { currentWallpaper: not null } && cell.sceneObject.activeSelf ? cell : null;
    }

    /// <summary>The ring sits behind the focused cell's card, so it shows as a border round it; rows are recycled, so it follows every frame.</summary>
    void PlaceRing()
    {
        var cell = Listening ? CellAt(focus) : null;
        if (cell is null)
        {
            if (ring is { IsDestroyed: false }) ring.sceneObject.SetActive(false);
            return;
        }
        if (ring is null || ring.IsDestroyed)
        {
            ring = ViewKit.Node("FocusRing", cell.sceneObject).Stretch(-RingWidth, -RingWidth, -RingWidth, -RingWidth);
            ViewKit.Fill(ring, Theme.Accent, Theme.CardRadius + RingWidth);
        }
        if (!ReferenceEquals(ring.sceneObject.parent, cell.sceneObject))
        {
            ring.sceneObject.SetParent(cell.sceneObject);
            ring.Stretch(-RingWidth, -RingWidth, -RingWidth, -RingWidth);
        }
        ring.sceneObject.SetAsFirstSibling();
        ring.sceneObject.SetActive(true);
    }
}
