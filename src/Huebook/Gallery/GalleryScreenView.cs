/*
 * Builds the gallery home's object tree in code and hands its parts to GalleryScreen, which holds
 * the behaviour. GalleryScreenView.Build makes the page and adds the screen component first,
 * because the helpers that follow write their labels, toggles, lists and panels into its fields
 * and hook buttons to its handlers. The order of building also sets what lies on top: panels, then
 * the bars and the new-picture pill, then search and the rating prompt. CategoryCellView is handed
 * over as a factory for the category strip, and TabInk runs on each tab to keep its colours in
 * step with its toggle.
 */
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.AppShell;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;
using Huebook.Platform.UI;

namespace Huebook.Gallery;

/// <summary>
/// The template of the gallery home: a top bar (menu, title, numbered / free switch), the panels between, and a
/// tab bar at the bottom. Panels are built here; the screen decides which one shows.
/// </summary>
public static class GalleryScreenView
{
    public const string Template = UIScreenManager.screenPrefabLocation + "/" + ScreenNames.GALLERY_SCREEN;
    /// <summary>
    /// Shared by the bar itself, the bottom inset of the panels, the story screen and the height of
    /// the new-picture pill, so a change here moves them together.
    /// </summary>
    public const float TabBarHeight = 176f;
    /// <summary>
    /// Used twice in CategoryPanel, as the strip's height and as the list's top inset, which keeps
    /// the list starting exactly where the strip ends.
    /// </summary>
    const float StripHeight = 150f;

    /// <summary>Tab, caption, icon and target name, in the bar's order.</summary>
    static readonly (GalleryScreen.Tab Tab, string Caption, VectorIcon Icon, string Target)[] Tabs =
    [
        (GalleryScreen.Tab.Latest, "Latest", AppIcons.New, "latest"),
        (GalleryScreen.Tab.Daily, "Daily", AppIcons.Hint, "daily"),
        (GalleryScreen.Tab.Categories, "Categories", AppIcons.Menu, "categories"),
        (GalleryScreen.Tab.Stories, "Stories", AppIcons.Story, "stories"),
        (GalleryScreen.Tab.MyWorks, "My works", AppIcons.Works, "my-works"),
        (GalleryScreen.Tab.Settings, "Settings", AppIcons.Settings, "settings"),
    ];

    /// <summary>
    /// Returns the page's root object, with the GalleryScreen on it already wired. The handlers are
    /// attached as method references, so nothing on the screen is run by the wiring itself.
    /// </summary>
    public static SceneObject Build(SceneObject? parent)
    {
        var page = ViewKit.Node(ScreenNames.GALLERY_SCREEN, parent);
        var o = page.sceneObject;
        // The background takes raycasts, so a touch that misses every control stops at this page
        // instead of reaching what lies behind it.
        ViewKit.Fill(page, Theme.Background, raycast: true);
        var screen = o.AddComponent<GalleryScreen>();
        screen.isRootScreen = true;
        o.AddComponent<GalleryKeyboard>();

        // The insets keep the panels clear of both bars: the tab bar's height at the bottom and
        // the top bar's at the top. Whatever is built under this body shares that area.
        var body = ViewKit.Node("Panels", o).Stretch(0, TabBarHeight, 0, Theme.TopBarHeight).sceneObject;
        screen.recent = RecentPanel(body);
        screen.ScreenRecent = screen.recent.sceneObject;
        CategoryPanel(body, screen);
        var settings = Views.SettingsScreensView.Build(body);
        settings.resetAll = screen.OnResetAllPress;
        screen.Settings = settings.sceneObject;

        screen.StoryScreen = Views.StoryScreenView.Build(body, Theme.TopBarHeight, TabBarHeight).sceneObject;
        screen.MyWorks = Views.MyFeedsScreenView.Build(body).sceneObject;

        TopBar(o, screen);
        TabBar(o, screen);
        NewFromFile(o, screen);
        screen.search = Views.SearchPanelView.Build(o);
        screen.rateScreen = Views.RatePromptView.Build(o);
        return o;
    }

    /// <summary>A pill above the tab bar's right end that makes a picture from a file of the user's.</summary>
    static void NewFromFile(SceneObject page, GalleryScreen screen)
    {
        // The pill is anchored to the page's bottom right corner and placed by its centre. Half
        // its width is 215 and half its height is 55, so its right edge sits on the margin and its
        // lower edge 40 above the tab bar.
        var button = ControlKit.Pill(page, "NewFromFile", "New from file…", AppIcons.New, Theme.Accent, Theme.AccentText,
            new Vector2(1, 0), new Vector2(430, 110), new Vector2(-Theme.Margin - 215, TabBarHeight + 40 + 55));
        button.onClick += screen.OnNewFromFilePress;
        screen.newFromFile = button.sceneObject;
        TapTarget.Mark(button, "button:new-from-file");
    }

    /// <summary>
    /// Fills in the screen's menu button, title, mode switch and search button, along with the two
    /// title offsets, so GalleryScreen can rearrange the bar without knowing its measurements.
    /// </summary>
    static void TopBar(SceneObject page, GalleryScreen screen)
    {
        var bar = ViewKit.Placed("TopBar", page, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        // The anchors replace the single point given to Placed and span the page's full width.
        // With such anchors sizeDelta.x is added to the parent's width, so 0 means exactly as wide
        // as the page.
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.sizeDelta = new Vector2(0, Theme.TopBarHeight);
        var shadow = ViewKit.Shadow(page, "TopBarShadow", bar, 0);
        shadow.softness = 30f;
        shadow.color = Theme.Shadow.WithAlpha(0.12f);
        // The shadow was added after the bar and would be drawn over it; moving the bar to the end
        // puts it back on top.
        bar.sceneObject.SetAsLastSibling();
        ViewKit.Fill(bar, Theme.Surface, raycast: true);
        var menu = ControlKit.IconButton(bar.sceneObject, "Menu", AppIcons.Menu, 110f, new Vector2(0, 0.5f), new Vector2(Theme.Margin + 55, 0), Theme.AccentSoft, Theme.Accent);
        menu.onClick += screen.OnMenuPress;
        TapTarget.Mark(menu, "button:menu");
        screen.menuButton = menu.sceneObject;
        // The menu button covers Margin to Margin + 110, and 28 more is the gap before the title.
        // The second offset is for a bar without the button, where the title starts 10 in from the
        // margin.
        screen.titleWithMenu = Theme.Margin + 110 + 28;
        screen.titleWithoutMenu = Theme.Margin + 10;
        var title = ViewKit.Placed("Title", bar.sceneObject, new Vector2(0, 0.5f), new Vector2(400, 120), new Vector2(screen.titleWithMenu, 0), new Vector2(0, 0.5f));
        screen.title = ViewKit.Label(title, "Latest", Theme.HeadingSize + 6, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        // A long title shrinks to fit its 400 by 120 box, down to size 40, rather than keeping the
        // full heading size.
        screen.title.bestFit = true;
        screen.title.minFontSize = 40f;
        screen.title.maxFontSize = Theme.HeadingSize + 6;
        screen.mode = ControlKit.Segmented(bar.sceneObject, "Mode", "Numbered", "Free", new Vector2(1, 0.5f), new Vector2(440, 96), new Vector2(-Theme.Margin - 220, 0));
        // Toggles follow the order of the captions given to Segmented: 0 is Numbered and 1 is
        // Free. Swapping the captions means swapping these marks too.
        TapTarget.Mark(screen.mode.Toggles[0], "button:numbered");
        TapTarget.Mark(screen.mode.Toggles[1], "button:free");
        // Ends at the same right margin as the mode switch, whose 440 width covers this button's
        // place, so the two overlap if both are active.
        var search = ControlKit.IconButton(bar.sceneObject, "Search", AppIcons.Search, 100f, new Vector2(1, 0.5f), new Vector2(-Theme.Margin - 50, 0), Theme.AccentSoft, Theme.Accent);
        search.onClick += screen.OnSearchPress;
        TapTarget.Mark(search, "button:search");
        screen.searchButton = search.GetComponent<RectTransform>();
    }

    /// <summary>
    /// Makes one equal cell for each row of Tabs and files its toggle in screen.tabs under the
    /// tab's enum value. The widths come from Tabs.Length, so a new row narrows the others without
    /// further change.
    /// </summary>
    static void TabBar(SceneObject page, GalleryScreen screen)
    {
        var bar = ViewKit.Placed("TabBar", page, new Vector2(0.5f, 0), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0));
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 0);
        bar.sizeDelta = new Vector2(0, TabBarHeight);
        bar.sceneObject.AddComponent<ResizeBaner>();
        var face = ViewKit.Fill(bar, Theme.Surface, raycast: true);
        face.shadowColor = Theme.Shadow.WithAlpha(0.12f);
        // A positive y casts the shadow upwards, over the panels, since the bar sits at the page's
        // bottom edge.
        face.shadowOffset = new Vector2(0, 6f);
        face.shadowSoftness = 30f;
        var group = bar.sceneObject.AddComponent<ToggleGroup>();
        for (var i = 0; i < Tabs.Length; i++)
        {
            var (tab, caption, icon, target) = Tabs[i];
            var cell = ViewKit.Node(caption, bar.sceneObject);
            // The cast keeps the division from being done in integers, which would give 0 for each
            // left edge. With six tabs, the cell at index 2 runs from 2/6 to 3/6 of the bar.
            cell.anchorMin = new Vector2((float)i / Tabs.Length, 0);
            cell.anchorMax = new Vector2((float)(i + 1) / Tabs.Length, 1);
            cell.sizeDelta = Vector2.Zero;
            // An invisible fill that still takes raycasts, so the whole cell answers a tap and not
            // just the pill or the caption.
            ViewKit.Fill(cell, Color.clear, raycast: true);
            var pill = ViewKit.Placed("Pill", cell.sceneObject, new Vector2(0.5f, 1), new Vector2(132, 72), new Vector2(0, -22), new Vector2(0.5f, 1));
            var lit = ViewKit.Fill(pill, Theme.AccentSoft, 36f);
            var mark = ControlKit.Icon(pill.sceneObject, "Icon", icon, Theme.TextSecondary, 0.62f);
            var label = ViewKit.Placed("Label", cell.sceneObject, new Vector2(0.5f, 0), new Vector2(200, 56), new Vector2(0, 22), new Vector2(0.5f, 0));
            var text = ViewKit.Label(label, caption, Theme.CaptionSize - 2, Theme.TextSecondary, TextAnchor.MiddleCenter, FontStyle.Bold);
            var toggle = cell.sceneObject.AddComponent<Toggle>();
            toggle.tintTransition = false;
            toggle.graphic = lit;
            toggle.group = group;
            // Lights the first row, Latest, which matches the title's starting text. No change
            // event is raised, so building the bar does not set off a tab switch.
            toggle.SetIsOnWithoutNotify(i == 0);
            var ink = cell.sceneObject.AddComponent<TabInk>();
            ink.icon = mark;
            ink.label = text;
            // Settings and My works are places of their own rather than tabs of pictures, and are named so.
            TapTarget.Mark(toggle, tab is GalleryScreen.Tab.Settings or GalleryScreen.Tab.MyWorks
                ? "button:" + target : "button:tab-" + target);
            screen.tabs[tab] = toggle;
        }
    }

    /// <summary>A line of words in the middle of a panel, for when there is nothing to show.</summary>
    public static SceneObject Notice(SceneObject parent, string name, string words)
    {
        var rt = ViewKit.Placed(name, parent, ViewKit.Centre, new Vector2(860, 200));
        ViewKit.Label(rt, words, Theme.BodySize, Theme.TextSecondary).horizontalOverflow = HorizontalWrapMode.Wrap;
        // Starts hidden. Both panels keep the returned object as textInternet, which is how their
        // screens can show it.
        rt.sceneObject.SetActive(false);
        return rt.sceneObject;
    }

    static RecentScreen RecentPanel(SceneObject body)
    {
        var panel = ViewKit.Node("Recent", body).sceneObject;
        // The panel stays inactive until the fields of RecentScreen are filled and is switched on
        // at the end, so the component does not start running half wired.
        panel.SetActive(false);
        var listRect = ViewKit.Node("List", panel);
        var list = GalleryCellView.PictureList(listRect);
        var daily = DailyPanel(panel, out var thumb, out var soon, out var timer);
        var recent = panel.AddComponent<RecentScreen>();
        recent.list = list;
        recent.rectListView = listRect;
        recent.dailyPanel = daily;
        recent.dailyThumbnail = thumb;
        recent.commingSoonDaily = soon;
        recent.timerDaily = timer;
        recent.textInternet = Notice(panel, "NoConnection", "No connection. The pictures show once the catalogue can be reached.");
        panel.SetActive(true);
        return recent;
    }

    /// <summary>Today's picture beside its words, or the coming-soon words with the countdown.</summary>
    static SceneObject DailyPanel(SceneObject panel, out RecentThumbnail thumb, out SceneObject soon, out Text timer)
    {
        var area = ViewKit.Placed("Daily", panel, new Vector2(0.5f, 1), new Vector2(0, RecentScreen.DailyPanelHeight), Vector2.Zero, new Vector2(0.5f, 1));
        area.anchorMin = new Vector2(0, 1);
        area.anchorMax = new Vector2(1, 1);
        area.sizeDelta = new Vector2(0, RecentScreen.DailyPanelHeight);
        // As wide as two picture cells and the gap between them, so the card lines up with a row
        // of two pictures.
        var card = ViewKit.Placed("Card", area.sceneObject, ViewKit.Centre, new Vector2(2 * GalleryCellView.CellWidth + Theme.Gap, 252), new Vector2(0, -6));
        ViewKit.Shadow(area.sceneObject, "CardShadow", card, Theme.CardRadius);
        card.sceneObject.SetAsLastSibling();
        ViewKit.Fill(card, Theme.AccentSoft, Theme.CardRadius);
        thumb = GalleryCellView.Cell(card.sceneObject, "Today", new Vector2(0, 0.5f), new Vector2(130, 106), 212f, withCaption: false);
        thumb.sceneObject.SetActive(false);
        var today = ViewKit.Placed("TodayWords", card.sceneObject, new Vector2(0, 0.5f), new Vector2(640, 90), new Vector2(270, 30), new Vector2(0, 0.5f));
        ViewKit.Label(today, "Today's picture", Theme.HeadingSize, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        var hint = ViewKit.Placed("TodayHint", card.sceneObject, new Vector2(0, 0.5f), new Vector2(640, 70), new Vector2(270, -44), new Vector2(0, 0.5f));
        ViewKit.Label(hint, "A new picture every day. Tap to colour it.", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);

        // Made after the thumbnail and today's words and filled in the card's own colour and
        // radius, so while active it covers them. Its fill takes no raycasts, which leaves touches
        // to what is behind.
        soon = ViewKit.Node("ComingSoon", card.sceneObject).sceneObject;
        ViewKit.Fill(soon.GetComponent<RectTransform>()!, Theme.AccentSoft, Theme.CardRadius, raycast: false);
        var soonWords = ViewKit.Placed("Words", soon, ViewKit.Centre, new Vector2(900, 90), new Vector2(0, 40));
        ViewKit.Label(soonWords, "A new picture is coming soon", Theme.HeadingSize - 6, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        var timerRect = ViewKit.Placed("Countdown", soon, ViewKit.Centre, new Vector2(900, 80), new Vector2(0, -44));
        timer = ViewKit.Label(timerRect, "", Theme.HeadingSize - 10, Theme.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        // The countdown, the thumbnail and the whole area are returned inactive, while the
        // coming-soon cover is left on; showing any of them is up to the holder of the references.
        timer.sceneObject.SetActive(false);
        area.sceneObject.SetActive(false);
        return area.sceneObject;
    }

    /// <summary>
    /// Fills the screen's category fields: the strip's content, the cell factory, the picture list
    /// and its container. The panel is left inactive at the end because the home opens on Latest.
    /// </summary>
    static void CategoryPanel(SceneObject body, GalleryScreen screen)
    {
        var panel = ViewKit.Node("Categories", body).sceneObject;
        screen.ScreenGallery = panel;
        var stripView = ViewKit.Placed("Strip", panel, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 1));
        stripView.anchorMin = new Vector2(0, 1);
        stripView.anchorMax = new Vector2(1, 1);
        stripView.sizeDelta = new Vector2(0, StripHeight);
        var (strip, content) = ControlKit.HorizontalRow(stripView);
        Views.ContentMovmentView.Build(stripView, strip, "strip");
        screen.categoryStrip = content;
        // The method is stored, not called: the strip is built empty, and cells can be made once
        // the categories are known.
        screen.makeCategoryCell = CategoryCellView.Build;

        var listRect = ViewKit.Node("List", panel).Stretch(0, 0, 0, StripHeight);
        screen.list = GalleryCellView.PictureList(listRect);
        // Must follow PictureList, which makes the list; Content is taken to be set by then.
        screen.categoryContainer = screen.list.Content!;
        screen.textInternet = Notice(panel, "NoConnection", "No connection. The pictures show once the catalogue can be reached.");
        panel.SetActive(false);
    }
}

/// <summary>A category cell as a pill: the icon, when there is one, and the name.</summary>
public static class CategoryCellView
{
    public static CategoryCell Build(SceneObject parent)
    {
        var rt = ViewKit.Placed("CategoryCell", parent, new Vector2(0, 0.5f), new Vector2(260, 104), Vector2.Zero, new Vector2(0, 0.5f));
        var o = rt.sceneObject;
        // The radius of 52 is half the height of 104, which gives the pill fully round ends.
        var face = ViewKit.Fill(rt, Color.white, 52f, raycast: true);
        face.shadowColor = Theme.Shadow;
        face.shadowOffset = new Vector2(0, -4f);
        face.shadowSoftness = 14f;
        var cell = o.AddComponent<CategoryCell>();
        cell.backGroundImg = face;
        // A category without an icon (or whose icon is still on its way) shows its initial in the icon's place.
        var disc = ViewKit.Placed("IconDisc", o, new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(18, 0), new Vector2(0, 0.5f));
        ViewKit.Fill(disc, Theme.AccentSoft, 36f);
        cell.txtInitial = ViewKit.Label(ViewKit.Node("Initial", disc.sceneObject), "", Theme.LabelSize, CategoryCell.Accent, TextAnchor.MiddleCenter, FontStyle.Bold);
        // Same place and size as the disc but added later, so a shown icon covers the initial.
        // Both end at 18 + 72 = 90, and the title starts at 100.
        var icon = ViewKit.Placed("Icon", o, new Vector2(0, 0.5f), new Vector2(72, 72), new Vector2(18, 0), new Vector2(0, 0.5f));
        cell.imgIcon = ViewKit.Fill(icon, Color.white, 36f);
        var title = ViewKit.Node("Title", o).Stretch(100, 0, 28, 0);
        cell.txtTitle = ViewKit.Label(title, "", Theme.LabelSize, CategoryCell.Accent, TextAnchor.MiddleLeft, FontStyle.Bold);
        var button = o.AddComponent<Button>();
        button.targetGraphic = face;
        button.tintTransition = false;
        o.AddComponent<PressFeedback>();
        button.onClick += cell.OnTap;
        // The name is passed as a function because the cell has no category yet; it is read when
        // asked for and so follows the category the cell then holds.
        TapTarget.Mark(o, () => cell.TargetName);
        return cell;
    }
}

/// <summary>Colours a tab's icon and caption by its state: accent while on, quiet while off; the pill shows only while on.</summary>
internal sealed class TabInk : Component
{
    public IconImage? icon;
    public Text? label;

    protected override void Update()
    {
        // The state is polled each frame rather than taken from an event, so it also catches
        // toggles set without notice, as TabBar does for the first tab. A missing Toggle counts as
        // off.
        var on = GetComponent<Toggle>()?.isOn == true;
        var ink = on ? Theme.Accent : Theme.TextSecondary;
        // The colour is written only when it differs, so frames without a change leave the icon
        // and caption untouched; either may be null and is then skipped.
        if (icon is not null && icon.color != ink) icon.color = ink;
        if (label is not null && label.color != ink) label.color = ink;
    }
}
