using Huebook.Catalogue;
using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>A snapshot of what the app shows, for scripted runs and tests.</summary>
public sealed record AppStateReport(
    string ActiveScene,
    string ActivePart,
    string? GalleryState,
    bool NoConnectionPanel,
    IReadOnlyList<string> VisibleScreens,
    IReadOnlyDictionary<string, int> Lists)
{
    public static AppStateReport Capture(Engine engine)
    {
        engine.MakeCurrent();
        var scene = engine.ActiveScene.name;
        var part = scene == SceneNames.SPLASH || !GlobalSceneManager.HasInstance ? scene : GlobalSceneManager.Instance.ActivePart;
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
        return new AppStateReport(scene, part, store?.CurrentState.ToString(), splash?.panelInternet.activeInHierarchy ?? false, screens, lists);
    }
}
