using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery;

/// <summary>
/// The category drawer over the gallery home: the categories of the current mode, numbered or freestyle, as
/// category cells; pressing one chooses it for the home's category panel. Modal, so the home stays shown under it.
/// </summary>
public sealed class DrawerScreen : AScreen
{
    public const string ItemTemplate = "ItemPrefab1";
    public const float InitDelay = 0.05f, UpdateDelay = 0.1f;

    public RecyclingListView list = null!;
    /// <summary>Says which mode's categories are listed.</summary>
    public Text? subtitle;

    bool listening;

    static GalleryManager Store => GalleryManager.Instance;

    protected override void Awake()
    {
        isModal = true;
        Invoke(nameof(InitList), InitDelay);
    }

    void InitList()
    {
        if (list.ItemTotalCount == 0) list.InitListView(0, GetItemByIndex);
    }

    public override void Show()
    {
        if (!listening)
        {
            MPEvents.OnCategoryListFetched += OnCategoryListFetched;
            listening = true;
        }
        base.Show();
        UpdateList();
    }

    protected override void OnEnable()
    {
        if (Store.CurrentState == GalleryManager.eState.Freestyle) UpdateList();
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    void StopListening()
    {
        if (!listening) return;
        listening = false;
        // The handlers live with the engine; once it is gone there is nothing to leave.
        if (!Engine.HasCurrent) return;
        MPEvents.OnCategoryListFetched -= OnCategoryListFetched;
    }

    void OnCategoryListFetched(List<Category> categories) => UpdateList();

    void UpdateList()
    {
        if (subtitle is not null) subtitle.text = Store.CurrentState == GalleryManager.eState.Freestyle ? "Freestyle categories" : "Numbered categories";
        if (!IsInvoking(nameof(ApplyCount))) Invoke(nameof(ApplyCount), UpdateDelay);
    }

    void ApplyCount()
    {
        if (Categories() is not { } categories) return;
        // The first update can come before the list was set up.
        if (list.ItemTotalCount == 0 && list.ShownItemCount == 0) list.InitListView(categories.Count, GetItemByIndex);
        else list.SetListItemCount(categories.Count, resetPos: false);
        list.RefreshAllShownItem();
    }

    /// <summary>The categories of the current mode; none in the daily and story states.</summary>
    static List<Category>? Categories() => Store.CurrentState switch
    {
        GalleryManager.eState.Basic => Store.categoriesBasic,
        GalleryManager.eState.Freestyle => Store.categoriesFreestyle,
        _ => null,
    };

    RecyclingListItem? GetItemByIndex(RecyclingListView view, int index)
    {
        if (index < 0 || Categories() is not { } categories || index >= categories.Count || categories[index] is not { } category) return null;
        var item = view.NewListViewItem(ItemTemplate);
        item?.GetComponent<CategoryCell>()?.SetItemData(category, index);
        return item;
    }

    /// <summary>The backdrop: closes the drawer.</summary>
    public void OnBackWithAds() => OnBack();
}
