using Huebook.Platform.Scenes;

namespace Huebook.Platform.UI.Scrolling;

/// <summary>One row (or column) of a <see cref="RecyclingListView"/>, reused for whichever index it shows.</summary>
public sealed class RecyclingListItem : Component
{
    /// <summary>The template the item was made from; it goes back to that template's pool.</summary>
    public string ItemPrefabName { get; internal set; } = "";

    /// <summary>The index the item shows now, or -1 while pooled.</summary>
    public int ItemIndex { get; internal set; } = -1;

    public RecyclingListView? ParentListView { get; internal set; }

    /// <summary>Free for the caller: a marker that the item's cells were wired up once.</summary>
    public bool IsInitHandlerCalled { get; set; }

    public RectTransform CachedRectTransform => GetComponent<RectTransform>()!;
}
