using System.Numerics;
using Huebook.AppShell.Icons;
using Huebook.AppShell.Views;
using Huebook.Catalogue;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;
using Huebook.Platform.UI;

namespace Huebook.Gallery;

/// <summary>
/// The look of the picture lists: rows of cards, two on the portrait window and more on a wider one (square thumbnail over a caption) in a masked, elastic
/// recycling list, and the badges a cell makes when it first needs them.
/// </summary>
public static class GalleryCellView
{
    public const string RowTemplate = "ItemPrefab1";
    public const int PerRow = 2;
    public const float CellWidth = 474f;
    public const float CaptionHeight = 84f;
    public const float RowGap = 36f;
    public const float RowHeight = CellWidth + CaptionHeight + RowGap;
    const float Padding = 20f;

    /// <summary>A vertical recycling list filling <paramref name="view"/>, with the row template registered.</summary>
    /// <summary>Story lists (<paramref name="withLocks"/>) give their cells a lock.</summary>
    public static RecyclingListView PictureList(RectTransform view, bool withLocks = false)
    {
        var list = ScrollingList(view);
        list.AddItemTemplate(RowTemplate, parent => Row(parent, withLocks));
        // The first row keeps the same gap to whatever sits above the list as the rows keep between them.
        list.paddingStart = RowGap;
        list.paddingEnd = Theme.Margin;
        list.itemSize = RowHeight;
        view.sceneObject.AddComponent<PictureGrid>();
        return list;
    }

    /// <summary>A masked, elastic vertical list over <paramref name="view"/>; drags between rows scroll too.</summary>
    public static RecyclingListView ScrollingList(RectTransform view)
    {
        view.sceneObject.AddComponent<RectMask2D>();
        ViewKit.Fill(view, Color.clear, raycast: true);
        var scroll = view.sceneObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = MovementType.Elastic;
        scroll.content = new SceneObject("Content", view.sceneObject).AddComponent<RectTransform>();
        return view.sceneObject.AddComponent<RecyclingListView>();
    }

    /// <summary>A row item of the list: a <see cref="GalleryItem"/> with two cells, centred; it makes more when a wider list asks.</summary>
    public static SceneObject Row(SceneObject parent, bool withLocks = false)
    {
        var row = ViewKit.Placed("Row", parent, new Vector2(0.5f, 1), new Vector2(0, RowHeight), pivot: new Vector2(0.5f, 1));
        var item = row.sceneObject.AddComponent<GalleryItem>();
        item.makeCell = i => Cell(row.sceneObject, "Cell" + i, new Vector2(0.5f, 1), Vector2.Zero, CellWidth, withLock: withLocks);
        item.SetColumns(PerRow);
        return row.sceneObject;
    }

    /// <summary>Where cell <paramref name="i"/> of a row of <paramref name="columns"/> sits, from the row's centre.</summary>
    public static float CellX(int i, int columns) => (i - (columns - 1) / 2f) * (CellWidth + Theme.Gap);

    /// <summary>How many cells a list <paramref name="width"/> units wide shows in a row: two at the least.</summary>
    public static int ColumnsFor(float width) =>
        Math.Max(PerRow, (int)MathF.Floor((width - 2 * Theme.Margin + Theme.Gap) / (CellWidth + Theme.Gap)));

    /// <summary>One cell: card, thumbnail with spinner and lock, caption; the badges come later, on need.</summary>
    public static RecentThumbnail Cell(SceneObject parent, string name, Vector2 anchor, Vector2 position, float width, bool withCaption = true, bool withLock = false)
    {
        var height = width + (withCaption ? CaptionHeight : 0);
        var root = ViewKit.Placed(name, parent, anchor, new Vector2(width, height), position, new Vector2(0.5f, 1));
        var o = root.sceneObject;
        var cell = o.AddComponent<RecentThumbnail>();

        var face = ViewKit.Node("Card", o);
        ViewKit.Shadow(o, "Shadow", face, Theme.CardRadius);
        face.sceneObject.SetAsLastSibling();
        var card = ViewKit.Fill(face, Theme.Surface, Theme.CardRadius, raycast: true);
        var button = face.sceneObject.AddComponent<Button>();
        button.targetGraphic = card;
        face.sceneObject.AddComponent<PressFeedback>();
        button.onClick += cell.OnClick;
        TapTarget.Mark(face.sceneObject, () => cell.TargetName);

        // A thin warm frame, so white line art still reads as a tile on the white card.
        var frame = ViewKit.Node("ThumbnailFrame", face.sceneObject).Stretch(Padding, Padding + (withCaption ? CaptionHeight : 0), Padding, Padding);
        ViewKit.Fill(frame, Theme.Track, Theme.ThumbnailRadius);
        var thumb = ViewKit.Node("Thumbnail", frame.sceneObject).Stretch(4, 4, 4, 4);
        var image = thumb.sceneObject.AddComponent<RawImage>();
        image.cornerRadius = Theme.ThumbnailRadius - 4;
        image.raycastTarget = false;
        image.color = Theme.Placeholders[0];
        cell.image = image;
        cell.loader = Loader(thumb.sceneObject);
        cell.loaderRing = cell.loader.Find("Ring");
        cell.loaderWords = cell.loader.GetComponentInChildren<Text>();
        if (withLock)
        {
            cell.imageLock = Lock(thumb.sceneObject);
            cell.imageLock.SetActive(false);
        }

        if (withCaption)
        {
            var captionRect = ViewKit.Placed("Caption", face.sceneObject, new Vector2(0.5f, 0), new Vector2(width - 2 * Padding - 8, CaptionHeight), new Vector2(0, Padding / 2), new Vector2(0.5f, 0));
            var caption = ViewKit.Label(captionRect, "", Theme.CaptionSize, Theme.TextPrimary);
            caption.bestFit = true;
            caption.minFontSize = 26f;
            caption.maxFontSize = Theme.CaptionSize;
            cell.caption = caption;
        }

        // Badges sit on the thumbnail's corners, under the card's press feedback.
        cell.makeCheckmark = _ => Checkmark(thumb.sceneObject);
        cell.makeNewIcon = _ => NewBadge(thumb.sceneObject);
        cell.makeDailyText = _ => DailyLabel(thumb.sceneObject);
        return cell;
    }

    /// <summary>The spinner with its words, over the placeholder tint.</summary>
    static SceneObject Loader(SceneObject thumb)
    {
        var loader = ViewKit.Node("Loader", thumb);
        var ring = ViewKit.Placed("Ring", loader.sceneObject, ViewKit.Centre, new Vector2(96, 96), new Vector2(0, 28));
        ViewKit.Fill(ring, Theme.Surface.WithAlpha(0.7f), 48f);
        var arc = ViewKit.Fill(ViewKit.Placed("Arc", ring.sceneObject, ViewKit.Centre, new Vector2(96, 96)), Theme.Accent, 48f);
        arc.type = ImageType.Filled;
        arc.fillMethod = FillMethod.Radial360;
        ViewKit.Fill(ViewKit.Placed("Hole", ring.sceneObject, ViewKit.Centre, new Vector2(64, 64)), Theme.Surface, 32f);
        ring.sceneObject.AddComponent<Spinner>().arc = arc;
        var words = ViewKit.Placed("Words", loader.sceneObject, ViewKit.Centre, new Vector2(360, 56), new Vector2(0, -62));
        ViewKit.Label(words, "Loading…", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter, FontStyle.Bold);
        return loader.sceneObject;
    }

    static SceneObject Lock(SceneObject thumb)
    {
        var veil = ViewKit.Node("Lock", thumb);
        ViewKit.Fill(veil, Theme.Scrim, Theme.ThumbnailRadius - 4);
        var disc = ViewKit.Placed("Disc", veil.sceneObject, ViewKit.Centre, new Vector2(132, 132), new Vector2(0, 30));
        ViewKit.Fill(disc, Theme.Surface, 66f);
        ControlKit.Icon(disc.sceneObject, "Icon", AppIcons.Lock, Theme.Accent, 0.55f);
        var words = ViewKit.Placed("Words", veil.sceneObject, ViewKit.Centre, new Vector2(400, 56), new Vector2(0, -80));
        ViewKit.Label(words, "Watch to unlock", Theme.CaptionSize, Theme.AccentText, TextAnchor.MiddleCenter, FontStyle.Bold);
        return veil.sceneObject;
    }

    public static SceneObject Checkmark(SceneObject thumb)
    {
        var badge = ViewKit.Placed("Checkmark", thumb, new Vector2(1, 1), new Vector2(84, 84), new Vector2(-18, -18), new Vector2(1, 1));
        var disc = ViewKit.Fill(badge, Theme.Success, 42f);
        disc.shadowColor = Theme.Shadow;
        disc.shadowOffset = new Vector2(0, -4f);
        disc.shadowSoftness = 12f;
        ControlKit.Icon(badge.sceneObject, "Icon", AppIcons.Check, Theme.AccentText, 0.6f);
        return badge.sceneObject;
    }

    public static SceneObject NewBadge(SceneObject thumb)
    {
        var badge = ViewKit.Placed("NewIcon", thumb, new Vector2(0, 1), new Vector2(124, 60), new Vector2(18, -18), new Vector2(0, 1));
        ViewKit.Fill(badge, Theme.Accent, 30f);
        ViewKit.Label(ViewKit.Node("Label", badge.sceneObject), "NEW", Theme.CaptionSize - 4, Theme.AccentText, TextAnchor.MiddleCenter, FontStyle.Bold);
        return badge.sceneObject;
    }

    public static SceneObject DailyLabel(SceneObject thumb)
    {
        var badge = ViewKit.Placed("DailyText", thumb, new Vector2(0.5f, 0), new Vector2(280, 64), new Vector2(0, 18), new Vector2(0.5f, 0));
        ViewKit.Fill(badge, Theme.Surface.WithAlpha(0.92f), 32f);
        ViewKit.Label(ViewKit.Node("Label", badge.sceneObject), "", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleCenter, FontStyle.Bold);
        return badge.sceneObject;
    }

    /// <summary>The row provider every picture list shares: a row from the template, its cells filled.</summary>
    public static RecyclingListItem? PictureRow(RecyclingListView list, int row, int total, Func<int, HDWallpaper?> picture, bool recent = false)
    {
        if (row < 0) return null;
        var item = list.NewListViewItem(RowTemplate);
        if (item?.GetComponent<GalleryItem>() is { } cells)
        {
            var grid = list.GetComponent<PictureGrid>();
            cells.SetColumns(grid?.columns ?? PerRow);
            grid?.Counted(total);
            cells.Fill(row, total, picture, recent);
        }
        return item;
    }

    /// <summary>Rows of two, as on the portrait window; <see cref="PictureGrid"/> re-rows a wider list.</summary>
    public static int Rows(int count) => Rows(count, PerRow);

    public static int Rows(int count, int columns) => (count + columns - 1) / Math.Max(1, columns);

    /// <summary>Rows for <paramref name="count"/> pictures at the columns <paramref name="list"/>'s width holds.</summary>
    public static int Rows(RecyclingListView list, int count) => list.GetComponent<PictureGrid>()?.RowsFor(count) ?? Rows(count);
}
