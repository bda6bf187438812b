/*
 * Builds the picture detail screen around a ResetScreen component, which receives references to
 * the image, the action rows and the export row. Build adds that component first, since the rows
 * bind their buttons to its methods. Row lays out the action pills and ExportRow the two export
 * pills, and both mark their buttons as tap targets. The three action rows are all created, and
 * nothing here chooses between them.
 */
using System.Numerics;
using Huebook.AppShell;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;
using Huebook.Rendering;

namespace Huebook.Gallery.Views;

/// <summary>
/// The template of the picture detail screen: the picture large in a card, back in the corner, and below it the
/// row of actions for an unfinished numbered picture (continue, restart, delete), or for a finished or freestyle
/// one (continue, share, restart, delete: a finished picture can still be opened to look at).
/// </summary>
public static class ResetScreenView
{
    public const string Template = UIScreenManager.screenPrefabLocation + "/" + ScreenNames.RESET_SCREEN;

    public static SceneObject Build(SceneObject? parent)
    {
        var page = ViewKit.Node(ScreenNames.RESET_SCREEN, parent).Stretch(0, 0, 0, 0);
        var o = page.sceneObject;
        ViewKit.Fill(page, Theme.Background, raycast: true);
        var screen = o.AddComponent<ResetScreen>();

        var frame = ViewKit.Placed("Picture", o, ViewKit.Centre, new Vector2(900, 900), new Vector2(0, 170));
        ViewKit.Shadow(o, "PictureShadow", frame, Theme.CardRadius + 12);
        frame.sceneObject.SetAsLastSibling();
        ViewKit.Fill(frame, Theme.Surface, Theme.CardRadius + 12);
        // An inset of 24 on each side of the 900 frame leaves a picture of 852 by 852, with the
        // frame's surface showing as a border.
        var image = ViewKit.Node("Image", frame.sceneObject).Stretch(24, 24, 24, 24).sceneObject.AddComponent<RawImage>();
        image.cornerRadius = Theme.CardRadius;
        image.color = Platform.Graphics.Color.white;
        image.raycastTarget = false;
        screen.rawImage = image;

        // ContinuePanel and SharePanel are both placed in here at the same offset, so with both
        // active their buttons would lie on top of each other.
        var main = ViewKit.Placed("MainPanel", o, ViewKit.Bottom, new Vector2(1000, 200), new Vector2(0, 200)).sceneObject;
        screen.mainPanel = main;
        screen.ContinuePanel = Row(main, "ContinuePanel", screen, ("Continue", "continue", screen.OnContinuePress),
            ("Restart", "restart", screen.OnRestartPress), ("Delete", "delete", screen.OnDeletePress));
        screen.SharePanel = Row(main, "SharePanel", screen, ("Continue", "continue", screen.OnContinuePress), ("Share", "share", screen.OnSharePress),
            ("Restart", "restart", screen.OnRestartPress), ("Delete", "delete", screen.OnDeletePress));
        screen.freestylePanel = Row(o, "FreestylePanel", screen, ("Continue", "continue", screen.OnContinuePress),
            ("Share", "share", screen.OnSharePress), ("Restart", "restart", screen.OnRestartPress), ("Delete", "delete", screen.OnDeletePress));
        screen.freestylePanel.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 200);

        screen.ExportPanel = ExportRow(o, screen);

        var back = ControlKit.IconButton(o, "Back", AppIcons.Back, 120f, new Vector2(0, 1), new Vector2(100, -110), Theme.Surface, Theme.TextPrimary);
        back.onClick += screen.OnBack;
        TapTarget.Mark(back, "button:back");
        return o;
    }

    /// <summary>The exports of a finished or freestyle work, quieter than the actions below them.</summary>
    static SceneObject ExportRow(SceneObject parent, ResetScreen screen)
    {
        // The press actions below read the wallpaper's file name and IsFreestyle at the moment of
        // the tap, so the row can be built before a picture is set. They need screen.wallpaper to
        // be there by then.
        var exports = parent.AddComponent<WorkExports>();
        var size = new Vector2(360, Theme.ButtonHeight);
        var row = ViewKit.Placed("ExportPanel", parent, ViewKit.Bottom, new Vector2(2 * size.X + 32, size.Y + 40), new Vector2(0, 400)).sceneObject;
        (string caption, string target, Action press)[] buttons =
        [
            ("Save large", "save-large", () => exports.SaveLarge(screen.wallpaper.filename, ResetScreen.IsFreestyle)),
            ("Save replay", "save-replay", () => exports.SaveReplay(screen.wallpaper.filename, ResetScreen.IsFreestyle)),
        ];
        for (var i = 0; i < buttons.Length; i++)
        {
            var (caption, target, press) = buttons[i];
            // Steps of 360 + 32 = 392 put the two centres at -196 and 196, which fills the row's
            // 752. The 0.5 centres exactly two buttons; a third would land at 588.
            var button = ViewKit.PillButton(row, caption, caption, ViewKit.Centre, size, new Vector2((i - 0.5f) * (size.X + 32), 0));
            ((Image)button.targetGraphic!).color = Theme.AccentSoft;
            var label = button.sceneObject.GetComponentInChildren<Text>()!;
            label.color = Theme.Accent;
            label.fontSize = Theme.BodySize;
            button.onClick += press;
            TapTarget.Mark(button, "button:" + target);
        }
        return row;
    }

    static SceneObject Row(SceneObject parent, string name, ResetScreen screen, params (string caption, string target, Action press)[] buttons)
    {
        // Four pills fill a phone's width on narrower gaps; three take the room to spare. Either way "Continue"
        // keeps clear of its pill's rim.
        var size = new Vector2(buttons.Length > 3 ? 250 : 300, Theme.ButtonHeight);
        var gap = buttons.Length > 3 ? 12f : 24f;
        // One gap fewer than there are buttons: four give 4 * 262 - 12 = 1036, three give 3 * 324
        // - 24 = 948.
        var width = buttons.Length * (size.X + gap) - gap;
        // A row set straight on the page starts at zero, and Build then lifts it to 200; one
        // inside MainPanel is raised by 100, half of that panel's height.
        var row = ViewKit.Placed(name, parent, ViewKit.Bottom, new Vector2(width, size.Y + 40), parent == screen.sceneObject ? Vector2.Zero : new Vector2(0, 100)).sceneObject;
        for (var i = 0; i < buttons.Length; i++)
        {
            var (caption, target, press) = buttons[i];
            // Centres are counted from the row's left edge: for four buttons -393, -131, 131 and
            // 393; for three -324, 0 and 324.
            var x = -width / 2 + size.X / 2 + i * (size.X + gap);
            var button = ViewKit.PillButton(row, caption, caption, ViewKit.Centre, size, new Vector2(x, 0));
            button.sceneObject.GetComponentInChildren<Text>()!.fontSize = Theme.BodySize;
            button.onClick += press;
            TapTarget.Mark(button, "button:" + target);
        }
        return row;
    }
}
