/*
 * Turns each push message into a card under one canvas and keeps the two paired in a list, oldest
 * first, whose order sets the cards' positions and target names. Show makes room, builds the card,
 * lists it and lays out the stack. A tap, the timer and a full list all end in Close, which
 * unlists the card, destroys it and moves the rest up. Awake has to run before Show, because the
 * cards hang under the root it makes.
 */
using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Platform.Animation;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.Services;

/// <summary>
/// Push messages shown as notices at the top of the window, over every screen but under popups: at most
/// <see cref="MaxNotices"/> at once (the oldest goes first), each for <see cref="NoticeSeconds"/>. A tap hands the
/// message to <see cref="Tapped"/> and closes the notice. Each is the target "notice:&lt;n&gt;", n from 0 at the top.
/// </summary>
public sealed class PushNotices : Component
{
    public const int MaxNotices = 3;
    public const float NoticeSeconds = 12f;
    public const int SortingOrder = Theme.PopupSortingOrder - 20;
    const float Width = 1000f, Height = 200f, Gap = 24f, TopMargin = 36f;

    readonly List<(PushMessage Message, SceneObject Card)> shown = [];
    SceneObject root = null!;

    /// <summary>Raised with the message of a tapped notice.</summary>
    public event Action<PushMessage>? Tapped;

    /// <summary>
    /// Copied on each read, so a caller's list stays as it was when notices later come or go.
    /// </summary>
    public IReadOnlyList<PushMessage> Messages => [.. shown.Select(s => s.Message)];

    protected override void Awake() => root = ViewKit.CanvasRoot("Notices", sceneObject, SortingOrder).sceneObject;

    public void Show(PushMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        while (shown.Count >= MaxNotices) Close(shown[0].Card);
        var card = BuildCard(message);
        shown.Add((message, card));
        Arrange();
        Tween.DelayedCall(card.GetComponent<RectTransform>()!, NoticeSeconds, () => Close(card));
        sceneObject.Engine.MarkDirty();
    }

    SceneObject BuildCard(PushMessage message)
    {
        var rt = ViewKit.Placed("Notice", root, ViewKit.Top, new Vector2(Width, Height), pivot: ViewKit.Top);
        var face = ViewKit.Fill(rt, Theme.Surface, Theme.CardRadius, raycast: true);
        face.shadowColor = Theme.Shadow;
        face.shadowOffset = new Vector2(0, -Theme.ShadowOffset);
        face.shadowSoftness = Theme.ShadowSoftness;
        var card = rt.sceneObject;
        var button = card.AddComponent<Button>();
        button.targetGraphic = face;
        card.AddComponent<PressFeedback>();
        // The index is looked up at each call, so "notice:1" becomes "notice:0" once the card
        // above it closes.
        TapTarget.Mark(card, () => "notice:" + shown.FindIndex(s => s.Card == card));
        button.onClick += () =>
        {
            // A click that reaches a card already closed must not hand its message on again.
            if (shown.All(s => s.Card != card)) return;
            // Closed before the event, so handlers see a list without this notice.
            Close(card);
            Tapped?.Invoke(message);
        };

        ViewKit.Emblem(card, "Emblem", 120f, new Vector2(-Width / 2f + 40f + 60f, 0f));
        // Both texts start at 180 and are 780 wide, which leaves 40 free at the card's right edge.
        var title = ViewKit.Placed("Title", card, new Vector2(0, 1), new Vector2(Width - 220f, 70f), new Vector2(180f, -28f), new Vector2(0, 1));
        ViewKit.Label(title, message.Title, Theme.LabelSize + 4f, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        var body = ViewKit.Placed("Body", card, new Vector2(0, 1), new Vector2(Width - 220f, 90f), new Vector2(180f, -96f), new Vector2(0, 1));
        ViewKit.Label(body, message.Body, Theme.CaptionSize, Theme.TextSecondary, TextAnchor.UpperLeft);
        return card;
    }

    void Arrange()
    {
        // With a step of 200 + 24, the three places lie at y -36, -260 and -484.
        for (var i = 0; i < shown.Count; i++)
            shown[i].Card.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -TopMargin - i * (Height + Gap));
    }

    /// <summary>
    /// Does nothing for a card no longer listed, as when the timer fires after a tap has closed it.
    /// </summary>
    void Close(SceneObject card)
    {
        var index = shown.FindIndex(s => s.Card == card);
        if (index < 0) return;
        shown.RemoveAt(index);
        card.SetActive(false);
        SceneObject.Destroy(card);
        Arrange();
        sceneObject.Engine.MarkDirty();
    }
}
