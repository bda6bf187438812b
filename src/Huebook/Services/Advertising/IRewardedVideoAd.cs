namespace Huebook.Services.Advertising;

/// <summary>The shared rewarded video: loaded with a unit, shown once per load; watched to the end it raises <see cref="OnAdRewarded"/>.</summary>
public interface IRewardedVideoAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdStarted;
    /// <summary>The reward's type and amount as the unit is set up at the network.</summary>
    event Action<string, double>? OnAdRewarded;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request, string unitId);
    bool IsLoaded();
    void Show(RewardFor reward = RewardFor.Hint);
}
