using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Platform.Scenes;
using Huebook.Platform.Services;
using Huebook.Platform.Storage;
using Huebook.Services;

namespace Huebook.Tests.Flow;

/// <summary>The app from its first frame to the galleries, against a real catalogue server on loopback.</summary>
public sealed class StartUpFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    public async Task InitializeAsync() => app = await AppHarness.CreateAsync(content);

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    static GalleryManager Store => GalleryManager.Instance;

    [Fact]
    public void FirstRunOnlineReachesMainWithEveryList()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        var state = app.State;
        Assert.False(state.NoConnectionPanel);
        Assert.Equal(5, state.Lists["recentBasicArts"]);
        Assert.Equal(2, state.Lists["categoriesBasic"]);
        Assert.Equal(2, state.Lists["recentFreestyleArts"]);
        Assert.Equal(2, state.Lists["dailyArts"]);

        // Category pictures and icons arrive beside the start.
        Assert.True(app.Host.RunUntil(() => Store.categoryBasicArts.Count == 2 && Store.categoryStoryArts.Count == 1
            && Store.categoriesBasic.All(c => c.Icon is not null)));
        Assert.Equal(["302", "301"], Store.categoryStoryArts["30"].Select(w => w.id).Reverse());

        // The daily picture of the newest day is due at 18:00 of its day.
        var first = GalleryManager.ParseDate(Store.dailyArts[0].image_date)!.Value;
        Assert.Equal(new TimeSpan(18, 0, 0), first.TimeOfDay);
        Assert.Equal(DateTime.Today.AddDays(1), first.Date);

        // Offline copies are the server's text as received; the daily list has none.
        Assert.Contains("\"HD_WALLPAPER\"", PlayerPrefs.GetString(PreferenceKeys.LatestArts), StringComparison.Ordinal);
        Assert.NotEmpty(PlayerPrefs.GetString(PreferenceKeys.CategoryArt("1")));
        Assert.NotEmpty(PlayerPrefs.GetString(PreferenceKeys.StoryCategoryArt("30")));

        // The first latest thumbnails were downloaded, stored for both variants, with the SVG text beside them.
        Assert.True(app.Host.RunUntil(() => Store.GetCatchedSprite("flower.svg") is not null));
        // The files are written off the frame, a moment after the thumbnail is cached.
        Assert.True(app.Host.RunUntil(() => File.Exists(Path.Combine(app.DataFolder, "flower.svg.png"))
            && File.Exists(Path.Combine(app.DataFolder, "flower.svg_freestyle.png"))));
        Assert.True(app.Host.RunUntil(() => File.Exists(Path.Combine(app.DataFolder, "flower.svg"))));

        // First run: no interstitial on leaving the splash, the counter goes to 1.
        Assert.Equal(0, app.Host.Engine.Services.Get<ServiceRecorder>().Count(AdManager.Service, "interstitial offered"));
        Assert.Equal(1, PlayerData.Instance.interstitialAdCounter);
        Assert.Contains("\"interstitialAdCounter\":1", PlayerPrefs.GetString(PreferenceKeys.PlayerData), StringComparison.Ordinal);
    }

    [Fact]
    public void TheSplashAsksForFewerFramesUntilTheGalleriesShow()
    {
        app.Boot();
        var limit = FrameRateLimit.Of(app.Host.Engine);
        Assert.True(app.Host.RunUntil(() => app.Host.Engine.FindObjectOfType<SplashLoader>() is not null));
        Assert.Equal(SplashLoader.FramesPerSecond, limit.FramesPerSecond);
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        Assert.Null(limit.FramesPerSecond);
    }

    [Fact]
    public void SplashCountsToOneHundredPercent()
    {
        app.Boot();
        var seen = new List<string>();
        Assert.True(app.Host.RunUntil(() =>
        {
            var label = app.Host.Engine.FindObjectOfType<SplashLoader>()?.textProgress.text;
            if (label is not null && (seen.Count == 0 || seen[^1] != label)) seen.Add(label);
            return app.State.ActiveScene == SceneNames.MAIN;
        }));
        Assert.Equal("100%", seen[^1]);
        var numbers = seen.Select(s => int.Parse(s.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.All(numbers, n => Assert.InRange(n, 0, 100));
    }

    [Theory]
    [InlineData(true)]  // the platform reports no network
    [InlineData(false)] // the network is up but the server does not answer
    public async Task ALaterRunWithoutTheServerUsesTheOfflineCopies(bool offline)
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        Assert.True(app.Host.RunUntil(() => Store.categoryBasicArts.Count == 2 && Store.categoryFreestyleArts.Count == 1));
        app.Host.RunFor(1);
        await app.StopServerAsync();

        app.Boot(offline);
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the offline copies did not carry the app to Main");
        var state = app.State;
        Assert.False(state.NoConnectionPanel);
        Assert.Equal(5, state.Lists["recentBasicArts"]);
        Assert.Equal(2, state.Lists["categoryBasicArts"]);
        Assert.Equal(0, state.Lists["dailyArts"]);
    }

    [Fact]
    public async Task FirstRunWithoutTheServerShowsThePanelAndTryAgainContinues()
    {
        await app.StopServerAsync();
        app.Boot();
        Assert.True(app.Host.RunUntil(() => app.State.NoConnectionPanel), "the no-connection panel did not show");
        app.Host.RunFor(2);
        Assert.Equal(SceneNames.SPLASH, app.State.ActivePart);
        Assert.True(app.Log.Contains(" / error -"));

        await app.StartServerAsync();
        var splash = app.Host.Engine.FindObjectOfType<SplashLoader>()!;
        app.Host.Click(UiProbe.CentreInPixels(splash.TryAgainBt));
        Assert.False(app.State.NoConnectionPanel);
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "try again did not continue to Main");
    }

    [Fact]
    public async Task AnEmptyLatestListIsAskedForAgainEveryFiveSeconds()
    {
        await app.StopServerAsync();
        content.SetLatest();
        await app.StartServerAsync();
        app.Boot();
        app.Host.RunUntil(() => false, 2); // let the start requests answer
        app.Host.RunFor(12);
        Assert.Equal(SceneNames.SPLASH, app.State.ActivePart);
        Assert.False(app.State.NoConnectionPanel);

        await app.StopServerAsync();
        content.SetLatest("101", "102");
        await app.StartServerAsync();
        var restarted = app.Host.Clock.Seconds;
        Assert.True(app.Host.RunUntil(() => app.State.Lists["recentBasicArts"] == 2, 30), "the latest list was not asked for again");
        // At most one 5-second wait and the answer's way back. The preloading and fade after it are left out: they
        // wait on workers, whose real time the manual clock turns into frames on a loaded machine.
        Assert.InRange(app.Host.Clock.Seconds - restarted, 0, 8.0);
        Assert.True(app.RunUntilPart(SceneNames.MAIN, 30), "the splash did not end once the latest list had pictures");
    }

    [Fact]
    public void AnHttpErrorStatusCountsAsAFailure()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        var copy = PlayerPrefs.GetString(PreferenceKeys.LatestArts);

        // A base address whose lists all answer 404.
        app.Boot(baseAddress: $"https://127.0.0.1:{app.Port}/nowhere");
        Assert.True(app.Host.RunUntil(() => app.State.NoConnectionPanel));
        app.Host.RunFor(2);
        Assert.Equal(SceneNames.SPLASH, app.State.ActivePart);
        Assert.Equal(0, app.State.Lists["recentBasicArts"]);
        Assert.Equal(copy, PlayerPrefs.GetString(PreferenceKeys.LatestArts));
        // Each list answers in its own time; the panel may already show when the latest list's answer is still on its way.
        Assert.True(app.Host.RunUntil(() => app.Log.Contains("/nowhere/huevault/api.php?latest / error -")));
    }

    [Fact]
    public void TheLatestListSwitchesBetweenNumberedAndFreestylePictures()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        app.Host.RunFor(1); // the fade-in lets taps through once it is clear
        var home = GalleryProbe.Home;
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5));

        app.Host.Click(UiProbe.CentreInPixels(home.mode.Toggles[1]));
        Assert.Equal(GalleryManager.eState.Freestyle, Store.CurrentState);
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 2));
        Assert.Equal("Freestyle", home.title.text);

        app.Host.Click(UiProbe.CentreInPixels(home.mode.Toggles[0]));
        Assert.Equal(GalleryManager.eState.Basic, Store.CurrentState);
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5));
    }
}
