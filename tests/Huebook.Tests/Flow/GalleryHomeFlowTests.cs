/*
 * Runs the gallery home in the real app and checks its tabs, its quit popup and its rate prompt.
 * Tests reach the home through one helper that waits for the pictures and categories to load, then
 * tap named targets and compare the cells in view with the fixture's manifest. The rate tests skip
 * the waiting of days by writing an earlier first visit into the preferences and asking the home
 * to decide again. That decision reads and updates the same preference keys the tests check.
 */
using System.Globalization;
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;

namespace Huebook.Tests.Flow;

/// <summary>The gallery home against the catalogue server: its tabs and categories, the rate prompt's days, back on the last screen.</summary>
public sealed class GalleryHomeFlowTests : IAsyncLifetime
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

    List<StateTarget> Targets => StateTarget.Capture(app.Host.Engine);

    void Tap(string name) => app.TapOn(name);

    void ReachHome()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        // Waiting for the data as well as the scene matters, because the tests read the store and
        // the cells directly afterwards.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5 && Store.categoryBasicArts.Count == 2));
        app.Host.RunFor(0.5); // the fader lets taps through once it is transparent
    }

    static HashSet<string> CategoryCells => [.. GalleryProbe.Cells(GalleryProbe.Home.list).Select(c => c.currentWallpaper!.filename)];

    [Fact]
    public void CategoriesTabShowsEachCategorysPicturesAndTheDailyTabItsSchedule()
    {
        ReachHome();
        Assert.Contains("GalleryScreen", app.State.VisibleScreens);

        Tap("button:tab-categories");
        // Category 1 also holds the two daily pictures in the manifest, hence five names and not
        // three.
        Assert.True(app.Host.RunUntil(() => CategoryCells.SetEquals(["flower.svg", "leaf.svg", "kite.svg", "daily_a.svg", "daily_b.svg"])),
            "the first category's pictures did not show");
        Assert.Equal("Flowers", GalleryProbe.Home.title.text);
        Tap("category:2");
        Assert.True(app.Host.RunUntil(() => CategoryCells.SetEquals(["leaf.svg", "wave.svg", "star.svg"])), "the second category did not show");
        Assert.Equal("2", Store.currentCategory);

        // The Categories tab stays open when the mode changes, so the same list now shows
        // freestyle pictures.
        Tap("button:free");
        Assert.Equal(GalleryManager.eState.Freestyle, Store.CurrentState);
        Assert.True(app.Host.RunUntil(() => CategoryCells.SetEquals(["free_a.svg", "free_b.svg"])), "the freestyle category did not show");

        // The first daily picture is today's, counts down within a day, or waits further off; it is left out of the list while shown or counted down.
        Tap("button:tab-daily");
        Assert.Equal(GalleryManager.eState.Daily, Store.CurrentState);
        var recent = GalleryProbe.Home.recent;
        // Days since the picture's date, negative while it lies ahead. At 18:00, a picture dated
        // midnight today gives 0.75, so index is 1 and no timer shows. One dated next midnight
        // gives -0.25, so index is 1 and the timer runs. One dated a day later gives -1.25, so
        // index is 0 and nothing is left out.
        var d = (DateTime.Now - GalleryManager.ParseDate(Store.dailyArts[0].image_date)!.Value).TotalDays;
        var index = d is > -1 and <= 1 ? 1 : 0;
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Select(c => c.currentWallpaper!.id).SequenceEqual(Store.dailyArts.Skip(index).Select(w => w.id))));
        Assert.Equal(index, recent.dailyIndex);
        Assert.Equal(d is > -1 and < 0, recent.timerDaily.sceneObject.activeInHierarchy);
        if (d is > -1 and < 0) Assert.Matches(@"^\d+hr \d+min \d+sec$", recent.timerDaily.text);

        Tap("button:tab-latest");
        Assert.Equal(GalleryManager.eState.Basic, Store.CurrentState); // daily pictures are numbered ones
        Tap("button:numbered");
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5));
        Assert.Equal("Latest", GalleryProbe.Home.title.text);
    }

    [Fact]
    public void BackOnTheHomeAsksBeforeQuitting()
    {
        ReachHome();
        app.Host.Key(KeyCode.Escape);
        app.Host.RunFor(0.5);
        Assert.False(app.Host.Engine.QuitRequested);
        // Staying must dismiss the popup completely, because the second Escape below has to bring
        // it up again.
        Tap("button:popup-stay");
        app.Host.RunFor(0.5);
        Assert.False(app.Host.Engine.QuitRequested);
        Assert.Contains("GalleryScreen", app.State.VisibleScreens);

        app.Host.Key(KeyCode.Escape);
        app.Host.RunFor(0.5);
        Tap("button:popup-quit");
        Assert.True(app.Host.Engine.QuitRequested);
    }

    public static TheoryData<double, int, bool, int, int> RateVisits => new()
    {
        // hours since the first visit, RateApp, prompt expected, Rate1dat and Rate7dat after
        { 23, 0, false, 0, 0 },
        { 25, 0, true, 1, 0 },
        { 8 * 24, 0, true, 1, 0 }, // a late first prompt sets only the first mark
        { 8 * 24, 1, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(RateVisits))]
    public void RatePromptComesADayAndAWeekAfterTheFirstVisit(double hours, int rated, bool prompt, int rate1, int rate7)
    {
        // Reaching the home already records a first visit, so the preferences are overwritten only
        // after it.
        ReachHome();
        var home = GalleryProbe.Home;
        // A bare, hidden object stands in for the prompt, so activeSelf shows whether the decision
        // turned it on.
        home.rateScreen = new SceneObject("Rate");
        home.rateScreen.SetActive(false);
        var first = DateTime.Now.AddHours(-hours);
        // This text form drops fractions of a second, which does no harm because the cases lie an
        // hour or more from the one-day and seven-day limits.
        PlayerPrefs.SetString(PreferenceKeys.RateTime, first.ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(PreferenceKeys.RateApp, rated);
        PlayerPrefs.SetInt(PreferenceKeys.Rate1dat, 0);
        PlayerPrefs.SetInt(PreferenceKeys.Rate7dat, 0);
        home.DecideRatePrompt(DateTime.Now);
        Assert.Equal(prompt, home.rateScreen.activeSelf);
        Assert.Equal(rate1, PlayerPrefs.GetInt(PreferenceKeys.Rate1dat));
        Assert.Equal(rate7, PlayerPrefs.GetInt(PreferenceKeys.Rate7dat));

        // The second prompt follows on the next visit a week on; after that none.
        if (hours >= 7 * 24 && rated == 0)
        {
            // Hidden again by hand before each decision, otherwise the flag left by the previous
            // prompt would pass for a new one.
            home.rateScreen.SetActive(false);
            home.DecideRatePrompt(DateTime.Now);
            Assert.True(home.rateScreen.activeSelf);
            Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.Rate7dat));
            home.rateScreen.SetActive(false);
            home.DecideRatePrompt(DateTime.Now);
            Assert.False(home.rateScreen.activeSelf);
        }
    }

    [Fact]
    public void FirstVisitOnlyRecordsTheTime()
    {
        ReachHome();
        Assert.NotEmpty(PlayerPrefs.GetString(PreferenceKeys.RateTime));
        // The time is stored but the first mark stays 0, so the one-day prompt is still to come.
        Assert.Equal(0, PlayerPrefs.GetInt(PreferenceKeys.Rate1dat));
    }
}
