/*
 * Runs the app through AppHarness to check pictures that come from the user's own disk: importing
 * a photo or an SVG, cancelling, opening one whose text is missing, and showing them offline.
 * xUnit builds a new instance for each test and awaits InitializeAsync first, so tests share no
 * fixture or folder. A test writes source files or seeds saved data, calls ReachHome, then taps
 * controls by name and runs the host until a condition holds. Results are read from the app's
 * singletons and from its data folder, after WriteBehind.Flush where a delayed write matters.
 */
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Gallery;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;

namespace Huebook.Tests.Flow;

/// <summary>"New from file…" and dropped files: the user's own pictures in "My pictures", across a restart.</summary>
public sealed class MyPicturesFlowTests : IAsyncLifetime
{
    /// <summary>
    /// Four shapes in four different fills. The smaller circle lies wholly inside the larger one
    /// (radius 9 against 22, same centre), so the drawing includes a region enclosed by another.
    /// </summary>
    const string Flower = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 100 100"><rect width="100" height="100" fill="#bde0fe"/><circle cx="50" cy="40" r="22" fill="#ffafcc"/><circle cx="50" cy="40" r="9" fill="#ffd166"/><rect x="47" y="62" width="6" height="34" fill="#2a9d8f"/></svg>""";

    readonly CatalogueFixture content = new();
    /// <summary>
    /// The folder the user would pick from. It is separate from app.DataFolder, so a source file is
    /// never mistaken for something the app stored.
    /// </summary>
    readonly string pictures = Directory.CreateTempSubdirectory("huebook-own-").FullName;
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    AppHarness app = null!;

    public async Task InitializeAsync() => app = await AppHarness.CreateAsync(content);

    public async Task DisposeAsync()
    {
        // The app is stopped before the fixture it was created over is disposed.
        await app.DisposeAsync();
        content.Dispose();
        Directory.Delete(pictures, recursive: true);
    }

    /// <summary>
    /// Looked up at each use instead of kept in a field, because a test may boot the app twice and
    /// a kept reference could belong to the earlier run.
    /// </summary>
    static GalleryManager Store => GalleryManager.Instance;
    static SVGManager Colouring => SVGManager.Instance;
    /// <summary>
    /// Null when no import screen is found, so waits match it with a pattern before using it.
    /// </summary>
    static ImportScreen? Import => SceneQueries.FindObjectOfType<ImportScreen>();
    /// <summary>
    /// A set, because callers compare contents and not order. It is empty while the gallery is not
    /// shown, and inactive cells are left out. An active cell must already have its picture.
    /// </summary>
    static HashSet<string> CategoryCells => !GalleryProbe.Shown ? [] : [.. GalleryProbe.Cells(GalleryProbe.Home.list).Where(c => c.sceneObject.activeInHierarchy).Select(c => c.currentWallpaper!.filename)];

    List<StateTarget> Targets => StateTarget.Capture(app.Host.Engine);

    void Tap(string name) => app.TapOn(name);

    /// <summary>A cell ignores taps while its thumbnail loads; the user's pictures are drawn from their texts first.</summary>
    void TapLoadedCell(string filename)
    {
        // The cell must exist, be active and have stopped loading before the tap, or the tap would
        // be lost and a later wait would fail for an unclear reason.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Shown && GalleryProbe.Cells(GalleryProbe.Home.list)
            .Any(c => c.currentWallpaper?.filename == filename && c.sceneObject.activeInHierarchy && !c.IsLoading), 60), $"{filename} did not finish loading");
        Tap("cell:" + filename);
    }

    /// <summary>
    /// Also serves as the restart: a second call boots again over the same data folder.
    /// </summary>
    void ReachHome()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        // The lists arrive after Main appears. The category count is a minimum because "My
        // pictures" adds a category of its own once it holds a picture.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5 && Store.categoriesBasic.Count >= 2));
        // Gives the fader time to become transparent, as it holds taps back until then.
        app.Host.RunFor(0.5);
    }

    /// <summary>A photo of our own drawing: a cream page with a red disc and a blue square.</summary>
    static byte[] Photo()
    {
        var image = new Texture2D(200, 200);
        // The disc is centred on (60, 70): that pixel gives 0 < 1600 and is red, while (100, 70)
        // gives exactly 1600 and stays cream. The square covers x 111 to 179 and y 101 to 169, so
        // the two shapes never overlap.
        for (var y = 0; y < 200; y++)
            for (var x = 0; x < 200; x++)
                image.SetPixel(x, y, (x - 60) * (x - 60) + (y - 70) * (y - 70) < 40 * 40 ? new Color(0.8f, 0.25f, 0.2f, 1)
                    : x is > 110 and < 180 && y is > 100 and < 170 ? new Color(0.2f, 0.35f, 0.8f, 1) : new Color(0.94f, 0.9f, 0.82f, 1));
        return image.EncodeToPNG();
    }

    /// <summary>
    /// Cancelling must discard a result that arrives late, both in memory and on disk. The test
    /// therefore lets the held worker finish after the cancel and then looks for traces.
    /// </summary>
    [Fact]
    public void CancelWhileThePictureIsMadeKeepsNothing()
    {
        File.WriteAllBytes(Path.Combine(pictures, "Sunset.png"), Photo());
        ReachHome();
        // The worker is held back, so the picture is certainly still being made when cancel is tapped.
        using var release = new ManualResetEventSlim();
        Task? worker = null;
        // Replaces the way the engine starts background work. The job blocks on a pool thread
        // until release is set, and its task is kept so the test can wait for the end. This has to
        // be in place before "choose" starts the import.
        app.Host.Engine.Services.RunWorker = work => worker = Task.Run(() => { release.Wait(); work(); });
        Tap("button:new-from-file");
        Assert.True(app.Host.RunUntil(() => Import is { } s && s.sceneObject.activeInHierarchy));
        Import!.OpenFolder(pictures);
        Tap("file:Sunset.png");
        Tap("button:choose");
        app.Host.Frames(10);
        Assert.True(Import.progress.activeSelf);
        Assert.Equal("Reading Sunset.png…", Import.progressWords.text);
        Tap("button:cancel");
        // The worker is still blocked here, so the screen has to return to the chooser without
        // waiting for it.
        Assert.False(Import.Importing);
        Assert.True(Import.chooser.activeSelf);
        release.Set();
        Assert.True(worker!.Wait(TimeSpan.FromSeconds(30)));
        // These frames give the app its chance to take up the finished result, which it must
        // ignore.
        app.Host.Frames(10);
        Assert.Empty(MyPictures.Instance.pictures);
        // Pushes out pending writes first, so that a file still waiting to be written could not
        // escape the next check.
        WriteBehind.Flush();
        Assert.DoesNotContain(Directory.GetFiles(app.DataFolder), f => Path.GetFileName(f).StartsWith(MyPictures.NamePrefix, StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers an entry in the user's list with no SVG behind it. Opening it must end in a message,
    /// not in a request to the server.
    /// </summary>
    [Fact]
    public void AnOwnPictureWhoseTextIsGoneSaysItCannotOpenAndFetchesNothing()
    {
        app.Seed(() =>
        {
            // Adds the list entry alone; no my-gone.svg is written to the data folder.
            new MyPictures().Add(new HDWallpaper { id = "my-gone", wallpaper_image = "my-gone.svg", cid = MyPictures.CategoryId });
            // The entry must be on disk before the boot that reads it.
            WriteBehind.Flush();
        });
        ReachHome();
        Store.currentCategory = MyPictures.CategoryId;
        GalleryProbe.Home.ShowTab(GalleryScreen.Tab.Categories);
        Store.GetArtsByCategory(MyPictures.CategoryId);
        TapLoadedCell("my-gone.svg");
        Assert.True(app.RunUntilPart(SceneNames.COLORING, 60));
        var screen = SceneQueries.FindObjectOfType<Huebook.ColouringScreen.ColoringScreen>()!;
        Assert.True(app.Host.RunUntil(() => screen.LoadingLabel == SVGManager.CannotOpenText, 10), $"the overlay says \"{screen.LoadingLabel}\"");
        // "/ error -" is how a failed download appears in the log, so its absence shows that no
        // such failure was logged.
        Assert.DoesNotContain(app.Log.Lines, l => l.Message.Contains("/ error -", StringComparison.Ordinal));
        Assert.Contains(app.Log.Lines, l => l.Message.Contains("my-gone.svg is not in the data folder", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes a picture directly, without the import screen, then checks that it is listed and drawn
    /// when the server is down.
    /// </summary>
    [Fact]
    public async Task MyPicturesShowWithoutANetwork()
    {
        var source = Path.Combine(pictures, "flower.svg");
        File.WriteAllText(source, Flower);
        // Runs the import with default choices, ignoring progress and with no way to cancel.
        var made = PictureImport.Make(source, new PictureImportChoice(), _ => { }, CancellationToken.None);
        Assert.NotNull(made.Svg);
        // The file name has to equal wallpaper_image in the entry seeded below, as that is how the
        // entry finds its text.
        File.WriteAllText(Path.Combine(app.DataFolder, "my-flower.svg"), made.Svg);
        app.Seed(() =>
        {
            new MyPictures().Add(new HDWallpaper { id = "my-flower", wallpaper_image = "my-flower.svg", cid = MyPictures.CategoryId });
            WriteBehind.Flush();
        });
        ReachHome(); // once online, so the catalogue's offline copies exist
        await app.StopServerAsync();
        app.Boot(offline: true);
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main offline");
        app.Host.RunFor(0.5);
        Assert.Contains(Store.categoriesBasic, c => c.cid == MyPictures.CategoryId);
        Store.currentCategory = MyPictures.CategoryId;
        GalleryProbe.Home.ShowTab(GalleryScreen.Tab.Categories);
        Store.GetArtsByCategory(MyPictures.CategoryId);
        Assert.True(app.Host.RunUntil(() => CategoryCells.SetEquals(["my-flower.svg"]), 5), "My pictures did not show offline");
        Assert.True(GalleryProbe.Home.categoryContainer.sceneObject.activeSelf, "the no-connection notice hid the pictures on the device");
        // With the server stopped, the thumbnail can come only from what is on the device.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Cells(GalleryProbe.Home.list).Any(c => c.image.texture is not null), 10), "its thumbnail was not drawn from its text");
    }

    /// <summary>
    /// Follows two pictures through their whole life: import by chooser and by drop, colouring,
    /// restart and deletion. The steps build on one another, so their order matters.
    /// </summary>
    [Fact]
    public void APhotoAndAnSvgBecomeMyPicturesThatColourSurviveARestartAndDelete()
    {
        File.WriteAllBytes(Path.Combine(pictures, "Sunset.png"), Photo());
        File.WriteAllText(Path.Combine(pictures, "flower.svg"), Flower);
        // A file that cannot be imported, there to show that the chooser leaves it out.
        File.WriteAllText(Path.Combine(pictures, "notes.txt"), "not a picture");
        ReachHome();
        Assert.DoesNotContain(Store.categoriesBasic, c => c.cid == MyPictures.CategoryId); // shown once it holds a picture

        // The chooser lists the folder's importable files; a tap chooses one, "Make picture" makes it.
        Tap("button:new-from-file");
        Assert.True(app.Host.RunUntil(() => Import is { } s && s.sceneObject.activeInHierarchy));
        Import!.OpenFolder(pictures);
        app.Host.Frame();
        // The order ignores case: by character code, the capital S of "Sunset.png" would come
        // before "flower.svg".
        Assert.Equal([("flower.svg", false), ("Sunset.png", false)], Import.entries);
        Tap("file:Sunset.png");
        Tap("button:choose");
        Assert.True(Import.Importing);
        Assert.True(Import.progress.activeSelf);
        Assert.NotEmpty(Import.progressWords.text);
        Assert.True(app.Host.RunUntil(() => MyPictures.Instance.pictures.Count == 1, 120), "the photo did not become a picture");
        // The stored name is derived from the source: "Sunset.png" gains the "my-" prefix, goes to
        // lower case and ends in ".svg".
        Assert.Equal("my-sunset.svg", MyPictures.Instance.pictures[0].filename);

        // A dropped file takes the same road.
        ImportScreen.Drop([Path.Combine(pictures, "flower.svg")]);
        Assert.True(app.Host.RunUntil(() => MyPictures.Instance.pictures.Count == 2, 120), "the dropped SVG did not become a picture");
        Assert.True(app.Host.RunUntil(() => CategoryCells.SetEquals(["my-flower.svg", "my-sunset.svg"]), 5), "My pictures did not show both");
        // The test has not chosen a category itself; finishing an import leads the gallery to "My
        // pictures".
        Assert.Equal(MyPictures.CategoryId, Store.currentCategory);
        Assert.Contains(Store.categoriesBasic, c => c.cid == MyPictures.CategoryId);
        Assert.Equal("My pictures", GalleryProbe.Home.title.text);

        // It opens and colours like any picture.
        TapLoadedCell("my-flower.svg");
        Assert.True(app.RunUntilPart(SceneNames.COLORING, 60));
        // Shapes must exist and the overlay must be gone, or the tap on a region would not reach
        // it.
        Assert.True(app.Host.RunUntil(() => Colouring.scObjects.Count > 0 && SceneQueries.FindObjectOfType<Huebook.ColouringScreen.ColoringScreen>()!.IsOverlayRemoved, 60));
        app.Host.RunFor(0.5);
        // Any region will do, as the check below asks just that some shape is done.
        var region = Targets.First(t => t.Name.StartsWith("region:", StringComparison.Ordinal)).Name;
        Tap(region);
        Assert.True(app.Host.RunUntil(() => Colouring.scObjects.Any(s => s.done)), "the tap filled nothing");
        // Analytics hear that a picture of the user's own was started, never its name.
        var started = app.Host.Engine.Services.Get<Huebook.Platform.Services.ServiceRecorder>().Calls.Where(c => c.Operation == "level_start").Select(c => c.Detail).ToList();
        Assert.Equal([Huebook.Services.MyAnalytics.OwnPicture], started);
        app.Host.Key(Huebook.Platform.Input.KeyCode.Escape);
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        WriteBehind.Flush();
        // Progress is kept beside the picture, under its full file name plus ".hue".
        Assert.True(File.Exists(Path.Combine(app.DataFolder, "my-flower.svg.hue")));

        // After a restart the pictures and the work are still there, and the server's lists leave them alone.
        ReachHome();
        // The flower is listed first although it was added second.
        Assert.Equal(["my-flower.svg", "my-sunset.svg"], MyPictures.Instance.pictures.Select(p => p.filename));
        Assert.Contains(Store.categoriesBasic, c => c.cid == MyPictures.CategoryId);
        Assert.Contains(Store.dataBasicUnfinished, w => w.filename == "my-flower.svg");
        // The store holds the very list that MyPictures owns, not a copy, so both see the same
        // additions and removals.
        Assert.Same(MyPictures.Instance.pictures, Store.categoryBasicArts[MyPictures.CategoryId]);

        // Deleted from its detail screen, it goes altogether.
        Store.currentCategory = MyPictures.CategoryId;
        GalleryProbe.Home.ShowTab(GalleryScreen.Tab.Categories);
        Store.UpdateArtsByCategory(MyPictures.CategoryId, MyPictures.Instance.pictures);
        TapLoadedCell("my-flower.svg");
        Tap("button:delete");
        Tap("button:popup-delete");
        Assert.True(app.Host.RunUntil(() => MyPictures.Instance.pictures.Count == 1, 5));
        WriteBehind.Flush();
        // The picture's text, its colouring progress and its image must all go, while the other
        // picture's text stays.
        foreach (var gone in new[] { "my-flower.svg", "my-flower.svg.hue", "my-flower.svg.png" })
            Assert.False(File.Exists(Path.Combine(app.DataFolder, gone)), gone + " is still there");
        Assert.True(File.Exists(Path.Combine(app.DataFolder, "my-sunset.svg")));
        Assert.True(app.Host.RunUntil(() => CategoryCells.SetEquals(["my-sunset.svg"]), 5));
    }
}
