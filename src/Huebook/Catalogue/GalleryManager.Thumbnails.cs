using System.Collections;
using Huebook.AppShell;
using Huebook.Gallery;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;

namespace Huebook.Catalogue;

public delegate void ImageLoaded(string filename, Texture2D texture);

/// <summary>The thumbnail queue and cache: one picture loads at a time; every finished thumbnail is announced through <see cref="OnImageLoaded"/>.</summary>
public sealed partial class GalleryManager
{
    public const int textureSize = 256;
    const string FreestyleSuffix = "_freestyle";

    sealed class ThumbnailEvents { public ImageLoaded? onImageLoaded; }

    /// <summary>Thumbnails made so far, each named by its key (filename, or filename + "_freestyle").</summary>
    public List<Texture2D> catchedSprite = [];

    /// <summary>The load queue; its head is the picture being loaded.</summary>
    public List<HDWallpaper> orderToLoad = [];

    /// <summary>Raised with a picture's filename (never with the freestyle suffix) and its thumbnail.</summary>
    public static event ImageLoaded? OnImageLoaded
    {
        add => Engine.Current.Services.Get<ThumbnailEvents>().onImageLoaded += value;
        remove => Engine.Current.Services.Get<ThumbnailEvents>().onImageLoaded -= value;
    }

    static ImageLoaded? ImageLoadedHandlers => Engine.Current.Services.Get<ThumbnailEvents>().onImageLoaded;

    bool Freestyle => CurrentState == eState.Freestyle;

    string CacheKey(string filename) => Freestyle ? filename + FreestyleSuffix : filename;

    string ThumbnailFile(string filename) => filename + (Freestyle ? "_freestyle.png" : ".png");

    public Texture2D? GetCatchedSprite(string filename)
    {
        var key = CacheKey(filename);
        var found = catchedSprite.Find(t => t.name == key);
        if (found is not null) Seen(key);
        return found;
    }

    /// <summary>About 256 thumbnails of 256 × 256: several screens of any list, in a few tens of megabytes.</summary>
    public const long DefaultThumbnailBudgetBytes = 64L * 1024 * 1024;

    /// <summary>
    /// What the cached thumbnails may take in memory. Past it the least recently seen are dropped, except those a
    /// shown cell holds or waits for; a dropped one is read from its file again when a cell asks for it.
    /// </summary>
    public long thumbnailBudgetBytes = DefaultThumbnailBudgetBytes;

    readonly Dictionary<string, long> seenAt = [];
    long seenClock;

    /// <summary>Thumbnails dropped for the budget since start.</summary>
    public int ThumbnailsEvicted { get; private set; }

    /// <summary>What the cached thumbnails take in memory (RGBA pixels).</summary>
    public long ThumbnailBytes
    {
        get
        {
            long sum = 0;
            foreach (var t in catchedSprite) sum += TextureBytes(t);
            return sum;
        }
    }

    static long TextureBytes(Texture2D t) => (long)t.width * t.height * 4;

    void Seen(string key) => seenAt[key] = ++seenClock;

    /// <summary>The thumbnails shown cells hold, and the keys of the pictures they show or wait for.</summary>
    (HashSet<Texture2D> textures, HashSet<string> keys) Pinned()
    {
        var textures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
        var keys = new HashSet<string>(StringComparer.Ordinal);
        if (ImageLoadedHandlers is { } handlers)
            foreach (var d in handlers.GetInvocationList())
                if (d.Target is RecentThumbnail { currentWallpaper: { } w } cell && cell.sceneObject.activeInHierarchy)
                {
                    keys.Add(CacheKey(w.filename));
                    if (cell.image.texture is Texture2D t) textures.Add(t);
                }
        return (textures, keys);
    }

    /// <summary>How many cached thumbnails shown cells hold now.</summary>
    public int PinnedThumbnails
    {
        get
        {
            var (textures, keys) = Pinned();
            return catchedSprite.Count(t => textures.Contains(t) || keys.Contains(t.name));
        }
    }

    /// <summary>Drops the least recently seen thumbnails no shown cell holds until the cache is within its budget.</summary>
    void KeepWithinBudget()
    {
        var bytes = ThumbnailBytes;
        if (bytes <= thumbnailBudgetBytes) return;
        var (textures, keys) = Pinned();
        var candidates = catchedSprite
            .Where(t => !textures.Contains(t) && !keys.Contains(t.name))
            .OrderBy(t => seenAt.GetValueOrDefault(t.name))
            .ToList();
        foreach (var t in candidates)
        {
            if (bytes <= thumbnailBudgetBytes) break;
            catchedSprite.Remove(t);
            seenAt.Remove(t.name);
            bytes -= TextureBytes(t);
            ThumbnailsEvicted++;
        }
    }

    /// <summary>Announces a cached thumbnail at once, or queues the picture.</summary>
    public void LoadImageinOrder(HDWallpaper wallpaper)
    {
        var cached = GetCatchedSprite(wallpaper.filename);
        if (cached is not null)
        {
            ImageLoadedHandlers?.Invoke(wallpaper.filename, cached);
            return;
        }
        LoadRecentInOrder(wallpaper);
    }

    /// <summary>Queues the picture without looking in the cache first.</summary>
    public void LoadRecentInOrder(HDWallpaper wallpaper)
    {
        if (orderToLoad.Count > 0)
        {
            if (!orderToLoad.Exists(w => ReferenceEquals(w, wallpaper))) orderToLoad.Add(wallpaper);
            return;
        }
        orderToLoad.Add(wallpaper);
        StartCoroutine(LoadImageFromLocal(wallpaper));
    }

    /// <summary>Drops the head of the queue and starts the next picture.</summary>
    public void LoadInOrder()
    {
        if (orderToLoad.Count == 0) return;
        orderToLoad.RemoveAt(0);
        if (orderToLoad.Count > 0) StartCoroutine(LoadImageFromLocal(orderToLoad[0]));
    }

    IEnumerator LoadImageFromLocal(HDWallpaper wallpaper)
    {
        var cached = GetCatchedSprite(wallpaper.filename);
        if (cached is not null)
        {
            // Nobody may be listening now, but the queue still moves on.
            if (ImageLoadedHandlers is not null)
            {
                yield return new WaitForEndOfFrame();
                ImageLoadedHandlers?.Invoke(wallpaper.filename, cached);
            }
            AdvancePast(wallpaper.filename);
            yield break;
        }
        var path = DataFolder.PathOf(ThumbnailFile(wallpaper.filename));
        if (wallpaper.filename == PlayerPrefs.GetString(PreferenceKeys.LastModifiedFile))
        {
            yield return new WaitForEndOfFrame();
            // Without its saved text the picture takes the ordinary road below rather than waiting for good.
            if (ReCreateImageFull(wallpaper)) yield break;
        }
        if (!File.Exists(path))
        {
            if (MyPictures.IsLocal(wallpaper))
            {
                // The user's own picture has no preview on a server: it is drawn from its text on the device.
                yield return new WaitForEndOfFrame();
                if (Utils.GetSvgData(wallpaper.filename) is { } text) CreateImage(wallpaper, text, false);
                else SkipThumbnail(wallpaper.filename, "its picture is not in the data folder");
                yield break;
            }
            if (string.IsNullOrEmpty(wallpaper.non_color_wallpaper_image))
            {
                var donor = recentBasicArts.Find(w => w.id == wallpaper.id) ?? FindBasicByID(wallpaper.id);
                if (donor is not null) wallpaper.non_color_wallpaper_image = donor.non_color_wallpaper_image;
            }
            LoadNonColor(wallpaper);
            yield break;
        }
        yield return new WaitForEndOfFrame();
        // Read and decoded on a worker; the frame only takes the pixels.
        var reading = Task.Run(() => ReadThumbnailFile(path));
        yield return new WaitUntil(() => reading.IsCompleted);
        StoreLocalTexture(path, wallpaper, reading.IsCompletedSuccessfully ? reading.Result : null);
    }

    static bool IsPng(byte[]? data) => data is { Length: > 8 } && data.AsSpan(0, 8).SequenceEqual((ReadOnlySpan<byte>)[0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

    /// <summary>The file's image, or null when it cannot be read or decoded.</summary>
    static (int width, int height, byte[] rgba)? ReadThumbnailFile(string path)
    {
        try
        {
            return Texture2D.TryDecode(File.ReadAllBytes(path), out var w, out var h, out var rgba) ? (w, h, rgba) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    void StoreLocalTexture(string path, HDWallpaper wallpaper, (int width, int height, byte[] rgba)? image)
    {
        Texture2D texture;
        if (image is { } i)
        {
            // Copied into the texture's own pixels rather than set (which copies again): a list scrolled quickly
            // reads a thumbnail every frame or two, and each array of that size costs the collector.
            texture = new Texture2D(i.width, i.height);
            i.rgba.CopyTo(texture.Pixels, 0);
            texture.Apply();
        }
        else
        {
            texture = new Texture2D(textureSize, textureSize);
            Debug.LogWarning($"Thumbnail file {path} is not a PNG image; showing a blank thumbnail.");
        }
        texture.name = CacheKey(wallpaper.filename);
        OnCreateSprite(wallpaper.filename, texture);
    }

    void LoadNonColor(HDWallpaper wallpaper)
    {
        var url = wallpaper.non_color_wallpaper_image;
        var tail = url.Length >= 4 ? url[^4..] : "";
        if (tail is ".png" or ".jpg")
        {
            StartCoroutine(nameof(LoadPng), LoadPng(wallpaper));
            StartCoroutine(nameof(LoadImageData), LoadImageData(wallpaper));
        }
        else
        {
            StartCoroutine(nameof(CreateImageFromUrl), CreateImageFromUrl(wallpaper));
        }
    }

    IEnumerator LoadPng(HDWallpaper wallpaper)
    {
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            SkipThumbnail(wallpaper.filename, "the network cannot be reached");
            yield break;
        }
        var url = Utils.ToHttps(wallpaper.non_color_wallpaper_image);
        using var request = WebRequest.GetTexture(url);
        yield return request.SendWebRequest();
        if (request.Failed)
        {
            Utils.UnableToConnect(url, request.error ?? "unknown error");
            StartCoroutine(nameof(CreateImageFromUrl), CreateImageFromUrl(wallpaper));
            yield break;
        }
        if (request.texture is not Texture2D texture)
        {
            StartCoroutine(nameof(CreateImageFromUrl), CreateImageFromUrl(wallpaper));
            yield break;
        }
        texture.name = CacheKey(wallpaper.filename);
        // The uncoloured picture serves both variants. A PNG preview is kept as received; another image is encoded
        // once, by the background writer, so a frame never waits for an encoder or the disk.
        byte[]? png = IsPng(request.data) ? request.data : null;
        byte[] Png() => png ??= texture.EncodeToPNG();
        DataFolder.WriteAllBytesLater(wallpaper.filename + ".png", Png);
        DataFolder.WriteAllBytesLater(wallpaper.filename + "_freestyle.png", Png);
        OnCreateSprite(wallpaper.filename, texture);
    }

    static IEnumerator LoadImageData(HDWallpaper wallpaper)
    {
        yield return SaveSvgText(wallpaper, null);
    }

    IEnumerator CreateImageFromUrl(HDWallpaper wallpaper)
    {
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            SkipThumbnail(wallpaper.filename, "the network cannot be reached");
            yield break;
        }
        string? text = null;
        yield return SaveSvgText(wallpaper, saved => text = saved);
        if (text is null) SkipThumbnail(wallpaper.filename, "its picture could not be downloaded");
        else if (orderToLoad.Exists(w => w.filename == wallpaper.filename)) CreateImage(wallpaper, text, false);
    }

    /// <summary>Downloads the picture's SVG text and keeps it in the data folder for colouring and later thumbnails.</summary>
    static IEnumerator SaveSvgText(HDWallpaper wallpaper, Action<string>? saved)
    {
        if (Application.internetReachability == NetworkReachability.NotReachable) yield break;
        var url = Utils.ToHttps(wallpaper.wallpaper_image);
        using var request = WebRequest.Get(url, WebRequestLimits.Svg);
        yield return request.SendWebRequest();
        if (request.Failed)
        {
            Utils.UnableToConnect(url, request.error ?? "unknown error");
            yield break;
        }
        var text = request.text ?? "";
        DataFolder.WriteAllText(wallpaper.filename, text);
        saved?.Invoke(text);
    }

    /// <summary>Reads a thumbnail file into the cache at once (the load routine reads on a worker instead).</summary>
    void LoadLocalTexture(string path, HDWallpaper wallpaper) => StoreLocalTexture(path, wallpaper, ReadThumbnailFile(path));

    /// <summary>Stores a finished thumbnail under the current variant's key, announces it, and advances the queue.</summary>
    public void OnCreateSprite(string fileName, Texture2D texture) => StoreSprite(fileName, texture, Freestyle);

    void StoreSprite(string fileName, Texture2D texture, bool freestyle)
    {
        var key = freestyle ? fileName + FreestyleSuffix : fileName;
        texture.name = key;
        var i = catchedSprite.FindIndex(t => t.name == key);
        if (i >= 0) catchedSprite[i] = texture;
        else catchedSprite.Add(texture);
        Seen(key);
        KeepWithinBudget();
        // A thumbnail of the other variant is not the one the gallery shows now.
        if (freestyle == Freestyle) ImageLoadedHandlers?.Invoke(fileName, texture);
        AdvancePast(fileName);
    }

    /// <summary>
    /// Moves the queue on when <paramref name="fileName"/> is its head. A thumbnail from elsewhere (the redraw of a
    /// work just left) leaves the head alone: dropping it would leave that picture's cell without a thumbnail.
    /// </summary>
    void AdvancePast(string fileName)
    {
        if (orderToLoad.Count > 0 && orderToLoad[0].filename == fileName) LoadInOrder();
    }

    /// <summary>A thumbnail that cannot be made is given up with a log line, so the pictures after it still load.</summary>
    void SkipThumbnail(string fileName, string reason)
    {
        Debug.LogWarning("No thumbnail for " + fileName + ": " + reason + ".");
        AdvancePast(fileName);
    }

    void RemoveCached(string key)
    {
        var i = catchedSprite.FindIndex(t => t.name == key);
        if (i >= 0) catchedSprite.RemoveAt(i);
        seenAt.Remove(key);
    }

    /// <summary>Drops the pending thumbnail loads and cancels running downloads; the cache stays.</summary>
    public void ClearOrder()
    {
        DropQueueDrawings();
        orderToLoad.Clear();
        StopCoroutine(nameof(LoadPng));
        StopCoroutine(nameof(CreateImageFromUrl));
    }
}
