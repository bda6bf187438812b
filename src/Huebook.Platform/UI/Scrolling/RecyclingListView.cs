using System.Numerics;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.UI.Scrolling;

/// <summary>
/// A long list over a <see cref="ScrollRect"/> that only keeps the rows in view: rows leaving the view go back to a
/// pool of their template and are handed out again for the rows coming in. The caller supplies the count and an
/// item provider (index → item, taken with <see cref="NewListViewItem"/> from a named template and filled); rows
/// are of one size along the list, taken from the template (or <see cref="itemSize"/>), with
/// <see cref="itemPadding"/> between them. Vertical lists run top to bottom, horizontal ones left to right.
/// </summary>
public sealed class RecyclingListView : Component
{
    readonly Dictionary<string, Func<SceneObject, SceneObject>> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Stack<RecyclingListItem>> pools = new(StringComparer.Ordinal);
    readonly SortedDictionary<int, RecyclingListItem> shown = [];
    Func<RecyclingListView, int, RecyclingListItem?>? provider;
    ScrollRect? scroll;
    int count;
    bool initialised;

    /// <summary>Rows beyond the view's edges kept built, so a fast flick does not show gaps.</summary>
    public int extraItems { get; set; } = 1;

    /// <summary>Units between rows.</summary>
    public float itemPadding { get; set; }

    /// <summary>Units before the first row and after the last.</summary>
    public float paddingStart { get; set; }

    public float paddingEnd { get; set; }

    /// <summary>Row size along the list; 0 takes it from the first row made.</summary>
    public float itemSize { get; set; }

    public bool vertical { get; set; } = true;

    public ScrollRect ScrollRect => scroll ??= GetComponent<ScrollRect>() ?? throw new InvalidOperationException("A recycling list view needs a scroll view on its object.");

    public RectTransform? Content => ScrollRect.content;

    public int ItemTotalCount => count;

    public int ShownItemCount => shown.Count;

    /// <summary>How many items were ever built from templates (pooled ones included); for checking that rows are reused.</summary>
    public int CreatedItemCount { get; private set; }

    public IEnumerable<RecyclingListItem> ShownItems => shown.Values;

    /// <summary>Registers a row template by name; <paramref name="build"/> makes one row under the given parent.</summary>
    public void AddItemTemplate(string name, Func<SceneObject, SceneObject> build) => templates[name] = build;

    /// <summary>Starts the list with <paramref name="itemTotalCount"/> rows from <paramref name="onGetItemByIndex"/>, at its start.</summary>
    public void InitListView(int itemTotalCount, Func<RecyclingListView, int, RecyclingListItem?> onGetItemByIndex)
    {
        provider = onGetItemByIndex;
        initialised = true;
        ScrollRect.onValueChanged -= OnScrolled;
        ScrollRect.onValueChanged += OnScrolled;
        SetListItemCount(itemTotalCount, resetPos: true);
    }

    /// <summary>
    /// A row from the template <paramref name="templateName"/>: a pooled one when there is one, otherwise a new one.
    /// Null (with a warning) for an unknown name.
    /// </summary>
    public RecyclingListItem? NewListViewItem(string templateName)
    {
        if (pools.TryGetValue(templateName, out var pool))
        {
            while (pool.Count > 0)
            {
                var reused = pool.Pop();
                if (reused.IsDestroyed) continue;
                reused.sceneObject.SetActive(true);
                return reused;
            }
        }
        if (!templates.TryGetValue(templateName, out var build) || Content is not { } content)
        {
            Debug.LogWarning($"List \"{name}\" has no item template \"{templateName}\".");
            return null;
        }
        var o = build(content.sceneObject);
        if (!ReferenceEquals(o.parent, content.sceneObject)) o.SetParent(content.sceneObject);
        var item = o.GetComponent<RecyclingListItem>() ?? o.AddComponent<RecyclingListItem>();
        if (o.GetComponent<RectTransform>() is null) o.AddComponent<RectTransform>();
        item.ItemPrefabName = templateName;
        item.ParentListView = this;
        CreatedItemCount++;
        return item;
    }

    /// <summary>Sets the number of rows; with <paramref name="resetPos"/> the list goes back to its start, otherwise it stays where it is.</summary>
    public void SetListItemCount(int itemCount, bool resetPos = true)
    {
        count = Math.Max(0, itemCount);
        foreach (var index in shown.Keys.Where(i => i >= count).ToList()) Recycle(index);
        if (itemSize <= 0 && count > 0 && shown.Count == 0) MeasureFromFirstRow();
        ResizeContent();
        if (resetPos) MovePanelToItemIndex(0, 0);
        else UpdateShown();
    }

    /// <summary>Asks the provider again for every row in view.</summary>
    public void RefreshAllShownItem()
    {
        foreach (var index in shown.Keys.ToList()) Recycle(index);
        UpdateShown();
    }

    /// <summary>Scrolls so that row <paramref name="index"/> starts <paramref name="offset"/> units inside the view's start.</summary>
    public void MovePanelToItemIndex(int index, float offset = 0f)
    {
        if (Content is not { } content) return;
        ScrollRect.StopMovement();
        var max = Math.Max(0f, ContentLength() - ViewLength());
        var at = Math.Clamp(paddingStart + Math.Max(0, index) * Stride - offset, 0f, max);
        content.anchoredPosition = vertical ? new Vector2(content.anchoredPosition.X, at) : new Vector2(-at, content.anchoredPosition.Y);
        UpdateShown();
    }

    /// <summary>Back to the very start, the leading padding above the first row included.</summary>
    public void ResetListView() => MovePanelToItemIndex(0, paddingStart);

    /// <summary>The row showing <paramref name="index"/>, or null when it is out of view.</summary>
    public RecyclingListItem? GetShownItemByItemIndex(int index) => shown.GetValueOrDefault(index);

    protected internal override void LateUpdate() => UpdateShown();

    protected internal override void OnDestroy()
    {
        if (scroll is { IsDestroyed: false }) scroll.onValueChanged -= OnScrolled;
    }

    void OnScrolled(Vector2 _) => UpdateShown();

    float Stride => Math.Max(1f, itemSize) + itemPadding;

    float ContentLength() => count == 0 ? 0f : paddingStart + count * Stride - itemPadding + paddingEnd;

    float ViewLength()
    {
        var view = ScrollRect.viewport?.GetCanvasRect() ?? default;
        return vertical ? view.height : view.width;
    }

    /// <summary>How far the list has scrolled from its start, in units (negative while pulled past it).</summary>
    float Scrolled()
    {
        var p = Content?.anchoredPosition ?? Vector2.Zero;
        return vertical ? p.Y : -p.X;
    }

    void ResizeContent()
    {
        if (Content is not { } content) return;
        // The content hangs from the view's start and stretches across it.
        if (vertical)
        {
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, ContentLength());
        }
        else
        {
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(ContentLength(), 0);
        }
    }

    void MeasureFromFirstRow()
    {
        var first = provider?.Invoke(this, 0);
        if (first is null) return;
        var size = first.CachedRectTransform.sizeDelta;
        itemSize = Math.Max(1f, vertical ? size.Y : size.X);
        Place(first, 0);
        shown[0] = first;
    }

    void UpdateShown()
    {
        if (!initialised || provider is null || Content is null) return;
        if (count == 0)
        {
            foreach (var index in shown.Keys.ToList()) Recycle(index);
            return;
        }
        if (itemSize <= 0) MeasureFromFirstRow();
        var from = Scrolled() - paddingStart;
        var first = Math.Max(0, (int)MathF.Floor(from / Stride) - extraItems);
        var last = Math.Min(count - 1, (int)MathF.Floor((from + ViewLength()) / Stride) + extraItems);
        foreach (var index in shown.Keys.Where(i => i < first || i > last).ToList()) Recycle(index);
        for (var i = first; i <= last; i++)
        {
            if (shown.TryGetValue(i, out var existing))
            {
                Place(existing, i);
                continue;
            }
            RecyclingListItem? item;
            try
            {
                item = provider(this, i);
            }
            #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
            catch (Exception e)
            #pragma warning restore CA1031
            {
                Debug.LogError($"List \"{name}\" could not make row {i}: {e}");
                item = null;
            }
            if (item is null) continue;
            Place(item, i);
            shown[i] = item;
        }
    }

    void Place(RecyclingListItem item, int index)
    {
        item.ItemIndex = index;
        var rt = item.CachedRectTransform;
        var at = paddingStart + index * Stride;
        var size = rt.sizeDelta;
        if (vertical)
        {
            rt.anchorMin = new Vector2(0, 1);
            rt.anchorMax = new Vector2(1, 1);
            rt.pivot = new Vector2(0.5f, 1);
            rt.sizeDelta = new Vector2(size.X, itemSize);
            rt.anchoredPosition = new Vector2(0, -at);
        }
        else
        {
            rt.anchorMin = new Vector2(0, 0);
            rt.anchorMax = new Vector2(0, 1);
            rt.pivot = new Vector2(0, 0.5f);
            rt.sizeDelta = new Vector2(itemSize, size.Y);
            rt.anchoredPosition = new Vector2(at, 0);
        }
    }

    void Recycle(int index)
    {
        if (!shown.Remove(index, out var item) || item.IsDestroyed) return;
        item.ItemIndex = -1;
        item.sceneObject.SetActive(false);
        if (!pools.TryGetValue(item.ItemPrefabName, out var pool)) pools[item.ItemPrefabName] = pool = new Stack<RecyclingListItem>();
        pool.Push(item);
    }
}
