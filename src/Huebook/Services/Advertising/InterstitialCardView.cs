/*
 * Builds the interstitial's scene objects in code and wires them to an InterstitialCard, which
 * then runs the countdown, the closing and the taps. Build makes a canvas under the given parent,
 * lays a scrim and a centred card on it, fills the card from the promotion and image, and puts the
 * behaviour on the canvas root. Because the behaviour sits on the root, dismissing it destroys the
 * scrim and card together. The caller subscribes to the returned behaviour's events.
 */
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.Services.Advertising;

/// <summary>
/// The interstitial, top to bottom: a dimmed window; a card with where it comes from and the close button (a countdown
/// at first), the promoted picture coloured in, its title and line, and "Colour it".
/// </summary>
public static class InterstitialCardView
{
    /// <summary>Above the screens and the banner, below popups and the fader.</summary>
    public const int SortingOrder = 850;
    const float CardWidth = 920f;
    /// <summary>
    /// The rows below are offsets down from the card's top: the picture spans 140 to 940, the title
    /// 970 to 1060 and the text 1070 to 1180, which leaves 220 units for the button. Changing one
    /// height means moving the rows after it.
    /// </summary>
    const float CardHeight = 1400f;
    const float PictureSize = 800f;
    const float CloseSize = 104f;

    public static InterstitialCard Build(SceneObject parent, Promotion promotion, Texture2D image)
    {
        ArgumentNullException.ThrowIfNull(promotion);
        var root = ViewKit.CanvasRoot("Interstitial", parent, SortingOrder).sceneObject;
        // The scrim takes raycasts, so a tap outside the card does not reach the screens below.
        ViewKit.Fill(ViewKit.Node("Scrim", root), Theme.TextPrimary.WithAlpha(0.72f), raycast: true);

        var card = ViewKit.Placed("Card", root, ViewKit.Centre, new Vector2(CardWidth, CardHeight));
        var face = ViewKit.Fill(card, Theme.Surface, Theme.PopupRadius, raycast: true);
        face.shadowColor = Theme.Shadow;
        face.shadowOffset = new Vector2(0, -Theme.ShadowOffset * 1.5f);
        face.shadowSoftness = Theme.ShadowSoftness * 2f;
        var c = card.sceneObject;

        var source = ViewKit.Placed("Source", c, new Vector2(0, 1), new Vector2(600, 80), new Vector2(60, -46), new Vector2(0, 1));
        ViewKit.Label(source, promotion.Kind == "category" ? "A category to explore" : "From our catalogue", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft, FontStyle.Bold);

        var frame = ViewKit.Placed("Picture", c, ViewKit.Top, new Vector2(PictureSize, PictureSize), new Vector2(0, -140), ViewKit.Top);
        var picture = frame.sceneObject.AddComponent<RawImage>();
        picture.texture = image;
        picture.cornerRadius = Theme.CardRadius;

        var title = ViewKit.Placed("Title", c, ViewKit.Top, new Vector2(PictureSize, 90), new Vector2(0, -970), ViewKit.Top);
        ViewKit.Label(title, promotion.Title, Theme.HeadingSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        var line = ViewKit.Placed("Text", c, ViewKit.Top, new Vector2(PictureSize, 110), new Vector2(0, -1070), ViewKit.Top);
        ViewKit.Label(line, promotion.Text, Theme.BodySize, Theme.TextSecondary);

        var colourIt = ControlKit.Pill(c, "ColourIt", "Colour it", AppIcons.Play, Theme.Accent, Theme.AccentText, ViewKit.Bottom, new Vector2(560, Theme.ButtonHeight), new Vector2(0, 120));
        TapTarget.Mark(colourIt, "button:colour-it");

        var close = ControlKit.IconButton(c, "Close", AppIcons.Close, CloseSize, new Vector2(1, 1), new Vector2(-76, -76), Theme.Track, Theme.TextPrimary);
        TapTarget.Mark(close, "button:close-ad");
        // Inactive from the first frame; the behaviour's Refresh enables it once the countdown
        // reaches 0.
        close.interactable = false;
        var countdown = ViewKit.Label(ViewKit.Node("Countdown", close.sceneObject), "3", Theme.LabelSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);

        // The parts must be assigned before Start runs, since Start attaches the click handlers
        // once and a button set later would get none.
        var behaviour = root.AddComponent<InterstitialCard>();
        behaviour.closeButton = close;
        behaviour.closeCountdown = countdown;
        // Looked up by name inside the button; if no "Icon" child is found this stays null, and
        // Refresh simply skips it.
        behaviour.closeIcon = close.sceneObject.Find("Icon")?.GetComponent<IconImage>();
        behaviour.colourItButton = colourIt;
        return behaviour;
    }
}
