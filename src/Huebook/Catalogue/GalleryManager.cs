using System.Collections;
using System.Globalization;
using System.Numerics;
using Huebook.AppShell;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Gallery;
using Huebook.Services;

namespace Huebook.Catalogue;

/// <summary>
/// The in-memory catalogue: every list the server client announces, filed by gallery state; the current
/// picture and mode; deleting a picture's progress; remembering which picture changed last. Also carries the
/// thumbnail queue and cache and the discovery of saved works (other partial files).
/// </summary>
public sealed partial class GalleryManager : SingletonPersistent<GalleryManager>
{
    public enum eState { Basic = 0, Freestyle = 1, Daily = 2, Story = 3 }

    sealed class Events { public Action<string>? onDelete; }

    public HDWallpaper? CurrentSVG { get; private set; }
    public bool CurrentSVGChanged { get; set; }
    public eState CurrentState { get; private set; } = eState.Basic;

    public List<HDWallpaper> recentBasicArts = [];
    public List<HDWallpaper> dailyArts = [];
    public List<HDWallpaper> recentFreestyleArts = [];
    public List<HDWallpaper> dataBasicFinished = [];
    public List<HDWallpaper> dataBasicUnfinished = [];
    public List<HDWallpaper> dataFreestyleFinished = [];
    public List<Category> categoriesBasic = [];
    public List<Category> categoriesFreestyle = [];
    public List<Category> categoriesStory = [];
    // Insertion-ordered maps: discovery walks categories in the order they were added.
    public OrderedDictionary<string, List<HDWallpaper>> categoryBasicArts = new();
    public OrderedDictionary<string, List<HDWallpaper>> categoryFreestyleArts = new();
    public OrderedDictionary<string, List<HDWallpaper>> categoryStoryArts = new();
    public string currentCategory = "";
    public ServerApi serverApi = null!;

    bool subscribed;
    bool initialised;

    /// <summary>Raised with a picture's filename after its progress was deleted.</summary>
    public static event Action<string>? OnDelete
    {
        add => Engine.Current.Services.Get<Events>().onDelete += value;
        remove => Engine.Current.Services.Get<Events>().onDelete -= value;
    }

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || sceneObject.IsDestroyed) return;
        serverApi = GetComponent<ServerApi>() ?? AddComponent<ServerApi>();
        MakeOffscreenCamera();
    }

    protected override void OnEnable()
    {
        if (!subscribed)
        {
            MPEvents.OnCategoryListFetched += OnCategoryListFetched;
            MPEvents.OnCategoryFreestyleListFetched += OnCategoryFreestyleListFetched;
            MPEvents.OnCategoryStoryListFetched += OnCategoryStoryListFetched;
            MPEvents.OnCategoryArtsFetched += OnCategoryArtsFetched;
            MPEvents.OnCategoryFreestyleArtsFetched += OnCategoryFreestyleArtsFetched;
            MPEvents.OnCategoryStoryleArtsFetched += OnCategoryStoryleArtsFetched;
            MPEvents.OnArtDataFetched += OnArtDataFetched;
            MPEvents.OnDailyDataFetched += OnDailyDataFetched;
            MPEvents.OnFreestyleDataFetched += OnFreestyleDataFetched;
            subscribed = true;
        }
        if (!initialised)
        {
            initialised = true;
            InitImages();
        }
    }

    protected override void OnDisable()
    {
        if (!subscribed || !Engine.HasCurrent) return;
        MPEvents.OnCategoryListFetched -= OnCategoryListFetched;
        MPEvents.OnCategoryFreestyleListFetched -= OnCategoryFreestyleListFetched;
        MPEvents.OnCategoryStoryListFetched -= OnCategoryStoryListFetched;
        MPEvents.OnCategoryArtsFetched -= OnCategoryArtsFetched;
        MPEvents.OnCategoryFreestyleArtsFetched -= OnCategoryFreestyleArtsFetched;
        MPEvents.OnCategoryStoryleArtsFetched -= OnCategoryStoryleArtsFetched;
        MPEvents.OnArtDataFetched -= OnArtDataFetched;
        MPEvents.OnDailyDataFetched -= OnDailyDataFetched;
        MPEvents.OnFreestyleDataFetched -= OnFreestyleDataFetched;
        subscribed = false;
    }

    /// <summary>Loads the player data and asks for the six start lists.</summary>
    public void InitImages()
    {
        PlayerData.LoadPlayerData();
        LoadMyPictures();
        StartCoroutine(serverApi.CatogoriesBasic());
        StartCoroutine(serverApi.DailyData());
        StartCoroutine(serverApi.BasicLatestArts(0));
        StartCoroutine(serverApi.CatogoriesStory());
        StartCoroutine(serverApi.FreestyleLatestArts());
        StartCoroutine(serverApi.CatogoriesFreestyle());
    }

    // ---- state and selection ----

    public void SetBasicState() => SetState(eState.Basic);
    public void SetFreestyleState() => SetState(eState.Freestyle);
    public void SetDailytState() => SetState(eState.Daily);
    public void SetStoryState() => SetState(eState.Story);

    void SetState(eState state)
    {
        ClearOrder();
        CurrentState = state;
    }

    /// <summary>Opens a picture for colouring.</summary>
    public void SetSVGString(HDWallpaper svgString)
    {
        ClearOrder();
        CurrentSVG = svgString;
        CurrentSVGChanged = false;
        SceneQueries.FindObjectOfType<MyAnalytics>()?.SetStartArtwork(svgString.filename);
        SceneSwitcher.Instance.FadeOutToScene(SceneNames.COLORING);
    }

    public void GetArtsByCategory(string id)
    {
        ClearOrder();
        // The user's own pictures are never asked of the server: the list on the device is the whole of it.
        if (id == MyPictures.CategoryId)
        {
            UpdateArtsByCategory(id, MyPictures.Instance.pictures);
            return;
        }
        StartCoroutine(serverApi.ArtsByCategory(id));
    }

    public void GetFreestyleArtsByCategory(string id)
    {
        ClearOrder();
        StartCoroutine(serverApi.FreestyleArtsByCategory(id));
    }

    public void GetStoryArtsByCategory(string id)
    {
        ClearOrder();
        StartCoroutine(serverApi.ArtsByStoryCategory(id));
    }

    public void GetLatestArts()
    {
        ClearOrder();
        StartCoroutine(serverApi.BasicLatestArts(0));
    }

    /// <summary>Refreshes the gallery grid when it shows the category whose pictures just arrived again.</summary>
    public void UpdateArtsByCategory(string catId, List<HDWallpaper> hDWallpapers)
    {
        if (currentCategory != catId) return;
        if (UIScreenManager.Instance.GetActiveScreen(ScreenNames.GALLERY_SCREEN) is not ICategoryGrid grid) return;
        grid.ActivateCategories();
        if (!grid.IsVisible) return;
        grid.SetItemTotal(hDWallpapers.Count);
        grid.RefreshShownItems();
        grid.SetRowCount((hDWallpapers.Count + 1) / 2);
    }

    /// <summary>The first picture with this id among the freestyle category lists.</summary>
    public HDWallpaper? FindBasicByID(string idWallpaper)
    {
        foreach (var list in categoryFreestyleArts.Values)
        {
            var found = list.Find(w => w.id == idWallpaper);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Deletes one picture's thumbnail and progress of the current mode, never its SVG text.</summary>
    public void Reset(string filename)
    {
        if (CurrentState == eState.Freestyle)
        {
            RemoveCached(filename + FreestyleSuffix);
            Utils.DeleteSave(filename + "_freestyle.png");
            Utils.DeleteSave(filename + "_freestyle.hue");
            RemoveFirst(dataFreestyleFinished, filename);
        }
        else
        {
            RemoveCached(filename);
            Utils.DeleteSave(filename + ".png");
            Utils.DeleteSave(filename + ".hue");
            RemoveFirst(dataBasicFinished, filename);
            RemoveFirst(dataBasicUnfinished, filename);
        }
        Engine.Current.Services.Get<Events>().onDelete?.Invoke(filename);
    }


    static void RemoveFirst(List<HDWallpaper> list, string filename)
    {
        var i = list.FindIndex(w => w.filename == filename);
        if (i >= 0) list.RemoveAt(i);
    }

    // ---- handlers ----

    void OnCategoryListFetched(List<Category> list)
    {
        categoriesBasic = MyPictures.Instance.WithLocal(list);
        foreach (var c in list)
        {
            GetArtsByCategory(c.cid);
            StartCoroutine(LoadCategoryIcon(c));
        }
    }

    void OnCategoryFreestyleListFetched(List<Category> list)
    {
        categoriesFreestyle = list;
        foreach (var c in list)
        {
            GetFreestyleArtsByCategory(c.cid);
            StartCoroutine(LoadCategoryIcon(c));
        }
    }

    void OnCategoryStoryListFetched(List<Category> list)
    {
        categoriesStory = list;
        foreach (var c in list)
        {
            GetStoryArtsByCategory(c.cid);
            StartCoroutine(LoadCategoryIcon(c));
        }
    }

    void OnCategoryArtsFetched(string catId, List<HDWallpaper> list)
    {
        if (catId == MyPictures.CategoryId) return;
        if (!categoryBasicArts.TryGetValue(catId, out var stored)) categoryBasicArts.Add(catId, list);
        else if (!ReferenceEquals(stored, list))
        {
            categoryBasicArts[catId] = list;
            UpdateArtsByCategory(catId, list);
        }
    }

    void OnCategoryFreestyleArtsFetched(string catId, List<HDWallpaper> list)
    {
        if (!categoryFreestyleArts.TryGetValue(catId, out var stored)) categoryFreestyleArts.Add(catId, list);
        else if (!ReferenceEquals(stored, list))
        {
            categoryFreestyleArts[catId] = list;
            UpdateArtsByCategory(catId, list);
        }
    }

    void OnCategoryStoryleArtsFetched(string catId, List<HDWallpaper> list)
    {
        // A stable sort: equal orders keep the server's order.
        var sorted = list.OrderBy(w => w.image_order).ToList();
        list.Clear();
        list.AddRange(sorted);
        if (!categoryStoryArts.TryGetValue(catId, out var stored)) categoryStoryArts.Add(catId, list);
        else if (!ReferenceEquals(stored, list)) categoryStoryArts[catId] = list;
    }

    void OnArtDataFetched(List<HDWallpaper> list)
    {
        if (recentBasicArts.Count > 0)
        {
            recentBasicArts = list;
            return;
        }
        if (list.Count > 0)
        {
            recentBasicArts = list;
            StartCoroutine(PreloadRecent());
            return;
        }
        StartCoroutine(serverApi.BasicLatestArts(5));
    }

    void OnDailyDataFetched(List<HDWallpaper> list)
    {
        // A date that cannot be read sorts after every readable one, keeping the server's order (a stable sort).
        dailyArts = list.OrderByDescending(w => ReadDate(w)?.Date ?? DateTime.MinValue).ToList();
        if (dailyArts.Count == 0) return;
        var first = dailyArts[0];
        if (ParseDate(first.image_date) is DateTime day) first.image_date = FormatDate(day.Date.AddHours(18));
    }

    void OnFreestyleDataFetched(List<HDWallpaper> list) => recentFreestyleArts = list;

    /// <summary>The form the catalogue server writes dates in, read and written the same way on every device.</summary>
    public const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    static readonly string[] dateForms = [DateFormat, "yyyy-MM-dd'T'HH:mm:ss", "yyyy-MM-dd"];

    /// <summary>A date of the catalogue, in the server's form and the Gregorian calendar whatever the user's culture; null when it is not one.</summary>
    public static DateTime? ParseDate(string? text) =>
        DateTime.TryParseExact(text?.Trim(), dateForms, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;

    public static string FormatDate(DateTime date) => date.ToString(DateFormat, CultureInfo.InvariantCulture);

    static DateTime? ReadDate(HDWallpaper w)
    {
        var date = ParseDate(w.image_date);
        if (date is null) Debug.LogWarning($"Daily picture {w.id} has the date \"{w.image_date}\", not in the form {DateFormat}; it is listed after the dated ones.");
        return date;
    }

    static IEnumerator LoadCategoryIcon(Category category)
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) yield break;
        var address = Utils.ToHttps(category.category_image);
        using var request = WebRequest.GetTexture(address);
        yield return request.SendWebRequest();
        if (request.Failed)
        {
            Utils.UnableToConnect(address, request.error ?? "unknown error");
            yield break;
        }
        if (request.texture is not Texture2D texture)
        {
            Debug.LogWarning($"The icon of category {category.cid} at {address} is not a PNG or JPG image.");
            yield break;
        }
        category.Icon = Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f), 100f);
    }

    // ---- the user's own pictures ----

    /// <summary>Files the device's own pictures as a numbered category before any list arrives, so discovery finds their works.</summary>
    void LoadMyPictures()
    {
        var mine = MyPictures.Instance;
        mine.Load();
        FileMyPictures();
    }

    /// <summary>A picture just made from the user's file joins "My pictures", first in the list.</summary>
    public void AddMyPicture(HDWallpaper picture)
    {
        MyPictures.Instance.Add(picture);
        FileMyPictures();
    }

    /// <summary>Deletes one of the user's own pictures altogether: its progress and thumbnails, its text and its entry.</summary>
    public void DeleteMyPicture(HDWallpaper picture)
    {
        Reset(picture.filename);
        if (!MyPictures.Instance.Remove(picture)) return;
        FileMyPictures();
        UpdateArtsByCategory(MyPictures.CategoryId, MyPictures.Instance.pictures);
    }

    void FileMyPictures()
    {
        var mine = MyPictures.Instance;
        if (mine.pictures.Count > 0) categoryBasicArts[MyPictures.CategoryId] = mine.pictures;
        else categoryBasicArts.Remove(MyPictures.CategoryId);
        categoriesBasic = mine.WithLocal(categoriesBasic);
    }

    // ---- last changed picture ----

    protected override void OnApplicationPause(bool paused) => RememberLastModified();

    protected override void OnApplicationQuit() => RememberLastModified();

    void RememberLastModified()
    {
        if (CurrentSVG is not null && CurrentSVGChanged) PlayerPrefs.SetString(PreferenceKeys.LastModifiedFile, CurrentSVG.filename);
    }
}
