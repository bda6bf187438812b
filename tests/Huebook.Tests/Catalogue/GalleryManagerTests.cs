/*
 * Checks how the catalogue store files, sorts, reports and deletes pictures. Some tests call the
 * static MPEvents.H handlers directly, as if a server answer had just arrived; others put an
 * offline copy in PlayerPrefs and run a serverApi coroutine, so parsing and filtering take part
 * too. Results are read from the store's lists and dictionaries, the data folder and the recorded
 * log. Grid refreshes are seen through a fake gallery screen, which has to be showing before the
 * pictures arrive.
 */
using System.Globalization;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using static Huebook.Tests.Catalogue.StoreHost;

namespace Huebook.Tests.Catalogue;

public sealed class GalleryManagerTests : IDisposable
{
    /// <summary>
    /// Built with the test instance, before a test body runs, so the store already exists when a
    /// test's first act is to call an MPEvents.H handler. xUnit makes a new instance for each test
    /// case, which gives each its own store, data folder and log.
    /// </summary>
    readonly StoreHost s = new();
    GalleryManager Store => s.Store;

    public void Dispose() => s.Dispose();

    /// <summary>
    /// The order values 2, 1, 2, 1 must give b, d and then a, c. The sort therefore has to be
    /// stable: one that may swap equal keys, such as List.Sort, could return d before b.
    /// </summary>
    [Fact]
    public void StoryPicturesAreSortedByOrderKeepingTheServerOrderOfTies()
    {
        var list = new List<HDWallpaper> { Picture("a", "a", "30", 2), Picture("b", "b", "30", 1), Picture("c", "c", "30", 2), Picture("d", "d", "30", 1) };
        MPEvents.H.storyCategoryArts!("30", list);
        Assert.Equal(["b", "d", "a", "c"], Store.categoryStoryArts["30"].Select(w => w.id));

        // Assert.Same compares references, so the store has to keep the very list it was handed,
        // not a copy with equal contents.
        var again = new List<HDWallpaper> { Picture("e", "e", "30", 1) };
        MPEvents.H.storyCategoryArts!("30", again);
        Assert.Same(again, Store.categoryStoryArts["30"]); // replaced, never merged
    }

    /// <summary>
    /// Writes a December 2026 date as the server would: D(23, 7) gives "2026-12-23 07:00:00". The
    /// invariant culture keeps the calendar and digits of the machine running the test out of the
    /// text.
    /// </summary>
    static string D(int day, int hour) => new DateTime(2026, 12, day, hour, 0, 0).ToString(GalleryManager.DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// The rewrite to 18:00 comes after the sort: new1 arrives second with 07:00, ends up first and
    /// gets the new hour, while new2 from the same day keeps its 01:00.
    /// </summary>
    [Fact]
    public void DailyPicturesNewestDayFirstAndOnlyTheFirstDueAtSixInTheEvening()
    {
        var list = new List<HDWallpaper>
        {
            Picture("old", "old", date: D(20, 9)),
            Picture("new1", "new1", date: D(23, 7)),
            Picture("new2", "new2", date: D(23, 1)),
            Picture("mid", "mid", date: D(22, 0)),
        };
        MPEvents.H.daily!(list);
        Assert.Equal(["new1", "new2", "mid", "old"], Store.dailyArts.Select(w => w.id));
        Assert.Equal("2026-12-23 18:00:00", Store.dailyArts[0].image_date);
        Assert.Equal(D(23, 1), Store.dailyArts[1].image_date);

        // An empty list has no first picture to rewrite, and must still replace the four stored
        // before.
        MPEvents.H.daily!([]);
        Assert.Empty(Store.dailyArts);
    }

    [Theory]
    [InlineData("th-TH")] // Buddhist calendar: the current culture read 2026 as 1483
    [InlineData("fa-IR")] // Persian calendar
    [InlineData("ar-SA")] // Um al-Qura calendar, which cannot read the server's years at all
    [InlineData("de-DE")]
    [InlineData("en-US")]
    public void DailyDatesAreReadInTheServersFormatWhateverTheCulture(string culture)
    {
        using var scope = new CultureScope(culture);
        // The list arrives as yesterday, tomorrow, today, which is neither ascending nor
        // descending, so the expected order can only come from dates that were really read.
        var list = new List<HDWallpaper>
        {
            Picture("yesterday", "y", date: "2026-12-22 00:00:00"),
            Picture("tomorrow", "t", date: "2026-12-24 00:00:00"),
            Picture("today", "d", date: "2026-12-23 00:00:00"),
        };
        MPEvents.H.daily!(list);
        Assert.Equal(["tomorrow", "today", "yesterday"], Store.dailyArts.Select(w => w.id));
        Assert.Equal("2026-12-24 18:00:00", Store.dailyArts[0].image_date);
        // The rewritten text has to survive a second reading under the same culture, so writing
        // and parsing must agree on format and calendar.
        Assert.Equal(new DateTime(2026, 12, 24, 18, 0, 0), GalleryManager.ParseDate(Store.dailyArts[0].image_date));
    }

    /// <summary>
    /// Unreadable dates don't stop the rest from being sorted. The arrival order bad1, old, bad2,
    /// new becomes new, old, bad1, bad2: the dated ones newest first, then the others as they came.
    /// </summary>
    [Fact]
    public void ADateThatDoesNotReadIsLoggedAndListedAfterTheDatedOnes()
    {
        using var scope = new CultureScope("ar-SA");
        var list = new List<HDWallpaper>
        {
            Picture("bad1", "b1", date: "24/12/2026 18:00"),
            Picture("old", "o", date: "2026-12-20 00:00:00"),
            Picture("bad2", "b2", date: ""),
            Picture("new", "n", date: "2026-12-23 00:00:00"),
        };
        MPEvents.H.daily!(list);
        Assert.Equal(["new", "old", "bad1", "bad2"], Store.dailyArts.Select(w => w.id));
        Assert.Equal("2026-12-23 18:00:00", Store.dailyArts[0].image_date);
        Assert.True(s.Log.Contains("Daily picture bad1 has the date \"24/12/2026 18:00\""));

        // Nothing readable at all: the server order, and no date rewritten.
        MPEvents.H.daily!([Picture("x", "x", date: "soon"), Picture("y", "y", date: "later")]);
        Assert.Equal(["x", "y"], Store.dailyArts.Select(w => w.id));
        Assert.Equal("soon", Store.dailyArts[0].image_date);
    }

    /// <summary>
    /// The first arrival for a category only stores its list; a later one refreshes the grid if it
    /// is a different list object and its category is the current one. The three steps below take
    /// these conditions in turn.
    /// </summary>
    [Fact]
    public void ASecondArrivalOfTheShownCategoryRefreshesTheGrid()
    {
        var grid = ShowFakeGallery();
        Store.currentCategory = "7";
        var first = Enumerable.Range(0, 3).Select(i => Picture($"{i}", $"p{i}", "7")).ToList();
        MPEvents.H.categoryArts!("7", first);
        Assert.Empty(grid.Calls);

        MPEvents.H.categoryArts!("7", first); // the very same list: nothing
        Assert.Empty(grid.Calls);

        // Five pictures make three rows. Assert.Equal compares the calls as a sequence, so the
        // order in which the grid is told is part of what is checked, not just the set of calls.
        var second = Enumerable.Range(0, 5).Select(i => Picture($"{i}", $"p{i}", "7")).ToList();
        MPEvents.H.categoryArts!("7", second);
        Assert.Equal(["ActivateCategories", "SetItemTotal 5", "RefreshShownItems", "SetRowCount 3"], grid.Calls);

        grid.Calls.Clear();
        // The spread makes a new list with the same pictures, so the second call is a true second
        // arrival and only the category keeps the grid quiet.
        MPEvents.H.categoryArts!("8", second);
        MPEvents.H.categoryArts!("8", [.. second]);
        Assert.Empty(grid.Calls); // another category than the one shown
    }

    /// <summary>
    /// Picture 55 is first stored in a basic category, where the search must miss it. It is found
    /// once it is also in category 21, behind category 20 which lacks it, so the search goes on
    /// past the first freestyle category.
    /// </summary>
    [Fact]
    public void FindBasicByIdLooksOnlyAmongFreestyleCategories()
    {
        MPEvents.H.categoryArts!("1", [Picture("55", "basic55")]);
        Assert.Null(Store.FindBasicByID("55"));
        MPEvents.H.freestyleCategoryArts!("20", [Picture("56", "free56", "20")]);
        MPEvents.H.freestyleCategoryArts!("21", [Picture("55", "free55", "21")]);
        Assert.Equal("free55.svg", Store.FindBasicByID("55")!.filename);
    }

    /// <summary>
    /// The mode set before Reset decides both which files go and which list loses its entry. The
    /// freestyle Reset leaves the basic entry and files alone, and the basic Reset then removes
    /// those.
    /// </summary>
    [Fact]
    public void ResetDeletesOnlyTheFilesOfTheCurrentMode()
    {
        var w = Picture("1", "cat");
        string[] numbered = ["cat.svg.png", "cat.svg.hue"], freestyle = ["cat.svg_freestyle.png", "cat.svg_freestyle.hue"];
        foreach (var f in numbered.Concat(freestyle).Append("cat.svg")) File.WriteAllText(s.FileIn(f), "x");
        Store.dataBasicUnfinished.Add(w);
        Store.dataFreestyleFinished.Add(w);
        var deleted = new List<string>();
        // Reset passes the filename to OnDelete once per call, without the mode, so the two calls
        // below leave "cat.svg" in the list twice.
        GalleryManager.OnDelete += deleted.Add;

        Store.SetFreestyleState();
        Store.Reset(w.filename);
        Assert.All(freestyle, f => Assert.False(File.Exists(s.FileIn(f))));
        Assert.All(numbered.Append("cat.svg"), f => Assert.True(File.Exists(s.FileIn(f))));
        Assert.Empty(Store.dataFreestyleFinished);
        Assert.Single(Store.dataBasicUnfinished);

        Store.SetBasicState();
        Store.Reset(w.filename);
        Assert.All(numbered, f => Assert.False(File.Exists(s.FileIn(f))));
        Assert.True(File.Exists(s.FileIn("cat.svg"))); // the SVG text is never deleted
        Assert.Empty(Store.dataBasicUnfinished);
        Assert.Equal(["cat.svg", "cat.svg"], deleted);
    }

    /// <summary>
    /// Goes through three states: no picture chosen, a picture chosen but not coloured, and one
    /// marked as changed. Only the last may write the preference, otherwise merely opening a
    /// picture would count as working on it.
    /// </summary>
    [Fact]
    public void PausingRemembersOnlyAColouredCurrentPicture()
    {
        s.Host.Engine.SendApplicationPause(true);
        Assert.Equal("", PlayerPrefs.GetString(PreferenceKeys.LastModifiedFile));

        new SceneObject("fader").AddComponent<SceneSwitcher>();
        Store.SetSVGString(Picture("9", "owl"));
        s.Host.Engine.SendApplicationPause(true);
        Assert.Equal("", PlayerPrefs.GetString(PreferenceKeys.LastModifiedFile));

        Store.CurrentSVGChanged = true;
        s.Host.Engine.SendApplicationPause(false);
        Assert.Equal("owl.svg", PlayerPrefs.GetString(PreferenceKeys.LastModifiedFile));
    }

    [Fact]
    public void UnsafeFileNamesNeverReachTheStore()
    {
        // The names derived from these addresses are "..", "ok.svg" and "a\b.svg", as the JSON
        // escape stands for one backslash. The store is offline, so the request reads this text
        // from the preference.
        var text = """{"HD_WALLPAPER":[{"id":"1","wallpaper_image":"https://h/x/..","wallpaper_image_thumb":""},{"id":"2","wallpaper_image":"https://h/ok.svg"},{"id":"3","wallpaper_image":"https://h/a\\b.svg"}]}""";
        PlayerPrefs.SetString(PreferenceKeys.LatestArts, text);
        Store.StartCoroutine(Store.serverApi.BasicLatestArts(0));
        Assert.Equal(["2"], Store.recentBasicArts.Select(w => w.id));
        Assert.True(s.Log.Contains("cannot be stored safely"));
        // Two records are refused, so the count after the first read is taken as the measure
        // instead of assuming 1; reading the same records again must not raise it.
        var before = s.Log.Lines.Count(l => l.Message.Contains("cannot be stored safely", StringComparison.Ordinal));
        Store.StartCoroutine(Store.serverApi.BasicLatestArts(0));
        Assert.Equal(before, s.Log.Lines.Count(l => l.Message.Contains("cannot be stored safely", StringComparison.Ordinal))); // logged once
    }

    /// <summary>
    /// A JSON null would become a null element and fail at the first access to its id. Such records
    /// are dropped and counted into a single log line.
    /// </summary>
    [Fact]
    public void NullRecordsAreLeftOutWithALogLineAndTheRestKept()
    {
        PlayerPrefs.SetString(PreferenceKeys.LatestArts, """{"HD_WALLPAPER":[null,{"id":"2","wallpaper_image":"https://h/ok.svg"},null]}""");
        Store.StartCoroutine(Store.serverApi.BasicLatestArts(0));
        Assert.Equal(["2"], Store.recentBasicArts.Select(w => w.id));
        Assert.True(s.Log.Contains("the offline copy \"LatestArts\" holds 2 null records; left out"));
    }

    /// <summary>
    /// Fetching the category list leads on to the pictures of each category. Category 2 has no
    /// stored copy, so it must raise no event and get no key, which keeps "not fetched" distinct
    /// from "empty".
    /// </summary>
    [Fact]
    public void OfflineACategoryWithoutACopyStaysAbsent()
    {
        PlayerPrefs.SetString(PreferenceKeys.CategoryData, """{"HD_WALLPAPER":[{"cid":"1","category_image":"https://127.0.0.1:1/a.png"},{"cid":"2"}]}""");
        PlayerPrefs.SetString(PreferenceKeys.CategoryArt("1"), """{"HD_WALLPAPER":[{"id":"5","wallpaper_image":"https://h/p/five.svg"}]}""");
        var raised = new List<string>();
        MPEvents.OnCategoryArtsFetched += (id, _) => raised.Add(id);
        Store.StartCoroutine(Store.serverApi.CatogoriesBasic());
        Assert.Equal(2, Store.categoriesBasic.Count);
        Assert.Equal(["1"], raised); // raised from within the category list's handler
        Assert.Equal(["1"], Store.categoryBasicArts.Keys);
        Assert.Equal("five.svg", Store.categoryBasicArts["1"][0].filename);
    }

    /// <summary>
    /// The id is percent-encoded before it enters the query. Unescaped, "1&amp;latest=" would add a
    /// second parameter; with %26 and %3D it stays one value.
    /// </summary>
    [Theory]
    [InlineData("7", "cat_id=7")]
    [InlineData("1&latest=", "cat_id=1%26latest%3D")]
    [InlineData("a b/../c", "cat_id=a%20b%2F..%2Fc")]
    public void CategoryIdsCannotAddQueryParts(string id, string query) =>
        Assert.Equal(query, ServerApi.Query(MPConstants.K_ARTSBYCATEGORYID, id));

    /// <summary>
    /// Shows a fake under the real gallery's screen name. The template has to be registered before
    /// Show, which builds the screen from it.
    /// </summary>
    FakeGallery ShowFakeGallery()
    {
        s.Host.Engine.RegisterTemplate("Prefabs/UI/Screens/" + ScreenNames.GALLERY_SCREEN, parent =>
        {
            var o = new SceneObject("GalleryScreen", parent);
            o.AddComponent<FakeGallery>();
            return o;
        });
        var managerObject = new SceneObject("ui");
        var manager = managerObject.AddComponent<UIScreenManager>();
        manager.uiRoot = managerObject;
        manager.Show(ScreenNames.GALLERY_SCREEN);
        return (FakeGallery)manager.GetActiveScreen(ScreenNames.GALLERY_SCREEN)!;
    }

    /// <summary>
    /// Records each call with its argument instead of drawing. It is always visible, so a missing
    /// call can't be put down to a hidden screen.
    /// </summary>
    sealed class FakeGallery : AScreen, ICategoryGrid
    {
        public List<string> Calls { get; } = [];
        public bool IsVisible => true;
        public void ActivateCategories() => Calls.Add("ActivateCategories");
        public void SetItemTotal(int count) => Calls.Add($"SetItemTotal {count}");
        public void RefreshShownItems() => Calls.Add("RefreshShownItems");
        public void SetRowCount(int rows) => Calls.Add($"SetRowCount {rows}");
    }
}
