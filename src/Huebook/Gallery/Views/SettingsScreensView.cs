/*
 * Builds the settings panel as one tall column inside a vertical scroll view and binds its rows to
 * a SettingsScreens component. A running height, y, is passed by reference through Header,
 * SwitchRow and LinkRow; the two row helpers both go through Row, which makes the tappable face
 * and moves y on. When the column is complete, y becomes the height of the scrolled content. The
 * switches and two of the captions are stored on the component, and the panel is returned switched
 * off.
 */
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;
using Huebook.Platform.UI;

namespace Huebook.Gallery.Views;

/// <summary>
/// The settings panel: a scrolling column of rows in sections, a switch or a chevron at each row's end, the
/// reset-all button last and the version under it. Each row is one button, so a tap anywhere on it acts.
/// </summary>
public static class SettingsScreensView
{
    public const float ColumnWidth = 984f;
    const float RowHeight = 132f;
    const float RowGap = 14f;
    const float HeaderHeight = 96f;

    static readonly VectorIcon Chevron = AppIcons.Back.Mirrored("chevron");

    public static SettingsScreens Build(SceneObject parent)
    {
        var panel = ViewKit.Node("Settings", parent).sceneObject;
        panel.SetActive(false);
        var view = ViewKit.Node("Scroll", panel);
        view.sceneObject.AddComponent<RectMask2D>();
        // Invisible but hit by raycasts, so a drag that starts in a gap between rows still reaches
        // the scroll view.
        ViewKit.Fill(view, Color.clear, raycast: true);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = MovementType.Elastic;
        var content = new SceneObject("Content", view.sceneObject).AddComponent<RectTransform>();
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        scroll.content = content;

        var screen = panel.AddComponent<SettingsScreens>();
        var c = content.sceneObject;
        // Running distance from the content's top to the next free spot. Each helper places its
        // item at -y and then moves y on, so the order of the calls is the order on screen.
        var y = Theme.Margin - 12f;

        Header(c, ref y, "Colouring");
        // Row creates captions empty. This one and the notification caption are handed to the
        // screen's fields and stay empty here, while the other two switches get fixed words.
        screen.autoNextSwitch = SwitchRow(c, ref y, "AutoNext", "button:auto-next", screen.OnAutoNextColor, out screen.autoNextNumber);

        Header(c, ref y, "Notifications and privacy");
        screen.notificationSwitch = SwitchRow(c, ref y, "Notification", "button:notifications", screen.DisableNotification, out screen.textNotification);
        screen.promotionsSwitch = SwitchRow(c, ref y, "Promotions", "button:promotions", screen.OnPromotions, out var promotions);
        promotions.text = "Promotions";
        screen.statisticsSwitch = SwitchRow(c, ref y, "UsageStatistics", "button:usage-statistics", screen.OnUsageStatistics, out var statistics);
        statistics.text = "Usage statistics";
        LinkRow(c, ref y, "ResetInstallId", "Reset install id", AppIcons.Close, "button:reset-install-id", screen.ResetInstallId);

        Header(c, ref y, "Huebook");
        LinkRow(c, ref y, "Share", "Share Huebook", AppIcons.Share, "button:share-app", screen.ShareApp);
        LinkRow(c, ref y, "Contact", "Contact support", AppIcons.Hint, "button:contact-us", screen.ContactUs);
        LinkRow(c, ref y, "Suggestion", "Send a suggestion", AppIcons.New, "button:suggestion", screen.Suggestion);
        LinkRow(c, ref y, "Rate", "Rate Huebook", AppIcons.Check, "button:rate-us", screen.RateUs);
        LinkRow(c, ref y, "Policy", "Privacy policy", AppIcons.Lock, "button:privacy-policy", screen.OpenPolicy);

        y += Theme.Gap;
        // This pill is placed by its centre, so half its height of 120 is added; the rows hang
        // from their top edge and use -y alone.
        var reset = ControlKit.Pill(c, "ResetAll", "Reset all", AppIcons.Caution, Theme.Surface, Theme.Accent, new Vector2(0.5f, 1), new Vector2(560, 120), new Vector2(0, -y - 60));
        reset.onClick += screen.ResetAll;
        TapTarget.Mark(reset, "button:reset-all");
        y += 120 + Theme.Gap;
        var version = ViewKit.Placed("Version", c, new Vector2(0.5f, 1), new Vector2(ColumnWidth, 60), new Vector2(0, -y), new Vector2(0.5f, 1));
        ViewKit.Label(version, "Huebook " + Application.version, Theme.CaptionSize, Theme.TextSecondary);
        y += 60 + Theme.Margin;
        // Only now is y the full height, bottom margin included. Anything added to the column must
        // come before this, or it would lie outside the scrolled height.
        content.sizeDelta = new Vector2(0, y);
        content.anchoredPosition = Vector2.Zero;
        return screen;
    }

    /// <summary>
    /// Moves y on by 96 + 14 = 110. With rows of 132 + 14 = 146, the section on notifications, one
    /// header and four rows, takes 110 + 584 = 694.
    /// </summary>
    static void Header(SceneObject content, ref float y, string words)
    {
        var rt = ViewKit.Placed("Header", content, new Vector2(0.5f, 1), new Vector2(ColumnWidth - 32, HeaderHeight), new Vector2(0, -y), new Vector2(0.5f, 1));
        ViewKit.Label(rt, words, Theme.LabelSize, Theme.TextSecondary, TextAnchor.LowerLeft, FontStyle.Bold);
        y += HeaderHeight + RowGap;
    }

    /// <summary>A white rounded row that is one button, with its caption at the left.</summary>
    static RectTransform Row(SceneObject content, ref float y, string name, string target, Action onClick, out Text caption)
    {
        var rt = ViewKit.Placed(name, content, new Vector2(0.5f, 1), new Vector2(ColumnWidth, RowHeight), new Vector2(0, -y), new Vector2(0.5f, 1));
        var face = ViewKit.Fill(rt, Theme.Surface, 36f, raycast: true);
        face.shadowColor = Theme.Shadow.WithAlpha(0.1f);
        face.shadowOffset = new Vector2(0, -4f);
        face.shadowSoftness = 16f;
        var button = rt.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.tintTransition = false;
        rt.sceneObject.AddComponent<PressFeedback>();
        button.onClick += onClick;
        TapTarget.Mark(button, target);
        // The 200 at the right keeps the caption clear of the switch; LinkRow replaces these
        // insets with its own.
        var label = ViewKit.Node("Caption", rt.sceneObject).Stretch(48, 0, 200, 0);
        caption = ViewKit.Label(label, "", Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleLeft);
        y += RowHeight + RowGap;
        return rt;
    }

    /// <summary>A row whose switch shows the setting; the switch itself takes no taps, the row does.</summary>
    static Toggle SwitchRow(SceneObject content, ref float y, string name, string target, Action onClick, out Text caption)
    {
        var row = Row(content, ref y, name, target, onClick, out caption);
        // The state given here is only a starting value, since the setting is not read while
        // building.
        var toggle = ControlKit.Switch(row.sceneObject, "Switch", new Vector2(1, 0.5f), new Vector2(-48 - 56, 0), on: true);
        // With raycasts off on the switch's graphics, a tap on it falls through to the row's face,
        // whose button acts. Otherwise the switch would catch the tap and the row would not
        // respond.
        foreach (var graphic in toggle.sceneObject.GetComponentsInChildren<Graphic>()) graphic.raycastTarget = false;
        toggle.interactable = false;
        return toggle;
    }

    static void LinkRow(SceneObject content, ref float y, string name, string words, VectorIcon icon, string target, Action onClick)
    {
        var row = Row(content, ref y, name, target, onClick, out var caption);
        caption.text = words;
        // The badge ends at 40 + 72 = 112 and the chevron takes 48 + 56 = 104 from the right, so
        // 140 on both sides leaves 28 and 36 of room.
        caption.GetComponent<RectTransform>()!.Stretch(140, 0, 140, 0);
        var badge = ViewKit.Placed("Icon", row.sceneObject, new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(40, 0), new Vector2(0, 0.5f));
        ViewKit.Fill(badge, Theme.AccentSoft, 36f);
        ControlKit.Icon(badge.sceneObject, "Mark", icon, Theme.Accent, 0.6f);
        var chevron = ViewKit.Placed("Chevron", row.sceneObject, new Vector2(1, 0.5f), new Vector2(56, 56), new Vector2(-48, 0), new Vector2(1, 0.5f));
        ControlKit.Icon(chevron.sceneObject, "Mark", Chevron, Theme.TextSecondary, 0.8f);
    }
}
