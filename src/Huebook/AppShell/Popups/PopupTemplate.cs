/*
 * Builds the object tree that PopupManager.Show instantiates, searches by path and fills in.
 * Names, nesting and child order therefore form a contract: PopupManager and PopupLayout look up
 * "Alpha", "Popup/Popup", "Title", "Middle" and "Actions" by name, and a renamed node would no
 * longer be found. Texts start empty and many sizes are provisional, since the manager supplies
 * the content and the layout the final measures.
 */
using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;

namespace Huebook.AppShell.Popups;

/// <summary>
/// The popup canvas at "PopUp/CanvasPopup": a backdrop, then the box with its title, the middle row (sign and
/// message) and the button row whose first child is the button template. <see cref="PopupLayout"/> sizes the
/// box around whatever the manager leaves visible.
/// </summary>
public static class PopupTemplate
{
    public static SceneObject Build(SceneObject? parent)
    {
        var canvas = ViewKit.CanvasRoot("CanvasPopup", parent, Theme.PopupSortingOrder);
        var root = canvas.sceneObject;
        // PopupManager.Hide switches off this group's interactable flag while the box shrinks
        // away.
        root.AddComponent<CanvasGroup>();

        // Added before the box so that it lies behind it; as a raycast target it catches taps
        // beside the box, unless Show is told that no backdrop is needed.
        ViewKit.Fill(ViewKit.Node("Alpha", root), Theme.Scrim, raycast: true);

        var holder = ViewKit.Placed("Popup", root, ViewKit.Centre, new Vector2(Theme.PopupWidth, 0f));
        // The height of 400 lasts only until PopupLayout.Apply sets the box to its contents.
        var box = ViewKit.Placed("Popup", holder.sceneObject, ViewKit.Centre, new Vector2(Theme.PopupWidth, 400f));
        var face = ViewKit.Fill(box, Theme.Surface, Theme.PopupRadius, raycast: true);
        face.shadowColor = Theme.Shadow;
        face.shadowOffset = new Vector2(0, -Theme.ShadowOffset * 1.5f);
        face.shadowSoftness = Theme.ShadowSoftness * 2f;
        var b = box.sceneObject;

        var title = ViewKit.Placed("Title", b, ViewKit.Top, new Vector2(100, 100), pivot: ViewKit.Top);
        ViewKit.Label(ViewKit.Node("Text", title.sceneObject), "", Theme.HeadingSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);

        var middle = ViewKit.Placed("Middle", b, ViewKit.Top, new Vector2(100, 100), pivot: ViewKit.Top);
        // Sign is anchored to the row's left edge and Message to its right; PopupLayout moves the
        // sign to the middle when it stands alone.
        var sign = ViewKit.Placed("Sign", middle.sceneObject, new Vector2(0, 0.5f), new Vector2(Theme.PopupSignSize, Theme.PopupSignSize), pivot: new Vector2(0, 0.5f));
        // A pale disc behind the sign itself, which the manager sets when a caution is asked for.
        var signImage = ViewKit.Node("Image", sign.sceneObject);
        // A corner radius of half the side turns the square into a disc.
        ViewKit.Fill(signImage, Theme.Caution.WithAlpha(0.16f), Theme.PopupSignSize / 2f);
        var mark = signImage.sceneObject.AddComponent<IconImage>();
        mark.color = Theme.Caution;
        mark.scale = 0.62f;
        var message = ViewKit.Placed("Message", middle.sceneObject, new Vector2(1, 0.5f), new Vector2(100, 100), pivot: new Vector2(1, 0.5f));
        var text = ViewKit.Label(ViewKit.Node("Text", message.sceneObject), "", Theme.BodySize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        text.lineSpacing = 1.15f;

        var actions = ViewKit.Placed("Actions", b, ViewKit.Top, new Vector2(100, Theme.ButtonHeight), pivot: ViewKit.Top);
        // Must stay the first child of Actions: Show hides it as the template, and CopyButton
        // takes the same child from a fresh popup for each button.
        var button = ViewKit.Placed("Button", actions.sceneObject, new Vector2(0, 0.5f), new Vector2(300, Theme.ButtonHeight), pivot: new Vector2(0, 0.5f));
        // This accent colour is replaced on each shown button by the one for its ColorCode.
        var buttonFace = ViewKit.Fill(button, Theme.Accent, Theme.ButtonHeight / 2f, raycast: true);
        buttonFace.shadowColor = new Color(0.2f, 0.12f, 0.1f, 0.18f);
        buttonFace.shadowOffset = new Vector2(0, -8f);
        buttonFace.shadowSoftness = 24f;
        button.sceneObject.AddComponent<Button>().targetGraphic = buttonFace;
        button.sceneObject.AddComponent<PressFeedback>();
        var label = ViewKit.Label(ViewKit.Node("Text", button.sceneObject), "", Theme.ButtonTextSize, Theme.AccentText, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Buttons get narrower as their number grows, so a long label may shrink, down to size 28.
        label.bestFit = true;
        label.minFontSize = 28f;
        label.maxFontSize = Theme.ButtonTextSize;

        // Belongs on the box itself, because Apply resizes its own object's RectTransform and
        // looks for the rows among its children.
        b.AddComponent<PopupLayout>();
        return root;
    }
}
