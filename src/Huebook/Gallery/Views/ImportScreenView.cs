/*
 * Builds the page on which a file is picked and turned into a picture. Two full-size nodes lie on
 * one page: the chooser, with head, list and foot, and the progress view, which starts hidden.
 * Nothing is decided here: Build hands the labels, the list and both nodes to the ImportScreen
 * component, and the buttons call that component's handlers. The list calls Row for blank rows,
 * whose ImportRow holds the parts to be filled in later.
 */
using System.Numerics;
using Huebook.AppShell;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;
using Huebook.Platform.UI;

namespace Huebook.Gallery.Views;

/// <summary>
/// The template of "New from file…": a full page over the home with the folder at its head, the folder's entries
/// below, the photo choices and the buttons at its foot; and, in its place while a picture is made, a spinner
/// with words for the stage.
/// </summary>
public static class ImportScreenView
{
    public const string Template = UIScreenManager.screenPrefabLocation + "/" + ScreenNames.IMPORT_SCREEN;
    public const float RowHeight = 132f;
    /// <summary>
    /// The list takes the height these two leave: on a page 1920 high, 1920 - 540 - 300 - 12 =
    /// 1068, or about eight rows of 132.
    /// </summary>
    const float HeadHeight = 300f, FootHeight = 540f, Inset = 32f;

    public static SceneObject Build(SceneObject? parent)
    {
        var page = ViewKit.Node(ScreenNames.IMPORT_SCREEN, parent).Stretch(0, 0, 0, 0);
        var o = page.sceneObject;
        var screen = o.AddComponent<ImportScreen>();
        screen.isModal = true;
        // The face takes raycasts across the whole page, so a tap between the controls stops here
        // and does not reach the home beneath.
        ViewKit.Fill(page, Theme.Background, raycast: true);

        var chooser = ViewKit.Node("Chooser", o).Stretch(0, 0, 0, 0).sceneObject;
        screen.chooser = chooser;
        var head = ViewKit.Node("Head", chooser);
        head.anchorMin = new Vector2(0, 1);
        head.anchorMax = new Vector2(1, 1);
        head.pivot = new Vector2(0.5f, 1);
        head.sizeDelta = new Vector2(0, HeadHeight);
        ViewKit.Fill(head, Theme.Surface);
        var back = ControlKit.IconButton(head.sceneObject, "Back", AppShell.Icons.AppIcons.Back, 110f, new Vector2(0, 1), new Vector2(Theme.Margin + 55, -95), Theme.AccentSoft, Theme.Accent);
        back.onClick += screen.OnCancelPress;
        TapTarget.Mark(back, "button:back");
        var title = ViewKit.Placed("Title", head.sceneObject, new Vector2(0, 1), new Vector2(700, 110), new Vector2(Theme.Margin + 140, -95), new Vector2(0, 0.5f));
        ViewKit.Label(title, "New from file…", Theme.HeadingSize, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        var up = ControlKit.Pill(head.sceneObject, "Up", "Up", null, Theme.AccentSoft, Theme.Accent, new Vector2(0, 0), new Vector2(150, 84), new Vector2(Theme.Margin + 75, 70));
        up.onClick += screen.OnUpPress;
        TapTarget.Mark(up, "button:up");
        // The Up pill ends at the margin plus 150, so the folder's name starts 30 further on. The
        // width is counted on a page 1080 wide, where the label ends exactly at the right margin.
        var folder = ViewKit.Placed("Folder", head.sceneObject, new Vector2(0, 0), new Vector2(1080 - 2 * Theme.Margin - 180, 84), new Vector2(Theme.Margin + 180, 70), new Vector2(0, 0.5f));
        screen.folderLabel = ViewKit.Label(folder, "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);
        // A long folder path shrinks to fit its single box, but not below 22.
        screen.folderLabel.bestFit = true;
        screen.folderLabel.minFontSize = 22f;
        screen.folderLabel.maxFontSize = Theme.CaptionSize;

        var listRect = ViewKit.Node("List", chooser).Stretch(0, FootHeight, 0, HeadHeight + 12);
        screen.list = GalleryCellView.ScrollingList(listRect);
        screen.list.AddItemTemplate(ImportScreen.ItemTemplate, Row);
        screen.list.itemSize = RowHeight;
        screen.list.paddingStart = 8f;
        screen.list.paddingEnd = Theme.Margin;
        screen.empty = GalleryScreenView.Notice(listRect.sceneObject, "Empty", "No folders and no SVG, PNG or JPEG files here.");

        var foot = ViewKit.Node("Foot", chooser);
        foot.anchorMin = Vector2.Zero;
        foot.anchorMax = new Vector2(1, 0);
        foot.pivot = new Vector2(0.5f, 0);
        foot.sizeDelta = new Vector2(0, FootHeight);
        ViewKit.Fill(foot, Theme.Surface);
        var hint = ViewKit.Placed("Hint", foot.sceneObject, new Vector2(0.5f, 1), new Vector2(980, 70), new Vector2(0, -50));
        ViewKit.Label(hint, "SVG drawings and PNG or JPEG photos. Your pictures stay on this computer.", Theme.CaptionSize - 6, Theme.TextSecondary).horizontalOverflow = HorizontalWrapMode.Wrap;
        // The steppers flank the choice they change, at the portrait width's edges on every window.
        var stepperX = 540f - Theme.Margin - 55f;
        // Each stepper is 110 wide, so a centre 55 inside the margin puts its outer edge on the
        // margin. Its inner edge is 430 less the margin from the middle, and the choice reaches
        // 310, so they stay apart while the margin is under 120.
        var fewer = ControlKit.Pill(foot.sceneObject, "Fewer", "−", null, Theme.AccentSoft, Theme.Accent, new Vector2(0.5f, 1), new Vector2(110, 90), new Vector2(-stepperX, -150));
        fewer.onClick += screen.OnFewerColours;
        TapTarget.Mark(fewer, "button:fewer-colours");
        var choice = ViewKit.Placed("Choice", foot.sceneObject, new Vector2(0.5f, 1), new Vector2(620, 90), new Vector2(0, -150), ViewKit.Centre);
        screen.choiceLabel = ViewKit.Label(choice, "", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        var choiceButton = choice.sceneObject.AddComponent<Button>();
        // The clear face covers the whole 620 by 90 box and takes the taps, so the words work as a
        // button without looking like a pill.
        choiceButton.targetGraphic = ViewKit.Fill(ViewKit.Node("Face", choice.sceneObject), Color.clear, raycast: true);
        choiceButton.tintTransition = false;
        choiceButton.onClick += screen.OnMethodPress;
        TapTarget.Mark(choiceButton, "button:method");
        var more = ControlKit.Pill(foot.sceneObject, "More", "+", null, Theme.AccentSoft, Theme.Accent, new Vector2(0.5f, 1), new Vector2(110, 90), new Vector2(stepperX, -150));
        more.onClick += screen.OnMoreColours;
        TapTarget.Mark(more, "button:more-colours");
        var framing = ControlKit.Pill(foot.sceneObject, "Framing", "", null, Theme.AccentSoft, Theme.Accent, new Vector2(0.5f, 1), new Vector2(700, 90), new Vector2(0, -265));
        // The pill is made with empty words and its Text is looked up afterwards, which relies on
        // Pill creating a Text even for an empty caption. The screen needs it to show the framing
        // chosen.
        screen.framingLabel = framing.sceneObject.GetComponentInChildren<Text>()!;
        screen.framingLabel.fontSize = Theme.CaptionSize;
        framing.onClick += screen.OnFramingPress;
        TapTarget.Mark(framing, "button:framing");
        // Both foot buttons are placed by their centres: half of 400 here and half of 460 for the
        // other put their outer edges on the margins. On a page 1080 wide the gap between them is
        // 220 less two margins.
        var cancel = ControlKit.Pill(foot.sceneObject, "Cancel", "Cancel", null, Theme.AccentSoft, Theme.Accent, new Vector2(0, 0), new Vector2(400, Theme.ButtonHeight), new Vector2(Theme.Margin + 200, 110));
        cancel.onClick += screen.OnCancelPress;
        TapTarget.Mark(cancel, "button:cancel");
        var choose = ControlKit.Pill(foot.sceneObject, "Choose", "Make picture", null, Theme.Accent, Theme.AccentText, new Vector2(1, 0), new Vector2(460, Theme.ButtonHeight), new Vector2(-Theme.Margin - 230, 110));
        choose.onClick += screen.OnChoosePress;
        TapTarget.Mark(choose, "button:choose");

        var progress = ViewKit.Node("Progress", o).Stretch(0, 0, 0, 0).sceneObject;
        screen.progress = progress;
        var ring = ViewKit.Placed("Ring", progress, ViewKit.Centre, new Vector2(180, 180), new Vector2(0, 120));
        ViewKit.Fill(ring, Theme.Track, 90f);
        // The arc is a full disc shown as a radial slice, and the smaller disc placed after it
        // covers its middle in the page's colour. What remains is a ring (180 - 124) / 2 = 28
        // thick. The hole has to stay the later sibling, or the arc would be drawn over it.
        var arc = ViewKit.Fill(ViewKit.Placed("Arc", ring.sceneObject, ViewKit.Centre, new Vector2(180, 180)), Theme.Accent, 90f);
        arc.type = ImageType.Filled;
        arc.fillMethod = FillMethod.Radial360;
        ViewKit.Fill(ViewKit.Placed("Hole", ring.sceneObject, ViewKit.Centre, new Vector2(124, 124)), Theme.Background, 62f);
        ring.sceneObject.AddComponent<Spinner>().arc = arc;
        var heading = ViewKit.Placed("Heading", progress, ViewKit.Centre, new Vector2(900, 100), new Vector2(0, -60));
        ViewKit.Label(heading, "Making your picture", Theme.HeadingSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        var words = ViewKit.Placed("Words", progress, ViewKit.Centre, new Vector2(900, 80), new Vector2(0, -150));
        screen.progressWords = ViewKit.Label(words, "", Theme.BodySize, Theme.TextSecondary);
        // Shares its handler and its target name with the chooser's Cancel, so a script cancels in
        // the same way whichever of the two views is up.
        var stop = ControlKit.Pill(progress, "Stop", "Cancel", null, Theme.AccentSoft, Theme.Accent, new Vector2(0.5f, 0), new Vector2(400, Theme.ButtonHeight), new Vector2(0, 110));
        stop.onClick += screen.OnCancelPress;
        TapTarget.Mark(stop, "button:cancel");
        // The page opens on the chooser; the screen holds both nodes and can swap them.
        progress.SetActive(false);
        return o;
    }

    /// <summary>One entry: a card with the name and, at its right, "Folder" or the file's kind.</summary>
    static SceneObject Row(SceneObject parent)
    {
        // The list stretches its rows across, so a width of -64 means 32 less than the list on
        // either side.
        var row = ViewKit.Placed("Row", parent, new Vector2(0.5f, 1), new Vector2(-2 * Inset, RowHeight), pivot: new Vector2(0.5f, 1));
        var o = row.sceneObject;
        var cell = o.AddComponent<ImportRow>();
        // Ten units above and below make the card 112 high in a row of 132 and leave 20 between
        // neighbours.
        var card = ViewKit.Node("Card", o).Stretch(0, 10, 0, 10);
        cell.face = ViewKit.Fill(card, Color.white, 32f, raycast: true);
        cell.face.shadowColor = Theme.Shadow;
        cell.face.shadowOffset = new Vector2(0, -4f);
        cell.face.shadowSoftness = 14f;
        // The 220 kept free at the right holds the kind label: its 36 inset and 180 width come to
        // 216, so a long name stops just before it.
        var title = ViewKit.Node("Title", card.sceneObject).Stretch(36, 0, 220, 0);
        cell.title = ViewKit.Label(title, "", Theme.LabelSize, Theme.TextPrimary, TextAnchor.MiddleLeft, FontStyle.Bold);
        var kind = ViewKit.Placed("Kind", card.sceneObject, new Vector2(1, 0.5f), new Vector2(180, 60), new Vector2(-36, 0), new Vector2(1, 0.5f));
        cell.kind = ViewKit.Label(kind, "", Theme.CaptionSize - 4, Theme.Accent, TextAnchor.MiddleRight, FontStyle.Bold);
        var button = card.sceneObject.AddComponent<Button>();
        button.targetGraphic = cell.face;
        button.tintTransition = false;
        card.sceneObject.AddComponent<PressFeedback>();
        button.onClick += cell.OnPress;
        // The name is passed as a function because the row is still blank here; it is read from
        // the cell when asked for, so it follows the entry the row then shows.
        TapTarget.Mark(card.sceneObject, () => cell.TargetName);
        return o;
    }
}
