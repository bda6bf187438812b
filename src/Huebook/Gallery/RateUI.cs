using Huebook.AppShell;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;

namespace Huebook.Gallery;

/// <summary>The two buttons of the rate prompt; the home decides when the prompt shows.</summary>
public sealed class RateUI : Component
{
    /// <summary>Closes the prompt; with network the user is taken to the app's page and is not asked again.</summary>
    public void Yes()
    {
        sceneObject.SetActive(false);
        // Without network "RateApp" stays 0, so the week's prompt can still come.
        if (Application.internetReachability == NetworkReachability.NotReachable) return;
        PlayerPrefs.SetInt(PreferenceKeys.RateApp, 1);
        LinkOpener.Current.Open(SettingsScreens.StorePageAddress);
    }

    public void No() => sceneObject.SetActive(false);
}
