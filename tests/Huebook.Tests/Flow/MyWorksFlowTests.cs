/*
 * Follows works through the "my works" panel by tapping the real screens: started, finished,
 * restarted and deleted, and then in free mode. The fixture's leaf.svg is replaced by a small
 * drawing before the app is created, so a picture can be finished in a few taps. Helpers such as
 * Expect, OpenDetail and Leave run the host until the screen has settled, and each step starts
 * from the state the previous one left. What is shown is checked against saved progress and the
 * gallery's lists.
 */
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.ColouringScreen;
using Huebook.Gallery;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Tests.Colouring;

namespace Huebook.Tests.Flow;

/// <summary>My works in the real app: a work shows under current once started, under finished once done, and leaves on restart and delete.</summary>
public sealed class MyWorksFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    /// <summary>
    /// Three regions in two colours, the first and third sharing one. Filling a single region
    /// therefore leaves the work unfinished, and finishing it needs a change of colour.
    /// </summary>
    static readonly Pictures.Region[] Regions =
    [
        new(40, 40, 140, "#E05A47"),
        new(220, 40, 140, "#4A7FD0"),
        new(40, 220, 140, "#E05A47"),
    ];

    public async Task InitializeAsync()
    {
        // Must come before the harness is created, so that the app meets this drawing and not the
        // fixture's own leaf.svg.
        File.WriteAllText(Path.Combine(content.Root, "pictures", "leaf.svg"), Pictures.Build(Regions));
        app = await AppHarness.CreateAsync(content);
    }

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    static GalleryManager Store => GalleryManager.Instance;
    /// <summary>
    /// Finds the screen even while it is inactive; the null-forgiving mark means callers use it
    /// once the colouring part is reached.
    /// </summary>
    static ColoringScreen Screen => SceneQueries.FindObjectOfType<ColoringScreen>(includeInactive: true)!;
    static MyFeedsScreen Works => GalleryProbe.Home.MyWorks!.GetComponent<MyFeedsScreen>()!;
    /// <summary>
    /// Null when no detail screen is found, which the tests use as the sign that it has closed.
    /// </summary>
    static ResetScreen? Detail => SceneQueries.FindObjectOfType<ResetScreen>();

    /// <summary>The works in view, by picture.</summary>
    static List<string> Shown => GalleryProbe.Shown && Works.isActiveAndEnabled ? [.. GalleryProbe.Cells(Works.list).Select(c => c.currentWallpaper!.filename)] : [];

    List<StateTarget> Targets => StateTarget.Capture(app.Host.Engine);

    void Tap(string name) => app.TapOn(name);

    /// <summary>
    /// Waits in two stages, because the colouring part becomes active before the picture has loaded
    /// and its overlay is gone.
    /// </summary>
    void WaitForPicture()
    {
        Assert.True(app.RunUntilPart(SceneNames.COLORING), "the picture did not open");
        Assert.True(app.Host.RunUntil(() => Screen.IsOverlayRemoved), "the picture did not load");
        app.Host.RunFor(0.5);
    }

    string State => app.State.ActivePart;

    /// <summary>
    /// Reads the saved progress, not the screen. It is false while no progress can be loaded.
    /// </summary>
    static bool Finished => Utils.TryLoadProgress("leaf.svg.hue", out var p) && p.isCompleted;

    /// <summary>
    /// Taps the first region target, whichever it is; for leaf.svg this makes a started but
    /// unfinished work.
    /// </summary>
    void TapARegion()
    {
        var region = Targets.First(t => t.Name.StartsWith(StateTarget.RegionPrefix, StringComparison.Ordinal));
        Tap(region.Name);
        app.Host.RunFor(0.3);
    }

    void Leave()
    {
        app.Host.Key(KeyCode.Escape);
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "back did not return to the galleries");
        app.Host.RunFor(0.5);
    }

    /// <summary>
    /// Compares in order and keeps trying up to the limit, since the list refills after a tap.
    /// Called with no names, it expects an empty list.
    /// </summary>
    void Expect(params string[] works) =>
        Assert.True(app.Host.RunUntil(() => Shown.SequenceEqual(works), 5), $"my works show [{string.Join(", ", Shown)}], not [{string.Join(", ", works)}]");

    /// <summary>Opens a work's detail screen; its cell ignores taps while its new thumbnail is still being made.</summary>
    void OpenDetail(string work)
    {
        // Waits for the whole list, not just the wanted cell.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Cells(Works.list).All(c => !c.IsLoading), 10), "the works' thumbnails did not arrive");
        Tap("cell:" + work);
        Assert.True(app.Host.RunUntil(() => Detail is not null), "the detail screen did not open");
    }

    [Fact]
    public void AWorkMovesFromCurrentToFinishedAndLeavesOnRestartAndDelete()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5 && GalleryProbe.Latest.All(c => !c.IsLoading)));
        app.Host.RunFor(0.5);

        Tap("button:my-works");
        Expect();
        Assert.Contains("Nothing in progress", Works.emptyWords!.text, StringComparison.Ordinal);
        Assert.True(Works.emptyNotice!.activeInHierarchy);

        // Started and left: under current, not under finished.
        Tap("button:tab-latest");
        // The tab asks for the latest list again; its answer sets the cells up afresh, and a tap while one loads is ignored.
        for (var i = 0; i < 5 && State != SceneNames.COLORING; i++)
        {
            Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5 && GalleryProbe.Latest.All(c => !c.IsLoading)));
            Tap("cell:leaf.svg");
            // The result is left unchecked on purpose: false means the tap was ignored, and the
            // loop tries again, up to five times. WaitForPicture then fails if none got through.
            app.Host.RunUntil(() => State == SceneNames.COLORING, 1);
        }
        WaitForPicture();
        TapARegion();
        Leave();
        Tap("button:my-works");
        Expect("leaf.svg");
        Assert.False(Works.emptyNotice.activeInHierarchy);
        Tap("button:finished");
        Expect();
        Tap("button:current");
        Expect("leaf.svg");

        // Continued from the detail screen and finished: under finished.
        OpenDetail("leaf.svg");
        Tap("button:continue");
        WaitForPicture();
        // One of the three regions is already filled, so two taps should do. The guard of 10 stops
        // the loop if taps fill nothing.
        for (var guard = 0; guard < 10 && !Screen.IsWon; guard++)
        {
            var engine = Huebook.Colouring.SVGManager.Instance;
            // Picks a label of the current colour whose shape is not done; shapeNameCount is the
            // index into scObjects. First throws if there is none, so this relies on the engine
            // moving to the next colour when one is complete.
            var next = engine.numbers.First(n => n.baseColorID == engine.currentColor && !engine.scObjects[n.shapeNameCount].done);
            // Centred on the label as a pan would, then tapped where the user sees it.
            var rig = engine.cam!;
            rig.sceneObject.localPosition = new Vector3(next.coords, 0);
            rig.orthographicSize = 2f;
            // Converted after the camera has moved and zoomed, as the screen position depends on
            // both.
            var p = rig.cam.WorldToScreenPoint(new Vector3(next.coords, 0));
            app.Host.Click(new Vector2(p.X, p.Y));
        }
        // The win shows on screen first; this waits until the saved progress says so too.
        Assert.True(app.Host.RunUntil(() => Finished, 5), "the picture was not finished");
        app.Host.RunFor(1);
        Leave();
        // The panel is back without a tap on "my works", still showing current works, and the
        // finished one has left them.
        Expect();
        Tap("button:finished");
        Expect("leaf.svg");
        Assert.Single(Store.dataBasicFinished);

        // Restarted: no longer finished; coloured again from nothing, it is a current work.
        OpenDetail("leaf.svg");
        app.Host.RunFor(0.5);
        Tap("button:restart");
        app.Host.RunFor(0.5);
        // Restart asks for confirmation; it is this second tap that reopens the picture.
        Tap("button:popup-restart");
        WaitForPicture();
        TapARegion();
        Leave();
        Tap("button:finished");
        Expect();
        Tap("button:current");
        Expect("leaf.svg");

        // Deleted: gone.
        OpenDetail("leaf.svg");
        app.Host.RunFor(0.5);
        Tap("button:delete");
        app.Host.RunFor(0.5);
        Tap("button:popup-delete");
        Assert.True(app.Host.RunUntil(() => Detail is null), "the detail screen did not close");
        Expect();
        // The panel being empty is not enough: the store's own list must have dropped the work as
        // well.
        Assert.Empty(Store.dataBasicUnfinished);
    }

    /// <summary>
    /// Seeds one work of each mode, so that each switch between modes must change what is listed.
    /// </summary>
    [Fact]
    public void FreeModeShowsOnlyFinishedFreestyleWorksAndHidesTheWorksPair()
    {
        app.Seed(() =>
        {
            // One coloured shape and no completion makes this a current work in numbered mode.
            Utils.SerializeAndSave(new Huebook.Colouring.Progress.PlayerArtworkData { coloredShapes = [0] }, "flower.svg.hue");
            // The "_freestyle" part of the file name places this work in free mode, and
            // isCompleted places it among the finished.
            Utils.SerializeAndSave(new Huebook.Colouring.Progress.PlayerArtworkData { isCompleted = true }, "free_a.svg_freestyle.hue");
        });
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        // Saved works are found some time after Main appears, so both lists must be filled before
        // the panel is opened.
        Assert.True(app.Host.RunUntil(() => Store.dataFreestyleFinished.Count == 1 && Store.dataBasicUnfinished.Count == 1, 10), "the saved works were not found");
        app.Host.RunFor(0.5);
        // Opened from the daily tab, the panel switches to numbered colouring and its current works.
        Tap("button:tab-daily");
        Tap("button:my-works");
        Expect("flower.svg");
        Assert.Equal(GalleryManager.eState.Basic, Store.CurrentState);

        Tap("button:finished");
        Tap("button:free");
        Expect("free_a.svg");
        Assert.Equal(GalleryManager.eState.Freestyle, Store.CurrentState);
        // Free mode has no current and finished buttons, so their targets must be missing
        // altogether.
        var names = Targets.Select(t => t.Name).ToHashSet();
        Assert.DoesNotContain("button:current", names);
        Assert.DoesNotContain("button:finished", names);
        // The toggle that is on has a white label, the other the accent.
        Assert.Equal([Huebook.Platform.Graphics.Color.white, MyFeedsScreen.OffLabel], Works.states.AsEnumerable().Reverse().Select(t => t.sceneObject.Find("Label")!.GetComponent<Huebook.Platform.UI.Typography.Text>()!.color));

        Tap("button:numbered");
        // flower.svg is unfinished, so seeing it shows that numbered mode returns to current
        // works, although "finished" was chosen before the switch.
        Expect("flower.svg");
        Assert.Contains("button:current", Targets.Select(t => t.Name));
    }
}
