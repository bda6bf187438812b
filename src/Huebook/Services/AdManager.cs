using System.Collections;
using System.Globalization;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Services;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using Huebook.Services.Advertising;

namespace Huebook.Services;

/// <summary>
/// The app's only contact with advertising: the banner under the colouring view, the main interstitial offered at
/// part switches, the additional one after every N-th category tap (N from the server's ad settings), and the
/// rewarded video that earns a hint or unlocks a story picture. The network behind it is <see cref="IAdNetwork"/>;
/// out of the box the house promotions of our own catalogue (<see cref="HousePromotions"/>).
/// Promotions are kept fair: no interstitial while a picture is being coloured or sooner than
/// <see cref="InterstitialSpacingSeconds"/> after the last one, and none at all, nor a banner, when the user turned
/// "HousePromotions" off; a rewarded video the user asks for is always offered.
/// Lifecycle: the first OnEnable reads the settings it has, starts the network and fetches the ad settings.
/// </summary>
public sealed class AdManager : SingletonPersistent<AdManager>
{
    public const string Service = "ads";
    public const float InterstitialSpacingSeconds = 60f;

    /// <summary>The network's identifiers: the account part, a separator and a ten-digit unit number.</summary>
    public const string ApplicationId = "huebook-house-promotion-ads~0000000000";
    public const string BannerUnitId = "huebook-house-promotion-ads/0000000001";
    public const string InterstitialUnitId = "huebook-house-promotion-ads/0000000002";
    public const string RewardedUnitId = "huebook-house-promotion-ads/0000000003";
    public const string AdditionalInterstitialUnitId = "huebook-house-promotion-ads/0000000004";

    sealed class NetworkSlot { public IAdNetwork? network; }

    public IBannerAd? bannerView;
    public IInterstitialAd? interstitialMain;
    public IInterstitialAd? interstitialAdditional;
    public IRewardedVideoAd? rewardBasedVideo;
    public bool isRewardeLoading;
    public RootObject adsInfo = new();
    public int currentCategoryClicks;
    public int additionalAdsClicks;

    bool initialised;
    IAdNetwork? network;
    IRewardedVideoAd? registeredVideo;
    float? lastInterstitialAt;
    float simulatedBannerHeight;

    static ServiceRecorder Recorder => Engine.Current.Services.Get<ServiceRecorder>();

    /// <summary>The network the next <see cref="AdManager"/> of this engine uses; house promotions when none is set.</summary>
    public static void UseNetwork(IAdNetwork network) => Engine.Current.Services.Get<NetworkSlot>().network = network;

    IAdNetwork Network => network ??= Engine.Current.Services.Get<NetworkSlot>().network ?? new HousePromotions(sceneObject);

    /// <summary>The house network when it is the one in use (for the state report and for tests).</summary>
    public HousePromotions? House => Network as HousePromotions;

    protected override void OnEnable()
    {
        if (initialised) return;
        initialised = true;
        InitAdditionalAdsSettings();
        InitAds();
        StartCoroutine(nameof(GetAdsInfo), GetAdsInfo());
    }

    /// <summary>Whether a full-window advert takes the keys now (the screens under it then ignore them).</summary>
    public static bool AdvertHoldsTheKeys => HasInstance && Instance.House is { HoldsTheKeys: true };

    /// <summary>Whether the user lets promotions show by themselves (banners and interstitials).</summary>
    public static bool PromotionsOn => PlayerPrefs.GetInt(PreferenceKeys.HousePromotions, 1) != 0;

    public void InitAds()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) return;
        Recorder.Record(Service, "initialise");
        Network.Initialise(ApplicationId);
        rewardBasedVideo = Network.RewardedVideo;
        // Registered once per video object: a second start (the splash's try again) must not make one reward count twice.
        if (!ReferenceEquals(registeredVideo, rewardBasedVideo))
        {
            if (registeredVideo is not null) Unregister(registeredVideo);
            Register(rewardBasedVideo);
            registeredVideo = rewardBasedVideo;
        }
        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    static AdRequest CreateAdRequest() => new();

    void RequestInterstitial()
    {
        // A second start replaces the one it had; the old one must not go on loading and reporting.
        interstitialMain?.Destroy();
        var ad = Network.CreateInterstitial(InterstitialUnitId);
        interstitialMain = ad;
        ad.OnAdLoaded += HandleInterstitialLoaded;
        ad.OnAdFailedToLoad += message => HandleInterstitialFailedToLoad(ad, message);
        ad.OnAdOpening += HandleInterstitialOpened;
        ad.OnAdClosed += () => HandleInterstitialClosed(ad);
        ad.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        ad.LoadAd(CreateAdRequest());
    }

    void RequestRewardBasedVideo() => rewardBasedVideo?.LoadAd(CreateAdRequest(), RewardedUnitId);

    public void RequestBanner()
    {
        Recorder.Record(Service, "banner requested");
        if (rewardBasedVideo is null || interstitialMain is null) InitAds();
        bannerView?.Destroy();
        bannerView = null;
        if (!PromotionsOn) return;
        var banner = Network.CreateBanner(BannerUnitId);
        bannerView = banner;
        banner.OnAdLoaded += HandleAdLoaded;
        banner.OnAdFailedToLoad += HandleFailedToReceiveAd;
        banner.OnAdOpening += () => Debug.Log("HandleAdOpened event received");
        banner.OnAdClosed += () => Debug.Log("HandleAdClosed event received");
        banner.OnAdLeavingApplication += () => Debug.Log("HandleAdLeftApplication event received");
        banner.LoadAd(CreateAdRequest());
    }

    public void HideBannerAd()
    {
        Recorder.Record(Service, "banner hidden");
        if (rewardBasedVideo is null || interstitialMain is null) InitAds();
        if (bannerView is null) return;
        bannerView.Hide();
        bannerView.Destroy();
        simulatedBannerHeight = 0;
    }

    /// <summary>A banner object exists (after <see cref="HideBannerAd"/> too, as the destroyed one is kept).</summary>
    public bool IsBanerLoaded() => bannerView is not null;

    /// <summary>The banner's height in pixels, 0 without a banner.</summary>
    public float GetBannerHeight() => BannerHeight;

    /// <summary>Height of the banner in pixels; 0 while no banner is shown.</summary>
    public float BannerHeight => bannerView?.GetHeightInPixels() is > 0 and var h ? h : simulatedBannerHeight;

    public bool HasBannerView => bannerView is not null || simulatedBannerHeight > 0;

    /// <summary>Shows the main interstitial when one is loaded and the moment is fair, otherwise asks for a new one.</summary>
    public void ShowInterstitial()
    {
        Recorder.Record(Service, "interstitial offered");
        if (interstitialMain is null)
        {
            InitAds();
            return;
        }
        if (!MayShowInterstitial(out var reason))
        {
            Debug.Log("Interstitial not shown: " + reason);
            return;
        }
        if (interstitialMain.IsLoaded())
        {
            lastInterstitialAt = Time.realtimeSinceStartup;
            interstitialMain.Show();
            return;
        }
        interstitialMain.Destroy();
        RequestInterstitial();
        Debug.Log("Interstitial is not ready yet");
    }

    /// <summary>Whether an interstitial may show now; otherwise why not.</summary>
    public bool MayShowInterstitial(out string reason)
    {
        if (!PromotionsOn)
            reason = "promotions are turned off";
        else if (IsColouring())
            reason = "a picture is being coloured";
        else if (lastInterstitialAt is float last && Time.realtimeSinceStartup - last < InterstitialSpacingSeconds)
            reason = "the last one was less than a minute ago";
        else if (House?.Showing is { } showing)
            reason = "a " + showing.Kind + " is showing";
        else
        {
            reason = "";
            return true;
        }
        return false;
    }

    /// <summary>The colouring view is shown or on its way in (the switch offers before it turns the root on).</summary>
    static bool IsColouring()
    {
        if (GlobalSceneManager.HasInstance && GlobalSceneManager.Instance.ActivePart == SceneNames.COLORING) return true;
        return SceneSwitcher.HasInstance && SceneSwitcher.Instance.sceneToLoad == SceneNames.COLORING;
    }

    public void CategotyClick()
    {
        if (additionalAdsClicks == 0) return;
        currentCategoryClicks++;
        if (currentCategoryClicks % additionalAdsClicks != 0 || interstitialAdditional is null || !interstitialAdditional.IsLoaded()) return;
        if (!MayShowInterstitial(out var reason))
        {
            Debug.Log("Additional interstitial not shown: " + reason);
            return;
        }
        lastInterstitialAt = Time.realtimeSinceStartup;
        interstitialAdditional.Show();
        Invoke(nameof(RequestAdditionalInterestitial), 1f);
    }

    IEnumerator GetAdsInfo()
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) yield break;
        string address;
        try
        {
            address = ServerApi.Address("");
        }
        catch (InvalidOperationException)
        {
            yield break; // no catalogue server set up (a bare engine)
        }
        using var request = WebRequest.Get(address);
        yield return request.SendWebRequest();
        if (request.Failed) yield break;
        var settings = RootObject.Parse(request.text, out var problem);
        if (settings is null)
        {
            Debug.LogWarning("The ad settings at " + address + " cannot be read (" + problem + "); the defaults stay.");
            yield break;
        }
        adsInfo = settings;
        InitAdditionalAdsSettings();
        RequestAdditionalInterestitial();
    }

    /// <summary>Reads the settings as they arrived, for tests and for a server answer read elsewhere.</summary>
    public void ApplyAdsInfo(RootObject settings)
    {
        adsInfo = settings;
        InitAdditionalAdsSettings();
        RequestAdditionalInterestitial();
    }

    void InitAdditionalAdsSettings()
    {
        var first = adsInfo.HD_WALLPAPER.Count > 0 ? adsInfo.HD_WALLPAPER[0] : null;
        additionalAdsClicks = first is null ? 2 : first.andriod_interstital ? Math.Max(0, first.andriod_interstital_clicks) : 0;
    }

    public void RequestAdditionalInterestitial()
    {
        var first = adsInfo.HD_WALLPAPER.Count > 0 ? adsInfo.HD_WALLPAPER[0] : null;
        var unit = first is { andriod_interstital_id.Length: > 29 } ? first.andriod_interstital_id : AdditionalInterstitialUnitId;
        interstitialAdditional?.Destroy();
        interstitialAdditional = Network.CreateInterstitial(unit);
        interstitialAdditional.LoadAd(CreateAdRequest());
    }

    /// <summary>The rewarded video is loaded and may be shown.</summary>
    public bool IsRewardedready() => rewardBasedVideo is not null && rewardBasedVideo.IsLoaded();

    public void ShowRewardBasedVideo(Advertising.RewardFor reward = Advertising.RewardFor.Hint)
    {
        Recorder.Record(Service, "rewarded video requested");
        if (rewardBasedVideo is null)
        {
            InitAds();
            return;
        }
        if (rewardBasedVideo.IsLoaded())
        {
            isRewardeLoading = false;
            rewardBasedVideo.Show(reward);
            return;
        }
        NewRewardVideo();
    }

    public void NewRewardVideo()
    {
        if (isRewardeLoading) return;
        isRewardeLoading = true;
        RequestRewardBasedVideo();
    }

    // Handlers of the network's events. Each writes one log line.

    void HandleAdLoaded()
    {
        Handlers.onBanner?.Invoke();
        Debug.Log("HandleAdLoaded event received");
    }

    static void HandleFailedToReceiveAd(string message) => Debug.Log("HandleFailedToReceiveAd event received with message: " + message);

    static void HandleInterstitialLoaded() => Debug.Log("HandleInterstitialLoaded event received");

    void HandleInterstitialFailedToLoad(IInterstitialAd ad, string message)
    {
        Debug.Log("HandleInterstitialFailedToLoad event received with message: " + message);
        ad.Destroy();
        // A new one is asked for at the next offer; a stale failure of an older object changes nothing.
        if (ReferenceEquals(ad, interstitialMain)) interstitialMain = null;
    }

    static void HandleInterstitialOpened() => Debug.Log("HandleInterstitialOpened event received");

    void HandleInterstitialClosed(IInterstitialAd ad)
    {
        Debug.Log("HandleInterstitialClosed event received");
        Time.timeScale = 1f;
        ad.Destroy();
        if (ReferenceEquals(ad, interstitialMain)) RequestInterstitial();
    }

    static void HandleInterstitialLeftApplication() => Debug.Log("HandleInterstitialLeftApplication event received");

    void Register(IRewardedVideoAd video)
    {
        video.OnAdLoaded += HandleRewardBasedVideoLoaded;
        video.OnAdFailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.OnAdOpening += HandleRewardBasedVideoOpened;
        video.OnAdStarted += HandleRewardBasedVideoStarted;
        video.OnAdRewarded += HandleRewardBasedVideoRewarded;
        video.OnAdClosed += HandleRewardBasedVideoClosed;
        video.OnAdLeavingApplication += HandleRewardBasedVideoLeftApplication;
    }

    void Unregister(IRewardedVideoAd video)
    {
        video.OnAdLoaded -= HandleRewardBasedVideoLoaded;
        video.OnAdFailedToLoad -= HandleRewardBasedVideoFailedToLoad;
        video.OnAdOpening -= HandleRewardBasedVideoOpened;
        video.OnAdStarted -= HandleRewardBasedVideoStarted;
        video.OnAdRewarded -= HandleRewardBasedVideoRewarded;
        video.OnAdClosed -= HandleRewardBasedVideoClosed;
        video.OnAdLeavingApplication -= HandleRewardBasedVideoLeftApplication;
    }

    void HandleRewardBasedVideoLoaded()
    {
        isRewardeLoading = false;
        Debug.Log("HandleRewardBasedVideoLoaded event received");
    }

    void HandleRewardBasedVideoFailedToLoad(string message)
    {
        Debug.Log("HandleRewardBasedVideoFailedToLoad event received with message: " + message);
        isRewardeLoading = true;
        RequestRewardBasedVideo();
    }

    static void HandleRewardBasedVideoOpened() => Debug.Log("HandleRewardBasedVideoOpened event received");

    static void HandleRewardBasedVideoStarted() => Debug.Log("HandleRewardBasedVideoStarted event received");

    void HandleRewardBasedVideoRewarded(string type, double amount)
    {
        Debug.Log("HandleRewardBasedVideoRewarded event received for " + amount.ToString(CultureInfo.InvariantCulture) + " " + type);
        isRewardeLoading = true;
        RequestRewardBasedVideo();
        Handlers.onRewardVideoRewarded?.Invoke();
    }

    void HandleRewardBasedVideoClosed()
    {
        Debug.Log("HandleRewardBasedVideoClosed event received");
        isRewardeLoading = true;
        RequestRewardBasedVideo();
    }

    static void HandleRewardBasedVideoLeftApplication() => Debug.Log("HandleRewardBasedVideoLeftApplication event received");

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

    /// <summary>As if a banner of <paramref name="heightPixels"/> had loaded.</summary>
    public void SimulateBannerLoaded(float heightPixels)
    {
        simulatedBannerHeight = heightPixels;
        Handlers.onBanner?.Invoke();
    }

    /// <summary>As if the network reported a rewarded video watched to the end.</summary>
    public void SimulateRewardGranted() => HandleRewardBasedVideoRewarded("hint", 1);
}
