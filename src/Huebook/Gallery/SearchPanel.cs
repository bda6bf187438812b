using System.Globalization;
using System.Text;
using Huebook.Catalogue;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery;

/// <summary>
/// The home's search: a field over a list of every picture of the catalogue (latest, daily, every category, the
/// story series, freestyle) whose description or category name holds each word typed, in the same cells as every
/// other list. A picture opens in its own mode; a locked story picture leads to its series, where it is unlocked.
/// </summary>
public sealed class SearchPanel : Component
{
    static readonly CompositeFormat Found = CompositeFormat.Parse("{0} pictures");
    static readonly CompareInfo Compare = CultureInfo.InvariantCulture.CompareInfo;
    const CompareOptions Loose = CompareOptions.IgnoreCase | CompareOptions.IgnoreNonSpace;

    public TextField field = null!;
    public RecyclingListView list = null!;
    /// <summary>The number found, or what to type while nothing is.</summary>
    public Text? summary;
    public SceneObject? emptyNotice;
    public Text? emptyWords;

    /// <summary>One picture found, with the mode it opens in and the category names it is searched by.</summary>
    public sealed record Hit(HDWallpaper Picture, GalleryManager.eState Mode, IReadOnlyList<string> Categories);

    readonly List<Hit> hits = [];
    GalleryManager.eState openedIn;

    static GalleryManager Store => GalleryManager.Instance;

    public bool IsOpen => sceneObject.activeSelf;

    /// <summary>What is typed in the field.</summary>
    public string Query => this.field.text;

    public IReadOnlyList<Hit> Hits => hits;

    protected override void Awake()
    {
        list.InitListView(0, GetItemByIndex);
        field.onValueChanged += Filter;
    }

    protected override void OnEnable()
    {
        // Leaving for the colouring view emptied the thumbnail queue: the cells in view ask again.
        if (list.ItemTotalCount > 0) list.RefreshAllShownItem();
    }

    public void Open()
    {
        openedIn = Store.CurrentState;
        sceneObject.SetActive(true);
        sceneObject.SetAsLastSibling();
        field.SetTextWithoutNotify("");
        field.ActivateInputField();
        Filter("");
    }

    public void Close()
    {
        field.DeactivateInputField();
        sceneObject.SetActive(false);
        // A result opened in another mode: the panel under the search is shown again for its own.
        if (Store.CurrentState != openedIn && sceneObject.GetComponentInParent<GalleryScreen>() is { } home) home.ShowTab(home.CurrentTab);
    }

    /// <summary>The pictures whose description or category names hold every word of <paramref name="query"/>.</summary>
    public void Filter(string query)
    {
        hits.Clear();
        var words = query.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (words.Length > 0) hits.AddRange(Catalogue().Where(h => words.All(word => Matches(h, word))));
        list.SetListItemCount(GalleryCellView.Rows(hits.Count), resetPos: false);
        list.RefreshAllShownItem();
        list.ResetListView();
        if (summary is not null)
            summary.text = words.Length == 0 ? "Type a word of a picture's description or of a category's name." : string.Format(CultureInfo.InvariantCulture, Found, hits.Count);
        if (emptyNotice is not null) emptyNotice.SetActive(words.Length > 0 && hits.Count == 0);
        if (emptyWords is not null) emptyWords.text = $"No picture matches \"{query.Trim()}\".";
    }

    static bool Matches(Hit hit, string word) =>
        Compare.IndexOf(hit.Picture.image_description, word, Loose) >= 0 || hit.Categories.Any(c => Compare.IndexOf(c, word, Loose) >= 0);

    /// <summary>
    /// Every picture the store holds, once per mode it can be coloured in, in the order the home shows them:
    /// latest, categories, daily, stories, then freestyle. Its category names come from every list it is in.
    /// </summary>
    static List<Hit> Catalogue()
    {
        var found = new Dictionary<(string, bool), (HDWallpaper Picture, GalleryManager.eState Mode, List<string> Categories)>();
        var order = new List<(string, bool)>();
        void Add(IEnumerable<HDWallpaper> pictures, GalleryManager.eState mode, string? category)
        {
            var freestyle = mode == GalleryManager.eState.Freestyle;
            foreach (var w in pictures)
            {
                if (w.filename.Length == 0) continue;
                var key = (w.filename, freestyle);
                if (!found.TryGetValue(key, out var entry))
                {
                    entry = (w, mode, []);
                    found[key] = entry;
                    order.Add(key);
                }
                foreach (var name in new[] { category, w.category_name })
                {
                    if (!string.IsNullOrWhiteSpace(name) && !entry.Categories.Contains(name)) entry.Categories.Add(name);
                }
            }
        }
        string? Name(List<Category> categories, string cid) => categories.Find(c => c.cid == cid)?.category_name;

        Add(Store.recentBasicArts, GalleryManager.eState.Basic, null);
        foreach (var (cid, pictures) in Store.categoryBasicArts) Add(pictures, GalleryManager.eState.Basic, Name(Store.categoriesBasic, cid));
        Add(Store.dailyArts, GalleryManager.eState.Daily, null);
        foreach (var (cid, pictures) in Store.categoryStoryArts) Add(pictures, GalleryManager.eState.Story, Name(Store.categoriesStory, cid));
        Add(Store.recentFreestyleArts, GalleryManager.eState.Freestyle, null);
        foreach (var (cid, pictures) in Store.categoryFreestyleArts) Add(pictures, GalleryManager.eState.Freestyle, Name(Store.categoriesFreestyle, cid));
        return [.. order.Select(k => found[k]).Select(e => new Hit(e.Picture, e.Mode, e.Categories))];
    }

    RecyclingListItem? GetItemByIndex(RecyclingListView view, int row)
    {
        var item = GalleryCellView.PictureRow(view, row, hits.Count, n => hits.ElementAtOrDefault(n)?.Picture);
        if (item?.GetComponent<GalleryItem>() is not { } cells) return item;
        for (var i = 0; i < cells.mItemList.Count; i++)
        {
            var cell = cells.mItemList[i];
            var hit = hits.ElementAtOrDefault(row * cells.mItemList.Count + i);
            cell.beforeOpen = Opening;
            // Only a story picture can be locked; the rest show as they do in their own lists.
            if (hit is not null && hit.Mode != GalleryManager.eState.Story) cell.Open();
        }
        return item;
    }

    /// <summary>A result is tapped: its mode first; a locked story picture takes the user to its series instead.</summary>
    void Opening(RecentThumbnail cell)
    {
        if (hits.Find(h => ReferenceEquals(h.Picture, cell.currentWallpaper)) is not { } hit) return;
        if (cell.IsLocked)
        {
            var series = Store.categoriesStory.Find(c => c.cid == hit.Picture.cid);
            field.DeactivateInputField();
            sceneObject.SetActive(false);
            if (series is not null) sceneObject.GetComponentInParent<GalleryScreen>()?.ShowStory(series);
            return;
        }
        switch (hit.Mode)
        {
            case GalleryManager.eState.Freestyle: Store.SetFreestyleState(); break;
            case GalleryManager.eState.Daily: Store.SetDailytState(); break;
            case GalleryManager.eState.Story: Store.SetStoryState(); break;
            default: Store.SetBasicState(); break;
        }
    }
}
