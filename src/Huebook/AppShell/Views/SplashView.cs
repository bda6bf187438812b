/*
 * Assembles the splash canvas in code and hands its moving parts back in a SplashViewParts record.
 * The root has two children: the overlay, which holds the emblem, texts and progress bar under one
 * CanvasGroup, and the no-connection panel, made later so that it draws on top. The animator on
 * the root changes only the overlay's group, so the panel does not fade with it. Nothing here
 * starts the fade, moves the progress or shows the panel; that is left to the holder of the
 * record.
 */
using System.Numerics;
using Huebook.Platform.Animation;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.AppShell.Views;

/// <summary>
/// The splash: a full-screen canvas with the app's emblem and name, a progress bar with its percentage near the
/// bottom, and the no-connection panel (hidden at start). Screens shown over the splash are placed under its root,
/// beneath the overlay, which the state "SplashOverlayFadeOut" fades away.
/// </summary>
public static class SplashView
{
    public const string OverlayFadeOutState = "SplashOverlayFadeOut";

    public static SplashViewParts Build(SceneObject? parent)
    {
        var canvas = ViewKit.CanvasRoot("Splash", parent);
        var root = canvas.sceneObject;

        var overlay = ViewKit.Node("Overlay", root);
        var overlayGroup = overlay.sceneObject.AddComponent<CanvasGroup>();
        ViewKit.Fill(overlay, Theme.Background, raycast: true);
        Confetti(overlay.sceneObject);

        ViewKit.Emblem(overlay.sceneObject, "Emblem", 400f, new Vector2(0, 300));
        var title = ViewKit.Placed("Title", overlay.sceneObject, ViewKit.Centre, new Vector2(1000, 200), new Vector2(0, -20));
        ViewKit.Label(title, "Huebook", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        var tagline = ViewKit.Placed("Tagline", overlay.sceneObject, ViewKit.Centre, new Vector2(1000, 80), new Vector2(0, -140));
        ViewKit.Label(tagline, "Colour by number", Theme.BodySize, Theme.TextSecondary);

        var (progress, label) = ProgressBar(overlay.sceneObject);
        var (panel, tryAgain) = NoConnectionPanel(root);

        var animator = root.AddComponent<Animator>();
        // t runs from 0 to 1 over half a second. At t = 0.5 the overlay is half transparent and
        // still takes taps; only the final call with t = 1 lets them go.
        animator.AddState(OverlayFadeOutState, Theme.OverlayFadeSeconds, t =>
        {
            overlayGroup.alpha = 1f - Ease.InOutSine(t);
            // Once gone, the overlay lets taps through to the screen beneath it.
            overlayGroup.blocksRaycasts = t < 1f;
        });

        return new SplashViewParts(root, progress, label, panel, tryAgain, animator);
    }

    /// <summary>A few big, faint paint dots in the corners of the page.</summary>
    static void Confetti(SceneObject page)
    {
        // Colour is an index into Theme.Palette, so it must stay within 0 to 5. The dots are
        // centred on points near the corners and run off the page: the first, 420 wide at x = 40,
        // spans -170 to 250.
        var dots = new (float D, Vector2 Anchor, Vector2 At, int Colour)[]
        {
            (420f, new Vector2(0, 1), new Vector2(40, -60), 1),
            (260f, new Vector2(1, 1), new Vector2(-30, -250), 4),
            (520f, new Vector2(1, 0), new Vector2(-20, 80), 5),
            (300f, new Vector2(0, 0), new Vector2(60, 360), 2),
        };
        var i = 0;
        foreach (var (d, anchor, at, colour) in dots)
        {
            var rt = ViewKit.Placed("Dot" + i++, page, anchor, new Vector2(d, d), at, ViewKit.Centre);
            ViewKit.Fill(rt, Theme.Palette[colour].WithAlpha(0.13f), d / 2f);
        }
    }

    static (Slider Slider, Text Label) ProgressBar(SceneObject page)
    {
        var track = ViewKit.Placed("Progress", page, ViewKit.Bottom, new Vector2(640, Theme.ProgressHeight), new Vector2(0, 300));
        ViewKit.Fill(track, Theme.Track, Theme.ProgressHeight / 2f);
        var slider = track.sceneObject.AddComponent<Slider>();
        // The bar only displays a value, so it takes no input, and with the tint transition off it
        // keeps its own colours while not interactable.
        slider.interactable = false;
        slider.tintTransition = false;
        var fill = ViewKit.Node("Fill", track.sceneObject);
        ViewKit.Fill(fill, Theme.Accent, Theme.ProgressHeight / 2f);
        // The slider sizes this rectangle from its value. The label is not tied to the slider, so
        // whoever reports progress has to set both.
        slider.fillRect = fill;
        slider.value = 0;

        var labelRect = ViewKit.Placed("ProgressLabel", page, ViewKit.Bottom, new Vector2(400, 70), new Vector2(0, 370));
        var label = ViewKit.Label(labelRect, "0%", Theme.LabelSize, Theme.TextSecondary, TextAnchor.MiddleCenter, FontStyle.Bold);
        return (slider, label);
    }

    static (SceneObject Panel, Button TryAgain) NoConnectionPanel(SceneObject root)
    {
        var panel = ViewKit.Node("PanelInternet", root);
        ViewKit.Fill(panel, Theme.Scrim, raycast: true); // the splash behind does not take taps

        var card = ViewKit.Placed("Card", panel.sceneObject, ViewKit.Centre, new Vector2(880, 720));
        // Shadow copies the card's rectangle as it is now, so the card must be placed first. The
        // shadow is then the newer sibling and would cover the card, which is why the card is
        // moved to the end.
        ViewKit.Shadow(panel.sceneObject, "CardShadow", card, Theme.CardRadius);
        card.sceneObject.SetAsLastSibling();
        ViewKit.Fill(card, Theme.Surface, Theme.CardRadius, raycast: true);

        var c = card.sceneObject;
        var badge = ViewKit.Circle(c, "Badge", 150f, new Vector2(0, 210), Theme.Palette[0].WithAlpha(0.16f));
        var dot = ViewKit.Circle(badge.sceneObject, "Dot", 96f, Vector2.Zero, Theme.Accent);
        ViewKit.Label(ViewKit.Node("Mark", dot.sceneObject), "!", 70f, Theme.AccentText, TextAnchor.MiddleCenter, FontStyle.Bold);

        var heading = ViewKit.Placed("Heading", c, ViewKit.Centre, new Vector2(780, 90), new Vector2(0, 70));
        ViewKit.Label(heading, "No internet connection", Theme.HeadingSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        var message = ViewKit.Placed("Message", c, ViewKit.Centre, new Vector2(700, 130), new Vector2(0, -50));
        var text = ViewKit.Label(message, "Please check your connection and try again.", Theme.BodySize, Theme.TextSecondary);
        text.lineSpacing = 1.1f;

        // Its centre is 120 above the card's bottom, so on the 720-unit card it covers -304 to
        // -176 from the middle, clear of the message, which ends at -115.
        var button = ViewKit.PillButton(c, "TryAgain", "Try again", ViewKit.Bottom, new Vector2(480, Theme.ButtonHeight), new Vector2(0, 120));
        TapTarget.Mark(button, "button:try-again");

        // Hidden only after its contents are built; the caller shows it by making the panel active
        // again.
        panel.sceneObject.SetActive(false);
        return (panel.sceneObject, button);
    }
}
