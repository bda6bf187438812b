/*
 * Drives the real app through an AppHarness and checks both ends of each service: the app's queue,
 * notices and gallery state on one side, the server's event counts and push listeners on the
 * other. Tests reach the galleries through ReachMain; a further Boot stands for a later run over
 * the same data folder, which is how waiting events and preferences carry over. Anything the app
 * reads while starting, such as a seeded preference or a damaged queue file, has to be written
 * before that first boot. RunUntil waits for something to happen, while RunFor lets time pass to
 * show that nothing more does.
 */
using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Storage;
using Huebook.Services;

namespace Huebook.Tests.Flow;

/// <summary>
/// Usage events and push messages on the real app against the real catalogue server: events wait in the data folder
/// until the server takes them, each exactly once; a push posted by the operator shows as a notice that opens the
/// daily gallery.
/// </summary>
public sealed class ServicesFlowTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case has its own
    /// content, server and data folder.
    /// </summary>
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    public async Task InitializeAsync() => app = await AppHarness.CreateAsync(content);

    /// <summary>
    /// The app goes first because the harness was created over the content and may use it until it
    /// has stopped.
    /// </summary>
    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    /// <summary>
    /// Looked up at each use, so after another Boot it gives the object of the current engine and
    /// not one kept from the earlier run.
    /// </summary>
    MyAnalytics Analytics => app.Host.Engine.FindObjectOfType<MyAnalytics>()!;

    /// <summary>
    /// Adds up the server's counts over all names and pictures: one level start and one share give
    /// 2.
    /// </summary>
    async Task<long> StoredEvents() => (await app.Server!.Events.CountAsync()).Sum(c => c.Count);

    void ReachMain(bool offline = false)
    {
        app.Boot(offline);
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        // The fade into the galleries ends before anything takes taps.
        Assert.True(app.Host.RunUntil(() => StateTarget.Capture(app.Host.Engine, "button:numbered").Count > 0), "the galleries did not take taps");
    }

    /// <summary>
    /// Picks the picture through the GalleryManager instead of tapping a cell, so the latest list
    /// must have arrived. Opening it is what puts one LevelStart event in the queue, and the tests
    /// below count on that event.
    /// </summary>
    void OpenFirstPicture()
    {
        GalleryManager.Instance.SetSVGString(GalleryManager.Instance.recentBasicArts[0]);
        Assert.True(app.RunUntilPart(SceneNames.COLORING), "the picture did not open");
    }

    /// <summary>
    /// AppOffline boots a second run without network while the server stays up. ServerDown stops
    /// the server under the running app. AnswerLost begins like AppOffline, and then the test
    /// itself delivers the batch the app still holds.
    /// </summary>
    public enum Outage { AppOffline, ServerDown, AnswerLost }

    /// <summary>
    /// Takes one event through gathering, a failed or missing send, recovery and a later run, and
    /// asks the server for its count at the end. The queue alone could not show a duplicate, since
    /// it is empty after one send or two.
    /// </summary>
    [Theory]
    [InlineData(Outage.AppOffline)]
    [InlineData(Outage.ServerDown)]
    [InlineData(Outage.AnswerLost)]
    public async Task EventsWaitThroughAnOutageAndAreCountedOnce(Outage outage)
    {
        ReachMain();
        app.Host.RunFor(1);
        if (outage == Outage.ServerDown) await app.StopServerAsync();
        else app.Boot(offline: true);
        // With ServerDown the same run goes on and Main is already showing. The other two outages
        // are in their second run, which gets here on the offline copies the first run stored.
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        OpenFirstPicture();
        // Three batch periods give the sender time to try; the event must still be queued
        // afterwards.
        app.Host.RunFor(MyAnalytics.BatchSeconds * 3);
        Assert.Equal(1, Analytics.Queue.Count);
        // The refused connection comes back in real time, however fast the frames run.
        if (outage == Outage.ServerDown) Assert.True(app.Host.RunUntil(() => app.Log.Contains("Usage statistics could not be sent")), "the failed send was not logged");
        // Built before the queue drains, from the stored batch and the same install id, so that
        // what AnswerLost posts is the batch the app will send again.
        var waiting = UsageQueue.RequestJson(Analytics.Queue.Batches[0], MyAnalytics.InstallId());

        if (outage == Outage.ServerDown) await app.StartServerAsync();
        if (outage == Outage.AnswerLost)
        {
            // The server took the batch but its answer never came back: the app still holds it and sends it again.
            using var client = PinnedClient();
            using var body = new StringContent(waiting, Encoding.UTF8, "application/json");
            using var taken = await client.PostAsync(new Uri(app.Server!.BaseAddress, MyAnalytics.EventsPath), body);
            taken.EnsureSuccessStatusCode();
        }
        // After ServerDown the app is still running and has to recover without a restart; the
        // other two cases get a third run, this time online.
        if (outage != Outage.ServerDown) app.Boot();
        Assert.True(app.Host.RunUntil(() => Analytics.Queue.Count == 0), "the waiting events were not sent");
        Assert.True(app.Host.RunUntil(() => !app.State.ActivePart.Equals(SceneNames.SPLASH, StringComparison.Ordinal)));
        // Waits out the longest retry pause, so a batch sent a second time would have arrived
        // before the count is taken.
        app.Host.RunFor(MyAnalytics.LongestRetrySeconds);

        var counts = await app.Server!.Events.CountAsync();
        // One row with count 1. In the AnswerLost case the server was given the batch twice, by
        // the test and by the app, and must still count it once.
        Assert.Equal([(MyAnalytics.LevelStart, "flower.svg", 1L)], counts.Select(c => (c.Name, c.Picture, c.Count)));
        // Nothing is left to send in a later run either.
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        app.Host.RunFor(MyAnalytics.BatchSeconds * 3);
        Assert.Equal(1, await StoredEvents());
    }

    /// <summary>
    /// Turning the switch off has to do two things: keep new events from being gathered, and drop a
    /// batch that is already waiting.
    /// </summary>
    [Theory]
    [InlineData(true)]  // off before anything was gathered
    [InlineData(false)] // off while a batch waited for its moment
    public async Task TheUsageSwitchStopsCollectingAndSending(bool offAtStart)
    {
        // Must come before ReachMain, because the app is to find the switch off from its first
        // frame.
        if (offAtStart) SeedPreference(MyAnalytics.UsageStatisticsKey, 0);
        ReachMain();
        OpenFirstPicture();
        if (!offAtStart)
        {
            Assert.Equal(1, Analytics.Queue.Count);
            // Changes the stored value directly, without the settings panel, so the running app
            // has to take notice of the preference itself.
            PlayerPrefs.SetInt(MyAnalytics.UsageStatisticsKey, 0);
        }
        app.Host.RunFor(MyAnalytics.BatchSeconds * 5);
        // An empty queue would also follow from a successful send, so the server's count is needed
        // to show that the event was dropped.
        Assert.Equal(0, Analytics.Queue.Count);
        Assert.Equal(0, await StoredEvents());
    }

    /// <summary>
    /// An app with nothing to send must be able to rest. The test looks at the Routine flag alone,
    /// since other parts of the app may have their own reasons for frames.
    /// </summary>
    [Fact]
    public async Task TheUsageSenderAsksForNoFramesWhileTheQueueIsEmpty()
    {
        ReachMain();
        OpenFirstPicture();
        Assert.True(app.Host.RunUntil(() => Analytics.Queue.Count == 0), "the event was not sent");
        app.Host.RunFor(1);
        Assert.False(app.Host.Engine.FrameDemand.Reasons.HasFlag(Huebook.Platform.Scenes.FrameReasons.Routine),
            $"an idle app still asks for frames: {app.Host.Engine.FrameDemand.Reasons}");
        // A new event still wakes the sender.
        Analytics.ShareArtwork("flower.svg");
        Assert.True(app.Host.RunUntil(() => Analytics.Queue.Count == 0), "the later event was not sent");
        // One event from opening the picture and one from the share. The count proves the second
        // was sent, where an empty queue alone could mean it was never gathered.
        Assert.Equal(2, await StoredEvents());
    }

    /// <summary>
    /// Sending needs an install id, so one exists once the queue has emptied. Deleting the key is
    /// the reset: the next send makes a different id, and events under both ids are counted.
    /// </summary>
    [Fact]
    public async Task TheInstallIdIsMadeWhenMissingAndANewOneAfterAReset()
    {
        ReachMain();
        OpenFirstPicture();
        Assert.True(app.Host.RunUntil(() => Analytics.Queue.Count == 0));
        var first = PlayerPrefs.GetString(MyAnalytics.InstallIdKey);
        Assert.Matches("^[0-9a-f]{32}$", first);
        PlayerPrefs.DeleteKey(MyAnalytics.InstallIdKey);
        Analytics.ShareArtwork("flower.svg");
        Assert.True(app.Host.RunUntil(() => Analytics.Queue.Count == 0));
        Assert.NotEqual(first, PlayerPrefs.GetString(MyAnalytics.InstallIdKey));
        Assert.Equal(2, await StoredEvents());
    }

    /// <summary>
    /// What matters for the tap is the data: the Daily entry leads to the daily gallery, while
    /// empty data leaves the gallery as it was.
    /// </summary>
    const string DailyPush = """{"title":"A new daily picture","body":"Today's picture is ready to colour.","data":{"Daily":"1"}}""";
    const string PlainPush = """{"title":"Hello","body":"Nothing to open.","data":{}}""";

    /// <summary>
    /// Follows a message from the operator's post over the open stream to a notice, then through
    /// the tap. Both messages must show a notice; only the one with Daily may change the tab.
    /// </summary>
    [Theory]
    [InlineData(DailyPush, true)]
    [InlineData(PlainPush, false)]
    public async Task APushFromTheOperatorShowsANoticeAndDailyOpensTheDailyGallery(string message, bool opensDaily)
    {
        ReachMain();
        Assert.True(app.Host.RunUntil(() => Analytics.Push is { Connected: true }), "the push stream did not connect");
        Assert.True(app.Log.Contains("Received a registration token"));
        var home = app.Host.Engine.FindObjectOfType<GalleryScreen>()!;
        Assert.Equal(GalleryScreen.Tab.Latest, home.CurrentTab);

        // The server names the file that holds its push token; Trim removes a line break at its
        // end, which would not fit in a header.
        using (var sent = await Post(message, "Bearer " + File.ReadAllText(app.Server!.PushTokenPath).Trim()))
            sent.EnsureSuccessStatusCode();
        Assert.True(app.Host.RunUntil(() => app.State.Notices.Count == 1), "no notice showed");
        var notice = app.State.Notices[0];
        Assert.Equal(opensDaily ? "A new daily picture" : "Hello", notice.Title);
        // Arriving changes nothing by itself; the tap hands the message over.
        Assert.Equal("Basic", app.State.GalleryState);

        Tap("notice:0");
        Assert.Empty(app.State.Notices);
        Assert.True(app.Log.Contains("Received a new message from: 127.0.0.1:" + app.Port));
        app.Host.RunFor(0.5);
        Assert.Equal(opensDaily ? "Daily" : "Basic", app.State.GalleryState);
        Assert.Equal(opensDaily ? GalleryScreen.Tab.Daily : GalleryScreen.Tab.Latest, home.CurrentTab);
    }

    /// <summary>
    /// With a picture open there is no gallery to switch, so the tap has to lead back to Main first
    /// and choose the Daily tab there.
    /// </summary>
    [Fact]
    public async Task APushWhileColouringLeavesThePictureForTheDailyGallery()
    {
        ReachMain();
        Assert.True(app.Host.RunUntil(() => Analytics.Push is { Connected: true }));
        OpenFirstPicture();
        Assert.True(app.Host.RunUntil(() => StateTarget.Capture(app.Host.Engine, "button:back").Count > 0), "the colouring view did not take taps");
        using (var sent = await Post(DailyPush, "Bearer " + File.ReadAllText(app.Server!.PushTokenPath).Trim()))
            sent.EnsureSuccessStatusCode();
        Assert.True(app.Host.RunUntil(() => app.State.Notices.Count == 1));
        Tap("notice:0");
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the notice did not lead back to the galleries");
        // The screen is looked up on every pass, and the pattern is simply false while there is
        // none.
        Assert.True(app.Host.RunUntil(() => app.Host.Engine.FindObjectOfType<GalleryScreen>() is { CurrentTab: GalleryScreen.Tab.Daily }));
        Assert.Equal("Daily", app.State.GalleryState);
    }

    [Fact]
    public async Task TheStreamComesBackAfterTheServerRestartsAndMessagesArriveAgain()
    {
        ReachMain();
        Assert.True(app.Host.RunUntil(() => Analytics.Push is { Connected: true }));
        await app.StopServerAsync();
        Assert.True(app.Host.RunUntil(() => Analytics.Push is { Connected: false }), "the lost stream went unnoticed");
        Assert.True(app.Host.RunUntil(() => app.Log.Contains("Push messages: the connection to")), "the lost stream was not logged");
        await app.StartServerAsync();
        // Connections counts the streams opened in this run, so 2 means the first one and its
        // replacement. The longer limit leaves room for the pause before the app tries again.
        Assert.True(app.Host.RunUntil(() => Analytics.Push is { Connected: true, Connections: 2 }, 30), "the stream did not come back");

        // The token file is read again, so the post carries whatever token the restarted server
        // uses.
        using (var sent = await Post(PlainPush, "Bearer " + File.ReadAllText(app.Server!.PushTokenPath).Trim()))
            sent.EnsureSuccessStatusCode();
        Assert.True(app.Host.RunUntil(() => app.State.Notices.Count == 1));
    }

    [Fact]
    public async Task NotificationsTurnedOffKeepTheStreamClosed()
    {
        // The notification preference is stored the other way round: 1 is off, and 0 or a missing
        // key is on.
        SeedPreference(PreferenceKeys.Notification, 1);
        ReachMain();
        app.Host.RunFor(3);
        Assert.False(app.Host.RunUntil(() => Analytics.Push is { Connected: true }, 1.5));
        // Asks the server as well, so a stream that was open without the app reporting it would
        // show.
        Assert.Equal(0, app.Server!.PushListeners);
        await Task.CompletedTask;
    }

    [Fact]
    public async Task AQueueFileThatCannotBeReadIsKeptAsideAndCollectingGoesOn()
    {
        // Written before the boot, since the queue is read when the app starts. The unreadable
        // file must end up under a new name, exactly once, and must not stop later events from
        // being sent.
        File.WriteAllText(Path.Combine(app.DataFolder, UsageQueue.FileName), "{ not a queue");
        ReachMain();
        Assert.True(app.Log.Contains("The queue of usage events could not be read"));
        Assert.Single(Directory.GetFiles(app.DataFolder, UsageQueue.FileName + ".corrupt-*"));
        OpenFirstPicture();
        Assert.True(app.Host.RunUntil(() => Analytics.Queue.Count == 0));
        Assert.Equal(1, await StoredEvents());
    }

    [Fact]
    public void OfflineTheSocialActivationIsNotReported()
    {
        // The online run stores the lists that let the next boot reach Main without network. The
        // recorder is then taken from the offline run's engine.
        ReachMain();
        app.Boot(offline: true);
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        var recorder = app.Host.Engine.Services.Get<Huebook.Platform.Services.ServiceRecorder>();
        Assert.Equal(0, recorder.Count(MySocial.Service, "app activation"));
        Assert.False(Analytics.PushEnabled);
    }

    /// <summary>
    /// Writes straight to the preference file through a store of its own, so it has to be called
    /// before the app boots and loads that file.
    /// </summary>
    void SeedPreference(string key, int value) =>
        PreferenceStore.Open(Path.Combine(app.DataFolder, "preferences.json")).SetInt(key, value);

    /// <summary>
    /// Clicks the target with this name, or fails with the names that are there, which tells a
    /// renamed button from a screen that is not up yet.
    /// </summary>
    void Tap(string name)
    {
        var targets = StateTarget.Capture(app.Host.Engine);
        var target = targets.FirstOrDefault(t => t.Name == name)
            ?? throw new Xunit.Sdk.XunitException($"no target {name}; there are {string.Join(", ", targets.Select(t => t.Name))}");
        // Target positions count from the top of a layout 1920 units high, clicks from the bottom
        // in pixels. Both axes scale by the height: on a screen 960 high, a centre at (540, 480)
        // is clicked at (270, 720).
        var h = app.Host.Engine.Screen.height;
        app.Host.Click(new Vector2(target.Centre.X * h / 1920f, h - target.Centre.Y * h / 1920f));
    }

    /// <summary>
    /// Accepts only the certificate the harness made for its server, compared by hash, so the test
    /// machine need not trust it. Disposing the client disposes the handler too.
    /// </summary>
    HttpClient PinnedClient()
    {
        var handler = new HttpClientHandler
        {
            ServerCertificateCustomValidationCallback = (_, cert, _, _) =>
                cert is not null && cert.GetCertHashString() == app.Certificate.GetCertHashString(),
        };
        return new HttpClient(handler);
    }

    /// <summary>
    /// The bearer argument is the whole header value, scheme included; null sends no Authorization
    /// header. The caller disposes the response, which stays readable after the client is gone
    /// because SendAsync has buffered its body by then.
    /// </summary>
    async Task<HttpResponseMessage> Post(string json, string? bearer)
    {
        using var client = PinnedClient();
        using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(app.Server!.BaseAddress, "/huevault/push"))
        {
            Content = new StringContent(json, Encoding.UTF8, "application/json"),
        };
        if (bearer is not null) request.Headers.Authorization = AuthenticationHeaderValue.Parse(bearer);
        return await client.SendAsync(request);
    }
}
