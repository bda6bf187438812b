using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;
using Huebook.Services;

namespace Huebook.Gallery;

/// <summary>
/// The story panel of the gallery home: the story series as <see cref="StoryCell"/>s, then one series' header
/// and its pictures two per row. Pictures after a series' first are locked until a rewarded video is watched;
/// a granted reward unlocks the picture whose lock was tapped, for good.
/// </summary>
public sealed class StoryScreen : AScreen
{
    public const string CategoryTemplate = "ItemStoryCell";
    public const string ArtworkTemplate = GalleryCellView.RowTemplate;
    public const float InitDelay = 0.01f, UpdateDelay = 0.01f, BackToCategoryDelay = 0.05f;

    public RecyclingListView categoryList = null!;
    public RecyclingListView artworkList = null!;
    public SceneObject CategoriesScreen = null!;
    public SceneObject ArtworksScreen = null!;
    public SceneObject LockImagePanel = null!;
    public Image? CategoryImage;
    public Text TxtTitle = null!;
    public Text TxtDescription = null!;
    /// <summary>The series name's first letter, shown in place of an icon that has not arrived.</summary>
    public Text? TxtInitial;
    public int mListItemTotalCount;
    public RecentThumbnail? lockThumbnail;

    /// <summary>The picture whose lock was tapped; the cell may show another one by the time the reward comes.</summary>
    HDWallpaper? lockedPicture;
    Category? shownCategory;
    Category? reopen;
    bool rewardSubscribed, listSubscribed, artsSubscribed;

    static GalleryManager Store => GalleryManager.Instance;

    /// <summary>The series shown, or null while the list of series is.</summary>
    public Category? ShownCategory => ArtworksScreen.activeSelf ? shownCategory : null;

    public bool OfferShown => LockImagePanel.activeSelf;

    protected override void Awake() => Invoke(nameof(InitLists), InitDelay);

    void InitLists()
    {
        if (categoryList.ItemTotalCount == 0 && categoryList.ShownItemCount == 0) categoryList.InitListView(0, GetCategoryItem);
        if (artworkList.ItemTotalCount == 0 && artworkList.ShownItemCount == 0) artworkList.InitListView(0, GetArtworkItem);
        UpdateStoryList();
    }

    protected override void OnEnable()
    {
        CloseUnlock();
        ShowSeriesList();
        UpdateStoryList();
        // Back from colouring the home is not shown afresh; the series the user was in comes back all the same.
        if (Store.CurrentState == GalleryManager.eState.Story) BackToCategory();
        if (!rewardSubscribed)
        {
            AdManager.OnRewardVideoRewarded += OpenArtwork;
            rewardSubscribed = true;
        }
        if (!artsSubscribed)
        {
            MPEvents.OnCategoryStoryleArtsFetched += OnStoryArtsFetched;
            artsSubscribed = true;
        }
    }

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy()
    {
        StopListening();
        base.OnDestroy();
    }

    void StopListening()
    {
        // The offer is withdrawn with the panel: a reward from any later video (a hint's) unlocks nothing here.
        lockThumbnail = null;
        lockedPicture = null;
        // The handlers live with the engine; once it is gone there is nothing to leave.
        if (Engine.HasCurrent)
        {
            if (rewardSubscribed) AdManager.OnRewardVideoRewarded -= OpenArtwork;
            if (listSubscribed) MPEvents.OnCategoryStoryListFetched -= OnStoryListFetched;
            if (artsSubscribed) MPEvents.OnCategoryStoryleArtsFetched -= OnStoryArtsFetched;
        }
        rewardSubscribed = listSubscribed = artsSubscribed = false;
    }

    public override void Show()
    {
        Store.SetStoryState();
        if (!listSubscribed)
        {
            MPEvents.OnCategoryStoryListFetched += OnStoryListFetched;
            listSubscribed = true;
        }
        base.Show();
        CancelInvoke(nameof(Reopen));
        ShowSeriesList();
        UpdateStoryList();
    }

    void ShowSeriesList()
    {
        CategoriesScreen.SetActive(true);
        ArtworksScreen.SetActive(false);
    }

    void OnStoryListFetched(List<Category> categories) => UpdateStoryList();

    /// <summary>A series' pictures arrived again while it is shown: the rows follow the new list.</summary>
    void OnStoryArtsFetched(string catId, List<HDWallpaper> pictures)
    {
        if (ShownCategory is not { } c || c.cid != catId || Store.currentCategory != catId) return;
        mListItemTotalCount = Store.categoryStoryArts.GetValueOrDefault(catId)?.Count ?? 0;
        artworkList.SetListItemCount(GalleryCellView.Rows(mListItemTotalCount), resetPos: false);
        artworkList.RefreshAllShownItem();
    }

    void UpdateStoryList()
    {
        if (!IsInvoking(nameof(ApplyStoryCount))) Invoke(nameof(ApplyStoryCount), UpdateDelay);
    }

    void ApplyStoryCount()
    {
        var count = Store.categoriesStory.Count;
        if (categoryList.ItemTotalCount == 0 && categoryList.ShownItemCount == 0) categoryList.InitListView(count, GetCategoryItem);
        else categoryList.SetListItemCount(count, resetPos: false);
        categoryList.RefreshAllShownItem();
    }

    RecyclingListItem? GetCategoryItem(RecyclingListView view, int index)
    {
        if (index < 0 || index >= Store.categoriesStory.Count || Store.categoriesStory[index] is not { } category) return null;
        var item = view.NewListViewItem(CategoryTemplate);
        item?.GetComponent<StoryCell>()?.SetItemData(category, index);
        return item;
    }

    /// <summary>Opens a series: its header and its pictures from the first row.</summary>
    public void OnStoryCategoryPress(Category category)
    {
        CategoriesScreen.SetActive(false);
        ArtworksScreen.SetActive(true);
        shownCategory = category;
        if (CategoryImage is not null)
        {
            CategoryImage.sprite = category.Icon;
            CategoryImage.enabled = category.Icon is not null;
        }
        if (TxtInitial is not null)
        {
            TxtInitial.text = category.category_name.Length > 0 ? category.category_name[..1].ToUpperInvariant() : "";
            TxtInitial.enabled = category.Icon is null;
        }
        TxtTitle.text = category.category_name;
        TxtDescription.text = category.category_description;
        Store.currentCategory = category.cid;
        mListItemTotalCount = Store.categoryStoryArts.GetValueOrDefault(category.cid)?.Count ?? 0;
        if (artworkList.ItemTotalCount == 0 && artworkList.ShownItemCount == 0) artworkList.InitListView(GalleryCellView.Rows(mListItemTotalCount), GetArtworkItem);
        else artworkList.SetListItemCount(GalleryCellView.Rows(mListItemTotalCount), resetPos: true);
        artworkList.RefreshAllShownItem();
        artworkList.ResetListView();
    }

    RecyclingListItem? GetArtworkItem(RecyclingListView view, int row)
    {
        if (Store.currentCategory.Length == 0) return GalleryCellView.PictureRow(view, row, 0, _ => null);
        var pictures = Store.categoryStoryArts.GetValueOrDefault(Store.currentCategory);
        return GalleryCellView.PictureRow(view, row, mListItemTotalCount, n => pictures?.ElementAtOrDefault(n));
    }

    /// <summary>Back into the series the user was in, a moment after the home shows the panel again.</summary>
    public void BackToCategory()
    {
        reopen = Store.categoriesStory.Find(c => c.cid == Store.currentCategory);
        if (reopen is not null) Invoke(nameof(Reopen), BackToCategoryDelay);
    }

    void Reopen()
    {
        if (reopen is { } c && sceneObject.activeInHierarchy) OnStoryCategoryPress(c);
        reopen = null;
    }

    // ---- unlocking ----

    /// <summary>A locked cell was tapped: offer to unlock its picture.</summary>
    public void RewardedLock(RecentThumbnail thumbnail)
    {
        lockThumbnail = thumbnail;
        lockedPicture = thumbnail.currentWallpaper;
        LockImagePanel.SetActive(true);
    }

    /// <summary>The offer's confirm button: the advertising manager shows a rewarded video.</summary>
    public void YesShowVideo() => AdManager.Instance.ShowRewardBasedVideo(Services.Advertising.RewardFor.Unlock);

    /// <summary>The offer's other button (and back): nothing is unlocked by a reward that comes later.</summary>
    public void CloseUnlock()
    {
        LockImagePanel.SetActive(false);
        lockThumbnail = null;
        lockedPicture = null;
    }

    /// <summary>A granted reward unlocks the picture whose lock was tapped, once; a reward with no offer open unlocks nothing.</summary>
    public void OpenArtwork()
    {
        if (lockedPicture is not { } picture) return;
        PlayerPrefs.SetInt(RecentThumbnail.UnlockKey(picture), 1);
        if (lockThumbnail is { IsDestroyed: false } cell && ReferenceEquals(cell.currentWallpaper, picture)) cell.Open();
        // The list may have recycled the cell to another picture meanwhile; whichever cell shows this one now opens.
        else artworkList.RefreshAllShownItem();
        lockThumbnail = null;
        lockedPicture = null;
        LockImagePanel.SetActive(false);
    }

    /// <summary>Back inside the panel: the offer closes first, then a series goes back to the list of series. False when there is nothing to go back from.</summary>
    public bool BackWithin()
    {
        if (OfferShown)
        {
            CloseUnlock();
            return true;
        }
        if (!ArtworksScreen.activeSelf) return false;
        ShowSeriesList();
        return true;
    }
}
