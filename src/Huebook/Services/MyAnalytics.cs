using System.Collections;
using System.Security.Cryptography;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Services;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;

namespace Huebook.Services;

/// <summary>
/// Usage statistics and push messages, both through our catalogue server. Events (a picture opened, finished,
/// shared) wait in a small queue file in the data folder and go out in batches, with retries, whenever the server
/// can be reached; they carry a random install id and nothing about the person, and the "Usage statistics" setting
/// stops them. Push messages arrive over one background connection and show as notices; a tapped notice whose data
/// carries "Daily" opens the daily gallery.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001",
    Justification = "The push connection ends in OnDestroy, which the engine calls when the object goes or the engine is disposed.")]
public sealed class MyAnalytics : Component
{
    public const string Service = "analytics";
    public const string EventsPath = "/huevault/events";
    public const string LevelStart = "level_start", LevelEnd = "level_end", Share = "share";
    public const string DailyKey = "Daily";
    /// <summary>Seconds events gather before a batch goes out, so a burst of them is one request.</summary>
    public const float BatchSeconds = 2f;
    public const float LongestRetrySeconds = 300f;
    public const float UnreachableSeconds = 30f;

    /// <summary>Int, default 1: the settings' "Usage statistics" switch; 0 stops collecting and sending.</summary>
    public const string UsageStatisticsKey = "UsageStatistics";
    /// <summary>String: the random install id; the settings' "Reset install id" deletes it.</summary>
    public const string InstallIdKey = "InstallId";

    public enum DependencyStatus { Available, UnavailableMissing, UnavailableInvalid }

    bool initialised;
    bool pushSubscribed;
    UsageQueue queue = new();
    PushClient? push;
    Coroutine? dailyWait;
    QueueFilled? queueFilled;

    /// <summary>Done once an event joins the empty queue: the sender waits on it rather than looking every frame.</summary>
    sealed class QueueFilled : IAsyncOperation
    {
        public bool isDone { get; set; }
    }

    static ServiceRecorder Recorder => Engine.Current.Services.Get<ServiceRecorder>();

    static bool Reachable => Application.internetReachability != NetworkReachability.NotReachable;

    /// <summary>The "Usage statistics" setting: 0 stops collecting and sending.</summary>
    public static bool Collecting => PlayerPrefs.GetInt(UsageStatisticsKey, 1) != 0;

    public UsageQueue Queue => queue;

    public PushClient? Push => push;

    public PushNotices Notices { get; private set; } = null!;

    /// <summary>Whether the dependency check succeeded and the push handlers are subscribed.</summary>
    public bool PushEnabled => pushSubscribed;

    protected override void Awake()
    {
        Notices = new SceneObject(nameof(PushNotices), sceneObject).AddComponent<PushNotices>();
        Notices.Tapped += message => OnMessageReceived(this, new MessageReceivedEventArgs(message));
    }

    protected override void OnEnable()
    {
        if (initialised) return;
        initialised = true;
        SceneObject.DontDestroyOnLoad(sceneObject);
        LoadQueue();
        StartCoroutine("SendUsage", SendUsage());
        Init();
    }

    protected override void OnDestroy()
    {
        push?.Dispose();
        push = null;
    }

    public void Init()
    {
        if (!Reachable) return;
        StartCoroutine(CheckDependencies());
    }

    IEnumerator CheckDependencies()
    {
        // The answer comes a frame later, as from any service that checks itself.
        yield return null;
        var status = DependencyCheck();
        if (status != DependencyStatus.Available)
        {
            Debug.LogError("Could not resolve all analytics dependencies: " + status);
            yield break;
        }
        Recorder.Record(Service, "collection enabled");
        StartPush();
    }

    static DependencyStatus DependencyCheck()
    {
        if (!DataFolder.IsSet) return DependencyStatus.UnavailableMissing;
        return Uri.TryCreate(HuebookApp.Settings.CatalogueBaseAddress, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps
            ? DependencyStatus.Available
            : DependencyStatus.UnavailableInvalid;
    }

    void StartPush()
    {
        if (push is null)
        {
            push = new PushClient(sceneObject.Engine, HuebookApp.Settings.CatalogueBaseAddress)
            {
                // Turned-off notifications keep the connection closed.
                Wanted = () => Reachable && PlayerPrefs.GetInt(PreferenceKeys.Notification) == 0,
            };
            push.Start();
        }
        // Once each: a second check (the splash's try-again) must not make every message count twice.
        push.TokenReceived -= OnTokenReceived;
        push.MessageReceived -= OnArrived;
        push.TokenReceived += OnTokenReceived;
        push.MessageReceived += OnArrived;
        pushSubscribed = true;
    }

    // ---- events ----

    public void SetStartArtwork(string artworkName) => Collect(LevelStart, artworkName);

    public void SetCompletedArtwork(string artworkName) => Collect(LevelEnd, artworkName);

    public void ShareArtwork(string artworkName) => Collect(Share, artworkName);

    /// <summary>The name an event carries: a picture of the user's own is never named outside the device.</summary>
    public const string OwnPicture = "own-picture";

    static string Reported(string artworkName) =>
        MyPictures.Instance.pictures.Exists(p => p.filename == artworkName) ? OwnPicture : artworkName;

    void Collect(string name, string artworkName)
    {
        if (!Collecting || string.IsNullOrEmpty(artworkName)) return;
        var reported = Reported(artworkName);
        Recorder.Record(Service, name, reported);
        queue.Add(name, reported, DateTime.UtcNow);
        SaveQueue();
        if (queueFilled is { } waiting)
        {
            queueFilled = null;
            // Posted, as an operation ends: that wakes a window asleep between frames.
            sceneObject.Engine.Post(() => waiting.isDone = true);
        }
    }

    /// <summary>The random id that groups an install's events; made when missing (the settings can reset it).</summary>
    public static string InstallId()
    {
        var id = PlayerPrefs.GetString(InstallIdKey);
        if (id.Length >= 8) return id;
        id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        PlayerPrefs.SetString(InstallIdKey, id);
        return id;
    }

    IEnumerator SendUsage()
    {
        var retry = BatchSeconds;
        var failing = false;
        while (true)
        {
            while (queue.Count == 0)
            {
                queueFilled = new QueueFilled();
                yield return queueFilled;
            }
            yield return new WaitForSeconds(BatchSeconds);
            if (!Collecting)
            {
                // Turned off: what was gathered is not sent later either.
                queue.Clear();
                SaveQueue();
                continue;
            }
            if (!Reachable)
            {
                yield return new WaitForSeconds(UnreachableSeconds);
                continue;
            }
            var batch = queue.Next()!;
            SaveQueue();
            var post = ServicePost.Send(HuebookApp.Settings.CatalogueBaseAddress.TrimEnd('/') + EventsPath, UsageQueue.RequestJson(batch, InstallId()));
            yield return post;
            if (post.Succeeded)
            {
                queue.Remove(batch.id);
                SaveQueue();
                retry = BatchSeconds;
                failing = false;
                continue;
            }
            if (!failing) Debug.LogWarning($"Usage statistics could not be sent ({post.error}); {queue.Count} events wait for the next try.");
            failing = true;
            yield return new WaitForSeconds(retry);
            retry = Math.Min(LongestRetrySeconds, retry * 2);
        }
    }

    void LoadQueue()
    {
        if (!DataFolder.IsSet || !DataFolder.Exists(UsageQueue.FileName)) return;
        try
        {
            queue = UsageQueue.Parse(DataFolder.ReadAllText(UsageQueue.FileName));
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            var aside = UsageQueue.FileName + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            try { File.Move(DataFolder.PathOf(UsageQueue.FileName), DataFolder.PathOf(aside), overwrite: true); }
            catch (IOException) { }
            Debug.LogError($"The queue of usage events could not be read ({e.Message}); kept it as {aside} and started an empty one.");
        }
    }

    void SaveQueue()
    {
        if (!DataFolder.IsSet) return;
        var bytes = System.Text.Encoding.UTF8.GetBytes(queue.ToJson());
        DataFolder.WriteAllBytesLater(UsageQueue.FileName, () => bytes);
    }

    // ---- push ----

    void OnArrived(object? sender, MessageReceivedEventArgs e)
    {
        if (PlayerPrefs.GetInt(PreferenceKeys.Notification) != 0) return;
        Notices.Show(e.Message);
    }

    public void OnTokenReceived(object sender, string token) => Debug.Log("Received a registration token for push messages.");

    /// <summary>A message handed to the app (its notice tapped): "Daily" in its data opens the daily gallery.</summary>
    public void OnMessageReceived(object? sender, MessageReceivedEventArgs e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (e.Message.Data.ContainsKey(DailyKey)) OpenDaily();
        Debug.Log("Received a new message from: " + e.Message.From);
    }

    void OpenDaily()
    {
        if (GalleryManager.HasInstance) GalleryManager.Instance.SetDailytState();
        if (dailyWait is not null) StopCoroutine(dailyWait);
        dailyWait = StartCoroutine(ShowDailyTab());
    }

    /// <summary>Leaves a picture being coloured the way back does (it saves), then shows the daily tab of the home.</summary>
    IEnumerator ShowDailyTab()
    {
        if (GlobalSceneManager.HasInstance && GlobalSceneManager.Instance.ActivePart == SceneNames.COLORING)
            SceneQueries.FindObjectOfType<ColouringScreen.ColoringScreen>()?.OnBackButtonPress();
        yield return new WaitUntil(() => GlobalSceneManager.HasInstance && GlobalSceneManager.Instance.ActivePart == SceneNames.MAIN
            && SceneQueries.FindObjectOfType<GalleryScreen>() is { isActiveAndEnabled: true });
        SceneQueries.FindObjectOfType<GalleryScreen>()!.ShowTab(GalleryScreen.Tab.Daily);
        dailyWait = null;
    }
}
