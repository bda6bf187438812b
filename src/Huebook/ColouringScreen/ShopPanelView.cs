/*
 * Builds the hint shop panel and wires it to a ShopUI, which receives the count label and the two
 * bottom rows to work with. The panel is deactivated before that component is added, and the
 * references and button handlers are in place before Build returns, so a caller must open the
 * panel only afterwards.
 */
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;
using Huebook.Services;

namespace Huebook.ColouringScreen;

/// <summary>
/// The hint shop panel above the palette bar, top to bottom: its heading and close button; the hint count; the offer
/// to watch a showcase for one more hint, or, while none is ready, a line saying one is on its way. Hidden at first.
/// </summary>
public static class ShopPanelView
{
    const float Width = 900f;
    /// <summary>
    /// Rows placed from the top end 290 units down, leaving 230; the bottom row starts at 56, so a
    /// button height above 174 would run into the count.
    /// </summary>
    const float PanelHeight = 520f;

    public static ShopUI Build(SceneObject parent, float bottom)
    {
        var panel = ViewKit.Placed("HintShop", parent, ViewKit.Bottom, new Vector2(Width, PanelHeight), new Vector2(0, bottom), ViewKit.Bottom);
        // Takes pointer hits itself, so a press between the controls lands on the panel.
        var face = ViewKit.Fill(panel, Theme.Surface, Theme.PopupRadius, raycast: true);
        face.shadowColor = Theme.Shadow;
        face.shadowOffset = new Vector2(0, -Theme.ShadowOffset);
        face.shadowSoftness = Theme.ShadowSoftness * 1.5f;
        var p = panel.sceneObject;

        var heading = ViewKit.Placed("Heading", p, new Vector2(0, 1), new Vector2(600, 90), new Vector2(60, -40), new Vector2(0, 1));
        ViewKit.Label(heading, "Hints", Theme.HeadingSize, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        var close = ControlKit.IconButton(p, "Close", AppIcons.Close, 96, new Vector2(1, 1), new Vector2(-80, -84), Theme.Track, Theme.TextPrimary);
        TapTarget.Mark(close, "button:close-shop");

        var count = ViewKit.Placed("Count", p, new Vector2(0, 1), new Vector2(200, 150), new Vector2(60, -140), new Vector2(0, 1));
        var hints = ViewKit.Label(count, "0", Theme.TitleSize * 0.8f, Theme.Accent, TextAnchor.MiddleLeft, FontStyle.Bold);
        // Starts 10 units after the count's box, which spans 60 to 260; a wider count box needs
        // this moved too.
        var left = ViewKit.Placed("Left", p, new Vector2(0, 1), new Vector2(560, 150), new Vector2(270, -140), new Vector2(0, 1));
        ViewKit.Label(left, "hints to spend: each one shows you a place still to fill", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);

        var offer = ViewKit.Placed("RewardedVideo", p, ViewKit.Bottom, new Vector2(Width - 120, Theme.ButtonHeight), new Vector2(0, 56), ViewKit.Bottom);
        var watchText = ViewKit.Placed("Text", offer.sceneObject, new Vector2(0, 0.5f), new Vector2(400, Theme.ButtonHeight), Vector2.Zero, new Vector2(0, 0.5f));
        ViewKit.Label(watchText, "Watch a 5-second showcase for one more", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
        // The offset is half the pill's width, to bring its right edge to the row's end: 400 of
        // text and 340 of pill leave 40 of the row's 780 between them.
        var watch = ControlKit.Pill(offer.sceneObject, "Watch", "Watch", AppIcons.Play, Theme.Accent, Theme.AccentText, new Vector2(1, 0.5f), new Vector2(340, Theme.ButtonHeight), new Vector2(-170, 0));
        TapTarget.Mark(watch, "button:watch-video");

        // Same place and size as the offer, so the two overlap if both are active; ShopUI gets
        // both objects to switch between.
        var waiting = ViewKit.Placed("Waiting", p, ViewKit.Bottom, new Vector2(Width - 120, Theme.ButtonHeight), new Vector2(0, 56), ViewKit.Bottom);
        ViewKit.Label(waiting, "A showcase is on its way…", Theme.CaptionSize, Theme.TextSecondary);

        // Hidden before the shop is added, so it first fills itself when the panel is opened.
        p.SetActive(false);
        var shop = p.AddComponent<ShopUI>();
        shop.textHints = hints;
        shop.rewardedVideo = offer.sceneObject;
        shop.waitingNote = waiting.sceneObject;
        // Both handlers are methods of the shop, so they can be attached only once it exists.
        close.onClick += shop.Deactivate;
        watch.onClick += shop.ShowRewardedVideo;
        return shop;
    }
}
