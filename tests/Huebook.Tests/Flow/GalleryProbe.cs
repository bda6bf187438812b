using Huebook.Gallery;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI;

namespace Huebook.Tests.Flow;

/// <summary>The gallery home's lists as a user sees them: the cells in view, in reading order.</summary>
public static class GalleryProbe
{
    public static GalleryScreen Home => SceneQueries.FindObjectOfType<GalleryScreen>() ?? throw new InvalidOperationException("The gallery home is not shown.");

    public static bool Shown => SceneQueries.FindObjectOfType<GalleryScreen>() is not null;

    /// <summary>The cells of a list in view that show a picture, row by row, left to right.</summary>
    public static List<RecentThumbnail> Cells(RecyclingListView list) =>
        [.. list.ShownItems.SelectMany(i => i.GetComponent<GalleryItem>()!.mItemList).Where(c => c.sceneObject.activeSelf && c.currentWallpaper is not null)];

    /// <summary>The cells of the recent panel (latest, daily or freestyle) in view.</summary>
    public static List<RecentThumbnail> Latest => Shown ? Cells(Home.recent.list) : [];

    /// <summary>The button of a cell, where a tap opens it.</summary>
    public static Button Button(RecentThumbnail cell) => cell.sceneObject.GetComponentInChildren<Button>()!;
}
