using Huebook.AppShell;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Typography;

namespace Huebook.Services;

/// <summary>
/// The hint shop, a panel of the colouring view: the hint count and, while a rewarded video is ready, the offer to
/// watch one. Without a ready video it looks again every <see cref="CheckSeconds"/> and asks for one.
/// Lifecycle: OnEnable (the panel shown) fills the count and the offer; hiding the panel leaves the check running
/// until it finds a video.
/// </summary>
public sealed class ShopUI : Component
{
    public const float CheckSeconds = 2f;

    public Text? textHints;
    public SceneObject? rewardedVideo;
    /// <summary>Shown in the offer's place while no video is ready.</summary>
    public SceneObject? waitingNote;

    protected override void OnEnable()
    {
        if (textHints is not null) textHints.text = PlayerData.Instance.Hint.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // One repetition at a time, however often the panel is opened.
        CancelInvoke(nameof(CheckRewarded));
        if (AdManager.Instance.IsRewardedready())
        {
            ShowOffer(true);
            return;
        }
        ShowOffer(false);
        InvokeRepeating(nameof(CheckRewarded), CheckSeconds, CheckSeconds);
        AdManager.Instance.NewRewardVideo();
    }

    public void CheckRewarded()
    {
        if (AdManager.Instance.IsRewardedready())
        {
            CancelInvoke(nameof(CheckRewarded));
            ShowOffer(true);
        }
        else ShowOffer(false);
    }

    void ShowOffer(bool ready)
    {
        rewardedVideo?.SetActive(ready);
        waitingNote?.SetActive(!ready);
    }

    /// <summary>Whether the offer to watch a video shows.</summary>
    public bool OfferShown => rewardedVideo is { activeSelf: true };

    public void ShowRewardedVideo()
    {
        AdManager.Instance.ShowRewardBasedVideo();
        Deactivate();
    }

    public void Deactivate() => sceneObject.SetActive(false);
}
