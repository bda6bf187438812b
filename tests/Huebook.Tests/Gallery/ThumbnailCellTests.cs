/*
 * Binds pictures to thumbnail cells in a StoreHost and checks which badges, lock and texture the
 * cells then show. Cache puts a texture into the store's list and Finish writes a progress file;
 * the tests call both before the SetupSVG that should take them up. The later tests rebind one
 * cell or jump about in a long list, to see that nothing of the previous picture stays behind.
 * Each test has a host of its own.
 */
using System.Globalization;
using Huebook.AppShell.Views;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.Gallery;
using Huebook.Platform.Graphics;
using Huebook.Platform.Storage;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;
using Huebook.Platform.UI;
using Huebook.Tests.Catalogue;
using static Huebook.Tests.Catalogue.StoreHost;

namespace Huebook.Tests.Gallery;

/// <summary>The thumbnail cell: badges by the picture's date and progress, the lock, and recycling in a long list.</summary>
public sealed class ThumbnailCellTests : IDisposable
{
    readonly StoreHost s = new();
    GalleryManager Store => s.Store;

    public void Dispose() => s.Dispose();

    static string Ago(double days) => GalleryManager.FormatDate(DateTime.Now.AddDays(-days));

    /// <summary>
    /// The texture's name is the key: the picture's filename, or another one for a mode with its
    /// own thumbnail. The scroll test also reads the name to tell whose thumbnail a cell shows.
    /// </summary>
    Texture2D Cache(HDWallpaper w, string? key = null)
    {
        var t = new Texture2D(4, 4) { name = key ?? w.filename };
        Store.catchedSprite.Add(t);
        return t;
    }

    RecentThumbnail NewCell(bool withLock = false)
    {
        var canvas = ViewKit.CanvasRoot("Test", null);
        var cell = GalleryCellView.Cell(canvas.sceneObject, "Cell", new System.Numerics.Vector2(0.5f, 1), System.Numerics.Vector2.Zero, GalleryCellView.CellWidth, withLock: withLock);
        s.Host.Frame();
        return cell;
    }

    /// <summary>
    /// The suffix selects the mode whose progress is written; completed goes into the saved data.
    /// </summary>
    static void Finish(HDWallpaper w, bool completed, string suffix = ".hue") =>
        Utils.SerializeAndSave(new PlayerArtworkData { isCompleted = completed }, w.filename + suffix);

    [Theory]
    [InlineData(0.1, true)]
    [InlineData(-0.5, true)] // a future date counts as new
    [InlineData(2.0, false)]
    [InlineData(double.NaN, false)] // no date
    public void NewBadgeShowsForPicturesOfTheLastDay(double daysAgo, bool isNew)
    {
        // Ago counts back from now: 0.1 is about two and a half hours ago, -0.5 is twelve hours
        // ahead.
        var w = Picture("1", "p", date: double.IsNaN(daysAgo) ? "" : Ago(daysAgo));
        Cache(w);
        var cell = NewCell();
        cell.SetupSVG(w, 0);
        Assert.False(cell.IsLoading);
        // The pattern is false for a null icon too, so a cell without one counts as not marked
        // new.
        Assert.Equal(isNew, cell.newIcon is { activeSelf: true });
    }

    [Fact]
    public void DailyStateShowsTheMonthAndTwoDigitDayOtherStatesHideIt()
    {
        // The month's name depends on the culture, so it is fixed while the test runs.
        using var _ = new Huebook.Tests.Catalogue.CultureScope("en-US");
        var w = Picture("1", "p", date: "2026-03-05 18:00:00");
        Cache(w);
        var cell = NewCell();
        Store.SetDailytState();
        cell.SetupSVG(w, 0);
        Assert.Equal("March 05", cell.dailyText!.GetComponentInChildren<Text>()!.text);
        Assert.True(cell.dailyText.activeSelf);
        Store.SetBasicState();
        cell.SetupSVG(w, 0);
        Assert.False(cell.dailyText.activeSelf);
    }

    [Fact]
    public void StoryLockFollowsTheOrderAndTheStoredUnlock()
    {
        var first = Picture("1", "s1", cid: "30", order: 1);
        var second = Picture("2", "s2", cid: "30", order: 2);
        var cell = NewCell(withLock: true);
        cell.SetupSVG(first, 0);
        Assert.False(cell.IsLocked);
        cell.SetupSVG(second, 1);
        // Neither picture is cached here, so the lock doesn't wait for a thumbnail.
        Assert.True(cell.IsLocked);
        // The key joins the picture's cid and order, 30 and 2.
        PlayerPrefs.SetInt("30_2", 1);
        cell.SetupSVG(second, 1);
        Assert.False(cell.IsLocked);
    }

    [Fact]
    public void OnlyTheModesOwnProgressFileMarksAPictureFinished()
    {
        var w = Picture("1", "p");
        Cache(w);
        // Freestyle has a thumbnail key of its own, so the cell finds a texture in either mode.
        Cache(w, w.filename + "_freestyle");
        Finish(w, completed: true);
        var cell = NewCell();
        cell.SetupSVG(w, 0);
        Assert.True(cell.checkmark is { activeSelf: true });

        Store.SetFreestyleState();
        cell.SetupSVG(w, 0);
        // The finished ".hue" file still exists, but it must not count in this mode.
        Assert.False(cell.checkmark!.activeSelf);
        Finish(w, completed: true, "_freestyle.hue");
        cell.SetupSVG(w, 0);
        Assert.True(cell.checkmark.activeSelf);
    }

    [Fact]
    public void ATapWhileLoadingDoesNothingAndALateThumbnailOfTheOldPictureIsIgnored()
    {
        var old = Picture("1", "old", date: Ago(0));
        var next = Picture("2", "next");
        var oldTexture = Cache(old);
        // The old picture has a texture, today's date and finished progress, so anything left over
        // after the rebinding would show.
        Finish(old, completed: true);
        var cell = NewCell();
        cell.SetupSVG(old, 0);
        Assert.Same(oldTexture, cell.image.texture);

        Store.orderToLoad.Add(Picture("9", "head")); // a load in progress, so the next one waits its turn
        cell.SetupSVG(next, 1); // recycled to a picture not cached yet
        Assert.Null(cell.image.texture);
        Assert.True(cell.IsLoading);
        Assert.False(cell.checkmark!.activeSelf);
        Assert.False(cell.newIcon!.activeSelf);
        // The result carries the old filename while the cell holds the next picture, so neither
        // the texture nor the loading state may change.
        cell.HandleImageLoaded(old.filename, oldTexture);
        Assert.Null(cell.image.texture);
        Assert.True(cell.IsLoading);

        cell.OnClick();
        Assert.Null(Store.CurrentSVG);
    }

    /// <summary>
    /// Rows to jump to in turn: far and back, single steps, the last row (10,000 pictures in twos
    /// end at row 4999), and the same row twice.
    /// </summary>
    public static TheoryData<int[]> ScrollSequences => new()
    {
        { [0, 40, 0] },
        { [10, 11, 10, 9, 30] },
        { [4999, 0, 2500, 2501, 2499] },
        { [3, 3, 200, 1, 0] },
    };

    [Theory]
    [MemberData(nameof(ScrollSequences))]
    public void ARecycledCellNeverShowsAnotherPicturesThumbnailOrMarks(int[] rows)
    {
        // Every third picture cached and finished, every fifth dated today; the rest wait on the (offline) queue.
        var pictures = Enumerable.Range(0, 10_000).Select(i => Picture(i.ToString(CultureInfo.InvariantCulture), "p" + i, date: i % 5 == 0 ? Ago(0) : Ago(3))).ToList();
        var cached = new HashSet<string>();
        for (var i = 0; i < pictures.Count; i += 3)
        {
            Cache(pictures[i]);
            cached.Add(pictures[i].filename);
            // Cached pictures from 402 to 4800 get no progress file, so thumbnails with and
            // without a checkmark both occur.
            if (i < 200 * 2 || i > 2400 * 2) Finish(pictures[i], completed: true);
        }
        var canvas = ViewKit.CanvasRoot("Test", null);
        var list = GalleryCellView.PictureList(ViewKit.Node("List", canvas.sceneObject));
        list.InitListView(GalleryCellView.Rows(pictures.Count), (l, r) => GalleryCellView.PictureRow(l, r, pictures.Count, n => pictures[n]));
        s.Host.Frame();

        foreach (var row in rows)
        {
            list.MovePanelToItemIndex(row);
            s.Host.Frame();
            var cells = list.ShownItems.SelectMany(item => item.GetComponent<GalleryItem>()!.mItemList).Where(c => c.sceneObject.activeSelf).ToList();
            Assert.NotEmpty(cells);
            foreach (var cell in cells)
            {
                var w = cell.currentWallpaper!;
                // Ids are list positions, two to a row: picture 81 belongs in row 40.
                var expectedRow = int.Parse(w.id, CultureInfo.InvariantCulture) / 2;
                Assert.Equal(expectedRow, cell.sceneObject.parent!.GetComponent<RecyclingListItem>()!.ItemIndex);
                if (cached.Contains(w.filename))
                {
                    Assert.Equal(w.filename, cell.image.texture?.name);
                    Assert.Equal(Utils.FileExist(w.filename + ".hue"), cell.checkmark is { activeSelf: true });
                    Assert.Equal(int.Parse(w.id, CultureInfo.InvariantCulture) % 5 == 0, cell.newIcon is { activeSelf: true });
                }
                else
                {
                    // Marks wait for the thumbnail: picture 5 is dated today but not cached, so it
                    // shows no badge yet.
                    Assert.Null(cell.image.texture);
                    Assert.True(cell.loader!.activeSelf);
                    Assert.False(cell.checkmark is { activeSelf: true });
                    Assert.False(cell.newIcon is { activeSelf: true });
                }
            }
        }
        // The list has 5,000 rows, so a count this low shows that items are reused across the
        // jumps.
        Assert.InRange(list.CreatedItemCount, 1, 12);
    }
}
