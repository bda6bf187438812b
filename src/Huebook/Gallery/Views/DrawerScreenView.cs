using System.Numerics;
using Huebook.AppShell;
using Huebook.AppShell.Views;
using Huebook.Platform.Animation;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery.Views;

/// <summary>
/// The template of the category drawer: a panel along the left edge over a dimmed backdrop, the app's emblem and
/// the mode at its head and the category rows below. It slides in when shown and out on back; a tap on the
/// backdrop closes it.
/// </summary>
public static class DrawerScreenView
{
    public const string Template = UIScreenManager.screenPrefabLocation + "/" + ScreenNames.DRAWER_SCREEN;
    public const float PanelWidth = 800f;
    public const float RowHeight = 156f;
    public const float EnterSeconds = 0.28f, ExitSeconds = 0.22f;
    const float HeaderHeight = 330f;
    const float Inset = 32f;
    // The panel reaches past the window's edge so only its right corners show rounded.
    const float Overhang = 80f;

    public static SceneObject Build(SceneObject? parent)
    {
        var page = ViewKit.Node(ScreenNames.DRAWER_SCREEN, parent).Stretch(0, 0, 0, 0);
        var o = page.sceneObject;
        var screen = o.AddComponent<DrawerScreen>();
        screen.isModal = true;

        var backdrop = ViewKit.Fill(page, Theme.Scrim, raycast: true);
        var close = o.AddComponent<Button>();
        close.targetGraphic = backdrop;
        close.tintTransition = false;
        close.onClick += screen.OnBackWithAds;
        // The part of the backdrop beside the panel, so a script taps where a person would.
        var beside = ViewKit.Node("Beside", o).Stretch(PanelWidth, 0, 0, 0);
        var besideFace = ViewKit.Fill(beside, Color.clear, raycast: true);
        var besideButton = beside.sceneObject.AddComponent<Button>();
        besideButton.targetGraphic = besideFace;
        besideButton.tintTransition = false;
        besideButton.onClick += screen.OnBackWithAds;
        TapTarget.Mark(besideButton, "button:close-drawer");

        var panel = ViewKit.Node("Panel", o);
        panel.anchorMin = Vector2.Zero;
        panel.anchorMax = new Vector2(0, 1);
        panel.pivot = new Vector2(0, 0.5f);
        panel.sizeDelta = new Vector2(PanelWidth + Overhang, 0);
        var face = ViewKit.Fill(panel, Theme.Background, Theme.PopupRadius, raycast: true);
        face.shadowColor = Theme.Shadow.WithAlpha(0.3f);
        face.shadowOffset = new Vector2(10f, 0);
        face.shadowSoftness = 50f;
        var inner = ViewKit.Node("Inner", panel.sceneObject).Stretch(Overhang, 0, 0, 0).sceneObject;

        screen.subtitle = Header(inner);
        var listRect = ViewKit.Node("List", inner).Stretch(0, Inset, 0, HeaderHeight + 20);
        screen.list = GalleryCellView.ScrollingList(listRect);
        screen.list.AddItemTemplate(DrawerScreen.ItemTemplate, Row);
        screen.list.itemSize = RowHeight;
        screen.list.paddingStart = 8f;
        screen.list.paddingEnd = Theme.Margin;

        var shown = new Vector2(-Overhang, 0);
        var hidden = new Vector2(-Overhang - PanelWidth - 60f, 0);
        void Place(float t)
        {
            panel.anchoredPosition = Vector2.Lerp(hidden, shown, t);
            backdrop.color = Theme.Scrim.WithAlpha(Theme.Scrim.a * Math.Clamp(t, 0f, 1f));
        }
        Place(0f);
        screen.enterClip = new AnimationClip("DrawerIn", EnterSeconds, t => Place(Ease.OutCubic(t)));
        screen.exitClip = new AnimationClip("DrawerOut", ExitSeconds, t => Place(1f - Ease.InOutSine(t)));
        return o;
    }

    /// <summary>The emblem, the app's name and the mode the list shows; returns the mode's label.</summary>
    static Text Header(SceneObject inner)
    {
        var head = ViewKit.Placed("Header", inner, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        head.anchorMin = new Vector2(0, 1);
        head.anchorMax = new Vector2(1, 1);
        head.sizeDelta = new Vector2(0, HeaderHeight);
        ViewKit.Fill(head, Theme.AccentSoft);
        ViewKit.Emblem(head.sceneObject, "Emblem", 150f, Vector2.Zero).Place(new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(Theme.Margin, -10), new Vector2(0, 0.5f));
        var name = ViewKit.Placed("Name", head.sceneObject, new Vector2(0, 0.5f), new Vector2(520, 90), new Vector2(Theme.Margin + 190, 26), new Vector2(0, 0.5f));
        ViewKit.Label(name, "Huebook", Theme.HeadingSize + 6, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        var mode = ViewKit.Placed("Mode", head.sceneObject, new Vector2(0, 0.5f), new Vector2(520, 60), new Vector2(Theme.Margin + 190, -46), new Vector2(0, 0.5f));
        return ViewKit.Label(mode, "Numbered categories", Theme.CaptionSize, Theme.Accent, TextAnchor.MiddleLeft, FontStyle.Bold);
    }

    /// <summary>One category row: a rounded card with the icon (or the name's initial), the name and the count.</summary>
    static SceneObject Row(SceneObject parent)
    {
        // The list stretches its rows across; the negative width keeps an inset on either side.
        var row = ViewKit.Placed("Row", parent, new Vector2(0.5f, 1), new Vector2(-2 * Inset, RowHeight), pivot: new Vector2(0.5f, 1));
        var o = row.sceneObject;
        var cell = o.AddComponent<CategoryCell>();
        cell.targetPrefix = "drawer:";

        var card = ViewKit.Node("Card", o).Stretch(0, 14, 0, 14);
        var face = ViewKit.Fill(card, Color.white, 40f, raycast: true);
        face.shadowColor = Theme.Shadow;
        face.shadowOffset = new Vector2(0, -4f);
        face.shadowSoftness = 16f;
        cell.backGroundImg = face;

        var disc = ViewKit.Placed("IconDisc", card.sceneObject, new Vector2(0, 0.5f), new Vector2(96, 96), new Vector2(20, 0), new Vector2(0, 0.5f));
        ViewKit.Fill(disc, Theme.AccentSoft, 48f);
        cell.txtInitial = ViewKit.Label(ViewKit.Node("Initial", disc.sceneObject), "", Theme.HeadingSize - 12, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        cell.imgIcon = ViewKit.Fill(ViewKit.Node("Icon", disc.sceneObject), Color.white, 48f);

        var title = ViewKit.Node("Title", card.sceneObject).Stretch(140, 58, 28, 6);
        cell.txtTitle = ViewKit.Label(title, "", Theme.LabelSize + 4, CategoryCell.Accent, TextAnchor.MiddleLeft, FontStyle.Bold);
        var count = ViewKit.Node("Count", card.sceneObject).Stretch(140, 10, 28, 66);
        cell.txtCount = ViewKit.Label(count, "", Theme.CaptionSize - 4, Theme.TextSecondary, TextAnchor.MiddleLeft);

        var button = card.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.tintTransition = false;
        card.sceneObject.AddComponent<PressFeedback>();
        button.onClick += cell.OnTap;
        TapTarget.Mark(card.sceneObject, () => cell.TargetName);
        return o;
    }
}
