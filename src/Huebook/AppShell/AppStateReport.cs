using System.Text.Json.Serialization;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>A snapshot of what the app shows, for scripted runs and tests; <see cref="Targets"/> is what a tap can reach
/// and <c>Frame</c> counts the engine's frames so far.</summary>
public sealed record AppStateReport(
    string ActiveScene,
    string ActivePart,
    string? GalleryState,
    bool NoConnectionPanel,
    IReadOnlyList<string> VisibleScreens,
    IReadOnlyDictionary<string, int> Lists,
    ColouringView? Colouring = null,
    int Frame = 0)
{
    /// <summary>What is typed in the home's search while it is open; null while it is closed.</summary>
    public string? Search { get; init; }

    /// <summary>The thumbnail cache: how many, what they take in memory against the budget, how many shown cells hold.</summary>
    public ThumbnailCacheReport? ThumbnailCache { get; init; }

    [JsonPropertyName("targets")]
    public IReadOnlyList<StateTarget> Targets { get; init; } = [];

    /// <summary>The push notices shown, from the top; notice n is the target "notice:n".</summary>
    public IReadOnlyList<Services.NoticeView> Notices { get; init; } = [];

    /// <summary>The adverts on screen, banner first, then a full-window one.</summary>
    public IReadOnlyList<Services.Advertising.AdvertShowing> Adverts { get; init; } = [];

    /// <summary>The part the app shows ("Splash", "Main" or "Coloring"), as <see cref="ActivePart"/> reports it, without the rest.</summary>
    public static string ActivePartOf(Engine engine)
    {
        engine.MakeCurrent();
        var scene = engine.ActiveScene.name;
        return scene == SceneNames.SPLASH || !GlobalSceneManager.HasInstance ? scene : GlobalSceneManager.Instance.ActivePart;
    }

    /// <summary>
    /// The report now. The targets cost a hit test per control and region, so they are taken only when asked for
    /// (the script's state step does); a poll for the active part leaves them out.
    /// </summary>
    public static AppStateReport Capture(Engine engine, bool withTargets = false)
    {
        var part = ActivePartOf(engine);
        var scene = engine.ActiveScene.name;
        var store = GalleryManager.HasInstance ? GalleryManager.Instance : null;
        var splash = engine.FindObjectOfType<SplashLoader>();
        var screens = UIScreenManager.HasInstance ? UIScreenManager.Instance.activeScreens.Select(s => s.ScreenName).ToList() : [];
        var lists = store is null
            ? new Dictionary<string, int>()
            : new Dictionary<string, int>
            {
                ["recentBasicArts"] = store.recentBasicArts.Count,
                ["dailyArts"] = store.dailyArts.Count,
                ["recentFreestyleArts"] = store.recentFreestyleArts.Count,
                ["dataBasicFinished"] = store.dataBasicFinished.Count,
                ["dataBasicUnfinished"] = store.dataBasicUnfinished.Count,
                ["dataFreestyleFinished"] = store.dataFreestyleFinished.Count,
                ["categoriesBasic"] = store.categoriesBasic.Count,
                ["categoriesFreestyle"] = store.categoriesFreestyle.Count,
                ["categoriesStory"] = store.categoriesStory.Count,
                ["categoryBasicArts"] = store.categoryBasicArts.Count,
                ["categoryFreestyleArts"] = store.categoryFreestyleArts.Count,
                ["categoryStoryArts"] = store.categoryStoryArts.Count,
                ["catchedSprite"] = store.catchedSprite.Count,
                ["orderToLoad"] = store.orderToLoad.Count,
            };
        return new AppStateReport(scene, part, store?.CurrentState.ToString(), splash?.panelInternet.activeInHierarchy ?? false, screens, lists,
            ColouringView.Capture(), engine.Time.frameCount)
        {
            Search = engine.FindObjectOfType<Gallery.SearchPanel>() is { IsOpen: true } search ? search.Query : null,
            Targets = withTargets ? StateTarget.Capture(engine) : [],
            Notices = Services.NoticeView.Capture(engine),
            Adverts = Services.AdManager.HasInstance && Services.AdManager.Instance.House is { } house ? house.Shown : [],
            ThumbnailCache = store is null ? null
                : new ThumbnailCacheReport(store.catchedSprite.Count, store.ThumbnailBytes, store.thumbnailBudgetBytes, store.PinnedThumbnails, store.ThumbnailsEvicted),
        };
    }
}

/// <summary>The thumbnail cache's size in memory (bytes of pixels) beside its budget.</summary>
public sealed record ThumbnailCacheReport(int Count, long Bytes, long BudgetBytes, int Pinned, int Evicted);

/// <summary>The open picture as the colouring camera shows it: zoom (orthographic size), centre and progress.</summary>
public sealed record ColouringView(string Picture, float OrthographicSize, float X, float Y, int Filled, int Regions)
{
    public static ColouringView? Capture()
    {
        if (!SVGManager.HasInstance || SVGManager.Instance is not { cam: { } rig } engine || rig.cam is null || !engine.isActiveAndEnabled) return null;
        var at = rig.sceneObject.localPosition;
        return new ColouringView(engine.svgFileName, rig.orthographicSize, at.X, at.Y,
            engine.scObjects.Count(s => s.done), engine.scObjects.Count);
    }
}
