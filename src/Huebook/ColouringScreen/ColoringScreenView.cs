using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.Animation;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.ColouringScreen;

/// <summary>
/// The colouring screen's template, top to bottom: back, progress and the round tool buttons; the description
/// card and congratulations; the tap context box; the palette bar along the bottom; the loading overlay over all.
/// </summary>
public static class ColoringScreenView
{
    public const float PaletteHeight = 250f;
    public const float SwatchDiameter = 160f;
    const float ToolButton = 118f;

    public static ColoringScreen Build(SceneObject parent)
    {
        var canvas = ViewKit.CanvasRoot(nameof(ColoringScreen), parent, sortingOrder: 10);
        var o = canvas.sceneObject;
        var screen = o.AddComponent<ColoringScreen>();

        // Top bar: progress in the middle, tools down the right.
        var progressBar = ViewKit.Placed("ProgressBar", o, ViewKit.Top, new Vector2(520, 90), new Vector2(0, -110));
        ViewKit.Fill(progressBar, Theme.Surface, 45f).shadowColor = Theme.Shadow;
        screen.progressSlider = ControlKit.Slider(progressBar.sceneObject, "Progress", new Vector2(0, 0.5f), new Vector2(280, Theme.ProgressHeight), new Vector2(175, 0), 0, interactive: false);
        screen.progressSlider.minValue = 0;
        screen.progressSlider.maxValue = 100;
        var pct = ViewKit.Placed("Percent", progressBar.sceneObject, new Vector2(1, 0.5f), new Vector2(130, 80), new Vector2(-80, 0));
        screen.progressText = ViewKit.Label(pct, "0%", Theme.LabelSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);

        // Tools spread over the whole screen, placed by the corners they belong to, so the picture keeps the
        // middle: the description beside the progress at the top, the hint (or share, once finished) and
        // snap-to-centre at the bottom right above the palette bar. The freestyle tool bar is created in this
        // container too, along the palette bar.
        var tools = ViewKit.Node("Tools", o);
        var aboveBar = PaletteHeight + 40 + ToolButton / 2;
        screen.DescriptionBtn = ControlKit.IconButton(tools.sceneObject, "Description", AppIcons.Menu, ToolButton, new Vector2(1, 1), new Vector2(-100, -110), Theme.Surface, Theme.TextPrimary);
        screen.hintBtn = ControlKit.IconButton(tools.sceneObject, "Hint", AppIcons.Hint, ToolButton, new Vector2(1, 0), new Vector2(-100, aboveBar), Theme.Accent, Theme.AccentText);
        // The count is a chip centred near the button's top-right corner, on its rim, so the bulb stays clear.
        var badge = ViewKit.Placed("text", screen.hintBtn.sceneObject, new Vector2(1, 1), new Vector2(54, 54), new Vector2(-6, -6), ViewKit.Centre);
        var chip = ViewKit.Fill(badge, Theme.Palette[1], 27f);
        chip.shadowColor = Theme.Shadow;
        chip.shadowOffset = new Vector2(0, -3);
        chip.shadowSoftness = 8f;
        screen.hintText = ViewKit.Label(badge, "3", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        screen.ShareBtn = ControlKit.IconButton(tools.sceneObject, "Share", AppIcons.Share, ToolButton, new Vector2(1, 0), new Vector2(-100, aboveBar), Theme.Accent, Theme.AccentText);
        screen.snapCenterBtn = ControlKit.IconButton(tools.sceneObject, "SnapToCentre", AppIcons.SnapToCentre, ToolButton, new Vector2(1, 0), new Vector2(-100, aboveBar + ToolButton + 30), Theme.Surface, Theme.TextPrimary);
        screen.AutoColoringBtn = ControlKit.IconButton(tools.sceneObject, "AutoColoring", AppIcons.Play, ToolButton, new Vector2(0, 0), new Vector2(100, aboveBar), Theme.Surface, Theme.TextPrimary);
        TapTarget.Mark(screen.DescriptionBtn, "button:description");
        TapTarget.Mark(screen.hintBtn, "button:hint");
        TapTarget.Mark(screen.ShareBtn, "button:share");
        TapTarget.Mark(screen.snapCenterBtn, "button:snap-to-centre");
        TapTarget.Mark(screen.AutoColoringBtn, "button:auto-colour");
        // The hint shop opens from the bottom left, opposite the hint it sells.
        screen.shopBtn = ControlKit.Pill(tools.sceneObject, "Shop", "Hints", AppIcons.Hint, Theme.Surface, Theme.TextPrimary, new Vector2(0, 0), new Vector2(250, 104), new Vector2(60 + 125, aboveBar));
        TapTarget.Mark(screen.shopBtn, "button:shop");

        // Description card and congratulations.
        var card = ViewKit.Placed("DescriptionPanel", o, ViewKit.Top, new Vector2(900, 220), new Vector2(0, -330));
        ViewKit.Fill(card, Theme.Surface, Theme.CardRadius).shadowColor = Theme.Shadow;
        var desc = ViewKit.Node("Text", card.sceneObject).Stretch(40, 24, 40, 24);
        screen.TextDescription = ViewKit.Label(desc, "", Theme.BodySize * 0.9f, Theme.TextPrimary);
        card.sceneObject.SetActive(false);

        var won = ViewKit.Placed("Congratulations", o, ViewKit.Top, new Vector2(900, 160), new Vector2(0, -280));
        ViewKit.Fill(won, Theme.Success, 80f);
        ViewKit.Label(ViewKit.Node("Text", won.sceneObject), "Beautiful! All done.", Theme.HeadingSize, Theme.AccentText, TextAnchor.MiddleCenter, FontStyle.Bold);
        screen.congratulations = won.sceneObject;
        won.sceneObject.SetActive(false);

        // Tap context box, just above the palette.
        var context = ViewKit.Placed("TapContext", o, ViewKit.Bottom, new Vector2(620, 96), new Vector2(0, PaletteHeight + 90));
        ViewKit.Fill(context, Theme.TextPrimary.WithAlpha(0.88f), 48f);
        screen.tapContextText = ViewKit.Label(ViewKit.Node("Text", context.sceneObject), "", Theme.CaptionSize, Theme.AccentText);
        screen.tapContextContainer = context.sceneObject;
        context.sceneObject.SetActive(false);

        // Palette bar: the numbered row, and the place the freestyle swatches move into.
        // Pivot at the top edge: the bar's anchored y is where the picture stops taking taps.
        var bar = SpanWidth(ViewKit.Placed("PaletteBar", o, ViewKit.Bottom, new Vector2(1080, PaletteHeight), new Vector2(0, PaletteHeight), new Vector2(0.5f, 1)));
        var barFace = ViewKit.Fill(bar, Theme.Surface, 48f, raycast: true);
        barFace.shadowColor = Theme.Shadow;
        barFace.shadowOffset = new Vector2(0, 8);
        barFace.shadowSoftness = Theme.ShadowSoftness;
        screen.paletteReference = bar;
        var (scroll, content) = Row(bar.sceneObject, "NumberPalette");
        screen.paletteRect = scroll;
        screen.numberedPaletteContent = scroll.sceneObject;
        screen.paletteBtnReference = PaletteButtonView.Build;

        // Above the row of tools, so the shop button that closes it again stays in sight.
        screen.shop = ShopPanelView.Build(o, PaletteHeight + 40 + ToolButton + 24);
        screen.aboveBar =
        [
            Rect(screen.hintBtn), Rect(screen.ShareBtn), Rect(screen.snapCenterBtn), Rect(screen.AutoColoringBtn), Rect(screen.shopBtn),
            Rect(screen.shop), context,
        ];

        // Loading overlay over everything.
        var overlay = ViewKit.Node("Overlay", o);
        ViewKit.Fill(overlay, Theme.Background, raycast: true);
        var group = overlay.sceneObject.AddComponent<CanvasGroup>();
        screen.overlay = group;
        var emblem = ViewKit.Emblem(overlay.sceneObject, "LoadingCircle", 240f, new Vector2(0, 80));
        var circle = emblem.sceneObject.AddComponent<Animator>();
        var spin = circle.AddState(ColoringScreen.CircleRotationState, 1.6f, t => emblem.sceneObject.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -t * MathF.Tau));
        spin.Loop = true;
        circle.AddState(ColoringScreen.CircleExitState, 0.3f, t => emblem.sceneObject.localScale = new Vector3(1 - t, 1 - t, 1));
        screen.loadingCircle = circle;
        var loading = ViewKit.Placed("LoadingText", overlay.sceneObject, ViewKit.Centre, new Vector2(900, 90), new Vector2(0, -140));
        screen.loadingText = ViewKit.Label(loading, ColoringScreen.DefaultLoadingText, Theme.BodySize, Theme.TextSecondary);

        var animator = o.AddComponent<Animator>();
        animator.AddState(ColoringScreen.OverlayFadeOutState, Theme.OverlayFadeSeconds, t => group.alpha = 1 - t, () =>
        {
            overlay.sceneObject.SetActive(false);
            emblem.sceneObject.localScale = Vector3.One;
        });
        screen.animator = animator;

        // Back stays above the overlay: a picture that cannot load is left the way it was entered.
        var back = ControlKit.IconButton(o, "Back", AppIcons.Back, ToolButton, new Vector2(0, 1), new Vector2(100, -110), Theme.Surface, Theme.TextPrimary);
        back.onClick += screen.OnBackButtonPress;
        TapTarget.Mark(back, "button:back");
        screen.allowShowContextBox = true;

        o.AddComponent<NumberLabelsView>();
        return screen;
    }

    static RectTransform Rect(Component c) => c.GetComponent<RectTransform>()!;

    /// <summary>
    /// Keeps a bottom-anchored bar's height and stretches it across the window's width, so a wide window shows
    /// more swatches instead of a portrait-sized island in the middle.
    /// </summary>
    internal static RectTransform SpanWidth(RectTransform rt)
    {
        rt.anchorMin = new Vector2(0, rt.anchorMin.Y);
        rt.anchorMax = new Vector2(1, rt.anchorMax.Y);
        rt.sizeDelta = new Vector2(0, rt.sizeDelta.Y);
        return rt;
    }

    /// <summary>A horizontal scroll row filling <paramref name="parent"/>, with a row layout on its content.</summary>
    internal static (ScrollRect Scroll, RectTransform Content) Row(SceneObject parent, string name)
    {
        var view = ViewKit.Node(name, parent).Stretch(12, 12, 12, 12);
        var (scroll, content) = ControlKit.HorizontalRow(view);
        content.sceneObject.AddComponent<PaletteRowLayout>();
        view.sceneObject.AddComponent<PaletteScroll>();
        return (scroll, content);
    }
}
