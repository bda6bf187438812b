/*
 * Builds the rate prompt as a scene subtree under the given page: a scrim, a card on it, and two
 * buttons that call the RateUI component on the root. The component is added before the buttons,
 * because their click handlers bind to that instance. Build returns the root switched off, so
 * nothing shows until a caller activates it.
 */
using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;
using Huebook.Platform.UI;

namespace Huebook.Gallery.Views;

/// <summary>The rate prompt over the home: a dimmed page, a card with the emblem, a question and its two buttons.</summary>
public static class RatePromptView
{
    public const string Question = "Enjoying Huebook?";
    public const string Message = "If colouring here makes your day, a rating helps others find it.";

    public static SceneObject Build(SceneObject page)
    {
        var root = ViewKit.Node("RatePrompt", page);
        var o = root.sceneObject;
        // The scrim takes raycasts, so taps beside the card stop here and do not reach the page
        // under it.
        ViewKit.Fill(root, Theme.Scrim, raycast: true);
        var rate = o.AddComponent<RateUI>();

        var card = ViewKit.Placed("Card", o, ViewKit.Centre, new Vector2(Theme.PopupWidth, 920));
        ViewKit.Shadow(o, "CardShadow", card, Theme.PopupRadius);
        // The shadow is created after the card under the same parent, so the card is moved to the
        // end to be drawn over it; without this the shadow would cover the card.
        card.sceneObject.SetAsLastSibling();
        ViewKit.Fill(card, Theme.Surface, Theme.PopupRadius, raycast: true);
        var c = card.sceneObject;
        // The emblem keeps the same margin to the top edge as "Not now" keeps to the bottom one.
        ViewKit.Emblem(c, "Emblem", 220f, new Vector2(0, 270));
        var title = ViewKit.Placed("Title", c, ViewKit.Centre, new Vector2(760, 90), new Vector2(0, 100));
        ViewKit.Label(title, Question, Theme.HeadingSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        var words = ViewKit.Placed("Message", c, ViewKit.Centre, new Vector2(740, 150), new Vector2(0, -20));
        ViewKit.Label(words, Message, Theme.BodySize - 4, Theme.TextSecondary).horizontalOverflow = HorizontalWrapMode.Wrap;

        var yes = ViewKit.PillButton(c, "Yes", "Rate now", ViewKit.Centre, new Vector2(560, Theme.ButtonHeight), new Vector2(0, -185));
        yes.onClick += rate.Yes;
        TapTarget.Mark(yes, "button:rate-now");
        var no = ControlKit.Pill(c, "No", "Not now", null, Theme.Surface, Theme.TextSecondary, ViewKit.Centre, new Vector2(560, 110), new Vector2(0, -345));
        no.onClick += rate.No;
        TapTarget.Mark(no, "button:not-now");
        o.SetActive(false);
        return o;
    }
}
