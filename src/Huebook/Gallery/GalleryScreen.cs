using System.Globalization;
using Huebook.AppShell.Popups;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Scrolling;
using Huebook.Platform.UI.Typography;
using Huebook.Platform.UI;

namespace Huebook.Gallery;

/// <summary>
/// The gallery home: one of its panels at a time (recent, a category's pictures, the story series, the user's
/// works, settings) under a top bar with the numbered / freestyle switch and over a tab bar. It also decides when
/// the rate prompt shows, confirms resetting everything, and asks before back on the last screen quits.
/// </summary>
public sealed class GalleryScreen : AScreen, ICategoryGrid
{
    public const int mItemCountPerRow = 2;
    public const string QuitQuestion = "Quit Huebook?";

    /// <summary>The panels the tab bar switches between, in the bar's order.</summary>
    public enum Tab { Latest, Daily, Categories, Stories, MyWorks, Settings }

    public SceneObject textInternet = null!;
    public RectTransform categoryContainer = null!;
    public SceneObject ScreenRecent = null!;
    public SceneObject ScreenGallery = null!;
    public SceneObject? StoryScreen;
    public SceneObject? MyWorks;
    public SceneObject? Settings;
    public SceneObject? rateScreen;
    public RecyclingListView list = null!;
    public RecentScreen recent = null!;
    public ToggleGroup mode = null!;
    public Text title = null!;
    /// <summary>Opens the category drawer; shown where a mode's categories apply.</summary>
    public SceneObject? menuButton;
    /// <summary>The title's left edge beside the menu button and without it.</summary>
    public float titleWithMenu, titleWithoutMenu;
    public RectTransform categoryStrip = null!;
    public Func<SceneObject, CategoryCell>? makeCategoryCell;
    public readonly Dictionary<Tab, Toggle> tabs = [];

    public int mListItemTotalCount;
    public bool isUpdating;

    /// <summary>The search over the whole catalogue, opened from the top bar.</summary>
    public SearchPanel? search;
    public RectTransform? searchButton;

    /// <summary>"New from file…", shown over the lists of pictures only, not over settings or works.</summary>
    public SceneObject? newFromFile;

    /// <summary>The open question (reset all, quit), if any.</summary>
    public PopupManager? confirmation;

    public Tab CurrentTab { get; private set; } = Tab.Latest;

    bool syncing;

    /// <summary>Back from the settings returns to the panel they were opened from.</summary>
    Tab tabBeforeSettings = Tab.Latest;

    static GalleryManager Store => GalleryManager.Instance;

    static bool Reachable => Application.internetReachability != NetworkReachability.NotReachable;

    public bool IsVisible => sceneObject.activeInHierarchy && ScreenGallery.activeSelf;

    protected override void Awake()
    {
        isRootScreen = true;
        mode.Toggles[0].onValueChanged += on => { if (on && !syncing) SwitchMode(freestyle: false); };
        mode.Toggles[1].onValueChanged += on => { if (on && !syncing) SwitchMode(freestyle: true); };
        foreach (var (tab, toggle) in tabs) toggle.onValueChanged += on => { if (on && !syncing) ShowTab(tab); };
    }

    public override void Show()
    {
        base.Show();
        // The visit is counted towards interstitials once, by the switch back to the galleries.
        if (Store.currentCategory.Length == 0) mListItemTotalCount = 0;
        else
        {
            switch (Store.CurrentState)
            {
                case GalleryManager.eState.Basic:
                    mListItemTotalCount = Store.categoryBasicArts.GetValueOrDefault(Store.currentCategory)?.Count ?? 0;
                    break;
                case GalleryManager.eState.Freestyle:
                    mListItemTotalCount = Store.categoryFreestyleArts.GetValueOrDefault(Store.currentCategory)?.Count ?? 0;
                    break;
                case GalleryManager.eState.Story:
                    ShowPanel(Tab.Stories);
                    StoryScreen?.GetComponent<StoryScreen>()?.BackToCategory();
                    break;
            }
        }
        list.InitListView(GalleryCellView.Rows(list, mListItemTotalCount), GetItemByIndex);
        if (CurrentTab == Tab.MyWorks) MyWorks?.GetComponent<MyFeedsScreen>()?.ActivateContent(true);
        SyncBars();
        DecideRatePrompt(DateTime.Now);
    }

    protected override void OnEnable()
    {
        // Leaving for the colouring view emptied the thumbnail queue: the cells in view ask again.
        if (list.ItemTotalCount > 0) list.RefreshAllShownItem();
    }

    // ---- panels ----

    /// <summary>A tab of the bar: switches the store's state where the panel needs one and shows the panel.</summary>
    public void ShowTab(Tab tab)
    {
        if (tab == Tab.Settings && CurrentTab != Tab.Settings) tabBeforeSettings = CurrentTab;
        switch (tab)
        {
            case Tab.Latest:
                ShowPanel(tab);
                if (Store.CurrentState == GalleryManager.eState.Freestyle) recent.SetStateFreestyle();
                else recent.SetStateBasic();
                break;
            case Tab.Daily:
                ShowPanel(tab);
                recent.SetDaily();
                break;
            case Tab.Categories:
                if (Store.CurrentState is not (GalleryManager.eState.Basic or GalleryManager.eState.Freestyle)) Store.SetBasicState();
                ShowPanel(tab);
                FillCategoryStrip();
                break;
            case Tab.Stories:
                ShowPanel(tab);
                StoryScreen?.GetComponent<StoryScreen>()?.Show();
                break;
            case Tab.MyWorks:
                ShowPanel(tab);
                MyWorks?.GetComponent<MyFeedsScreen>()?.ActivateContent(true);
                break;
            case Tab.Settings:
                ShowPanel(tab);
                break;
        }
        SyncBars();
    }

    void ShowPanel(Tab tab)
    {
        CurrentTab = tab;
        ScreenRecent.SetActive(tab is Tab.Latest or Tab.Daily);
        ScreenGallery.SetActive(tab == Tab.Categories);
        StoryScreen?.SetActive(tab == Tab.Stories);
        if (MyWorks is not null && tab != Tab.MyWorks && MyWorks.activeSelf) MyWorks.GetComponent<MyFeedsScreen>()?.ActivateContent(false);
        MyWorks?.SetActive(tab == Tab.MyWorks);
        Settings?.SetActive(tab == Tab.Settings);
    }

    /// <summary>The numbered / freestyle switch: the latest list or the categories of that mode.</summary>
    public void SwitchMode(bool freestyle)
    {
        if (CurrentTab == Tab.Categories)
        {
            if (freestyle) Store.SetFreestyleState();
            else Store.SetBasicState();
            RecentScreen.ClearCurrentCategory();
            FillCategoryStrip();
        }
        else
        {
            if (CurrentTab != Tab.Latest) ShowPanel(Tab.Latest);
            if (freestyle) recent.SetStateFreestyle();
            else recent.SetStateBasic();
        }
        SyncBars();
    }

    /// <summary>The title, the switch and the tab bar say what is shown.</summary>
    void SyncBars()
    {
        syncing = true;
        var freestyle = Store.CurrentState == GalleryManager.eState.Freestyle;
        var modeTab = CurrentTab is Tab.Latest or Tab.Categories;
        mode.sceneObject.SetActive(modeTab);
        if (menuButton is not null)
        {
            menuButton.SetActive(modeTab);
            var rt = title.GetComponent<RectTransform>()!;
            rt.anchoredPosition = new System.Numerics.Vector2(modeTab ? titleWithMenu : titleWithoutMenu, rt.anchoredPosition.Y);
        }
        PlaceSearch(modeTab);
        newFromFile?.SetActive(modeTab);
        mode.Toggles[freestyle ? 1 : 0].SetIsOnWithoutNotify(true);
        mode.Toggles[freestyle ? 0 : 1].SetIsOnWithoutNotify(false);
        foreach (var (tab, toggle) in tabs) toggle.SetIsOnWithoutNotify(tab == CurrentTab);
        title.text = CurrentTab switch
        {
            Tab.Latest => freestyle ? "Freestyle" : "Latest",
            Tab.Daily => "Daily",
            Tab.Categories => CurrentCategoryName() ?? "Categories",
            Tab.Stories => "Stories",
            Tab.MyWorks => "My works",
            _ => "Settings",
        };
        // One line, shrunk as far as the smallest size allows; only a name too long for that wraps.
        var room = title.GetComponent<RectTransform>()!.rect.width;
        var oneLine = title.preferredWidth * title.minFontSize / title.fontSize <= room;
        title.horizontalOverflow = oneLine ? HorizontalWrapMode.Overflow : HorizontalWrapMode.Wrap;
        syncing = false;
    }

    /// <summary>The search button sits beside the mode switch, or at the edge without it; the title ends before it.</summary>
    void PlaceSearch(bool modeTab)
    {
        if (searchButton is null) return;
        const float size = 100f, gap = 24f, switchWidth = 440f;
        var right = AppShell.Views.Theme.Margin + (modeTab ? switchWidth + gap : 0f);
        searchButton.anchoredPosition = new System.Numerics.Vector2(-right - size / 2f, 0);
        var rt = title.GetComponent<RectTransform>()!;
        var bar = searchButton.sceneObject.parent?.GetComponent<RectTransform>();
        if (bar is null) return;
        var width = bar.rect.width - right - size - gap - rt.anchoredPosition.X;
        rt.sizeDelta = new System.Numerics.Vector2(Math.Max(200f, width), rt.sizeDelta.Y);
    }

    static string? CurrentCategoryName()
    {
        var list = Store.CurrentState == GalleryManager.eState.Freestyle ? Store.categoriesFreestyle : Store.categoriesBasic;
        return list.Find(c => c.cid == Store.currentCategory)?.category_name;
    }

    /// <summary>The category strip of the mode; the first category is chosen when none of the mode is.</summary>
    void FillCategoryStrip()
    {
        var categories = Store.CurrentState == GalleryManager.eState.Freestyle ? Store.categoriesFreestyle : Store.categoriesBasic;
        var content = categoryStrip;
        var cells = content.sceneObject.Children.Select(c => c.GetComponent<CategoryCell>()).OfType<CategoryCell>().ToList();
        while (cells.Count < categories.Count && makeCategoryCell is not null) cells.Add(makeCategoryCell(content.sceneObject));
        var x = 24f;
        for (var i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            cell.sceneObject.SetActive(i < categories.Count);
            if (i >= categories.Count) continue;
            cell.SetItemData(categories[i], i);
            var rt = cell.GetComponent<RectTransform>()!;
            var width = Math.Max(220f, cell.txtTitle.preferredWidth + (cell.imgIcon is null ? 80f : 150f));
            rt.sizeDelta = new System.Numerics.Vector2(width, rt.sizeDelta.Y);
            rt.anchoredPosition = new System.Numerics.Vector2(x, 0);
            x += width + 20f;
        }
        content.sizeDelta = new System.Numerics.Vector2(x + 4f, 0);
        if (categories.Count > 0 && !categories.Exists(c => c.cid == Store.currentCategory)) cells[0].OnPress();
        else if (categories.Count == 0) ActivateCategories();
        BringChosenCategoryIntoView();
        SyncBars();
    }

    // ---- category panel ----

    RecyclingListItem? GetItemByIndex(RecyclingListView view, int row)
    {
        if (Store.currentCategory.Length == 0) return GalleryCellView.PictureRow(view, row, 0, _ => null);
        var pictures = Store.CurrentState switch
        {
            GalleryManager.eState.Basic => Store.categoryBasicArts.GetValueOrDefault(Store.currentCategory),
            GalleryManager.eState.Freestyle => Store.categoryFreestyleArts.GetValueOrDefault(Store.currentCategory),
            _ => null,
        };
        return GalleryCellView.PictureRow(view, row, mListItemTotalCount, n => pictures?.ElementAtOrDefault(n));
    }

    public void ActivateCategories()
    {
        isUpdating = false;
        // The user's own pictures are on the device: they show without a network.
        var shown = Reachable || Store.currentCategory == MyPictures.CategoryId;
        textInternet.SetActive(!shown);
        categoryContainer.sceneObject.SetActive(shown);
        if (CurrentTab != Tab.Categories)
        {
            // Chosen from the drawer on another panel: the strip is laid out for the mode first.
            ShowPanel(Tab.Categories);
            FillCategoryStrip();
        }
        else
        {
            foreach (var cell in categoryStrip.sceneObject.Children.Select(c => c.GetComponent<CategoryCell>()).OfType<CategoryCell>()) cell.ShowChosen();
        }
        BringChosenCategoryIntoView();
        SyncBars();
    }

    /// <summary>
    /// Scrolls the strip just far enough that the chosen category's cell shows whole: a category chosen from the
    /// drawer or made by an import may sit far along the strip.
    /// </summary>
    void BringChosenCategoryIntoView()
    {
        var scroll = categoryStrip.sceneObject.parent?.GetComponent<ScrollRect>();
        var view = scroll?.viewport;
        if (scroll is null || view is null) return;
        var chosen = categoryStrip.sceneObject.Children.Select(c => c.GetComponent<CategoryCell>()).OfType<CategoryCell>()
            .FirstOrDefault(c => c.sceneObject.activeSelf && c.category?.cid == Store.currentCategory);
        if (chosen?.GetComponent<RectTransform>() is not { } rt) return;
        var c = categoryStrip.GetCanvasRect();
        var v = view.GetCanvasRect();
        var cell = rt.GetCanvasRect();
        if (c.width <= v.width) return;
        const float margin = 24f;
        var shift = 0f;
        if (cell.xMin < v.xMin) shift = v.xMin - cell.xMin + margin;
        else if (cell.xMax > v.xMax) shift = v.xMax - cell.xMax - margin;
        if (shift == 0f) return;
        scroll.StopMovement();
        scroll.horizontalNormalizedPosition = (v.xMin - (c.xMin + shift)) / (c.width - v.width);
    }

    public void SetItemTotal(int count) => mListItemTotalCount = count;

    public void RefreshShownItems() => list.RefreshAllShownItem();

    /// <summary>The store counts rows of two; the list's own columns decide how many rows the total makes.</summary>
    public void SetRowCount(int rows) => list.SetListItemCount(GalleryCellView.Rows(list, mListItemTotalCount), resetPos: false);

    public void ResetCategoryList() => list.ResetListView();

    protected override void Update()
    {
        if (isUpdating || !ScreenGallery.activeSelf || list.Content is not { } c || c.anchoredPosition.Y >= -100) return;
        if (Store.CurrentState == GalleryManager.eState.Basic) Store.GetArtsByCategory(Store.currentCategory);
        else if (Store.CurrentState == GalleryManager.eState.Freestyle) Store.GetFreestyleArtsByCategory(Store.currentCategory);
        else return;
        isUpdating = true;
    }

    // ---- buttons ----

    public void OnSearchPress() => search?.Open();

    /// <summary>The stories tab with one series open.</summary>
    public void ShowStory(Category series)
    {
        ShowTab(Tab.Stories);
        StoryScreen?.GetComponent<StoryScreen>()?.OnStoryCategoryPress(series);
    }

    public void OnMenuPress() => UIScreenManager.Instance.Show(ScreenNames.DRAWER_SCREEN);

    /// <summary>"New from file…": the chooser of the user's own files.</summary>
    public void OnNewFromFilePress() => UIScreenManager.Instance.Show(ScreenNames.IMPORT_SCREEN);

    public void OnResetAllPress()
    {
        var popup = new Popup { title = "Alert!", message = "Do you want to reset all the colored artwork? This cannot be undone.", signType = SignType.Caution };
        popup.AddAction(new PopupAction { name = "Yes", colorCode = ColorCode.CC_RED, actionType = ActionType.Yes, action = GalleryManager.Instance.ResetAll });
        popup.AddAction(new PopupAction { name = "Cancel", colorCode = ColorCode.CC_GREEN, actionType = ActionType.No });
        Ask(popup);
    }

    void Ask(Popup popup)
    {
        confirmation?.Hide();
        confirmation = new PopupManager();
        confirmation.Show(popup, isAlphaNeeded: true);
    }

    /// <summary>Back on the last screen would close the window; a desktop user is asked first.</summary>
    public override void OnBack()
    {
        if (confirmation is { IsOpen: true })
        {
            confirmation.Hide();
            confirmation = null;
            return;
        }
        if (rateScreen is { activeSelf: true })
        {
            rateScreen.GetComponent<RateUI>()?.No();
            return;
        }
        if (search is { IsOpen: true })
        {
            search.Close();
            return;
        }
        if (CurrentTab == Tab.Settings)
        {
            ShowTab(tabBeforeSettings);
            return;
        }
        // A panel that went a step in (a story series, the unlock offer) goes back out first.
        if (CurrentTab == Tab.Stories && StoryScreen?.GetComponent<StoryScreen>()?.BackWithin() == true) return;
        base.OnBack();
        if (UIScreenManager.Instance.screenStacks.Count != 1) return;
        var popup = new Popup { title = QuitQuestion, message = "Your colours are saved.", signType = SignType.Caution };
        popup.AddAction(new PopupAction { name = "Stay", colorCode = ColorCode.CC_GREEN, actionType = ActionType.No });
        popup.AddAction(new PopupAction { name = "Quit", colorCode = ColorCode.CC_RED, actionType = ActionType.Yes, action = Application.Quit });
        Ask(popup);
    }

    // ---- rate prompt ----

    /// <summary>First visit records the time; the prompt comes a day later and again a week later, until the user rates.</summary>
    public void DecideRatePrompt(DateTime now)
    {
        var stored = PlayerPrefs.GetString(PreferenceKeys.RateTime);
        if (stored.Length == 0)
        {
            PlayerPrefs.SetString(PreferenceKeys.RateTime, now.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (!DateTime.TryParse(stored, CultureInfo.InvariantCulture, DateTimeStyles.None, out var first))
        {
            Platform.Diagnostics.Debug.LogWarning($"The first visit's time \"{stored}\" cannot be read; counting from now.");
            PlayerPrefs.SetString(PreferenceKeys.RateTime, now.ToString(CultureInfo.InvariantCulture));
            return;
        }
        var days = (int)(now - first).TotalDays;
        if (PlayerPrefs.GetInt(PreferenceKeys.RateApp) != 0) return;
        if (PlayerPrefs.GetInt(PreferenceKeys.Rate1dat) == 0 && days >= 1)
        {
            PlayerPrefs.SetInt(PreferenceKeys.Rate1dat, 1);
            rateScreen?.SetActive(true);
        }
        else if (PlayerPrefs.GetInt(PreferenceKeys.Rate7dat) == 0 && days >= 7)
        {
            PlayerPrefs.SetInt(PreferenceKeys.Rate7dat, 1);
            rateScreen?.SetActive(true);
        }
    }
}
