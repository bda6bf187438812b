using Huebook.Platform.Scenes;

namespace Huebook.Services.Advertising;

/// <summary>A strip of one promotion along the bottom of the window (<see cref="PromotionBannerView"/>), shown once loaded.</summary>
internal sealed class HouseBanner(HousePromotions network) : HouseAdvert(network, "banner"), IBannerAd
{
    SceneObject? strip;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    // The banner has nothing to tap, so it never opens, closes by itself or leaves the app.
    public event Action? OnAdOpening { add { } remove { } }
    public event Action? OnAdClosed { add { } remove { } }
    public event Action? OnAdLeavingApplication { add { } remove { } }

    public void LoadAd(AdRequest request) => StartLoad(() =>
    {
        if (Promotion is null || Image is null) return;
        strip = PromotionBannerView.Build(Network.Host, Promotion, Image);
        Network.Showed(this);
        OnAdLoaded?.Invoke();
    }, message => OnAdFailedToLoad?.Invoke(message));

    public void Hide()
    {
        strip?.SetActive(false);
        Network.Hid(this);
    }

    public override void Destroy()
    {
        base.Destroy();
        if (strip is not null) SceneObject.Destroy(strip);
        strip = null;
        Network.Hid(this);
    }

    public float GetHeightInPixels() => strip is { activeSelf: true } ? PromotionBannerView.Height * Screen.height / 1920f : 0f;

    public override AdvertShowing Describe() => new("banner", Promotion?.Id ?? "", PictureName, 0);
}
