/*
 * Moves a list of 400 pictures through its rows on a headless host, with room in the cache for
 * twenty thumbnails, and checks memory and the visible cells at each stop. The thumbnails come
 * from PNG files written beforehand, so the grey read back from a texture tells which file it came
 * from. At each stop the list is moved first, a frame then lets it fill its cells, and the check
 * runs the host until the load queue is empty before it looks at them.
 */
using System.Globalization;
using Huebook.AppShell;
using Huebook.AppShell.Views;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Graphics;
using Huebook.Platform.UI.Scrolling;
using Huebook.Rendering;
using static Huebook.Tests.Catalogue.StoreHost;

namespace Huebook.Tests.Catalogue;

/// <summary>The thumbnail cache keeps to its memory budget without taking a thumbnail from a cell that shows it.</summary>
public sealed class ThumbnailCacheTests : IDisposable
{
    readonly StoreHost s = new();
    GalleryManager Store => s.Store;

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Four bytes a pixel, the size of the RGBA buffers encoded below, so the budget can be given
    /// as a number of thumbnails.
    /// </summary>
    const long Thumbnail = GalleryManager.textureSize * GalleryManager.textureSize * 4L;

    [Fact]
    public void ScrollingFarPastTheBudgetKeepsMemoryUnderItAndEveryShownCellItsThumbnail()
    {
        const int count = 400;
        var pictures = Enumerable.Range(0, count).Select(i => Picture(i.ToString(CultureInfo.InvariantCulture), "p" + i)).ToList();
        // Every picture has its thumbnail file, each of its own grey, so a wrong one would show.
        foreach (var (w, i) in pictures.Select((w, i) => (w, i)))
        {
            var rgba = new byte[Thumbnail];
            // Opaque grey: each fourth byte is alpha. The greys repeat after 250 pictures, so 1
            // and 251 look alike; the name check in Check tells those apart.
            for (var k = 0; k < rgba.Length; k++) rgba[k] = k % 4 == 3 ? (byte)255 : (byte)(i % 250);
            File.WriteAllBytes(s.FileIn(w.filename + ".png"), ThumbnailPng.Encode(rgba, GalleryManager.textureSize, GalleryManager.textureSize));
        }
        Store.thumbnailBudgetBytes = 20 * Thumbnail;
        var canvas = ViewKit.CanvasRoot("Test", null);
        var list = GalleryCellView.PictureList(ViewKit.Node("List", canvas.sceneObject));
        list.InitListView(GalleryCellView.Rows(count), (l, r) => GalleryCellView.PictureRow(l, r, count, n => pictures[n]));
        s.Host.Frame();

        List<RecentThumbnail> Shown() => list.ShownItems.SelectMany(item => item.GetComponent<GalleryItem>()!.mItemList)
            .Where(c => c.sceneObject.activeSelf && c.currentWallpaper is not null).ToList();
        void Check(int row)
        {
            Assert.True(s.Host.RunUntil(() => Store.orderToLoad.Count == 0, 10), $"row {row}: the queue did not empty");
            Assert.InRange(Store.ThumbnailBytes, 0, Store.thumbnailBudgetBytes);
            var cells = Shown();
            Assert.NotEmpty(cells);
            foreach (var cell in cells)
            {
                var i = int.Parse(cell.currentWallpaper!.id, CultureInfo.InvariantCulture);
                var texture = cell.image.texture as Texture2D;
                Assert.True(texture is not null, $"row {row}: the cell of picture {i} shows nothing");
                Assert.Equal(cell.currentWallpaper.filename, texture!.name);
                Assert.Equal(i % 250, texture.Pixels[0]);
                // A texture that a cell shows but the cache no longer lists would have been
                // evicted while in use.
                Assert.Contains(texture, Store.catchedSprite);
            }
        }

        for (var row = 0; row < count / 2; row += 3)
        {
            list.MovePanelToItemIndex(row);
            s.Host.Frame();
            Check(row);
        }
        // With room for 20 of 400, the trip must drop thumbnails by the hundred; a low count would
        // mean the budget was never under pressure.
        Assert.True(Store.ThumbnailsEvicted > count / 2, $"only {Store.ThumbnailsEvicted} thumbnails were dropped");
        // Back at the top, the dropped thumbnails are read from their files again.
        list.MovePanelToItemIndex(0);
        s.Host.Frame();
        Check(0);
        var report = AppStateReport.Capture(s.Host.Engine).ThumbnailCache!;
        Assert.Equal((Store.catchedSprite.Count, Store.ThumbnailBytes, 20 * Thumbnail), (report.Count, report.Bytes, report.BudgetBytes));
        Assert.Equal(Shown().Count, report.Pinned);
    }
}
