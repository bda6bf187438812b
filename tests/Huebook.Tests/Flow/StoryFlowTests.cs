using System.Numerics;
using System.Text.Json.Nodes;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Platform.Services;
using Huebook.Platform.Storage;
using Huebook.Services;

namespace Huebook.Tests.Flow;

/// <summary>The story panel against the catalogue server: its series, a series' pictures and locks, unlocking through a reward.</summary>
public sealed class StoryFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    public async Task InitializeAsync()
    {
        // A third picture in the series, so one stays locked after another is unlocked.
        foreach (var (folder, ext) in new[] { ("pictures", ".svg"), ("previews", ".png") })
            File.Copy(Path.Combine(content.Root, folder, "lake_2" + ext), Path.Combine(content.Root, folder, "lake_3" + ext));
        ((JsonArray)content.Manifest["pictures"]!).Add(new JsonObject
        {
            ["id"] = "303", ["cids"] = new JsonArray("30"), ["svg"] = "pictures/lake_3.svg", ["preview"] = "previews/lake_3.png",
            ["description"] = "The lake at night.", ["order"] = 3, ["views"] = "1",
        });
        content.Save();
        app = await AppHarness.CreateAsync(content);
    }

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    static GalleryManager Store => GalleryManager.Instance;

    static StoryScreen Stories => GalleryProbe.Home.StoryScreen!.GetComponent<StoryScreen>()!;

    List<StateTarget> Targets => StateTarget.Capture(app.Host.Engine);

    HashSet<string> TargetNames => [.. Targets.Select(t => t.Name)];

    void Tap(string name) => app.TapOn(name);

    void ReachHome()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5 && Store.categoryStoryArts.Count == 1 && Store.categoriesStory.Count == 1));
        app.Host.RunFor(0.5); // the fader lets taps through once it is transparent
    }

    /// <summary>The series' cells in view, by picture, with whether each shows its lock.</summary>
    static bool SeriesLoaded => GalleryProbe.Cells(Stories.artworkList) is { Count: 3 } cells && cells.All(c => !c.IsLoading);

    static Dictionary<string, bool> SeriesCells => GalleryProbe.Cells(Stories.artworkList).ToDictionary(c => c.currentWallpaper!.filename, c => c.IsLocked);

    void OpenSeries()
    {
        Tap("button:tab-stories");
        Tap("story:30");
        Assert.True(app.Host.RunUntil(() => SeriesLoaded, 5), "the series' pictures did not show");
    }

    int Requested => app.Host.Engine.Services.Get<ServiceRecorder>().Count(AdManager.Service, "rewarded video requested");

    [Fact]
    public void ARewardUnlocksTheTappedPictureOnceAndForGood()
    {
        ReachHome();
        Tap("button:tab-stories");
        Assert.True(app.Host.RunUntil(() => TargetNames.Contains("story:30"), 5), "the series were not listed");
        Assert.Equal(GalleryManager.eState.Story, Store.CurrentState);
        Assert.Equal("Stories", GalleryProbe.Home.title.text);
        Assert.Equal("3 pictures", SceneQueries.FindObjectsOfType<StoryCell>().Single(c => c.category?.cid == "30").txtDescription.text);

        Tap("story:30");
        Assert.True(app.Host.RunUntil(() => SeriesLoaded, 5), "the series' pictures did not show");
        Assert.Equal(new Dictionary<string, bool> { ["lake_1.svg"] = false, ["lake_2.svg"] = true, ["lake_3.svg"] = true }, SeriesCells);
        Assert.Equal("Lake", Stories.TxtTitle.text);
        Assert.Equal("Lake pictures.", Stories.TxtDescription.text);

        // A reward before any lock was tapped, or after the offer was closed, unlocks nothing.
        AdManager.Instance.SimulateRewardGranted();
        Tap("cell:lake_2.svg");
        Assert.True(Stories.OfferShown);
        Assert.Equal(["button:watch-video", "button:close-unlock"], Targets.Select(t => t.Name));
        Tap("button:close-unlock");
        Assert.False(Stories.OfferShown);
        AdManager.Instance.SimulateRewardGranted();
        app.Host.Frame();
        Assert.True(SeriesCells["lake_2.svg"]);

        // Watched: the tapped picture opens at once; a second reward opens nothing more.
        Tap("cell:lake_2.svg");
        Tap("button:watch-video");
        Assert.Equal(1, Requested);
        AdManager.Instance.SimulateRewardGranted();
        app.Host.Frame();
        Assert.False(SeriesCells["lake_2.svg"]);
        Assert.False(Stories.OfferShown);
        Assert.Equal(1, PlayerPrefs.GetInt("30_302"));
        AdManager.Instance.SimulateRewardGranted();
        app.Host.Frame();
        Assert.True(SeriesCells["lake_3.svg"]);
        Assert.Equal(0, PlayerPrefs.GetInt("30_303"));

        // The unlocked picture opens for colouring; back on the home, the series shows again.
        Tap("cell:lake_2.svg");
        Assert.True(app.RunUntilPart(SceneNames.COLORING), "the unlocked picture did not open");
        app.Host.RunFor(0.5);
        app.Host.Key(KeyCode.Escape);
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        Assert.True(app.Host.RunUntil(() => Stories.ShownCategory?.cid == "30" && SeriesCells.Count == 3, 5), "the series did not show again");

        // After a restart the picture is still unlocked, and the other still locked.
        ReachHome();
        OpenSeries();
        Assert.Equal(new Dictionary<string, bool> { ["lake_1.svg"] = false, ["lake_2.svg"] = false, ["lake_3.svg"] = true }, SeriesCells);
    }

    [Fact]
    public void BackClosesTheOfferThenLeavesTheSeriesThenAsksToQuit()
    {
        ReachHome();
        OpenSeries();
        Tap("cell:lake_3.svg");
        Assert.True(Stories.OfferShown);
        app.Host.Key(KeyCode.Escape);
        Assert.False(Stories.OfferShown);
        Assert.NotNull(Stories.ShownCategory);
        // A reward after back withdrew the offer unlocks nothing.
        AdManager.Instance.SimulateRewardGranted();
        Assert.Equal(0, PlayerPrefs.GetInt("30_303"));

        app.Host.Key(KeyCode.Escape);
        Assert.Null(Stories.ShownCategory);
        Assert.True(app.Host.RunUntil(() => TargetNames.Contains("story:30"), 5));
        Assert.DoesNotContain("button:popup-quit", TargetNames);

        app.Host.Key(KeyCode.Escape);
        Assert.True(app.Host.RunUntil(() => TargetNames.Contains("button:popup-quit"), 2), "back on the list of series did not ask to quit");

        // The header's back button leaves a series too.
        Tap("button:popup-stay");
        app.Host.RunFor(0.5);
        Tap("story:30");
        Assert.True(app.Host.RunUntil(() => Stories.ShownCategory is not null, 2));
        Tap("button:all-stories");
        Assert.Null(Stories.ShownCategory);
    }
}
