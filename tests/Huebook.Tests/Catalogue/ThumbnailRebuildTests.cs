/*
 * Draws thumbnails from saved SVG text and colouring progress and compares single pixels with the
 * expected colours. Saved puts the text and progress in the data folder; RedrawAndRead starts a
 * redraw, runs the host until the picture is announced, flushes the pending writes and decodes the
 * PNG. The later tests call the store directly to pin down how waiting drawings, redraws and the
 * load queue affect one another. The picture addresses cannot be reached, so a thumbnail has to
 * come from local data.
 */
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;
using Huebook.Platform.Storage;
using Huebook.Tests.Colouring;

namespace Huebook.Tests.Catalogue;

/// <summary>Thumbnails drawn again off-screen from a picture's SVG text and progress, headless (the software rasteriser).</summary>
public sealed class ThumbnailRebuildTests : IDisposable
{
    readonly StoreHost s = new();
    readonly List<string> announced = [];

    public ThumbnailRebuildTests() => GalleryManager.OnImageLoaded += (name, _) => announced.Add(name);

    public void Dispose() => s.Dispose();

    GalleryManager Store => s.Store;

    /// <summary>
    /// Three squares of 120 units in a 512-unit picture, given as x, y, size and colour. They leave
    /// the lower right free, which tests use for background or further shapes.
    /// </summary>
    static readonly Pictures.Region[] Three =
    [
        new(40, 40, 120, "#E05A47"),
        new(200, 40, 120, "#4A7FD0"),
        new(40, 200, 120, "#5DBB63"),
    ];

    /// <summary>
    /// The fill colours of Three as fractions of 255, for comparison with pixels.
    /// </summary>
    static readonly Color Red = new(0xE0 / 255f, 0x5A / 255f, 0x47 / 255f), Blue = new(0x4A / 255f, 0x7F / 255f, 0xD0 / 255f),
        Green = new(0x5D / 255f, 0xBB / 255f, 0x63 / 255f);

    /// <summary>The thumbnail pixel at the middle of a region (the picture's 512 units are 256 pixels).</summary>
    static Color At(Texture2D t, Pictures.Region r) => t.GetPixel((int)((r.x + r.size / 2) / 2), (int)((r.y + r.size / 2) / 2));

    /// <summary>
    /// The differences of the three channels are added up and must stay below 0.03, about 7 levels
    /// of 255 in total. Alpha is not compared.
    /// </summary>
    static void Near(Color expected, Color actual, string what) =>
        Assert.True(Math.Abs(expected.r - actual.r) + Math.Abs(expected.g - actual.g) + Math.Abs(expected.b - actual.b) < 0.03f,
            $"{what}: expected {expected}, got {actual}");

    /// <summary>
    /// With null progress no progress file is written, which stands for a picture never coloured.
    /// The file name is the end of the address, so it must equal the name the text is saved under.
    /// </summary>
    HDWallpaper Saved(string filename, string svg, PlayerArtworkData? progress, string progressFile = ".hue")
    {
        File.WriteAllText(s.FileIn(filename), svg);
        if (progress is not null) Utils.SerializeAndSave(progress, filename + progressFile);
        return new HDWallpaper { id = filename, wallpaper_image = "https://127.0.0.1:1/" + filename };
    }

    Texture2D RedrawAndRead(HDWallpaper w, string pngName)
    {
        Assert.True(Store.ReCreateImageFull(w));
        // Both conditions are needed: the drawing must have ended and the picture been announced.
        // Names stay in the list, so a test that redraws the same picture clears it in between.
        Assert.True(s.Host.RunUntil(() => !Store.IsDrawing && announced.Contains(w.filename)), "the thumbnail was not drawn");
        // The PNG is written behind the frame; without the flush the read below could come before
        // the file is there.
        WriteBehind.Flush();
        // The starting size does not matter, since loading takes the size from the file.
        var file = new Texture2D(1, 1);
        Assert.True(file.LoadImage(File.ReadAllBytes(s.FileIn(pngName))));
        Assert.Equal((256, 256), (file.width, file.height));
        return file;
    }

    [Fact]
    public void ARedrawShowsTheColouredRegionsInTheSavedOrderInFileAndCache()
    {
        // The colour layer was shuffled on first opening: ids 0, 1, 2 are the green, red and blue squares.
        var w = Saved("three.svg", Pictures.Build(Three), new PlayerArtworkData { coloredShapes = [0, 2], randomizedOrderList = [2, 0, 1] });
        var file = RedrawAndRead(w, "three.svg.png");
        var cached = Store.GetCatchedSprite("three.svg")!;
        // The PNG on disk and the texture in the cache must show the same drawing.
        foreach (var t in new[] { file, cached })
        {
            Near(Green, At(t, Three[2]), "id 0");
            Near(Color.white, At(t, Three[0]), "id 1, not coloured");
            Near(Blue, At(t, Three[1]), "id 2");
            Assert.True(t.GetPixel(5, 5).r > 0.95f, "the background is white");
            Assert.True(t.GetPixel(20, 50).r < 0.6f, "the region's outline is drawn"); // x = 40 picture units
        }
    }

    [Fact]
    public void AColouredRegionInsideAnUncolouredEvenOddRegionIsNotCoveredByIt()
    {
        // In this cat (kept as a fixture, since the bundled one is redrawn as the generators change) the sky is one
        // even-odd shape with the sun and the cloud cut out of it. The palette order puts the cloud's group first
        // (id 0) and the sky after it: white, the sky must keep its holes.
        var svg = File.ReadAllText(Path.Combine(Checkout(), "tests", "Huebook.Tests", "Catalogue", "Fixtures", "cat_sky_with_holes.svg"));
        // The order list begins with 2, so the third group of the text becomes id 0, the one
        // coloured region. The sky comes later in the order and is painted in white; were its
        // holes filled, it would cover the cloud.
        var w = Saved("cat_01.svg", svg, new PlayerArtworkData { coloredShapes = [0], randomizedOrderList = [2, 0, 1, 3, 4, 5, 6, 7, 8, 9] });
        var file = RedrawAndRead(w, "cat_01.svg.png");
        // Coordinates are in picture units and halved to pixels: (312, 100) is pixel (156, 50).
        Near(new Color(0xEE / 255f, 0xF6 / 255f, 0xFE / 255f), file.GetPixel(312 / 2, 100 / 2), "the coloured cloud");
        Near(Color.white, file.GetPixel(440 / 2, 40 / 2), "the uncoloured sky");
    }

    /// <summary>
    /// Walks up from the test binaries to the first folder that holds the solution file, and throws
    /// once the root has no parent. The fixture is read from the source tree, so the tests do not
    /// depend on the output folder's depth.
    /// </summary>
    static string Checkout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the checkout.");
    }

    [Fact]
    public void AFreestyleRedrawShowsTheLatestSavedColourOfEachRegion()
    {
        // The state picks the file names: progress is read from "_freestyle.hue" and the drawing
        // stored as "_freestyle.png", so it must be set before the redraw.
        Store.SetFreestyleState();
        var w = Saved("free.svg", Pictures.Build(Three),
            new PlayerArtworkData { coloredShapes = [0, 1, 0], freestyleColor = ["FF0000", "0000FF", "00FF00"] }, "_freestyle.hue");
        var file = RedrawAndRead(w, "free.svg_freestyle.png");
        Near(new Color(0, 1, 0), At(file, Three[0]), "filled twice, the second colour");
        Near(new Color(0, 0, 1), At(file, Three[1]), "filled once");
        Near(Color.white, At(file, Three[2]), "never filled");
        Assert.NotNull(Store.GetCatchedSprite("free.svg"));
        // A freestyle redraw must leave the basic variant's thumbnail alone.
        Assert.False(File.Exists(s.FileIn("free.svg.png")));
    }

    [Fact]
    public void ASpecialPictureShowsItsBitmapThroughTheColouredRegionsOnly()
    {
        var bitmap = new Color(0.2f, 0.6f, 0.9f);
        // No order list is given, so ids follow the regions as listed and id 1 is Three[1].
        var w = Saved("sea_special.svg", Pictures.Special(Three, bitmap), new PlayerArtworkData { coloredShapes = [1] });
        var file = RedrawAndRead(w, "sea_special.svg.png");
        Near(Color.white, At(file, Three[0]), "not coloured: covered");
        Near(bitmap, At(file, Three[1]), "coloured: the bitmap shows");
        // Pixel 250 is unit 500, well past the squares, which end at 320. No region covers the
        // bitmap there.
        Near(bitmap, file.GetPixel(250, 250), "outside every region");
    }

    [Fact]
    public void WithoutProgressEveryRegionIsWhiteUnderItsLines()
    {
        var w = Saved("plain.svg", Pictures.Build(Three), null);
        var file = RedrawAndRead(w, "plain.svg.png");
        foreach (var r in Three) Near(Color.white, At(file, r), "uncoloured region");
    }

    [Fact]
    public void ARedrawAfterThePictureChangedDrawsTheNewTextNotTheKeptTriangles()
    {
        var w = Saved("changed.svg", Pictures.Build(Three), null);
        RedrawAndRead(w, "changed.svg.png");
        // Pixel (20, 130) is unit (40, 260), on the left edge of the third square, which spans 200
        // to 320 downwards. It is dark while that square is drawn and white without it.
        Assert.True(Store.GetCatchedSprite("changed.svg")!.GetPixel(20, 130).r < 0.6f, "the third square's outline");
        announced.Clear();
        // The file name stays the same, so triangles kept under that name alone would still draw
        // three squares.
        File.WriteAllText(s.FileIn("changed.svg"), Pictures.Build([Three[0]]));
        var file = RedrawAndRead(w, "changed.svg.png");
        Assert.True(file.GetPixel(20, 130).r > 0.95f, "the third square is gone with the text that had it");
    }

    [Fact]
    public void AColouredGradientRegionShowsItsGradient()
    {
        // The square covers units 300 to 500, pixels 150 to 250, and runs from red on the left to
        // blue on the right.
        const string gradient = "<defs><linearGradient id=\"sunset\" x1=\"0\" y1=\"0\" x2=\"1\" y2=\"0\">" +
            "<stop offset=\"0\" stop-color=\"#FF0000\"/><stop offset=\"1\" stop-color=\"#0000FF\"/></linearGradient></defs>" +
            "<g><rect x=\"300\" y=\"300\" width=\"200\" height=\"200\" fill=\"url(#sunset)\"/></g>";
        // The gradient square is id 0, the three squares 1 to 3.
        var w = Saved("sunset.svg", Pictures.Build(Three, gradient), new PlayerArtworkData { coloredShapes = [0, 1] });
        var file = RedrawAndRead(w, "sunset.svg.png");
        // Samples 5 pixels inside each end, 5% and 95% along the gradient, where one colour
        // clearly dominates without being pure.
        var left = file.GetPixel(155, 200);
        var right = file.GetPixel(245, 200);
        Assert.True(left.r > 0.6f && left.b < 0.4f, $"red at the gradient's left, got {left}");
        Assert.True(right.b > 0.6f && right.r < 0.4f, $"blue at its right, got {right}");
        Near(Red, At(file, Three[0]), "id 1");
        Near(Color.white, At(file, Three[1]), "id 2, not coloured");

        // Uncoloured, the gradient square is white like any other region.
        Utils.SerializeAndSave(new PlayerArtworkData { coloredShapes = [1] }, "sunset.svg.hue");
        WriteBehind.Flush();
        // The first redraw already put this name in the list; cleared, the wait is for the second
        // one.
        announced.Clear();
        Near(Color.white, RedrawAndRead(w, "sunset.svg.png").GetPixel(200, 200), "uncoloured gradient");
    }

    [Fact]
    public void RequestsForOnePictureWhileADrawingWaitsFoldIntoOneWithTheNewestText()
    {
        var first = Saved("a.svg", Pictures.Build(Three), new PlayerArtworkData { coloredShapes = [0] });
        var second = Saved("b.svg", Pictures.Build(Three), null);
        Store.CreateImage(first, Pictures.Build(Three), true); // runs
        Store.CreateImage(second, Pictures.Build([Three[0]]), true); // waits
        Store.CreateImage(second, Pictures.Build(Three), true); // replaces the waiting one
        Assert.True(s.Host.RunUntil(() => !Store.IsDrawing));
        // Three requests give two drawings, because the second text for b.svg took the place of
        // the one still waiting.
        Assert.Equal(2, Store.DrawingsDone);
        Assert.Equal(["a.svg", "b.svg"], announced);
        // The newest text has all three squares: the last one's lines are there.
        Assert.True(Store.GetCatchedSprite("b.svg")!.GetPixel(20, 130).r < 0.6f);
    }

    [Fact]
    public void ARedrawOfAnotherPictureLeavesTheHeadOfTheQueueInPlace()
    {
        // The regression: any stored thumbnail used to drop the head, whose cell then never got its own.
        Store.orderToLoad.Add(new HDWallpaper { id = "h", wallpaper_image = "https://127.0.0.1:1/head.svg" });
        Store.orderToLoad.Add(new HDWallpaper { id = "n", wallpaper_image = "https://127.0.0.1:1/next.svg" });
        // The name is not the head's, so the queue must keep both entries.
        Store.OnCreateSprite("other.svg", new Texture2D(4, 4));
        Assert.Equal(["head.svg", "next.svg"], Store.orderToLoad.Select(w => w.filename));
        Store.OnCreateSprite("head.svg", new Texture2D(4, 4));
        // Checks that the head is gone and not what is left: next.svg starts at once, fails
        // without a network and may already have been removed.
        Assert.DoesNotContain("head.svg", Store.orderToLoad.Select(w => w.filename));
        Assert.True(s.Log.Contains("No thumbnail for next.svg"), "the next picture did not start");
    }

    [Fact]
    public void ThumbnailsThatCannotBeMadeAreSkippedWithALogLineAndTheQueueMovesOn()
    {
        // Offline: a picture without a thumbnail file or preview cannot be drawn; the last changed picture has no
        // saved text; the third has its thumbnail file.
        File.WriteAllBytes(s.FileIn("c.svg.png"), new Texture2D(8, 8).EncodeToPNG());
        // With no saved text for b.svg, the last changed picture, this file is what lets it be
        // announced.
        File.WriteAllBytes(s.FileIn("b.svg.png"), new Texture2D(6, 6).EncodeToPNG());
        PlayerPrefs.SetString(PreferenceKeys.LastModifiedFile, "b.svg");
        foreach (var name in new[] { "a", "b", "c" })
            Store.LoadImageinOrder(new HDWallpaper { id = name, wallpaper_image = $"https://127.0.0.1:1/{name}.svg" });
        Assert.True(s.Host.RunUntil(() => Store.orderToLoad.Count == 0), "the queue stalled");
        // a.svg is missing because it failed, yet it did not hold up the two behind it.
        Assert.Equal(["b.svg", "c.svg"], announced);
        Assert.True(s.Log.Contains("No thumbnail for a.svg: the network cannot be reached"));
    }

    [Fact]
    public void ClearingTheQueueDropsItsDrawingButNotARedraw()
    {
        var queued = Saved("q.svg", Pictures.Build(Three), null);
        var left = Saved("r.svg", Pictures.Build(Three), null);
        Store.orderToLoad.Add(queued);
        // The last argument separates the two kinds: false is a drawing made for the queue, true a
        // redraw that stands on its own.
        Store.CreateImage(queued, Pictures.Build(Three), false);
        Store.CreateImage(left, Pictures.Build(Three), true);
        // No frame has run yet, so both drawings are still unfinished when the queue is cleared.
        Store.ClearOrder();
        Assert.True(s.Host.RunUntil(() => !Store.IsDrawing));
        Assert.Equal(["r.svg"], announced);
        WriteBehind.Flush();
        Assert.False(File.Exists(s.FileIn("q.svg.png")));
    }
}
