/*
 * Follows works through the running app: one is coloured by a real click and must keep its colours
 * in its thumbnail, the others are seeded as saved progress and handled from the detail screen.
 * Each test prepares the data folder first, then calls ReachGalleries, which boots the app and
 * waits for the five cells; a second call stands for a restart on the same data. The checks
 * compare what is on screen with the files in the data folder, and At and Near turn a region's
 * place in the picture into a pixel and compare its colour loosely.
 */
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.ColouringScreen;
using Huebook.Gallery;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Rendering;
using Huebook.Tests.Colouring;

namespace Huebook.Tests.Flow;

/// <summary>
/// A work in the real app: coloured in part and left, its thumbnail shows the colours, after a restart too; its
/// detail screen replays, shares, restarts and deletes.
/// </summary>
public sealed class WorksFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    static readonly Pictures.Region[] Regions =
    [
        new(40, 40, 120, "#E05A47"),
        new(190, 40, 120, "#4A7FD0"),
        new(340, 40, 120, "#E05A47"),
        new(40, 190, 120, "#5DBB63"),
    ];

    /// <summary>
    /// Both pictures get the same known regions before the harness is created, so the tests can
    /// tell which colour belongs at which point.
    /// </summary>
    public async Task InitializeAsync()
    {
        File.WriteAllText(Path.Combine(content.Root, "pictures", "flower.svg"), Pictures.Build(Regions));
        File.WriteAllText(Path.Combine(content.Root, "pictures", "leaf.svg"), Pictures.Build(Regions));
        app = await AppHarness.CreateAsync(content);
    }

    /// <summary>
    /// The app is built on the fixture's content, so it is shut down before that content is
    /// disposed of.
    /// </summary>
    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    static SVGManager Engine => SVGManager.Instance;
    static GalleryManager Store => GalleryManager.Instance;
    /// <summary>
    /// Inactive objects are included so that the screen is found even while it is not showing.
    /// </summary>
    static ColoringScreen Screen => SceneQueries.FindObjectOfType<ColoringScreen>(includeInactive: true)!;
    static List<RecentThumbnail> Cells => GalleryProbe.Latest;
    static ResetScreen? Detail => SceneQueries.FindObjectOfType<ResetScreen>();

    List<StateTarget> Targets => StateTarget.Capture(app.Host.Engine);

    /// <summary>
    /// Turns a target's centre from a space 1920 high with y down into window pixels with y up: in
    /// a window 960 high, (540, 480) becomes (270, 720). The targets are captured at the moment of
    /// the tap, so the control must be reachable by then.
    /// </summary>
    void Tap(string name)
    {
        var target = Targets.FirstOrDefault(t => t.Name == name)
            ?? throw new Xunit.Sdk.XunitException($"no target {name}; there are {string.Join(", ", Targets.Select(t => t.Name))}");
        var h = app.Host.Engine.Screen.height;
        app.Host.Click(new Vector2(target.Centre.X * h / 1920f, h - target.Centre.Y * h / 1920f));
    }

    void ReachGalleries()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        Assert.True(app.Host.RunUntil(() => Cells.Count == 5 && Cells.All(c => !c.IsLoading)));
        app.Host.RunFor(0.5); // the fader lets taps through once it is transparent
    }

    /// <summary>The image's pixel at a world point of the picture (5.12 units across the image).</summary>
    static Color At(Texture2D t, Vector2 world) =>
        t.GetPixel((int)((world.X + 2.56f) * t.width / 5.12f), (int)((2.56f - world.Y) * t.height / 5.12f));

    /// <summary>
    /// The differences of the three channels are added up, so the limit is about ten steps of 255
    /// altogether; alpha is not compared.
    /// </summary>
    static bool Near(Color a, Color b) => Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b) < 0.04f;

    [Fact]
    public void AColouredWorkShowsItsColoursAfterGoingBackAndAfterARestart()
    {
        ReachGalleries();
        Tap("cell:flower.svg");
        Assert.True(app.RunUntilPart(SceneNames.COLORING));
        Assert.True(app.Host.RunUntil(() => Screen.IsOverlayRemoved));
        app.Host.RunFor(0.5);
        // Picks a number of the colour that is selected already, so the click fills its region
        // without a swatch being tapped first.
        var first = Engine.numbers.First(n => n.baseColorID == Engine.currentColor);
        var rig = Engine.cam!;
        rig.sceneObject.localPosition = new Vector3(first.coords, 0);
        rig.orthographicSize = 2f;
        // Projected only after the camera has been moved and zoomed, otherwise the click would
        // land where the region used to be. The result already has y running up, so it needs no
        // flip as in Tap.
        var p = rig.cam.WorldToScreenPoint(new Vector3(first.coords, 0));
        app.Host.Click(new Vector2(p.X, p.Y));
        // Copied into a list before leaving, as the later checks need the state the picture had at
        // this moment. A region with a negative colour id has no entry in colorsList and is given
        // black.
        var regions = Engine.scObjects.Select(s => (s.center, s.done, colour: s.colorID >= 0 ? Engine.colorsList[s.colorID] : Color.black)).ToList();
        // One filled and one unfilled region are both required, so that the pixel loop below tests
        // the colours as well as the white.
        Assert.Contains(regions, r => r.done);
        Assert.Contains(regions, r => !r.done);

        app.Host.Key(Huebook.Platform.Input.KeyCode.Escape);
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        // IsDrawing is also false before the drawing has begun, so DrawingsDone must show that one
        // has finished.
        Assert.True(app.Host.RunUntil(() => Store.dataBasicUnfinished.Exists(w => w.filename == "flower.svg") && !Store.IsDrawing && Store.DrawingsDone > 0));
        // Pending writes are forced out before the thumbnail is read from disk.
        WriteBehind.Flush();
        var file = new Texture2D(1, 1);
        Assert.True(file.LoadImage(File.ReadAllBytes(Path.Combine(app.DataFolder, "flower.svg.png"))));
        var cached = Store.GetCatchedSprite("flower.svg")!;
        // The cell must show the very texture held in the cache, not an equal copy.
        Assert.Same(cached, Cells[0].image.texture);
        foreach (var t in new[] { file, cached })
            foreach (var (centre, done, colour) in regions)
                Assert.True(Near(At(t, new Vector2(centre.X, centre.Y)), done ? colour : Color.white), $"region at {centre}: {At(t, new Vector2(centre.X, centre.Y))}");

        // Closing the app records the picture changed last; at the next start it is drawn again and the rest load.
        app.Host.Engine.SendApplicationQuit();
        Assert.Equal("flower.svg", PlayerPrefs.GetString(PreferenceKeys.LastModifiedFile));
        ReachGalleries();
        Assert.True(app.Host.RunUntil(() => Cells.All(c => c.image.texture is not null)), "not every thumbnail arrived");
        var redrawn = (Texture2D)Cells[0].image.texture!;
        Assert.True(Near(At(redrawn, new Vector2(regions.First(r => r.done).center.X, regions.First(r => r.done).center.Y)), regions.First(r => r.done).colour));
    }

    [Fact]
    public void TheDetailScreenReplaysSharesRestartsAndDeletes()
    {
        // A finished work: its text is kept and every region filled.
        File.WriteAllText(Path.Combine(app.DataFolder, "leaf.svg"), Pictures.Build(Regions));
        // Must come before the boot in ReachGalleries. The four ids stand for the four regions,
        // which gives the replay its four steps after the line art.
        app.Seed(() => Utils.SerializeAndSave(new PlayerArtworkData { isCompleted = true, coloredShapes = [2, 0, 3, 1] }, "leaf.svg.hue"));
        ReachGalleries();
        Tap("cell:leaf.svg");
        Assert.True(app.Host.RunUntil(() => Detail is { IsReplaying: true }), "the detail screen did not replay");
        // The detail screen opens inside the main part; no other part is loaded for it.
        Assert.Equal(SceneNames.MAIN, app.State.ActivePart);
        var names = Targets.Select(t => t.Name).ToHashSet();
        // Only these names are required; other targets may be listed as well.
        Assert.Superset(new HashSet<string> { "button:continue", "button:share", "button:restart", "button:delete", "button:back" }, names);
        Assert.True(app.Host.RunUntil(() => !Detail!.IsReplaying));
        Assert.Equal(5, Detail!.ReplayFrames); // the line art, then one region a step
        var last = (Texture2D)Detail.rawImage.texture!;
        // The sampled point is the centre of the fourth region, the only one coloured #5DBB63.
        Assert.True(Near(At(last, Pictures.Centre(40, 190, 120)), new Color(0x5D / 255f, 0xBB / 255f, 0x63 / 255f)), "the last frame is fully coloured");

        Tap("button:share");
        var share = SceneQueries.FindObjectOfType<WaterMark>()!;
        Assert.True(app.Host.RunUntil(() => share.LastSavedPath is not null));
        Assert.True(File.Exists(Path.Combine(app.DataFolder, WaterMark.ShareFile)));
        // Only the start of the name is checked, as the rest is left open here.
        Assert.StartsWith(Path.Combine(app.DataFolder, "Pictures", "Huebook", "Leaf "), share.LastSavedPath, StringComparison.Ordinal);
        var saved = new Texture2D(1, 1);
        Assert.True(saved.LoadImage(File.ReadAllBytes(share.LastSavedPath!)));
        Assert.Equal(WaterMark.ShareSize, saved.width);
        app.Host.RunFor(0.5);
        Tap("button:popup-open-folder");
        var desktop = app.Host.Engine.Services.Get<DesktopShare>();
        // Exactly one launch is expected, with the folder of the saved picture as its single
        // argument. The arrays inside the tuples would otherwise be compared by reference, hence
        // the comparer.
        Assert.Equal([("xdg-open", new[] { Path.GetDirectoryName(share.LastSavedPath)! })], desktop.Launched.Select(l => (l.program, l.arguments)).ToList(), new LaunchComparer());
        app.Host.RunFor(0.5);

        // Delete, then cancel: nothing changes; delete and confirm: the work is gone and the screen closes.
        Tap("button:delete");
        // Time for the popup to come up; its buttons are tapped by name and must be reachable
        // first.
        app.Host.RunFor(0.5);
        Tap("button:popup-cancel");
        app.Host.RunFor(0.5);
        Assert.True(File.Exists(Path.Combine(app.DataFolder, "leaf.svg.hue")));
        Tap("button:delete");
        app.Host.RunFor(0.5);
        Tap("button:popup-delete");
        Assert.True(app.Host.RunUntil(() => Detail is null), "the screen did not close");
        Assert.False(File.Exists(Path.Combine(app.DataFolder, "leaf.svg.hue")));
        // The cell loads the uncoloured picture again (its preview, here 64 pixels).
        Assert.True(app.Host.RunUntil(() => Cells[1].image.texture is { width: 64 }), "the cell did not load its thumbnail again");
    }

    [Fact]
    public void RestartingAWorkRemovesItsFilesAndOpensItEmpty()
    {
        File.WriteAllText(Path.Combine(app.DataFolder, "leaf.svg"), Pictures.Build(Regions));
        // isCompleted is left at false and one region is filled, which makes this an unfinished
        // work.
        app.Seed(() => Utils.SerializeAndSave(new PlayerArtworkData { coloredShapes = [1] }, "leaf.svg.hue"));
        ReachGalleries();
        Tap("cell:leaf.svg");
        Assert.True(app.Host.RunUntil(() => Detail is not null));
        app.Host.RunFor(0.5);
        Assert.False(Detail!.IsReplaying); // an unfinished numbered picture only shows its thumbnail
        Assert.Contains("button:continue", Targets.Select(t => t.Name));
        // The finished work in the test above does offer sharing; this one must not.
        Assert.DoesNotContain("button:share", Targets.Select(t => t.Name));
        Tap("button:restart");
        app.Host.RunFor(0.5);
        Tap("button:popup-restart");
        Assert.True(app.RunUntilPart(SceneNames.COLORING));
        // Checked while the picture is still open, because going back to the gallery can draw a
        // new thumbnail.
        Assert.False(File.Exists(Path.Combine(app.DataFolder, "leaf.svg.png")));
        Assert.True(app.Host.RunUntil(() => Screen.IsOverlayRemoved));
        // Region 1 was filled in the seeded progress, so finding it undone shows that the old
        // progress was not loaded.
        Assert.All(Engine.scObjects, s => Assert.False(s.done));
    }

    sealed class LaunchComparer : IEqualityComparer<(string, string[])>
    {
        public bool Equals((string, string[]) a, (string, string[]) b) => a.Item1 == b.Item1 && a.Item2.SequenceEqual(b.Item2);
        /// <summary>
        /// Hashes the program name alone. Equal launches therefore get equal hashes, and launches
        /// that differ only in their arguments are told apart by Equals.
        /// </summary>
        public int GetHashCode((string, string[]) obj) => obj.Item1.GetHashCode(StringComparison.Ordinal);
    }
}
