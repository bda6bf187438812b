using Huebook.AppShell.Views;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Scrolling;

namespace Huebook.Gallery;

/// <summary>
/// The column rule of a picture list: as many cells of the one cell size as the list's width holds, two at the
/// least (the portrait window). A wider window gets more columns rather than wider cells. The grid learns the
/// number of pictures from the rows it fills, so a list whose owner counted rows of two is re-rowed for its
/// columns, and a change of width re-rows the list keeping its first picture in view.
/// </summary>
public sealed class PictureGrid : Component
{
    /// <summary>The columns the rows are laid out with now.</summary>
    public int columns = GalleryCellView.PerRow;

    int pictureCount = -1;

    /// <summary>The pictures the list shows, as last counted (0 before any).</summary>
    public int PictureCount => Math.Max(0, pictureCount);
    int rowsWhenCounted = -1;

    RecyclingListView? List => GetComponent<RecyclingListView>();

    float Width => GetComponent<RectTransform>()?.GetCanvasRect().width ?? 0f;

    /// <summary>The columns the list's width holds now.</summary>
    public int Fitting => GalleryCellView.ColumnsFor(Width);

    /// <summary>Rows for <paramref name="count"/> pictures at the fitting columns, which the rows then use.</summary>
    public int RowsFor(int count)
    {
        columns = Fitting;
        pictureCount = count;
        rowsWhenCounted = GalleryCellView.Rows(count, columns);
        return rowsWhenCounted;
    }

    /// <summary>A row was filled for <paramref name="count"/> pictures.</summary>
    public void Counted(int count)
    {
        if (List is not { } list) return;
        pictureCount = count;
        rowsWhenCounted = list.ItemTotalCount;
    }

    protected override void LateUpdate() => Reflow();

    public void Reflow()
    {
        if (List is not { } list || pictureCount < 0) return;
        var want = Fitting;
        if (want != columns)
        {
            var firstPicture = (list.ShownItems.FirstOrDefault(i => i.ItemIndex >= 0)?.ItemIndex ?? 0) * columns;
            columns = want;
            list.SetListItemCount(GalleryCellView.Rows(pictureCount, columns), resetPos: false);
            list.RefreshAllShownItem();
            if (firstPicture > 0) list.MovePanelToItemIndex(firstPicture / columns);
            rowsWhenCounted = list.ItemTotalCount;
            return;
        }
        // The owner set rows of another width and nothing has changed the count since the rows were filled.
        var rows = GalleryCellView.Rows(pictureCount, columns);
        if (list.ItemTotalCount == rowsWhenCounted && list.ItemTotalCount != rows && list.ItemTotalCount > 0)
        {
            list.SetListItemCount(rows, resetPos: false);
            list.RefreshAllShownItem();
            rowsWhenCounted = rows;
        }
    }
}

/// <summary>
/// Keeps a stretched bar above a picture grid (the search's count, my works' switches) as wide as the grid's
/// columns, so on a wide window its ends line up with the first and last column instead of the window's edges.
/// </summary>
public sealed class AlignWithGrid : Component
{
    public PictureGrid? grid;

    protected override void LateUpdate()
    {
        if (grid is null || GetComponent<RectTransform>() is not { } rt || rt.parentRect is not { } parent) return;
        var width = grid.GetComponent<RectTransform>()?.GetCanvasRect().width ?? 0f;
        if (width <= 0f) return;
        var columns = GalleryCellView.ColumnsFor(width);
        var span = columns * GalleryCellView.CellWidth + (columns - 1) * Theme.Gap;
        var inset = Math.Max(Theme.Margin, (parent.GetCanvasRect().width - span) / 2f);
        var size = new System.Numerics.Vector2(-2f * inset, rt.sizeDelta.Y);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
    }
}
