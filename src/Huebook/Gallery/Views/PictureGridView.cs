using System.Numerics;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery.Views;

/// <summary>
/// A scrolling grid of picture cards, two per row (row r shows items 2r and 2r + 1), under a top bar titled
/// "Latest". Every card is created by <see cref="SetItems"/>; the list is small. Card sizes follow the window's
/// width, squares kept square.
/// </summary>
public sealed class PictureGridView : Component
{
    const float CardPadding = 22f;
    const float CaptionHeight = 92f;
    const float FrameWidth = 4f;
    const float MaxCardWidth = 640f; // a wide window centres its two columns rather than blowing cards up

    readonly List<PictureCardParts> cards = [];
    readonly List<(RectTransform Card, RectTransform Shadow)> frames = [];
    RectTransform content = null!;
    ScrollRect scroll = null!;
    float laidOutWidth = -1;

    /// <summary>The title in the top bar.</summary>
    public Text Title { get; private set; } = null!;

    public IReadOnlyList<PictureCardParts> Cards => cards;

    public ScrollRect Scroll => scroll;

    public static PictureGridView Build(SceneObject parent)
    {
        var canvas = ViewKit.CanvasRoot("PictureGrid", parent);
        var root = canvas.sceneObject;
        ViewKit.Fill(root.GetComponent<RectTransform>()!, Theme.Background);
        var view = root.AddComponent<PictureGridView>();

        var list = ViewKit.Node("List", root).Stretch(0, 0, 0, Theme.TopBarHeight);
        list.sceneObject.AddComponent<RectMask2D>();
        ViewKit.Fill(list, Color.clear, raycast: true); // drags on the gaps between cards scroll too
        view.scroll = list.sceneObject.AddComponent<ScrollRect>();
        view.content = new SceneObject("Content", list.sceneObject).AddComponent<RectTransform>();
        view.content.anchorMin = new Vector2(0, 1);
        view.content.anchorMax = new Vector2(1, 1);
        view.content.pivot = new Vector2(0.5f, 1);
        view.content.sizeDelta = Vector2.Zero;
        view.scroll.content = view.content;

        // The bar comes last so that the cards slide under its shadow.
        var bar = ViewKit.Placed("TopBar", root, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.sizeDelta = new Vector2(0, Theme.TopBarHeight);
        var barShadow = ViewKit.Shadow(root, "TopBarShadow", bar, 0);
        barShadow.softness = 30f;
        barShadow.color = Theme.Shadow.WithAlpha(0.12f);
        bar.sceneObject.SetAsLastSibling();
        ViewKit.Fill(bar, Theme.Surface, raycast: true);
        ViewKit.Emblem(bar.sceneObject, "Emblem", 110f, Vector2.Zero).Place(new Vector2(0, 0.5f), new Vector2(110, 110), new Vector2(Theme.Margin + 55, 0), ViewKit.Centre);
        var title = ViewKit.Placed("Title", bar.sceneObject, new Vector2(0, 0.5f), new Vector2(700, 120), new Vector2(Theme.Margin + 140, 0), new Vector2(0, 0.5f));
        view.Title = ViewKit.Label(title, "Latest", Theme.HeadingSize + 6, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        return view;
    }

    /// <summary>Replaces the cards with <paramref name="count"/> new ones and lets <paramref name="bind"/> fill each.</summary>
    public void SetItems(int count, Action<int, PictureCardParts> bind)
    {
        foreach (var (card, shadow) in frames)
        {
            card.sceneObject.SetActive(false);
            shadow.sceneObject.SetActive(false);
            Destroy(card.sceneObject);
            Destroy(shadow.sceneObject);
        }
        frames.Clear();
        cards.Clear();
        for (var i = 0; i < Math.Max(0, count); i++)
        {
            var parts = CreateCard(i);
            cards.Add(parts);
            bind(i, parts);
        }
        laidOutWidth = -1;
        Layout();
        scroll.verticalNormalizedPosition = 1f;
    }

    PictureCardParts CreateCard(int index)
    {
        var card = new SceneObject("Card" + index, content.sceneObject).AddComponent<RectTransform>();
        card.anchorMin = card.anchorMax = new Vector2(0, 1);
        card.pivot = new Vector2(0, 1);
        var shadow = ViewKit.Shadow(content.sceneObject, "CardShadow" + index, card, Theme.CardRadius);
        card.sceneObject.SetAsLastSibling();
        var face = ViewKit.Fill(card, Theme.Surface, Theme.CardRadius, raycast: true);
        var button = card.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        card.sceneObject.AddComponent<PressFeedback>();

        // A thin warm frame, so that white line art still reads as a tile on the white card.
        var frameRect = new SceneObject("ThumbnailFrame", card.sceneObject).AddComponent<RectTransform>();
        frameRect.anchorMin = new Vector2(0, 0);
        frameRect.anchorMax = new Vector2(1, 1);
        frameRect.offsetMin = new Vector2(CardPadding, CardPadding + CaptionHeight);
        frameRect.offsetMax = new Vector2(-CardPadding, -CardPadding);
        ViewKit.Fill(frameRect, Theme.Track, Theme.ThumbnailRadius);
        var thumbRect = ViewKit.Node("Thumbnail", frameRect.sceneObject).Stretch(FrameWidth, FrameWidth, FrameWidth, FrameWidth);
        var thumb = thumbRect.sceneObject.AddComponent<RawImage>();
        thumb.cornerRadius = Theme.ThumbnailRadius - FrameWidth;
        thumb.raycastTarget = false;
        thumb.color = Theme.Placeholders[index % Theme.Placeholders.Count];

        var captionRect = new SceneObject("Caption", card.sceneObject).AddComponent<RectTransform>();
        captionRect.anchorMin = new Vector2(0, 0);
        captionRect.anchorMax = new Vector2(1, 0);
        captionRect.pivot = new Vector2(0.5f, 0);
        captionRect.sizeDelta = new Vector2(-2 * CardPadding - 8, CaptionHeight);
        captionRect.anchoredPosition = new Vector2(0, CardPadding / 2);
        var caption = ViewKit.Label(captionRect, "", Theme.CaptionSize, Theme.TextPrimary);
        caption.horizontalOverflow = HorizontalWrapMode.Wrap;
        caption.bestFit = true;
        caption.minFontSize = 26f;
        caption.maxFontSize = Theme.CaptionSize;

        frames.Add((card, shadow.rectTransform));
        return new PictureCardParts(thumb, caption, button);
    }

    protected override void LateUpdate()
    {
        Layout();
        for (var i = 0; i < cards.Count; i++)
        {
            // The placeholder tint belongs to the empty card; a thumbnail shows in its own colours.
            var thumb = cards[i].Thumbnail;
            thumb.color = thumb.texture is null ? Theme.Placeholders[i % Theme.Placeholders.Count] : Color.white;
        }
    }

    /// <summary>Places the cards two per row for the current width; only when the width changed.</summary>
    void Layout()
    {
        var width = content.GetCanvasRect().width;
        if (Math.Abs(width - laidOutWidth) < 0.01f) return;
        laidOutWidth = width;
        var cardWidth = Math.Clamp((width - 2 * Theme.Margin - Theme.Gap) / 2f, 1f, MaxCardWidth);
        var cardHeight = cardWidth + CaptionHeight; // a square thumbnail above the caption
        var left = (width - (2 * cardWidth + Theme.Gap)) / 2f;
        for (var i = 0; i < frames.Count; i++)
        {
            var (card, shadow) = frames[i];
            var row = i / 2;
            var column = i % 2;
            var position = new Vector2(left + column * (cardWidth + Theme.Gap), -(Theme.Margin + row * (cardHeight + Theme.Gap)));
            card.sizeDelta = new Vector2(cardWidth, cardHeight);
            card.anchoredPosition = position;
            shadow.anchorMin = shadow.anchorMax = card.anchorMin;
            shadow.pivot = card.pivot;
            shadow.sizeDelta = card.sizeDelta;
            shadow.anchoredPosition = position + new Vector2(0, -Theme.ShadowOffset);
        }
        var rows = (frames.Count + 1) / 2;
        content.sizeDelta = new Vector2(0, rows == 0 ? 0 : 2 * Theme.Margin + rows * cardHeight + (rows - 1) * Theme.Gap);
    }
}
