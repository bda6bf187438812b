using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.Services.Advertising;

/// <summary>
/// The rewarded showcase, top to bottom: the heading and the countdown disc; the picture in a white frame; its title,
/// the line that counts down and the bar of the five seconds; skip, which forfeits the hint.
/// </summary>
public static class RewardedShowcaseView
{
    /// <summary>Above the interstitial card, below popups and the fader.</summary>
    public const int SortingOrder = 860;
    const float FrameSize = 900f;

    public static RewardedShowcase Build(SceneObject parent, Promotion promotion, Texture2D image, RewardFor reward = RewardFor.Hint)
    {
        ArgumentNullException.ThrowIfNull(promotion);
        var root = ViewKit.CanvasRoot("RewardedShowcase", parent, SortingOrder).sceneObject;
        ViewKit.Fill(ViewKit.Node("Backdrop", root), Theme.TextPrimary.WithAlpha(0.96f), raycast: true);

        var heading = ViewKit.Placed("Heading", root, ViewKit.Top, new Vector2(760, 110), new Vector2(-60, -170), ViewKit.Top);
        ViewKit.Label(heading, RewardWords.Heading(reward), Theme.HeadingSize, Theme.AccentText, TextAnchor.MiddleLeft, FontStyle.Bold);
        // The disc ends the heading's row at the frame's right edge, so on a wide window the two stay together.
        var disc = ViewKit.Placed("Countdown", root, ViewKit.Top, new Vector2(150, 150), new Vector2(FrameSize / 2f - 40f, -225), ViewKit.Centre);
        ViewKit.Fill(disc, Theme.Accent, 75f);
        var count = ViewKit.Label(ViewKit.Node("Text", disc.sceneObject), "5", Theme.TitleSize * 0.5f, Theme.AccentText, TextAnchor.MiddleCenter, FontStyle.Bold);

        var frame = ViewKit.Placed("Frame", root, ViewKit.Centre, new Vector2(FrameSize, FrameSize), new Vector2(0, 120));
        ViewKit.Fill(frame, Theme.Surface, 56f);
        var picture = ViewKit.Node("Picture", frame.sceneObject).Stretch(28, 28, 28, 28).sceneObject.AddComponent<RawImage>();
        picture.texture = image;
        picture.cornerRadius = 32f;

        var title = ViewKit.Placed("Title", root, ViewKit.Centre, new Vector2(FrameSize, 90), new Vector2(0, -420));
        ViewKit.Label(title, promotion.Title, Theme.HeadingSize, Theme.AccentText, TextAnchor.MiddleCenter, FontStyle.Bold);
        var line = ViewKit.Placed("Note", root, ViewKit.Centre, new Vector2(FrameSize, 70), new Vector2(0, -510));
        var note = ViewKit.Label(line, "", Theme.BodySize, Theme.Track);
        var bar = ControlKit.Slider(root, "Progress", ViewKit.Centre, new Vector2(FrameSize - 120, Theme.ProgressHeight), new Vector2(0, -600), 0, interactive: false);
        bar.minValue = 0;
        bar.maxValue = 1;

        var skip = ControlKit.Pill(root, "Skip", RewardWords.Skip(reward), null, Theme.Surface, Theme.TextPrimary, ViewKit.Bottom, new Vector2(520, Theme.ButtonHeight), new Vector2(0, 190));
        TapTarget.Mark(skip, "button:skip");

        var behaviour = root.AddComponent<RewardedShowcase>();
        behaviour.picture = picture;
        behaviour.countdown = count;
        behaviour.note = note;
        behaviour.reward = reward;
        behaviour.progress = bar;
        behaviour.skipButton = skip;
        return behaviour;
    }
}
