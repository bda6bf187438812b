/*
 * Builds the start page under the given parent and returns its root object. The visible parts are
 * made first, then a StartScreen component is added to the same root and given the button and the
 * picture it works with, so callers can reach everything through that one object.
 */
using System.Numerics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.AppShell.Views;

/// <summary>
/// The template of the start screen: a full-screen page under the splash's root with a featured picture, the
/// app's name and a "Start" button, driven by <see cref="StartScreen"/>.
/// </summary>
public static class StartScreenView
{
    public static SceneObject Build(SceneObject? parent)
    {
        var page = ViewKit.Node(ScreenNames.START_SCREEN, parent);
        var o = page.sceneObject;
        ViewKit.Fill(page, Theme.Background, raycast: true);

        var frame = ViewKit.Placed("Picture", o, ViewKit.Centre, new Vector2(720, 720), new Vector2(0, 260));
        ViewKit.Shadow(o, "PictureShadow", frame, Theme.CardRadius + 12);
        // The shadow was created after the frame, so the frame has to move back above it.
        frame.sceneObject.SetAsLastSibling();
        ViewKit.Fill(frame, Theme.Surface, Theme.CardRadius + 12);
        // Inset by 24 on each side, the picture is 672 units square and the frame shows as a white
        // border.
        var pictureRect = ViewKit.Node("Image", frame.sceneObject).Stretch(24, 24, 24, 24);
        var picture = pictureRect.sceneObject.AddComponent<RawImage>();
        picture.cornerRadius = Theme.CardRadius;
        picture.color = Theme.Placeholders[0];
        picture.raycastTarget = false;
        ViewKit.Emblem(frame.sceneObject, "Emblem", 300f, Vector2.Zero);

        var title = ViewKit.Placed("Title", o, ViewKit.Centre, new Vector2(1000, 160), new Vector2(0, -250));
        ViewKit.Label(title, "Huebook", Theme.TitleSize * 0.8f, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        var line = ViewKit.Placed("Tagline", o, ViewKit.Centre, new Vector2(900, 80), new Vector2(0, -350));
        ViewKit.Label(line, "Relax and colour by number", Theme.BodySize, Theme.TextSecondary);

        var start = ViewKit.PillButton(o, "Start", "Start", ViewKit.Bottom, new Vector2(560, Theme.ButtonHeight + 8), new Vector2(0, 260));
        TapTarget.Mark(start, "button:start");

        // Both references are assigned only after the component is added, so StartScreen cannot
        // count on them at the moment of its creation.
        var screen = o.AddComponent<StartScreen>();
        screen.btnStart = start;
        screen.image = picture;
        return o;
    }
}
