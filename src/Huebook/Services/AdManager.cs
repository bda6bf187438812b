using Huebook.AppShell;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Services;

namespace Huebook.Services;

/// <summary>
/// The app's contact with advertising. For now the advertising service is a stand-in that records what the app
/// asks of it; the house adverts it will show arrive later.
/// </summary>
public sealed class AdManager : SingletonPersistent<AdManager>
{
    public const string Service = "ads";

    bool initialised;

    static ServiceRecorder Recorder => Engine.Current.Services.Get<ServiceRecorder>();

    protected override void OnEnable()
    {
        if (initialised) return;
        initialised = true;
        InitAds();
    }

    public void InitAds()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) return;
        Recorder.Record(Service, "initialise");
    }

    /// <summary>Shows the main interstitial when one is loaded, otherwise asks for a new one.</summary>
    public void ShowInterstitial() => Recorder.Record(Service, "interstitial offered");
}
