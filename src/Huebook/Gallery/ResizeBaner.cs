using System.Numerics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Services;

namespace Huebook.Gallery;

/// <summary>
/// Lifts an element above the banner advert: its laid-out y plus the banner's height in reference units
/// (1920 units are the screen's height). Follows the banner while the element is shown.
/// </summary>
public sealed class ResizeBaner : Component
{
    public float yPos;
    bool subscribed;

    protected override void Awake() => yPos = GetComponent<RectTransform>()?.anchoredPosition.Y ?? 0f;

    protected override void OnEnable()
    {
        Resize();
        if (subscribed) return;
        AdManager.OnBanner += Resize;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!subscribed || !Engine.HasCurrent) return;
        AdManager.OnBanner -= Resize;
        subscribed = false;
    }

    public void Resize()
    {
        if (GetComponent<RectTransform>() is not { } rt || Screen.height <= 0) return;
        var banner = AdManager.HasInstance && AdManager.Instance.HasBannerView ? AdManager.Instance.BannerHeight : 0f;
        rt.anchoredPosition = new Vector2(0, yPos + 1920f / Screen.height * banner);
    }
}
