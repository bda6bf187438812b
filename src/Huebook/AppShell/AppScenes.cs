using Huebook.AppShell.Views;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Gallery.Views;
using Huebook.Platform.Scenes;
using Huebook.Services;

namespace Huebook.AppShell;

/// <summary>The app's scenes and screen templates, built in code.</summary>
public static class AppScenes
{
    public const string StartScreenTemplate = UIScreenManager.screenPrefabLocation + "/" + ScreenNames.START_SCREEN;

    public static void Register(Engine engine)
    {
        engine.RegisterScene(SceneNames.SPLASH, BuildSplash);
        engine.RegisterScene(SceneNames.MAIN, BuildMain);
        engine.RegisterTemplate(StartScreenTemplate, StartScreenView.Build);
        engine.RegisterTemplate(MPConstants.PopupPath, Popups.PopupTemplate.Build);
        engine.RegisterTemplate(ColouringScreen.ColoringScreen.FreestyleTemplate, ColouringScreen.FreestyleColoringView.Build);
        engine.RegisterTemplate(ResetScreenView.Template, ResetScreenView.Build);
        engine.RegisterTemplate(GalleryScreenView.Template, GalleryScreenView.Build);
        engine.RegisterTemplate(DrawerScreenView.Template, DrawerScreenView.Build);
        engine.RegisterTemplate(ImportScreenView.Template, ImportScreenView.Build);
    }

    /// <summary>
    /// The splash: the fader and the managers that outlive it, the splash view, and last the catalogue store,
    /// whose first answers may already need the splash.
    /// </summary>
    static void BuildSplash(Scene scene)
    {
        if (!SceneSwitcher.HasInstance)
        {
            var fader = new SceneObject(nameof(SceneSwitcher));
            var view = FaderView.Build(fader);
            fader.AddComponent<SceneSwitcher>().animator = view.Animator;
        }

        var splashView = SplashView.Build(null);
        var splash = splashView.Root.AddComponent<SplashLoader>();
        splash.progress = splashView.Progress;
        splash.textProgress = splashView.ProgressLabel;
        splash.panelInternet = splashView.PanelInternet;
        splash.TryAgainBt = splashView.TryAgain;
        splash.animator = splashView.Animator;

        var screens = new SceneObject(nameof(UIScreenManager));
        var manager = screens.AddComponent<UIScreenManager>();
        manager.uiRoot = splashView.Root;

        new SceneObject(nameof(AdManager)).AddComponent<AdManager>();
        new SceneObject(nameof(MyAnalytics)).AddComponent<MyAnalytics>();
        new SceneObject(nameof(MySocial)).AddComponent<MySocial>();
        new SceneObject(nameof(GlobalSceneManager)).AddComponent<GlobalSceneManager>();
        new SceneObject(nameof(GalleryManager)).AddComponent<GalleryManager>();
    }

    /// <summary>"Main" holds the gallery root and the colouring root; the scene manager turns one on at a time.</summary>
    static void BuildMain(Scene scene)
    {
        var main = new SceneObject(SceneNames.MAIN);
        // The galleries' screens: the home first, the drawer and the picture detail screen over it.
        var screens = ViewKit.CanvasRoot("Screens", main, sortingOrder: 10).sceneObject;
        var manager = new SceneObject(nameof(UIScreenManager), main).AddComponent<UIScreenManager>();
        manager.uiRoot = screens;
        manager.firstScreen = ScreenNames.GALLERY_SCREEN;

        var coloring = new SceneObject(SceneNames.COLORING);
        coloring.SetActive(false);
        ColouringScreen.ColoringRootBuilder.Build(coloring, ColouringScreen.ColoringScreenView.Build);

        // The share image is made from the galleries and from the colouring view alike.
        new SceneObject(nameof(Rendering.WaterMark)).AddComponent<Rendering.WaterMark>();

        GlobalSceneManager.Instance.AttachRoots(main, coloring);
    }
}
