namespace Huebook.Services.Advertising;

/// <summary>
/// The rewarded "video": a showcase of one promotion for <see cref="RewardedShowcase.Seconds"/> seconds with a countdown
/// (<see cref="RewardedShowcaseView"/>). Watched to the end it grants one reward, once; a skip closes it without one.
/// Each load serves one showing.
/// </summary>
internal sealed class HouseRewardedVideo(HousePromotions network) : HouseAdvert(network, "rewarded"), IRewardedVideoAd
{
    public const string RewardType = "hint";

    RewardedShowcase? showcase;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<string, double>? OnAdRewarded;
    public event Action? OnAdClosed;
    // A showcase never leaves the app.
    public event Action? OnAdLeavingApplication { add { } remove { } }

    public void LoadAd(AdRequest request, string unitId) =>
        StartLoad(() => OnAdLoaded?.Invoke(), message => OnAdFailedToLoad?.Invoke(message));

    public bool IsLoaded() => Loaded && showcase is null;

    public void Show(RewardFor reward = RewardFor.Hint)
    {
        if (!IsLoaded() || Promotion is null || Image is null) return;
        Loaded = false;
        var shown = RewardedShowcaseView.Build(Network.Host, Promotion, Image, reward);
        showcase = shown;
        shown.rewarded += () => OnAdRewarded?.Invoke(RewardType, 1);
        shown.closed += () =>
        {
            if (ReferenceEquals(showcase, shown)) showcase = null;
            Network.Hid(this);
            OnAdClosed?.Invoke();
        };
        Network.Showed(this);
        OnAdOpening?.Invoke();
        OnAdStarted?.Invoke();
    }

    public override AdvertShowing Describe() => new("rewarded", Promotion?.Id ?? "", PictureName, showcase?.SecondsLeft ?? 0);
}
