/*
 * Builds a single demonstration page in code and returns its view component. Build makes a canvas
 * root and a centred column, then stacks cards down it: Section draws a heading and a card at the
 * running offset y and moves y on, so the order of calls is the order on the page and the list,
 * coming last, gets the height that is left. The two bars go straight under the root after the
 * page, which puts them over it. In the list, Row builds a blank row and Fill writes an index's
 * values into it, finding the parts by object name.
 */
using System.Globalization;
using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;

namespace Huebook.AppShell.Views;

/// <summary>
/// One page with every control of the toolkit in the app's look, top to bottom: a bar with icon buttons, buttons,
/// toggles, sliders, a palette of swatches with radial meters, a 10,000-row recycling list with badges, and a
/// tool bar. For looking at the design and for screenshots; it has no app logic.
/// </summary>
public sealed class ControlsShowcaseView : Component
{
    public const int ListRows = 10_000;
    /// <summary>
    /// Space under each card and above the first heading. This is the class's own 26 units;
    /// Theme.Gap, at 36, is not used here.
    /// </summary>
    const float Gap = 26f;
    /// <summary>
    /// Section moves y by this for each heading, and Build subtracts it once more for the list's
    /// height, because that heading is not yet counted in y.
    /// </summary>
    const float HeaderHeight = 52f;

    /// <summary>
    /// Null until Build has made the matching section, so a view added by hand rather than through
    /// Build has no controls to read. The same holds for the three properties below.
    /// </summary>
    public RecyclingListView List { get; private set; } = null!;
    public ToggleGroup Mode { get; private set; } = null!;
    public Slider Brush { get; private set; } = null!;
    public Slider Progress { get; private set; } = null!;

    public static ControlsShowcaseView Build(SceneObject? parent)
    {
        var canvas = ViewKit.CanvasRoot("Controls", parent);
        var root = canvas.sceneObject;
        ViewKit.Fill(root.GetComponent<RectTransform>()!, Theme.Background);
        var view = root.AddComponent<ControlsShowcaseView>();
        // A wide window keeps the page a phone-wide column in its middle; the bars still run edge to edge.
        var page = Column(root, "Page");

        // Distance from the top of the page, growing downwards. It starts at 190 + 26 = 216, clear
        // of the top bar, and is passed by reference from section to section: 462 after the
        // buttons, 840 after the toggles, 1098 after the sliders and 1372 after the palette.
        var y = Theme.TopBarHeight + Gap;
        var buttons = Section(page, "Buttons", ref y, 168f);
        ControlKit.Pill(buttons, "Play", "Play", AppIcons.Play, Theme.Accent, Theme.AccentText, new Vector2(0.18f, 0.5f), new Vector2(270, Theme.ButtonHeight), Vector2.Zero);
        ControlKit.Pill(buttons, "Share", "Share", AppIcons.Share, Theme.AccentSoft, Theme.Accent, new Vector2(0.5f, 0.5f), new Vector2(270, Theme.ButtonHeight), Vector2.Zero);
        var locked = ControlKit.Pill(buttons, "Locked", "Locked", AppIcons.Lock, Theme.Track, Theme.TextSecondary, new Vector2(0.82f, 0.5f), new Vector2(270, Theme.ButtonHeight), Vector2.Zero);
        locked.interactable = false;
        locked.tintTransition = false; // its own quiet colours already say it is unavailable

        var toggles = Section(page, "Toggles", ref y, 300f);
        view.Mode = ControlKit.Segmented(toggles, "Mode", "Numbered", "Freestyle", new Vector2(0.5f, 1f), new Vector2(880, 96), new Vector2(0, -80));
        SettingRow(toggles, "Notifications", "Notifications", true, -176f);
        // Placed gives a point anchor, so the anchors are then widened to span the card, after
        // which a width of -96 means 48 units short at each side. The -214 is halfway between the
        // setting rows at -176 and -252.
        var rule = ViewKit.Placed("Rule", toggles, new Vector2(0.5f, 1f), new Vector2(0, 3), new Vector2(0, -214));
        rule.anchorMin = new Vector2(0, 1);
        rule.anchorMax = new Vector2(1, 1);
        rule.sizeDelta = new Vector2(-96, 3);
        ViewKit.Fill(rule, Theme.Track);
        SettingRow(toggles, "AutoNext", "Auto next number", false, -252f);

        var sliders = Section(page, "Sliders", ref y, 180f);
        Caption(sliders, "Brush", "Brush size", new Vector2(48, -48));
        view.Brush = ControlKit.Slider(sliders, "BrushSlider", new Vector2(0.5f, 1f), new Vector2(540, 72), new Vector2(120, -48), 0.6f, interactive: true);
        Caption(sliders, "Done", "Progress", new Vector2(48, -128));
        view.Progress = ControlKit.Slider(sliders, "ProgressBar", new Vector2(0.5f, 1f), new Vector2(470, 24), new Vector2(85, -128), 0.72f, interactive: false);
        var percent = ViewKit.Placed("Percent", sliders, new Vector2(1, 1), new Vector2(120, 60), new Vector2(-48, -128), new Vector2(1, 0.5f));
        // The text is fixed, not read from the bar, so it has to change together with the 0.72
        // above.
        ViewKit.Label(percent, "72%", Theme.LabelSize, Theme.TextPrimary, TextAnchor.MiddleRight, FontStyle.Bold);

        var palette = Section(page, "Palette", ref y, 196f);
        Palette(palette);

        var barTop = Theme.TopBarHeight;
        var toolHeight = 176f;
        // What remains of the 1920-unit reference height after the sections so far, the tool bar,
        // one gap and the list's own heading: 1920 - 1372 - 176 - 26 - 52 = 294. The card then
        // runs from 1424 to 1718 and stops 26 above the tool bar. A section added or made taller
        // before this point shrinks the list by as much, and enough of them would make the height
        // negative.
        var listHeight = 1920f - y - toolHeight - Gap - HeaderHeight;
        var listCard = Section(page, "Pictures", ref y, listHeight);
        view.List = PictureList(listCard);

        TopBar(root, barTop);
        ToolBar(root, toolHeight);
        return view;
    }

    /// <summary>A full-height column of the reference width, centred.</summary>
    static SceneObject Column(SceneObject parent, string name)
    {
        // The anchors meet in x and span the parent in y, so the width stays 1080 however wide the
        // window is, while a height of 0 means as tall as the parent. The page and both bars use
        // it, which keeps their contents in line.
        var column = ViewKit.Node(name, parent);
        column.anchorMin = new Vector2(0.5f, 0);
        column.anchorMax = new Vector2(0.5f, 1);
        column.sizeDelta = new Vector2(ColumnWidth, 0);
        return column.sceneObject;
    }

    const float ColumnWidth = 1080f;

    /// <summary>A small heading and a white card under it, stretched across the page; moves <paramref name="y"/> past it.</summary>
    static SceneObject Section(SceneObject root, string title, ref float y, float height)
    {
        // y counts downwards but anchored positions count upwards, hence the minus sign. The
        // top-left pivot makes y the heading's upper edge.
        var heading = ViewKit.Placed(title + "Heading", root, new Vector2(0, 1), new Vector2(600, HeaderHeight), new Vector2(Theme.Margin + 12, -y), new Vector2(0, 1));
        ViewKit.Label(heading, title.ToUpperInvariant(), Theme.CaptionSize * 0.9f, Theme.TextSecondary, TextAnchor.MiddleLeft, FontStyle.Bold);
        y += HeaderHeight;
        var card = ViewKit.Node(title, root);
        card.anchorMin = new Vector2(0, 1);
        card.anchorMax = new Vector2(1, 1);
        card.pivot = new Vector2(0.5f, 1);
        // With the anchors at both sides this is the parent's width less one margin each side:
        // 1080 - 96 = 984.
        card.sizeDelta = new Vector2(-2 * Theme.Margin, height);
        card.anchoredPosition = new Vector2(0, -y);
        var face = ViewKit.Fill(card, Theme.Surface, Theme.CardRadius);
        face.shadowColor = Theme.Shadow;
        face.shadowOffset = new Vector2(0, -Theme.ShadowOffset);
        face.shadowSoftness = Theme.ShadowSoftness;
        y += height + Gap;
        return card.sceneObject;
    }

    static void Caption(SceneObject card, string name, string text, Vector2 at)
    {
        // The pivot makes the given point the text's left edge at half height, measured from the
        // card's top-left corner, so y has to be negative to land on the card.
        var rt = ViewKit.Placed(name, card, new Vector2(0, 1), new Vector2(620, 60), at, new Vector2(0, 0.5f));
        ViewKit.Label(rt, text, Theme.LabelSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
    }

    static void SettingRow(SceneObject card, string name, string text, bool on, float y)
    {
        Caption(card, name + "Label", text, new Vector2(48, y));
        ControlKit.Switch(card, name, new Vector2(1, 1), new Vector2(-48 - 56, y), on);
    }

    static void Palette(SceneObject card)
    {
        var view = ViewKit.Node("PaletteScroll", card).Stretch(24, 0, 24, 0);
        var (_, content) = ControlKit.HorizontalRow(view);
        var colours = new[] { 0xFF7A59u, 0xFFC54Du, 0x3CC4B0u, 0x8B7BF0u, 0x5BB6FFu, 0xFF8FB5u, 0x7ED957u, 0xF4E7C5u, 0x2F5D8Au, 0xB5651Du };
        // Read with the same index as the colours, so each colour needs an entry here; a shorter
        // array would throw in the loop.
        var filled = new[] { 1f, 0.75f, 0.4f, 0.15f, 0.6f, 0f, 0.9f, 0.3f, 0.5f, 0.05f };
        const float d = 136f;
        const float step = d + 36f;
        for (var i = 0; i < colours.Length; i++)
        {
            ControlKit.Swatch(content.sceneObject, "Swatch" + i, Theme.Hex(colours[i]), i + 1, filled[i], selected: i == 1, finished: i == 0,
                new Vector2(0, 0.5f), new Vector2(36 + d / 2 + i * step, 0), d);
        }
        // The width covers ten steps of 172 plus the leading 36, so 1756. The last swatch is
        // centred at 1652 and ends at 1720, which leaves 36 after it to match the start.
        content.sizeDelta = new Vector2(36 + colours.Length * step, 0);
    }

    static RecyclingListView PictureList(SceneObject card)
    {
        var view = ViewKit.Node("List", card).Stretch(0, 16, 0, 16);
        view.sceneObject.AddComponent<RectMask2D>();
        // Invisible, but it takes pointer hits. The images Row makes through ViewKit.Fill do not,
        // so this gives drags a surface across the whole list.
        ViewKit.Fill(view, Color.clear, raycast: true);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.movementType = MovementType.Elastic;
        var content = new SceneObject("Content", view.sceneObject).AddComponent<RectTransform>();
        scroll.content = content;
        var list = view.sceneObject.AddComponent<RecyclingListView>();
        list.AddItemTemplate("ItemPrefab1", Row);
        // Turns an index into a filled row, or null for a negative index or when no row is to be
        // had. The template name must match the one registered above.
        list.InitListView(ListRows, (l, index) =>
        {
            if (index < 0) return null;
            var item = l.NewListViewItem("ItemPrefab1");
            if (item is null) return null;
            Fill(item.sceneObject, index);
            return item;
        });
        return list;
    }

    const float RowHeight = 124f;

    static SceneObject Row(SceneObject parent)
    {
        // Texts start blank and colours are only starting values, because Fill sets them per
        // index. Renaming or moving a child here breaks the paths that Fill looks up, such as
        // "Thumb/Dots/Dot0".
        var row = ViewKit.Placed("Row", parent, new Vector2(0.5f, 1), new Vector2(0, RowHeight), pivot: new Vector2(0.5f, 1));
        var o = row.sceneObject;
        var thumb = ViewKit.Placed("Thumb", o, new Vector2(0, 0.5f), new Vector2(92, 92), new Vector2(48, 0), new Vector2(0, 0.5f));
        ViewKit.Fill(thumb, Theme.Placeholders[0], Theme.ThumbnailRadius * 0.8f);
        var swatches = ViewKit.Node("Dots", thumb.sceneObject);
        for (var i = 0; i < 3; i++)
        {
            // The centres zigzag through (-22, -7), (0, 7) and (22, -7). At 30 units wide,
            // neighbouring dots overlap.
            var dot = ViewKit.Placed("Dot" + i, swatches.sceneObject, ViewKit.Centre, new Vector2(30, 30), new Vector2(-22 + i * 22, (i % 2) * 14 - 7));
            ViewKit.Fill(dot, Theme.Palette[i], 15f);
        }
        var title = ViewKit.Placed("Title", o, new Vector2(0, 0.5f), new Vector2(560, 56), new Vector2(168, 22), new Vector2(0, 0.5f));
        ViewKit.Label(title, "", Theme.LabelSize, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        var detail = ViewKit.Placed("Detail", o, new Vector2(0, 0.5f), new Vector2(560, 48), new Vector2(168, -26), new Vector2(0, 0.5f));
        ViewKit.Label(detail, "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);
        // The margin plus half of the 76-unit badge, so its right edge stays 48 units inside the
        // row.
        var badge = ViewKit.Placed("Badge", o, new Vector2(1, 0.5f), new Vector2(76, 76), new Vector2(-48 - 38, 0), ViewKit.Centre);
        ViewKit.Fill(badge, Theme.AccentSoft, 38f);
        ControlKit.Icon(badge.sceneObject, "Icon", AppIcons.New, Theme.Accent, 0.56f);
        var rule = ViewKit.Placed("Rule", o, new Vector2(0.5f, 0), new Vector2(0, 3), Vector2.Zero, new Vector2(0.5f, 0));
        rule.anchorMin = new Vector2(0, 0);
        rule.anchorMax = new Vector2(1, 0);
        rule.sizeDelta = new Vector2(-96, 3);
        ViewKit.Fill(rule, Theme.Track);
        return o;
    }

    static void Fill(SceneObject row, int index)
    {
        // A reused row still carries its last picture's values, so whatever differs between rows
        // must be set in this method on every call.
        var n = index + 1;
        row.Find("Title")!.GetComponent<Text>()!.text = "Picture " + n.ToString("N0", CultureInfo.InvariantCulture);
        // The product and remainder are taken before the sum, giving repeatable figures of 40 to
        // 299 regions and 6 to 23 colours. Index 10 gives 40 + 370 % 260 = 150 and 6 + 50 % 18 =
        // 20.
        var regions = 40 + index * 37 % 260;
        var colours = 6 + index * 5 % 18;
        row.Find("Detail")!.GetComponent<Text>()!.text = $"{regions} regions · {colours} colours";
        row.Find("Thumb")!.GetComponent<Image>()!.color = Theme.Placeholders[index % Theme.Placeholders.Count];
        // Steps of two through the six palette entries give each row three different colours:
        // index 5 uses entries 5, 1 and 3.
        for (var i = 0; i < 3; i++) row.Find("Thumb/Dots/Dot" + i)!.GetComponent<Image>()!.color = Theme.Palette[(index + i * 2) % Theme.Palette.Count];
        // Icon, ink and face are chosen as one set and repeat every four rows; the last arm serves
        // remainder 3.
        var (icon, ink, face) = (index % 4) switch
        {
            0 => (AppIcons.New, Theme.Accent, Theme.AccentSoft),
            1 => (AppIcons.Check, Theme.Success, Theme.Success.WithAlpha(0.16f)),
            2 => (AppIcons.Lock, Theme.TextSecondary, Theme.Track),
            _ => (AppIcons.Play, Theme.AccentText, Theme.Accent),
        };
        row.Find("Badge")!.GetComponent<Image>()!.color = face;
        var mark = row.Find("Badge/Icon")!.GetComponent<IconImage>()!;
        mark.icon = icon;
        mark.color = ink;
    }

    static void TopBar(SceneObject root, float height)
    {
        var bar = ViewKit.Node("TopBar", root);
        bar.anchorMin = new Vector2(0, 1);
        bar.anchorMax = new Vector2(1, 1);
        bar.pivot = new Vector2(0.5f, 1);
        bar.sizeDelta = new Vector2(0, height);
        bar.anchoredPosition = Vector2.Zero;
        // Taking raycasts keeps a tap on an empty part of the bar from reaching the page beneath
        // it.
        var face = ViewKit.Fill(bar, Theme.Surface, raycast: true);
        face.shadowColor = Theme.Shadow.WithAlpha(0.12f);
        face.shadowOffset = new Vector2(0, -6);
        face.shadowSoftness = 30f;
        var b = Column(bar.sceneObject, "Inner");
        ControlKit.IconButton(b, "Back", AppIcons.Back, 112, new Vector2(0, 0.5f), new Vector2(Theme.Margin + 56, 0), Color.clear, Theme.TextPrimary);
        var title = ViewKit.Placed("Title", b, ViewKit.Centre, new Vector2(600, 120));
        ViewKit.Label(title, "Controls", Theme.HeadingSize + 6, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        // This comes to -228, which is 124 left of the menu button at -104: one button width of
        // 112 and 12 units between them.
        ControlKit.IconButton(b, "Settings", AppIcons.Settings, 112, new Vector2(1, 0.5f), new Vector2(-Theme.Margin - 56 - 124, 0), Color.clear, Theme.TextPrimary);
        ControlKit.IconButton(b, "Menu", AppIcons.Menu, 112, new Vector2(1, 0.5f), new Vector2(-Theme.Margin - 56, 0), Color.clear, Theme.TextPrimary);
    }

    static void ToolBar(SceneObject root, float height)
    {
        var bar = ViewKit.Node("ToolBar", root);
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 0);
        bar.pivot = new Vector2(0.5f, 0);
        bar.sizeDelta = new Vector2(0, height);
        bar.anchoredPosition = Vector2.Zero;
        var face = ViewKit.Fill(bar, Theme.Surface, raycast: true);
        face.shadowColor = Theme.Shadow.WithAlpha(0.14f);
        face.shadowOffset = new Vector2(0, 6);
        face.shadowSoftness = 34f;
        var b = Column(bar.sceneObject, "Inner");
        var tools = new[] { AppIcons.Undo, AppIcons.Redo, AppIcons.SnapToCentre, AppIcons.Share };
        // Paired with tools by position, so an entry added to one array needs its partner in the
        // other.
        var names = new[] { "Undo", "Redo", "SnapToCentre", "Share" };
        for (var i = 0; i < tools.Length; i++)
        {
            // The anchors are 0.11, 0.28, 0.45 and 0.62 of the column, about 184 units apart,
            // which leaves the right end free for the larger hint button at 0.87.
            ControlKit.IconButton(b, names[i], tools[i], 116, new Vector2(0.11f + i * 0.17f, 0.5f), Vector2.Zero, Theme.Background, Theme.TextPrimary);
        }
        var hint = ControlKit.IconButton(b, "Hint", AppIcons.Hint, 128, new Vector2(0.87f, 0.5f), Vector2.Zero, Theme.Accent, Theme.AccentText);
        // A child of the hint button, so it moves with it, centred 6 units in from its top-right
        // corner. The radius of 27 below is half of 54, which makes it round.
        var count = ViewKit.Placed("Count", hint.sceneObject, new Vector2(1, 1), new Vector2(54, 54), new Vector2(-6, -6), ViewKit.Centre);
        var chip = ViewKit.Fill(count, Theme.Palette[1], 27f);
        chip.shadowColor = Theme.Shadow;
        chip.shadowOffset = new Vector2(0, -3);
        chip.shadowSoftness = 8f;
        ViewKit.Label(ViewKit.Node("Text", count.sceneObject), "3", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
    }
}
