/*
 * Drives the category drawer through the running app and checks both the store's state and what is
 * on screen. Each test reaches the home, opens the drawer with the menu button, and then taps
 * named targets or presses Escape. Helpers re-read the screen on every call, so conditions passed
 * to RunUntil follow the app as it changes. The tests set numbered mode, where a new choice closes
 * the drawer, against Free mode, where it stays open.
 */
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;

namespace Huebook.Tests.Flow;

/// <summary>The category drawer over the gallery home: what it lists per mode, what a row chooses, how it closes.</summary>
public sealed class DrawerFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case runs on its own
    /// content folder and app.
    /// </summary>
    public async Task InitializeAsync() => app = await AppHarness.CreateAsync(content);

    public async Task DisposeAsync()
    {
        // The app goes first, because it was created over the folder that the fixture then
        // deletes.
        await app.DisposeAsync();
        content.Dispose();
    }

    static GalleryManager Store => GalleryManager.Instance;

    List<StateTarget> Targets => StateTarget.Capture(app.Host.Engine);

    HashSet<string> TargetNames => [.. Targets.Select(t => t.Name)];

    bool DrawerShown => app.State.VisibleScreens.Contains(ScreenNames.DRAWER_SCREEN);

    void Tap(string name) => app.TapOn(name);

    void ReachHome()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        // Waits for the latest pictures, both basic categories and the freestyle one, since they
        // need not arrive together and tests use all three.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5 && Store.categoryBasicArts.Count == 2 && Store.categoriesFreestyle.Count == 1));
        app.Host.RunFor(0.5); // the fader lets taps through once it is transparent
    }

    void OpenDrawer(params string[] rows)
    {
        Tap("button:menu");
        // TargetNames is read once per check and all rows are looked up in that one capture. With
        // no rows given the condition holds at once.
        Assert.True(app.Host.RunUntil(() => rows.All(TargetNames.Contains), 5), $"the drawer did not list {string.Join(", ", rows)}");
        Assert.True(DrawerShown);
        Assert.Contains(ScreenNames.GALLERY_SCREEN, app.State.VisibleScreens);
    }

    /// <summary>
    /// A set of the filenames in view, so neither order nor repeats matter; reading it while the
    /// gallery home is not shown throws.
    /// </summary>
    static HashSet<string> CategoryCells => [.. GalleryProbe.Cells(GalleryProbe.Home.list).Select(c => c.currentWallpaper!.filename)];

    [Fact]
    public void ANumberedRowShowsItsPicturesAndClosesTheDrawer()
    {
        ReachHome();
        OpenDrawer("drawer:1", "drawer:2", "button:close-drawer");
        var names = TargetNames;
        Assert.DoesNotContain("drawer:20", names); // freestyle categories belong to Free mode
        Assert.DoesNotContain("button:tab-latest", names); // the home is under the backdrop

        Tap("drawer:2");
        Assert.True(app.Host.RunUntil(() => CategoryCells.SetEquals(["leaf.svg", "wave.svg", "star.svg"])), "the chosen category's pictures did not show");
        Assert.Equal("2", Store.currentCategory);
        Assert.Equal(GalleryScreen.Tab.Categories, GalleryProbe.Home.CurrentTab);
        Assert.Equal("Shapes", GalleryProbe.Home.title.text);
        Assert.True(app.Host.RunUntil(() => !DrawerShown, 2), "the drawer stayed open");

        // The strip under the title shows the drawer's choice.
        var strip = GalleryProbe.Home.categoryStrip.sceneObject.Children.Select(c => c.GetComponent<CategoryCell>()).OfType<CategoryCell>().Where(c => c.sceneObject.activeSelf).ToList();
        Assert.Equal(["2"], strip.Where(c => c.isActive).Select(c => c.category!.cid));

        // Opened again over the category panel, the chosen row is marked and a tap on it changes nothing.
        OpenDrawer("drawer:1", "drawer:2");
        // The strip and the drawer both use CategoryCell, and the prefix tells their cells apart.
        var rows = SceneQueries.FindObjectsOfType<CategoryCell>().Where(c => c.targetPrefix == "drawer:").ToList();
        Assert.Equal(["2"], rows.Where(c => c.isActive).Select(c => c.category!.cid));
        Tap("drawer:2");
        // Gives the drawer time to close, so that finding it still open means the repeated choice
        // was ignored.
        app.Host.RunFor(0.5);
        Assert.True(DrawerShown);
        Tap("drawer:1");
        Assert.True(app.Host.RunUntil(() => CategoryCells.SetEquals(["flower.svg", "leaf.svg", "kite.svg", "daily_a.svg", "daily_b.svg"]) && !DrawerShown));
        Assert.Equal(["1"], strip.Where(c => c.isActive).Select(c => c.category!.cid));
    }

    [Fact]
    public void FreeModeListsFreestyleCategoriesAndTheDrawerStaysForAnotherChoice()
    {
        ReachHome();
        Tap("button:free");
        OpenDrawer("drawer:20");
        Assert.DoesNotContain("drawer:1", TargetNames);

        Tap("drawer:20");
        Assert.True(app.Host.RunUntil(() => CategoryCells.SetEquals(["free_a.svg", "free_b.svg"])), "the freestyle category did not show");
        Assert.Equal(GalleryManager.eState.Freestyle, Store.CurrentState);
        // A numbered choice would have closed the drawer by now; a freestyle one leaves it up
        // until the backdrop is tapped.
        app.Host.RunFor(0.5);
        Assert.True(DrawerShown);
        Tap("button:close-drawer");
        Assert.True(app.Host.RunUntil(() => !DrawerShown, 2), "the backdrop did not close the drawer");
        Assert.Equal(["free_a.svg", "free_b.svg"], CategoryCells.Order());
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("button:close-drawer")]
    public void BackOrTheBackdropClosesTheDrawerAndLeavesTheHomeAsItWas(string how)
    {
        ReachHome();
        OpenDrawer("drawer:1");
        // The case is either the word escape, sent as a key, or the name of a target to tap, so
        // both ways out meet the same checks.
        if (how == "escape") app.Host.Key(KeyCode.Escape);
        else Tap(how);
        Assert.True(app.Host.RunUntil(() => !DrawerShown, 2), "the drawer stayed open");
        app.Host.RunFor(0.3);
        // Compares the whole list, so a drawer or popup left behind fails here.
        Assert.Equal([ScreenNames.GALLERY_SCREEN], app.State.VisibleScreens);
        Assert.Equal(GalleryScreen.Tab.Latest, GalleryProbe.Home.CurrentTab);
        Assert.Contains("button:tab-latest", TargetNames);
        Assert.False(app.Host.Engine.QuitRequested);
        Assert.DoesNotContain("button:popup-quit", TargetNames); // closing the drawer is not back on the last screen

        // The drawer opens again after closing, with a fresh list.
        OpenDrawer("drawer:1", "drawer:2");
    }

    [Fact]
    public void TheMenuShowsOnlyWhereAModesCategoriesApply()
    {
        ReachHome();
        Assert.Contains("button:menu", TargetNames);
        Tap("button:tab-daily");
        app.Host.RunFor(0.3);
        // The daily tab has no categories to choose from, so the menu button leaves the screen and
        // returns with the categories tab.
        Assert.DoesNotContain("button:menu", TargetNames);
        Tap("button:tab-categories");
        Assert.True(app.Host.RunUntil(() => TargetNames.Contains("button:menu"), 2));
    }
}
