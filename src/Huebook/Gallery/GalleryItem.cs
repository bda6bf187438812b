using Huebook.Catalogue;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;

namespace Huebook.Gallery;

/// <summary>One row of a picture list: its cells, left to right; row r of a list of n columns shows pictures n·r to n·r + n − 1.</summary>
public sealed class GalleryItem : Component
{
    public List<RecentThumbnail> mItemList = [];

    /// <summary>Makes cell i when a wider list needs more cells than the row has.</summary>
    public Func<int, RecentThumbnail>? makeCell;

    /// <summary>The cells in use, from the left; the rest are hidden.</summary>
    public int columns;

    public void Init() { }

    /// <summary>Lays the row out for <paramref name="count"/> cells centred, making cells on need.</summary>
    public void SetColumns(int count)
    {
        while (mItemList.Count < count && makeCell is not null) mItemList.Add(makeCell(mItemList.Count));
        count = Math.Min(count, mItemList.Count);
        if (count == columns) return;
        columns = count;
        for (var i = 0; i < mItemList.Count; i++)
        {
            var cell = mItemList[i];
            if (i >= columns)
            {
                cell.Clear();
                continue;
            }
            if (cell.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new System.Numerics.Vector2(GalleryCellView.CellX(i, columns), rt.anchoredPosition.Y);
        }
    }

    /// <summary>Fills the cells of row <paramref name="row"/>; a cell past <paramref name="total"/> or without a picture hides.</summary>
    public void Fill(int row, int total, Func<int, HDWallpaper?> picture, bool recent = false)
    {
        var perRow = columns > 0 ? Math.Min(columns, mItemList.Count) : mItemList.Count;
        for (var i = 0; i < mItemList.Count; i++)
        {
            var n = row * perRow + i;
            var cell = mItemList[i];
            if (i >= perRow || n >= total || picture(n) is not { } w)
            {
                cell.Clear();
                continue;
            }
            if (recent) cell.SetupRecentSVG(w, n);
            else cell.SetupSVG(w, n);
        }
    }
}
