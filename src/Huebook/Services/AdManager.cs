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

    sealed class Events
    {
        public Action? onRewardVideoRewarded;
        public Action? onBanner;
    }

    static Events Handlers => Engine.Current.Services.Get<Events>();

    /// <summary>Raised when a rewarded video was watched to the end.</summary>
    public static event Action? OnRewardVideoRewarded
    {
        add => Handlers.onRewardVideoRewarded += value;
        remove => Handlers.onRewardVideoRewarded -= value;
    }

    /// <summary>Raised when a banner has loaded and is shown.</summary>
    public static event Action? OnBanner
    {
        add => Handlers.onBanner += value;
        remove => Handlers.onBanner -= value;
    }

    /// <summary>Height of the banner in pixels; 0 while no banner view exists.</summary>
    public float BannerHeight { get; private set; }

    public bool HasBannerView => BannerHeight > 0;

    public void RequestBanner() => Recorder.Record(Service, "banner requested");

    public void HideBannerAd() => Recorder.Record(Service, "banner hidden");

    public void ShowRewardBasedVideo() => Recorder.Record(Service, "rewarded video requested");

    /// <summary>Stand-in for the service's answer: a banner of <paramref name="heightPixels"/> has loaded.</summary>
    public void SimulateBannerLoaded(float heightPixels)
    {
        BannerHeight = heightPixels;
        Handlers.onBanner?.Invoke();
    }

    /// <summary>Stand-in for the service's answer: the rewarded video was watched to the end.</summary>
    public void SimulateRewardGranted() => Handlers.onRewardVideoRewarded?.Invoke();
}
