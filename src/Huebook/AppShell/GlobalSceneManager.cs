using Huebook.Catalogue;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Services;

namespace Huebook.AppShell;

/// <summary>
/// Switches between the app's three parts. Only the splash and the galleries are loaded scenes; the galleries and
/// the colouring view are two roots of the "Main" scene turned on and off. Every switch is a place where an
/// interstitial advert may be offered.
/// </summary>
public sealed class GlobalSceneManager : SingletonPersistent<GlobalSceneManager>
{
    public SceneObject? Main;
    public SceneObject? Coloring;

    bool subscribed;

    /// <summary>The part the user sees: "Splash", "Main" or "Coloring".</summary>
    public string ActivePart { get; private set; } = SceneNames.SPLASH;

    public string ActiveScene => SceneManager.GetActiveScene().name;

    protected override void OnEnable()
    {
        if (subscribed) return;
        subscribed = true;
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroy()
    {
        if (subscribed) SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    public void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name != SceneNames.SPLASH) SceneSwitcher.Instance.FadeIn();
    }

    /// <summary>Performs a switch; called only by the fader.</summary>
    public void LoadScene(string sceneName)
    {
        if (ActiveScene == SceneNames.SPLASH)
        {
            SceneManager.LoadScene(sceneName);
            if (PlayerPrefs.GetString(PreferenceKeys.RateTime).Length > 0 || GalleryManager.Instance.CurrentState == GalleryManager.eState.Daily)
                AdManager.Instance.ShowInterstitial();
        }
        if (sceneName == SceneNames.MAIN)
        {
            ShowPart(SceneNames.MAIN);
            SceneSwitcher.Instance.FadeIn();
            GalleryManager.Instance.ReloadCurrentImage();
            var data = PlayerData.Instance;
            if (data.interstitialAdCounter > 0 && data.interstitialAdCounter % 2 == 0) AdManager.Instance.ShowInterstitial();
            data.interstitialAdCounter++;
            PlayerData.SavePlayerData();
        }
        else if (sceneName == SceneNames.COLORING)
        {
            if (GalleryManager.Instance.CurrentState == GalleryManager.eState.Daily || PlayerData.Instance.interstitialAdCounter % 2 == 0)
                AdManager.Instance.ShowInterstitial();
            SceneSwitcher.Instance.FadeIn();
            ShowPart(SceneNames.COLORING);
        }
    }

    /// <summary>Called by the "Main" scene once its two roots exist, so the part asked for before the load shows.</summary>
    public void AttachRoots(SceneObject main, SceneObject coloring)
    {
        Main = main;
        Coloring = coloring;
        ShowPart(ActivePart == SceneNames.COLORING ? SceneNames.COLORING : SceneNames.MAIN);
    }

    void ShowPart(string part)
    {
        ActivePart = part;
        Main?.SetActive(part == SceneNames.MAIN);
        Coloring?.SetActive(part == SceneNames.COLORING);
    }
}
