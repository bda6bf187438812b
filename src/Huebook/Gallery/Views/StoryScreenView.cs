/*
 * Builds the story panel of the home from three layers under one switched-off object: the list of
 * series, the view of one series with its pictures, and the unlock offer. SeriesList, Series and
 * Offer each make a layer and pass the parts that matter back through out parameters. Build then
 * adds a StoryScreen, stores those parts on it and binds the back, watch and close buttons to its
 * methods. The series rows are separate from this wiring: StoryRow is handed to the list as a
 * template, and each row it makes has its own StoryCell that takes the press.
 */
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery.Views;

/// <summary>
/// The story panel of the home: the list of series (a card each), a series' header over its pictures, and the
/// unlock offer, which dims the whole window over the bars.
/// </summary>
public static class StoryScreenView
{
    /// <summary>
    /// Used both for the row's template and for the list's itemSize; the two must agree, or rows
    /// would overlap or drift apart.
    /// </summary>
    public const float StoryRowHeight = 250f;
    /// <summary>
    /// Height kept free above the pictures. The header card takes 40 less, 290, and starts 24 down,
    /// so it ends at 314 and leaves 16 before the list.
    /// </summary>
    public const float HeaderHeight = 330f;
    const float IntroHeight = 130f;
    /// <summary>Sorting order of the unlock offer: above the home's screens, below popups and the fader.</summary>
    public const int OfferSortingOrder = 50;

    static readonly VectorIcon Chevron = AppIcons.Back.Mirrored("next");

    /// <param name="body">The home's panel area.</param>
    /// <param name="above">How far the window reaches above the panel area (the top bar).</param>
    /// <param name="below">How far it reaches below (the tab bar).</param>
    public static StoryScreen Build(SceneObject body, float above, float below)
    {
        var panel = ViewKit.Node("Stories", body).sceneObject;
        panel.SetActive(false);
        // The list of series is the only one of the three layers left switched on, so the panel,
        // once activated, starts there unless the screen changes it.
        var categories = SeriesList(panel, out var categoryList);
        var artworks = Series(panel, out var artworkList, out var icon, out var initial, out var title, out var description, out var back);
        var offer = Offer(panel, above, below, out var watch, out var close);

        // Added when the three layers exist; the buttons they handed out have no handlers until
        // they are bound to it below.
        var screen = panel.AddComponent<StoryScreen>();
        screen.categoryList = categoryList;
        screen.artworkList = artworkList;
        screen.CategoriesScreen = categories;
        screen.ArtworksScreen = artworks;
        screen.LockImagePanel = offer;
        screen.CategoryImage = icon;
        screen.TxtInitial = initial;
        screen.TxtTitle = title;
        screen.TxtDescription = description;
        back.onClick += () => screen.BackWithin();
        watch.onClick += screen.YesShowVideo;
        close.onClick += screen.CloseUnlock;
        return screen;
    }

    /// <summary>
    /// Makes the list of series under a short introduction. No row is built here: the list gets
    /// StoryRow as a template under the CategoryTemplate key and makes its rows through that.
    /// </summary>
    static SceneObject SeriesList(SceneObject panel, out Platform.UI.Scrolling.RecyclingListView list)
    {
        var sub = ViewKit.Node("CategoriesScreen", panel).sceneObject;
        var intro = ViewKit.Placed("Intro", sub, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        intro.anchorMin = new Vector2(0, 1);
        intro.anchorMax = new Vector2(1, 1);
        intro.sizeDelta = new Vector2(-2 * Theme.Margin, IntroHeight);
        intro.anchoredPosition = new Vector2(0, -10);
        var words = ViewKit.Label(intro, "Pictures that tell a story. The first of each is free; watch a short video to unlock the next.", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);
        words.horizontalOverflow = HorizontalWrapMode.Wrap;
        // Starting 10 down with a height of 130, the introduction ends at 140, which is the list's
        // top inset.
        var listRect = ViewKit.Node("List", sub).Stretch(0, 0, 0, IntroHeight + 10);
        list = GalleryCellView.ScrollingList(listRect);
        list.AddItemTemplate(StoryScreen.CategoryTemplate, StoryRow);
        list.itemSize = StoryRowHeight;
        list.paddingStart = 8f;
        list.paddingEnd = Theme.Margin;
        return sub;
    }

    /// <summary>One series: a card with its icon (or the name's initial), name and picture count, and a chevron.</summary>
    static SceneObject StoryRow(SceneObject parent)
    {
        var row = ViewKit.Placed("StoryRow", parent, new Vector2(0.5f, 1), new Vector2(-2 * Theme.Margin, StoryRowHeight), pivot: new Vector2(0.5f, 1));
        var o = row.sceneObject;
        var cell = o.AddComponent<StoryCell>();
        // Insets of 18 above and below make the card 250 - 36 = 214 high and leave 36 between the
        // cards of neighbouring rows.
        var card = ViewKit.Node("Card", o).Stretch(0, 18, 0, 18);
        ViewKit.Shadow(o, "Shadow", card, Theme.CardRadius);
        card.sceneObject.SetAsLastSibling();
        var face = ViewKit.Fill(card, Theme.Surface, Theme.CardRadius, raycast: true);

        var disc = ViewKit.Placed("IconDisc", card.sceneObject, new Vector2(0, 0.5f), new Vector2(168, 168), new Vector2(24, 0), new Vector2(0, 0.5f));
        ViewKit.Fill(disc, Theme.AccentSoft, 36f);
        // The initial and the icon fill the same disc. The icon is made second and so is drawn
        // over the initial; swapping the two lines would put the letter on top of the picture.
        cell.txtInitial = ViewKit.Label(ViewKit.Node("Initial", disc.sceneObject), "", Theme.HeadingSize, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        cell.imgIcon = ViewKit.Fill(ViewKit.Node("Icon", disc.sceneObject), Color.white, 36f);

        // The disc ends at 24 + 168 = 192, so the words start 32 after it; at the right, 110
        // clears the chevron, which takes 64 + 40 = 104. The title's box is 214 - 96 - 30 = 88
        // high.
        var title = ViewKit.Node("Title", card.sceneObject).Stretch(224, 96, 110, 30);
        cell.txtTitle = ViewKit.Label(title, "", Theme.LabelSize + 10, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        // A long name shrinks to fit its box, from LabelSize + 10 down to LabelSize - 4 at the
        // least.
        cell.txtTitle.bestFit = true;
        cell.txtTitle.minFontSize = Theme.LabelSize - 4;
        cell.txtTitle.maxFontSize = Theme.LabelSize + 10;
        var count = ViewKit.Node("Count", card.sceneObject).Stretch(224, 36, 110, 110);
        cell.txtDescription = ViewKit.Label(count, "", Theme.CaptionSize, Theme.Accent, TextAnchor.MiddleLeft, FontStyle.Bold);
        var next = ViewKit.Placed("Next", card.sceneObject, new Vector2(1, 0.5f), new Vector2(64, 64), new Vector2(-40, 0), new Vector2(1, 0.5f));
        ControlKit.Icon(next.sceneObject, "Icon", Chevron, Theme.TextSecondary, 0.8f);

        // The button sits on the card and not on the whole row, so the gaps between cards take no
        // taps.
        var button = card.sceneObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.tintTransition = false;
        card.sceneObject.AddComponent<PressFeedback>();
        button.onClick += cell.OnPress;
        // The target's name is given as a function because the list reuses rows for other series;
        // a string fixed at build time would not follow the cell's content.
        TapTarget.Mark(card.sceneObject, () => cell.TargetName);
        return o;
    }

    /// <summary>A series: back to the list, the icon, the name and the description, then its pictures with locks.</summary>
    static SceneObject Series(SceneObject panel, out Platform.UI.Scrolling.RecyclingListView list, out Image icon, out Text initial, out Text title, out Text description, out Button back)
    {
        var sub = ViewKit.Node("ArtworksScreen", panel).sceneObject;
        var head = ViewKit.Placed("Header", sub, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        head.anchorMin = new Vector2(0, 1);
        head.anchorMax = new Vector2(1, 1);
        head.sizeDelta = new Vector2(-2 * Theme.Margin, HeaderHeight - 40);
        head.anchoredPosition = new Vector2(0, -24);
        var headShadow = ViewKit.Shadow(sub, "HeaderShadow", head, Theme.CardRadius);
        head.sceneObject.SetAsLastSibling();
        ViewKit.Fill(head, Theme.AccentSoft, Theme.CardRadius);

        // Back, the icon and the words in one row, each centred on the header's height.
        back = ControlKit.IconButton(head.sceneObject, "AllStories", AppIcons.Back, 96f, new Vector2(0, 0.5f), new Vector2(76, 0), Theme.Surface, Theme.Accent);
        TapTarget.Mark(back, "button:all-stories");
        // The back button of 96 is centred at 76 and ends at 124. The disc follows at 148 and ends
        // at 298, and the words start at 330: gaps of 24 and 32.
        var disc = ViewKit.Placed("IconDisc", head.sceneObject, new Vector2(0, 0.5f), new Vector2(150, 150), new Vector2(148, 0), new Vector2(0, 0.5f));
        ViewKit.Fill(disc, Theme.Surface, 32f);
        initial = ViewKit.Label(ViewKit.Node("Initial", disc.sceneObject), "", Theme.HeadingSize, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        icon = ViewKit.Fill(ViewKit.Node("Icon", disc.sceneObject), Color.white, 32f);

        var titleRect = ViewKit.Node("Title", head.sceneObject).Stretch(330, 150, 36, 30);
        title = ViewKit.Label(titleRect, "", Theme.HeadingSize - 4, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        title.bestFit = true;
        title.minFontSize = Theme.LabelSize;
        title.maxFontSize = Theme.HeadingSize - 4;
        // The title's box runs from 30 to 290 - 150 = 140 below the header's top edge. The
        // description starts right there and has 290 - 140 - 24 = 126 for its height, so changing
        // one inset means changing the other.
        var descriptionRect = ViewKit.Node("Description", head.sceneObject).Stretch(330, 24, 36, 140);
        description = ViewKit.Label(descriptionRect, "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.UpperLeft);
        description.horizontalOverflow = HorizontalWrapMode.Wrap;
        description.bestFit = true;
        description.minFontSize = 26f;
        description.maxFontSize = Theme.CaptionSize;

        var listRect = ViewKit.Node("List", sub).Stretch(0, 0, 0, HeaderHeight);
        // Has to run before the PictureGrid is looked up on the same object below.
        list = GalleryCellView.PictureList(listRect, withLocks: true);
        // On a wide window the header spans the grid's columns, as the pictures under it do.
        var grid = listRect.sceneObject.GetComponent<PictureGrid>();
        head.sceneObject.AddComponent<AlignWithGrid>().grid = grid;
        // The shadow is a sibling of the header, not its child, so it has to follow the grid on
        // its own; otherwise it would keep the full width while the header narrows.
        headShadow.sceneObject.AddComponent<AlignWithGrid>().grid = grid;
        sub.SetActive(false);
        return sub;
    }

    /// <summary>The unlock offer: a card over a dimmed window with the video button and a way out.</summary>
    static SceneObject Offer(SceneObject panel, float above, float below, out Button watch, out Button close)
    {
        // Negative insets push the layer past the panel's edges: with above = 200 and below = 150
        // it reaches 200 higher and 150 lower than the panel, and so covers the bars.
        var layer = ViewKit.Node("LockImagePanel", panel).Stretch(0, -below, 0, -above);
        // Reaching over the bars is not enough, as they could still be drawn on top; a canvas with
        // its own sorting order lifts the offer out of the panel's place in the drawing order.
        var canvas = layer.sceneObject.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = OfferSortingOrder;
        // The scrim takes every tap the card does not, so nothing under the offer reacts.
        ViewKit.Fill(layer, Theme.Scrim, raycast: true);

        var card = ViewKit.Placed("Card", layer.sceneObject, ViewKit.Centre, new Vector2(Theme.PopupWidth, 860));
        var face = ViewKit.Fill(card, Theme.Surface, Theme.PopupRadius, raycast: true);
        face.shadowColor = Theme.Shadow.WithAlpha(0.3f);
        face.shadowOffset = new Vector2(0, -10f);
        face.shadowSoftness = 50f;
        // Distances are measured down from the card's top: the disc takes 60 to 240, the title 270
        // to 360 and the message 370 to 520.
        var disc = ViewKit.Placed("LockDisc", card.sceneObject, new Vector2(0.5f, 1), new Vector2(180, 180), new Vector2(0, -60), new Vector2(0.5f, 1));
        ViewKit.Fill(disc, Theme.AccentSoft, 90f);
        ControlKit.Icon(disc.sceneObject, "Icon", AppIcons.Lock, Theme.Accent, 0.55f);
        var heading = ViewKit.Placed("Title", card.sceneObject, new Vector2(0.5f, 1), new Vector2(Theme.PopupWidth - 120, 90), new Vector2(0, -270), new Vector2(0.5f, 1));
        ViewKit.Label(heading, "Unlock this picture", Theme.HeadingSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        var message = ViewKit.Placed("Message", card.sceneObject, new Vector2(0.5f, 1), new Vector2(Theme.PopupWidth - 140, 150), new Vector2(0, -370), new Vector2(0.5f, 1));
        ViewKit.Label(message, "Watch a short video and the picture is yours to colour, for good.", Theme.BodySize, Theme.TextSecondary).horizontalOverflow = HorizontalWrapMode.Wrap;

        watch = ControlKit.Pill(card.sceneObject, "WatchVideo", "Watch video", AppIcons.Play, Theme.Accent, Theme.AccentText, new Vector2(0.5f, 0), new Vector2(560, Theme.ButtonHeight), new Vector2(0, 260));
        TapTarget.Mark(watch, "button:watch-video");
        // "Not now" keeps a clear gap under the pill rather than tucking into its shadow.
        var notNow = ViewKit.Placed("NotNow", card.sceneObject, new Vector2(0.5f, 0), new Vector2(400, 100), new Vector2(0, 110), ViewKit.Centre);
        // The face is clear but still takes raycasts, so the whole 400 by 100 area answers a tap
        // and not only the letters.
        var notNowFace = ViewKit.Fill(notNow, Color.clear, 50f, raycast: true);
        ViewKit.Label(ViewKit.Node("Label", notNow.sceneObject), "Not now", Theme.ButtonTextSize * 0.85f, Theme.TextSecondary, TextAnchor.MiddleCenter, FontStyle.Bold);
        close = notNow.sceneObject.AddComponent<Button>();
        close.targetGraphic = notNowFace;
        notNow.sceneObject.AddComponent<PressFeedback>();
        TapTarget.Mark(close, "button:close-unlock");
        layer.sceneObject.SetActive(false);
        return layer.sceneObject;
    }
}
