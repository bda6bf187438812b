namespace Huebook.Services.Advertising;

/// <summary>
/// The advertising network <see cref="AdManager"/> talks to. Every event of every advert is raised on the app's
/// main thread, between frames.
/// </summary>
public interface IAdNetwork
{
    void Initialise(string applicationId);

    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>The one rewarded-video object the network shares.</summary>
    IRewardedVideoAd RewardedVideo { get; }

    /// <summary>A full-width banner at the bottom of the window, its height adapted to the window.</summary>
    IBannerAd CreateBanner(string unitId);
}
