/*
 * Stands in for the advertising network, with all state in memory and no timing of its own.
 * FakeAdNetwork records each interstitial and banner it creates, while a single rewarded video
 * serves the whole test. The adverts raise their events synchronously, inside the call that causes
 * them, so a test can assert straight after it. LoadAtOnce governs interstitials and banners; the
 * video loads only through FinishLoading.
 */
using Huebook.Services.Advertising;

namespace Huebook.Tests.Services;

/// <summary>An advertising network the test drives by hand: adverts load, fail and close when told to.</summary>
public sealed class FakeAdNetwork : IAdNetwork
{
    public int Initialised { get; private set; }
    public List<FakeInterstitial> Interstitials { get; } = [];
    public List<FakeBanner> Banners { get; } = [];
    public FakeRewardedVideo Video { get; } = new();

    /// <summary>Whether every new advert reports itself loaded as soon as it is asked to load.</summary>
    public bool LoadAtOnce { get; set; } = true;

    public void Initialise(string applicationId) => Initialised++;

    /// <summary>
    /// Every advert stays in the list after it is destroyed, so tests can count shows over all of
    /// them and check that replaced ones were destroyed.
    /// </summary>
    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new FakeInterstitial(this, unitId);
        Interstitials.Add(ad);
        return ad;
    }

    public IRewardedVideoAd RewardedVideo => Video;

    public IBannerAd CreateBanner(string unitId)
    {
        var banner = new FakeBanner(this);
        Banners.Add(banner);
        return banner;
    }
}

public sealed class FakeInterstitial(FakeAdNetwork network, string unitId) : IInterstitialAd
{
    public string UnitId { get; } = unitId;
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    /// <summary>
    /// Showing or closing does not clear this, so a shown interstitial still counts as loaded until
    /// it is destroyed.
    /// </summary>
    public bool Loaded { get; set; }
    public bool Destroyed { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    /// <summary>
    /// The request is counted even when LoadAtOnce is false; the advert then stays unloaded and no
    /// event is raised. LoadAtOnce is read at each call, so changing it affects adverts that
    /// already exist.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        Loads++;
        if (!network.LoadAtOnce) return;
        Loaded = true;
        OnAdLoaded?.Invoke();
    }

    public bool IsLoaded() => Loaded && !Destroyed;

    public void Show()
    {
        Shows++;
        OnAdOpening?.Invoke();
    }

    public void Destroy() => Destroyed = true;

    /// <summary>
    /// Only raises the event: Loaded keeps its value, and replacing the advert is left to the
    /// listener.
    /// </summary>
    public void Fail(string message) => OnAdFailedToLoad?.Invoke(message);

    public void Close()
    {
        OnAdLeavingApplication?.Invoke();
        OnAdClosed?.Invoke();
    }
}

public sealed class FakeRewardedVideo : IRewardedVideoAd
{
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public bool Loaded { get; set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdStarted;
    public event Action<string, double>? OnAdRewarded;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    /// <summary>
    /// Counts the request and leaves Loaded alone, so a video made ready before the manager starts
    /// stays ready through the start's own request.
    /// </summary>
    public void LoadAd(AdRequest request, string unitId) => Loads++;

    public bool IsLoaded() => Loaded;

    /// <summary>
    /// Clears Loaded before raising the events, so a listener or a second press already finds the
    /// video used up. The reward argument is ignored.
    /// </summary>
    public void Show(RewardFor reward = RewardFor.Hint)
    {
        Shows++;
        Loaded = false;
        OnAdOpening?.Invoke();
        OnAdStarted?.Invoke();
    }

    public void FinishLoading()
    {
        Loaded = true;
        OnAdLoaded?.Invoke();
    }

    public void Fail(string message) => OnAdFailedToLoad?.Invoke(message);

    /// <summary>
    /// The reward comes before the close, so a listener that requests the next video on closing has
    /// already granted this one.
    /// </summary>
    public void WatchToTheEnd()
    {
        OnAdRewarded?.Invoke("hint", 1);
        OnAdClosed?.Invoke();
    }

    /// <summary>
    /// Raises the close without OnAdRewarded, which is how a listener can tell that nothing was
    /// earned.
    /// </summary>
    public void CloseEarly()
    {
        OnAdLeavingApplication?.Invoke();
        OnAdClosed?.Invoke();
    }
}

public sealed class FakeBanner(FakeAdNetwork network) : IBannerAd
{
    public bool Shown { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    /// <summary>
    /// Shown is set before the event, so a listener that asks for the height inside OnAdLoaded gets
    /// 75 and not 0.
    /// </summary>
    public void LoadAd(AdRequest request)
    {
        if (!network.LoadAtOnce) return;
        Shown = true;
        OnAdLoaded?.Invoke();
    }

    public void Hide() => Shown = false;

    public void Destroy()
    {
        Destroyed = true;
        Shown = false;
    }

    public float GetHeightInPixels() => Shown ? 75f : 0f;

    public void Fail(string message)
    {
        OnAdFailedToLoad?.Invoke(message);
        OnAdOpening?.Invoke();
        OnAdClosed?.Invoke();
        OnAdLeavingApplication?.Invoke();
    }
}
