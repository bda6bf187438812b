/*
 * Builds the search panel over the home page, laid out from the top down: a bar with the close
 * button and the text field, a summary line, and the result list with its notice. Build then adds
 * a SearchPanel and hands it the parts it works with, while Field makes the text field with its
 * placeholder and caret. The tree is switched off from the start and returned so, with the summary
 * and the notice still empty.
 */
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery.Views;

/// <summary>The search over the home: a bar with back and the field where the top bar was, the count, and the results.</summary>
public static class SearchPanelView
{
    const float SummaryHeight = 90f;

    public static SearchPanel Build(SceneObject page)
    {
        var root = ViewKit.Node("Search", page);
        var o = root.sceneObject;
        o.SetActive(false);
        ViewKit.Fill(root, Theme.Background, raycast: true);

        // Placed starts from a point anchor and no size; spreading the anchors from 0 to 1 then
        // makes sizeDelta.x a difference from the parent's width, so 0 means full width. The
        // summary below does the same with -2 * Margin.
        var bar = ViewKit.Placed("SearchBar", o, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.sizeDelta = new Vector2(0, Theme.TopBarHeight);
        var shadow = ViewKit.Shadow(o, "SearchBarShadow", bar, 0);
        shadow.softness = 30f;
        shadow.color = Theme.Shadow.WithAlpha(0.12f);
        bar.sceneObject.SetAsLastSibling();
        ViewKit.Fill(bar, Theme.Surface, raycast: true);
        var close = ControlKit.IconButton(bar.sceneObject, "Close", AppIcons.Back, 110f, new Vector2(0, 0.5f), new Vector2(Theme.Margin + 55, 0), Theme.AccentSoft, Theme.Accent);
        TapTarget.Mark(close, "button:close-search");
        var field = Field(bar.sceneObject);

        var summaryRect = ViewKit.Placed("Summary", o, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        summaryRect.anchorMin = new Vector2(0, 1);
        summaryRect.anchorMax = new Vector2(1, 1);
        summaryRect.sizeDelta = new Vector2(-2 * Theme.Margin, SummaryHeight);
        summaryRect.anchoredPosition = new Vector2(0, -Theme.TopBarHeight - 10);
        var summary = ViewKit.Label(summaryRect, "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);
        summary.horizontalOverflow = HorizontalWrapMode.Wrap;

        // The top inset adds up the bar, the gap of 10 and the summary's height, so the list
        // starts where the summary ends.
        var listRect = ViewKit.Node("List", o).Stretch(0, 0, 0, Theme.TopBarHeight + SummaryHeight + 10);
        // Must come before the next line, which looks up the PictureGrid on the list's object.
        var list = GalleryCellView.PictureList(listRect, withLocks: true);
        summaryRect.sceneObject.AddComponent<AlignWithGrid>().grid = listRect.sceneObject.GetComponent<PictureGrid>();
        var empty = GalleryScreenView.Notice(o, "NoMatch", "");

        var panel = o.AddComponent<SearchPanel>();
        panel.field = field;
        panel.list = list;
        panel.summary = summary;
        panel.emptyNotice = empty;
        panel.emptyWords = empty.GetComponent<Text>();
        close.onClick += panel.Close;
        return panel;
    }

    /// <summary>A rounded field with a magnifier, the typed words or the placeholder, and the caret.</summary>
    static TextField Field(SceneObject bar)
    {
        // The close button of 110 is centred at Margin + 55 and so ends at Margin + 110; a gap of
        // 28 follows. Insets of 40 above and below leave a height of TopBarHeight - 80, and half
        // of that as radius rounds the ends fully.
        var rt = ViewKit.Node("Field", bar).Stretch(Theme.Margin + 110 + 28, 40, Theme.Margin, 40);
        var face = ViewKit.Fill(rt, Theme.Track, (Theme.TopBarHeight - 80) / 2f, raycast: true);
        var glass = ViewKit.Placed("Glass", rt.sceneObject, new Vector2(0, 0.5f), new Vector2(64, 64), new Vector2(28, 0), new Vector2(0, 0.5f));
        ControlKit.Icon(glass.sceneObject, "Icon", AppIcons.Search, Theme.TextSecondary, 0.9f);
        // The magnifier takes 28 to 92 from the left, so the text starts 20 after it. Words,
        // placeholder and caret share this area and line up at its left edge.
        var area = ViewKit.Node("Text", rt.sceneObject).Stretch(112, 0, 36, 0);
        var text = ViewKit.Label(area, "", Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleLeft);
        var hint = ViewKit.Label(ViewKit.Node("Placeholder", area.sceneObject), "Search pictures and categories", Theme.BodySize, Theme.TextSecondary, TextAnchor.MiddleLeft);
        hint.raycastTarget = false;
        var caret = ViewKit.Placed("Caret", area.sceneObject, new Vector2(0, 0.5f), new Vector2(5, 62), Vector2.Zero, new Vector2(0, 0.5f));
        ViewKit.Fill(caret, Theme.Accent, 2.5f);
        var field = rt.sceneObject.AddComponent<TextField>();
        field.targetGraphic = face;
        field.tintTransition = false;
        field.textComponent = text;
        field.placeholder = hint;
        field.caret = caret;
        TapTarget.Mark(field, "button:search-field");
        return field;
    }
}
