using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;

namespace Huebook.Services.Advertising;

/// <summary>
/// The banner: a strip the width of the window along its bottom edge, the promoted picture beside its title and line.
/// It takes the taps that land on it, so none reaches the picture underneath.
/// </summary>
public static class PromotionBannerView
{
    /// <summary>The strip's height in reference units (1920 = the window's height).</summary>
    public const float Height = 150f;

    /// <summary>Above the colouring screen, below every full-window layer.</summary>
    public const int SortingOrder = 20;

    public static SceneObject Build(SceneObject parent, Promotion promotion, Texture2D image)
    {
        ArgumentNullException.ThrowIfNull(promotion);
        var root = ViewKit.CanvasRoot("PromotionBanner", parent, SortingOrder).sceneObject;
        var strip = ViewKit.Node("Strip", root);
        strip.anchorMin = new Vector2(0, 0);
        strip.anchorMax = new Vector2(1, 0);
        strip.pivot = new Vector2(0.5f, 0);
        strip.sizeDelta = new Vector2(0, Height);
        strip.anchoredPosition = Vector2.Zero;
        var face = ViewKit.Fill(strip, Theme.AccentSoft, raycast: true);
        face.shadowColor = Theme.Shadow;
        face.shadowOffset = new Vector2(0, 6f);
        face.shadowSoftness = 24f;
        var s = strip.sceneObject;

        var thumb = ViewKit.Placed("Picture", s, new Vector2(0, 0.5f), new Vector2(118, 118), new Vector2(40, 0), new Vector2(0, 0.5f));
        var picture = thumb.sceneObject.AddComponent<RawImage>();
        picture.texture = image;
        picture.cornerRadius = 22f;

        var title = ViewKit.Placed("Title", s, new Vector2(0, 0.5f), new Vector2(760, 56), new Vector2(190, 26), new Vector2(0, 0.5f));
        ViewKit.Label(title, promotion.Title, Theme.LabelSize, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        var line = ViewKit.Placed("Text", s, new Vector2(0, 0.5f), new Vector2(760, 50), new Vector2(190, -28), new Vector2(0, 0.5f));
        var text = ViewKit.Label(line, promotion.Text, Theme.CaptionSize * 0.9f, Theme.TextSecondary, TextAnchor.MiddleLeft);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;

        var chip = ViewKit.Placed("Chip", s, new Vector2(1, 1), new Vector2(170, 44), new Vector2(-24, -14), new Vector2(1, 1));
        ViewKit.Fill(chip, Theme.Surface, 22f);
        ViewKit.Label(chip, "Promotion", Theme.CaptionSize * 0.7f, Theme.TextSecondary, TextAnchor.MiddleCenter, FontStyle.Bold);
        return root;
    }
}
