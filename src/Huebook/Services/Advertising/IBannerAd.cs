namespace Huebook.Services.Advertising;

/// <summary>A banner along the bottom of the window; it shows itself once loaded.</summary>
public interface IBannerAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request);
    void Hide();
    void Destroy();

    /// <summary>The banner's height in window pixels; 0 until it has loaded and after it is hidden or destroyed.</summary>
    float GetHeightInPixels();
}
