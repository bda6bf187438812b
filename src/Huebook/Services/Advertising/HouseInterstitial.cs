namespace Huebook.Services.Advertising;

/// <summary>
/// A full-window card of one promotion (<see cref="InterstitialCardView"/>). Destroying it while it shows leaves the card
/// up until the user closes it: the manager replaces the additional one a second after showing it.
/// </summary>
internal sealed class HouseInterstitial(HousePromotions network, string unitId) : HouseAdvert(network, unitId), IInterstitialAd
{
    InterstitialCard? card;
    bool used;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public void LoadAd(AdRequest request) => StartLoad(() => OnAdLoaded?.Invoke(), message => OnAdFailedToLoad?.Invoke(message));

    public bool IsLoaded() => Loaded && !used && !Destroyed;

    public void Show()
    {
        if (!IsLoaded() || Promotion is null || Image is null) return;
        used = true;
        card = InterstitialCardView.Build(Network.Host, Promotion, Image);
        card.closed += Closed;
        card.colourIt += ColourIt;
        Network.Showed(this);
        if (!Destroyed) OnAdOpening?.Invoke();
    }

    void Closed()
    {
        card = null;
        Network.Hid(this);
        if (!Destroyed) OnAdClosed?.Invoke();
    }

    void ColourIt()
    {
        var picture = Promotion?.Picture;
        if (!Destroyed) OnAdLeavingApplication?.Invoke();
        card?.Dismiss();
        if (picture is not null) Network.OpenPicture(picture);
    }

    public override AdvertShowing Describe() =>
        new("interstitial", Promotion?.Id ?? "", PictureName, card?.CloseCountdown ?? 0);
}
