using System.Globalization;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;
using Huebook.Platform.UI;
using Huebook.Rendering;

namespace Huebook.Gallery;

/// <summary>
/// One picture of a gallery list: its thumbnail, a spinner until the thumbnail arrives, and the badges (finished,
/// new, the date in the daily list, the lock of a story picture). Lists recycle cells, so every set-up first wipes
/// what the previous picture left, and a thumbnail or reset for any other picture than the one set up last is
/// ignored.
/// </summary>
public sealed class RecentThumbnail : Component
{
    public RawImage image = null!;
    public SceneObject? loader;
    public SceneObject? imageLock;
    public SceneObject? checkmark;
    public SceneObject? newIcon;
    public SceneObject? dailyText;

    /// <summary>The caption under the thumbnail, when the cell's template has one.</summary>
    public Text? caption;

    /// <summary>Builds a badge under the cell the first time it is needed; set by the cell's view.</summary>
    public Func<SceneObject, SceneObject>? makeCheckmark, makeNewIcon, makeDailyText;

    /// <summary>Called on a tap that opens the picture (or its unlock offer), before the open rule decides.</summary>
    public Action<RecentThumbnail>? beforeOpen;

    public HDWallpaper? currentWallpaper;
    public bool isComplited;

    bool subscribed;

    static GalleryManager Store => GalleryManager.Instance;

    static bool Freestyle => Store.CurrentState == GalleryManager.eState.Freestyle;

    /// <summary>The name scripts and checks tap it by, or none while it shows nothing.</summary>
    public string? TargetName => currentWallpaper is { } w && sceneObject.activeSelf ? "cell:" + w.filename : null;

    /// <summary>The thumbnail is on its way: shown and still in the store's queue. One the queue gave up on
    /// (offline, a failed download) is not waited for, so the picture can still be opened.</summary>
    public bool IsLoading => loader is { activeSelf: true } && currentWallpaper is { } w && Store.orderToLoad.Exists(q => q.filename == w.filename);

    /// <summary>Set by the view: the spinner's words, which say so when no preview is coming.</summary>
    public Text? loaderWords;
    public SceneObject? loaderRing;

    protected override void LateUpdate()
    {
        if (loader is not { activeSelf: true } || loaderWords is null) return;
        var waiting = IsLoading;
        var words = waiting ? "Loading…" : "No preview yet";
        if (loaderWords.text != words) loaderWords.text = words;
        if (loaderRing is not null && loaderRing.activeSelf != waiting) loaderRing.SetActive(waiting);
    }

    public bool IsLocked => imageLock is { activeSelf: true };

    protected override void OnEnable() => Subscribe();

    protected override void OnDisable()
    {
        if (!subscribed || !Engine.HasCurrent) return;
        GalleryManager.OnImageLoaded -= HandleImageLoaded;
        GalleryManager.OnDelete -= Reaload;
        subscribed = false;
    }

    void Subscribe()
    {
        if (subscribed) return;
        GalleryManager.OnImageLoaded += HandleImageLoaded;
        GalleryManager.OnDelete += Reaload;
        subscribed = true;
    }

    /// <summary>Shows a catalogue picture; its thumbnail comes through the cache.</summary>
    public void SetupSVG(HDWallpaper wallpaper, int index)
    {
        Begin(wallpaper);
        LoadImage();
        imageLock?.SetActive(!IsUnlocked(wallpaper));
    }

    /// <summary>Shows one of the user's works; its coloured thumbnail is always read from the device.</summary>
    public void SetupRecentSVG(HDWallpaper wallpaper, int index)
    {
        Begin(wallpaper);
        ClearMarks();
        Store.LoadRecentInOrder(wallpaper);
    }

    void Begin(HDWallpaper wallpaper)
    {
        sceneObject.SetActive(true);
        currentWallpaper = wallpaper;
        // Subscribed before asking: a cached thumbnail is announced at once.
        Subscribe();
        if (caption is not null) caption.text = Caption(wallpaper);
    }

    /// <summary>Hides the cell; it keeps nothing of its last picture that could show again.</summary>
    public void Clear()
    {
        currentWallpaper = null;
        image.texture = null;
        sceneObject.SetActive(false);
    }

    void LoadImage()
    {
        ClearMarks();
        Store.LoadImageinOrder(currentWallpaper!);
    }

    void ClearMarks()
    {
        checkmark?.SetActive(false);
        newIcon?.SetActive(false);
        if (loader is not null) dailyText?.SetActive(false);
        isComplited = false;
        image.texture = null;
        image.color = Placeholder(currentWallpaper);
        loader?.SetActive(true);
    }

    /// <summary>The soft tint an empty thumbnail shows, the same for a picture every time.</summary>
    static Color Placeholder(HDWallpaper? w)
    {
        var sum = 0;
        foreach (var ch in w?.filename ?? "") sum += ch;
        return AppShell.Views.Theme.Placeholders[sum % AppShell.Views.Theme.Placeholders.Count];
    }

    /// <summary>A story picture is open when it was unlocked once or is the first of its series.</summary>
    public static bool IsUnlocked(HDWallpaper w) => w.image_order == 1 || PlayerPrefs.GetInt(UnlockKey(w)) == 1;

    public static string UnlockKey(HDWallpaper w) => w.cid + "_" + w.id;

    static string ProgressFile(HDWallpaper w) => w.filename + (Freestyle ? "_freestyle.hue" : ".hue");

    public void HandleImageLoaded(string idImage, Texture2D texture)
    {
        if (currentWallpaper is not { } w || idImage != w.filename) return;
        var progress = ProgressFile(w);
        if (Utils.FileExist(progress) && Utils.TryLoadProgress(progress, out var record)) isComplited = record.isCompleted;
        loader?.SetActive(false);
        image.texture = texture;
        image.color = Color.white;

        var date = GalleryManager.ParseDate(w.image_date) ?? DateTime.MinValue;
        if (Store.CurrentState == GalleryManager.eState.Daily)
        {
            dailyText ??= makeDailyText?.Invoke(sceneObject);
            if (dailyText is not null)
            {
                dailyText.SetActive(true);
                var label = dailyText.GetComponentInChildren<Text>();
                if (label is not null) label.text = date.ToString("MMMM dd", CultureInfo.CurrentCulture);
            }
        }
        else dailyText?.SetActive(false);

        var isNew = date != DateTime.MinValue && (DateTime.Now - date).TotalDays <= 1;
        if (isNew) (newIcon ??= makeNewIcon?.Invoke(sceneObject))?.SetActive(true);
        else newIcon?.SetActive(false);

        if (isComplited) (checkmark ??= makeCheckmark?.Invoke(sceneObject))?.SetActive(true);
        else checkmark?.SetActive(false);
    }

    /// <summary>A reset picture shows its fresh thumbnail, without badges until it arrives.</summary>
    public void Reaload(string fileName)
    {
        if (currentWallpaper is not { } w || w.filename != fileName) return;
        LoadImage();
    }

    /// <summary>Opens the picture: the unlock offer when locked, the detail screen when started, else colouring.</summary>
    public void OnClick()
    {
        if (currentWallpaper is not { } w || IsLoading) return;
        // A list that mixes modes (the search) first puts the store in this picture's mode.
        beforeOpen?.Invoke(this);
        if (IsLocked)
        {
            sceneObject.GetComponentInParent<StoryScreen>()?.RewardedLock(this);
            return;
        }
        var progress = ProgressFile(w);
        if (Utils.FileExist(progress))
        {
            var screens = UIScreenManager.Instance;
            screens.Show(ScreenNames.RESET_SCREEN);
            if (screens.GetActiveScreen(ScreenNames.RESET_SCREEN) is ResetScreen detail)
                detail.Setup(Store.GetCatchedSprite(w.filename), w, isComplited);
            return;
        }
        Store.SetSVGString(w);
    }

    /// <summary>Unlocked by the story screen: the lock goes at once.</summary>
    public void Open() => imageLock?.SetActive(false);

    /// <summary>A short caption: the description's first sentence, else the file name without its extension.</summary>
    public static string Caption(HDWallpaper w)
    {
        if (!string.IsNullOrWhiteSpace(w.image_description))
        {
            var text = w.image_description.Trim();
            var cut = text.IndexOfAny(['.', '!', '?']);
            return cut > 0 ? text[..cut] : text;
        }
        var name = w.filename;
        var dot = name.LastIndexOf('.');
        return dot > 0 ? name[..dot] : name;
    }
}
