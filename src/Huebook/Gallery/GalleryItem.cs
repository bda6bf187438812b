using Huebook.Catalogue;
using Huebook.Platform.Scenes;

namespace Huebook.Gallery;

/// <summary>One row of a picture list: its cells, left to right; row r shows pictures 2r and 2r + 1.</summary>
public sealed class GalleryItem : Component
{
    public List<RecentThumbnail> mItemList = [];

    public void Init() { }

    /// <summary>Fills the cells of row <paramref name="row"/>; a cell past <paramref name="total"/> or without a picture hides.</summary>
    public void Fill(int row, int total, Func<int, HDWallpaper?> picture, bool recent = false)
    {
        for (var i = 0; i < mItemList.Count; i++)
        {
            var n = row * mItemList.Count + i;
            var cell = mItemList[i];
            if (n >= total || picture(n) is not { } w)
            {
                cell.Clear();
                continue;
            }
            if (recent) cell.SetupRecentSVG(w, n);
            else cell.SetupSVG(w, n);
        }
    }
}
