using System.Globalization;
using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Colouring;
using Huebook.Gallery;
using Huebook.Platform.Input;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Scrolling;
using Huebook.Services;
using Huebook.Tests.Catalogue;
using static Huebook.Tests.Catalogue.StoreHost;

namespace Huebook.Tests.Gallery;

/// <summary>The layout a wider window gets: the column rule of the picture lists, the picture's size, and the keys' moves.</summary>
public sealed class PictureGridTests : IDisposable
{
    readonly StoreHost s = new();

    public void Dispose() => s.Dispose();

    [Theory]
    [InlineData(800f, 2)]   // narrower than the portrait window: still two
    [InlineData(1080f, 2)]  // the portrait reference
    [InlineData(1589f, 2)]
    [InlineData(1590f, 3)]  // three cells, two gaps and the margins fit exactly
    [InlineData(1920f, 3)]
    [InlineData(3072f, 5)]  // 1280 × 800
    [InlineData(4551f, 8)]  // 2560 × 1080
    public void ColumnsForAWidthKeepTheCellSize(float width, int columns) =>
        Assert.Equal(columns, GalleryCellView.ColumnsFor(width));

    [Fact]
    public void AWiderWindowReRowsTheListWithMoreCellsOfTheSameSize()
    {
        var pictures = Enumerable.Range(0, 23).Select(i => Picture(i.ToString(CultureInfo.InvariantCulture), "p" + i)).ToList();
        var canvas = ViewKit.CanvasRoot("Test", null);
        var list = GalleryCellView.PictureList(ViewKit.Node("List", canvas.sceneObject));
        // Counted in rows of two, as the store and older owners count; the grid re-rows it for its width.
        list.InitListView(GalleryCellView.Rows(pictures.Count), (l, r) => GalleryCellView.PictureRow(l, r, pictures.Count, n => pictures[n]));
        s.Host.Frames(2);
        Assert.Equal(12, list.ItemTotalCount);
        AssertRowsShowPicturesInOrder(list, 2);

        s.Host.Engine.Screen.width = 1280;
        s.Host.Engine.Screen.height = 800;
        s.Host.Frames(2);
        Assert.Equal(5, list.GetComponent<PictureGrid>()!.columns);
        Assert.Equal(5, list.ItemTotalCount); // 23 pictures, five a row
        AssertRowsShowPicturesInOrder(list, 5);

        s.Host.Engine.Screen.width = 540;
        s.Host.Engine.Screen.height = 960;
        s.Host.Frames(2);
        Assert.Equal(12, list.ItemTotalCount);
        AssertRowsShowPicturesInOrder(list, 2);
    }

    static void AssertRowsShowPicturesInOrder(RecyclingListView list, int columns)
    {
        Assert.NotEmpty(list.ShownItems);
        foreach (var item in list.ShownItems)
        {
            var cells = item.GetComponent<GalleryItem>()!.mItemList.Where(c => c.sceneObject.activeSelf).ToList();
            Assert.InRange(cells.Count, 1, columns);
            for (var i = 0; i < cells.Count; i++)
            {
                Assert.Equal((item.ItemIndex * columns + i).ToString(CultureInfo.InvariantCulture), cells[i].currentWallpaper!.id);
                var rt = cells[i].GetComponent<RectTransform>()!;
                Assert.Equal(GalleryCellView.CellWidth, rt.sizeDelta.X);
                Assert.Equal(GalleryCellView.CellX(i, columns), rt.anchoredPosition.X, 3);
            }
        }
    }

    [Theory]
    [InlineData(0.5625f, 5.12f)]  // portrait: the picture spans the width, as always
    [InlineData(0.4f, 5.12f)]     // narrower: unchanged
    [InlineData(0.7f, 4.1143f)]   // a little wider: the width still limits
    [InlineData(1.6f, 3.6571f)]   // landscape: the height limits
    [InlineData(3f, 3.6571f)]
    public void AWiderWindowShowsTheWholePictureLarger(float aspect, float size) =>
        Assert.Equal(size, ColoringCamera.WholePictureZoom(5.12f, aspect), 3);

    [Theory]
    [InlineData(0, KeyCode.LeftArrow, 0)]
    [InlineData(0, KeyCode.RightArrow, 1)]
    [InlineData(6, KeyCode.RightArrow, 6)]   // the last picture
    [InlineData(1, KeyCode.UpArrow, 1)]      // the first row
    [InlineData(1, KeyCode.DownArrow, 4)]
    [InlineData(4, KeyCode.DownArrow, 6)]    // below is past the end: the last picture of the next row
    [InlineData(5, KeyCode.DownArrow, 6)]
    [InlineData(6, KeyCode.DownArrow, 6)]    // the last row
    [InlineData(0, KeyCode.PageDown, 6)]
    [InlineData(6, KeyCode.PageUp, 0)]
    [InlineData(3, KeyCode.End, 6)]
    [InlineData(5, KeyCode.Home, 0)]
    public void KeysMoveTheFocusThroughAGridOfThree(int focus, KeyCode key, int expected) =>
        Assert.Equal(expected, GalleryKeyboard.Move(focus, key, columns: 3, count: 7, pageRows: 2));

    [Fact]
    public void AnElementRisesAboveTheBannerByItsHeightInUnits()
    {
        s.Host.Engine.Screen.width = 1080;
        s.Host.Engine.Screen.height = 1920;
        var canvas = ViewKit.CanvasRoot("Test", null);
        var bar = ViewKit.Placed("Bar", canvas.sceneObject, new Vector2(0.5f, 0), new Vector2(1080, 176), new Vector2(0, 40), new Vector2(0.5f, 0));
        bar.sceneObject.AddComponent<ResizeBaner>();
        s.Host.Frame();
        Assert.Equal(40f, bar.anchoredPosition.Y);

        AdManager.Instance.SimulateBannerLoaded(150);
        Assert.Equal(190f, bar.anchoredPosition.Y, 3);

        // Hidden, it no longer follows; shown again, it takes the banner as it is.
        bar.sceneObject.SetActive(false);
        s.Host.Engine.Screen.height = 960;
        AdManager.Instance.SimulateBannerLoaded(100);
        Assert.Equal(190f, bar.anchoredPosition.Y, 3);
        bar.sceneObject.SetActive(true);
        Assert.Equal(240f, bar.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(0.95f, true, 0.95f)]   // right near the end does nothing
    [InlineData(0.05f, false, 0.05f)]  // left near the start does nothing
    [InlineData(0f, true, 1f)]         // fifty frames at three positions a second reach the end
    [InlineData(1f, false, 0f)]
    public void StripArrowsSlideOnlyAwayFromTheEnds(float from, bool right, float to)
    {
        var canvas = ViewKit.CanvasRoot("Test", null);
        var view = ViewKit.Placed("Strip", canvas.sceneObject, new Vector2(0.5f, 0.5f), new Vector2(600, 150));
        var (scroll, content) = ControlKit.HorizontalRow(view);
        content.sizeDelta = new Vector2(3000, 0);
        var movement = scroll.sceneObject.AddComponent<ContentMovment>();
        s.Host.Frame();
        scroll.horizontalNormalizedPosition = from;
        scroll.movementType = MovementType.Clamped;
        if (right) movement.Right();
        else movement.Left();
        s.Host.Frames(ContentMovment.SlideFrames + 5);
        Assert.Equal(to, scroll.horizontalNormalizedPosition, 3);
    }
}
