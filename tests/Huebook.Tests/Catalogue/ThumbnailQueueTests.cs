/*
 * Runs the store's thumbnail queue against a real catalogue server on the loopback address. A test
 * queues records with LoadImageinOrder, runs the host until the queue or the list of announced
 * names reaches the expected state, then inspects the cache and the data folder. Announcements
 * arrive through a static event that the constructor subscribes to. Thumbnail files are written
 * behind the frame, so tests flush those writes before they read or look for such a file.
 */
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.CatalogueServer;
using Huebook.Platform.Graphics;
using Huebook.Platform.Net;
using Huebook.Platform.Storage;
using Huebook.Tests.Flow;

namespace Huebook.Tests.Catalogue;

public sealed class ThumbnailQueueTests : IDisposable
{
    readonly CatalogueFixture content = new();
    readonly string state = Directory.CreateTempSubdirectory("huebook-server-").FullName;
    readonly CatalogueServerHost server;
    readonly StoreHost s;
    /// <summary>
    /// Names in the order they were announced, repeats included, so tests can check both order and
    /// count.
    /// </summary>
    readonly List<string> announced = [];

    GalleryManager Store => s.Store;

    // Set up in the constructor, not an async initialiser: the engine, data folder and log sink are current for
    // the flow that sets them, and an async method's changes end with it.
    public ThumbnailQueueTests()
    {
        // The server has to be up first: its certificate and base address go into the store's
        // network settings.
        server = CatalogueServerHost.StartAsync(new CatalogueServerOptions { ContentRoot = content.Root, StateDirectory = state }).GetAwaiter().GetResult();
        var network = new NetworkSettings { PinnedCertificate = server.Certificate, PinnedHost = "127.0.0.1", KnownHosts = ["127.0.0.1"] };
        // The store's own start lists go to an address that answers 404, so only the test's requests run.
        s = new StoreHost(network, server.BaseAddress + "absent");
        GalleryManager.OnImageLoaded += (name, _) => announced.Add(name);
    }

    /// <summary>
    /// The client goes before the server it talks to, and the server before the content and state
    /// folders it was started on.
    /// </summary>
    public void Dispose()
    {
        s.Dispose();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        content.Dispose();
        Directory.Delete(state, recursive: true);
    }

    /// <summary>
    /// The store takes the file name from the end of the picture's address, so the stem "flower" is
    /// cached and announced as "flower.svg". The preview's ending decides whether it is downloaded
    /// or the SVG is drawn instead.
    /// </summary>
    HDWallpaper Served(string stem, string previewExtension = ".png") => new()
    {
        id = stem,
        wallpaper_image = $"{server.BaseAddress}huevault/images/pictures/{stem}.svg",
        non_color_wallpaper_image = $"{server.BaseAddress}huevault/images/previews/{stem}{previewExtension}",
    };

    /// <summary>
    /// The condition never holds, so the host runs for the whole span. This gives something that
    /// should not happen the time to happen before a test asserts its absence.
    /// </summary>
    void Settle() => s.Host.RunUntil(() => false, 1.5);

    [Fact]
    public void ACachedPictureIsAnnouncedDuringTheCallAndNotQueued()
    {
        var w = Served("flower");
        Store.catchedSprite.Add(new Texture2D(4, 4) { name = w.filename });
        // No frame runs after this call, so the announcement checked next can only have been made
        // inside it.
        Store.LoadImageinOrder(w);
        Assert.Equal(["flower.svg"], announced);
        Assert.Empty(Store.orderToLoad);
    }

    [Fact]
    public void APreviewPngIsStoredForBothVariantsAndTheSvgTextBesideIt()
    {
        var w = Served("leaf");
        Store.LoadImageinOrder(w);
        // The preview and the SVG text are separate downloads that may finish in either order, so
        // both are awaited.
        Assert.True(s.Host.RunUntil(() => announced.Count == 1 && File.Exists(s.FileIn("leaf.svg"))));
        WriteBehind.Flush(); // the thumbnail files are written off the frame
        Assert.Equal(File.ReadAllBytes(s.FileIn("leaf.svg.png")), File.ReadAllBytes(s.FileIn("leaf.svg_freestyle.png")));
        // A PNG is kept as it was served, not decoded and encoded again.
        Assert.Equal(File.ReadAllBytes(Path.Combine(content.Root, "previews", "leaf.png")), File.ReadAllBytes(s.FileIn("leaf.svg.png")));
        Assert.StartsWith("<?xml", File.ReadAllText(s.FileIn("leaf.svg")), StringComparison.Ordinal);
        // The cached texture keeps the preview's own width of 64 and is not scaled to textureSize.
        Assert.Equal(64, Store.GetCatchedSprite("leaf.svg")!.width);
        Assert.Empty(Store.orderToLoad);
    }

    [Fact]
    public void QueueingKeepsOneEntryPerRecordAndServesRepeatsFromTheCache()
    {
        var a = Served("flower");
        var b = Served("wave");
        var sameAsB = Served("wave");
        Store.LoadImageinOrder(a);
        Store.LoadImageinOrder(b);
        Store.LoadImageinOrder(b);
        Store.LoadImageinOrder(sameAsB);
        // The second request for b is the same object and is folded into its entry; sameAsB is
        // another object with the same addresses and gets its own. That makes a, b and sameAsB.
        Assert.Equal(3, Store.orderToLoad.Count);
        Assert.True(s.Host.RunUntil(() => Store.orderToLoad.Count == 0));
        Assert.Equal(["flower.svg", "wave.svg", "wave.svg"], announced);
        // Three announcements but two textures: the second "wave.svg" was answered from the cache.
        Assert.Equal(2, Store.catchedSprite.Count);
    }

    [Fact]
    public void TheFreestyleVariantHasItsOwnCacheEntry()
    {
        var w = Served("star");
        Store.LoadImageinOrder(w);
        Assert.True(s.Host.RunUntil(() => announced.Count == 1));
        Store.SetFreestyleState();
        // In the freestyle state the same file name looks for "star.svg_freestyle", so the basic
        // thumbnail cached a moment ago is not found.
        Assert.Null(Store.GetCatchedSprite("star.svg"));
        Store.LoadImageinOrder(w);
        Assert.True(s.Host.RunUntil(() => announced.Count == 2));
        Assert.NotNull(Store.GetCatchedSprite("star.svg"));
        Assert.Equal(["star.svg", "star.svg_freestyle"], Store.catchedSprite.Select(t => t.name));
        Store.SetBasicState();
        Assert.Equal("star.svg", Store.GetCatchedSprite("star.svg")!.name);
    }

    [Fact]
    public void ClearingTheQueueCancelsAPreviewDownloadButNotTheSvgText()
    {
        var w = Served("kite");
        Store.LoadImageinOrder(w);
        // Cleared before a frame has run, so the preview cannot have been announced yet.
        Store.ClearOrder();
        // The text's download may take longer than a settle while other tests load the machine.
        Assert.True(s.Host.RunUntil(() => File.Exists(s.FileIn("kite.svg"))));
        Settle();
        Assert.Empty(announced);
        Assert.False(File.Exists(s.FileIn("kite.svg.png")));
        Assert.Empty(Store.catchedSprite);
    }

    /// <summary>
    /// The ending is compared with case: ".PNG" is treated like ".gif" and not as a PNG preview.
    /// </summary>
    [Theory]
    [InlineData(".PNG")]
    [InlineData(".gif")]
    public void OtherEndingsAreDrawnFromTheSvgAndTheQueueMovesOn(string ending)
    {
        var w = Served("flower", ending);
        Store.LoadImageinOrder(w);
        Store.LoadImageinOrder(Served("leaf"));
        Assert.True(s.Host.RunUntil(() => Store.orderToLoad.Count == 0));
        Assert.Equal(["flower.svg", "leaf.svg"], announced);
        // A width of textureSize shows that the thumbnail was drawn from the SVG.
        Assert.Equal(GalleryManager.textureSize, Store.GetCatchedSprite("flower.svg")!.width);
        WriteBehind.Flush();
        Assert.True(File.Exists(s.FileIn("flower.svg.png")));
    }

    [Fact]
    public void TheLastChangedPictureIsRedrawnFromItsSvgAndReadFromItsFileOnlyWithoutOne()
    {
        var w = Served("wave");
        // Eight pixels wide, so the width alone tells this file from a drawn thumbnail of
        // textureSize.
        File.WriteAllBytes(s.FileIn("wave.svg.png"), new Texture2D(8, 8).EncodeToPNG());
        PlayerPrefs.SetString(PreferenceKeys.LastModifiedFile, "wave.svg");
        // No saved text to draw from: the file serves rather than the queue waiting for good.
        Store.LoadImageinOrder(w);
        Assert.True(s.Host.RunUntil(() => announced.Count == 1));
        Assert.Equal(8, Store.GetCatchedSprite("wave.svg")!.width);

        File.WriteAllText(s.FileIn("wave.svg"), File.ReadAllText(Path.Combine(content.Root, "pictures", "wave.svg")));
        // Without this the second request would be answered from the cache with the 8-pixel
        // texture and nothing would be redrawn.
        Store.catchedSprite.Clear();
        Store.LoadImageinOrder(w);
        Assert.True(s.Host.RunUntil(() => announced.Count == 2 && Store.orderToLoad.Count == 0));
        Assert.Equal(GalleryManager.textureSize, Store.GetCatchedSprite("wave.svg")!.width);
    }

    [Fact]
    public void AThumbnailFileThatDoesNotDecodeIsAnnouncedBlankWithALogLine()
    {
        File.WriteAllText(s.FileIn("leaf.svg.png"), "not a png");
        Store.LoadImageinOrder(Served("leaf"));
        Assert.True(s.Host.RunUntil(() => announced.Count == 1));
        Assert.Equal(GalleryManager.textureSize, Store.GetCatchedSprite("leaf.svg")!.width);
        Assert.True(s.Log.Contains("is not a PNG image"));
    }
}
