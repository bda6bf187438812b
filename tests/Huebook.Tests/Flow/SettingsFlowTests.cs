/*
 * Taps the settings panel, the rate prompt and the lists by target name, or presses keys, and then
 * reads labels, stored preferences, files and the log. ReachHome starts each test: it boots the
 * app, puts a recording launcher in place of the real one and waits for the five latest cells.
 * Calling it again is a restart over the same data folder. Rows low in the panel need
 * ScrollSettings before they can be tapped, and ShowRatePrompt needs the home screen to be up.
 */
using System.Globalization;
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.UI.Scrolling;

namespace Huebook.Tests.Flow;

/// <summary>The settings panel and the rate prompt against the catalogue server: switches, links, resets, and the keys of the lists.</summary>
public sealed class SettingsFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;
    /// <summary>
    /// Takes each program start that would have opened a mail client or browser. It is not cleared
    /// by a second ReachHome, so it covers all runs of one test.
    /// </summary>
    readonly List<(string Program, string[] Arguments)> started = [];

    public async Task InitializeAsync() => app = await AppHarness.CreateAsync(content);

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    /// <summary>
    /// A fresh capture at each read; a list kept from before a tap would show the old screen.
    /// </summary>
    List<StateTarget> Targets => StateTarget.Capture(app.Host.Engine);

    /// <summary>
    /// Throws unless the panel exists, so tap the settings button first.
    /// </summary>
    static SettingsScreens Settings => SceneQueries.FindObjectOfType<SettingsScreens>() ?? throw new InvalidOperationException("No settings panel.");

    void Tap(string name) => app.TapOn(name);

    /// <summary>The panel is taller than the window: its lower rows are reached by scrolling it.</summary>
    void ScrollSettings(bool toEnd)
    {
        // A normalized position of 1 is the top and 0 the end. The two frames let the rows move
        // before the next tap looks for them.
        var scroll = Settings.sceneObject.GetComponentInChildren<ScrollRect>()!;
        scroll.verticalNormalizedPosition = toEnd ? 0f : 1f;
        app.Host.Frames(2);
    }

    /// <summary>
    /// The launcher is replaced after Boot, so that it is the current run's opener that gets it;
    /// each boot needs this again. Five is the length of the fixture's latest list, and the last
    /// half second lets the fade-in clear, as it holds taps back.
    /// </summary>
    void ReachHome(bool offline = false, AppLinks? links = null)
    {
        app.Boot(offline: offline, links: links);
        LinkOpener.Current.launcher = (program, arguments) => started.Add((program, [.. arguments]));
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5));
        app.Host.RunFor(0.5);
    }

    /// <summary>
    /// Flips four switches, restarts and compares both the stored values and the labels, then flips
    /// two of them back.
    /// </summary>
    [Fact]
    public void SwitchesPersistAcrossARestart()
    {
        ReachHome();
        Tap("button:settings");
        Assert.Equal("Settings", GalleryProbe.Home.title.text);
        // The two labels work differently: the notification label names what a tap will do, so
        // "Disable" means on, while the auto-next label names the present state.
        Assert.Equal("Disable Notification", Settings.textNotification.text);
        Assert.Equal("Auto next number ON", Settings.autoNextNumber.text);
        Assert.True(Settings.promotionsSwitch!.isOn);

        Tap("button:notifications");
        Tap("button:auto-next");
        Tap("button:promotions");
        Tap("button:usage-statistics");
        Assert.Equal("Activate Notification", Settings.textNotification.text);
        Assert.Equal("Auto next number OFF", Settings.autoNextNumber.text);
        Assert.False(Settings.notificationSwitch!.isOn);

        ReachHome();
        // Notification and AutoColor store 1 for off, the other two store 0 for off. Reading those
        // two with a default of 1 makes a key that was never written fail the test.
        Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.Notification));
        Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.AutoColor));
        Assert.Equal(0, PlayerPrefs.GetInt(PreferenceKeys.HousePromotions, 1));
        Assert.Equal(0, PlayerPrefs.GetInt(PreferenceKeys.UsageStatistics, 1));
        Tap("button:settings");
        Assert.Equal("Activate Notification", Settings.textNotification.text);
        Assert.Equal("Auto next number OFF", Settings.autoNextNumber.text);
        Assert.False(Settings.autoNextSwitch!.isOn);
        Assert.False(Settings.statisticsSwitch!.isOn);

        // Twice more puts both back where a fresh install has them.
        Tap("button:auto-next");
        Tap("button:notifications");
        Assert.Equal(0, PlayerPrefs.GetInt(PreferenceKeys.AutoColor));
        Assert.Equal(0, PlayerPrefs.GetInt(PreferenceKeys.Notification));
        Assert.Equal("Auto next number ON", Settings.autoNextNumber.text);

        // Escape leaves the settings for the panel they were opened from.
        app.Host.Key(KeyCode.Escape);
        Assert.Equal(GalleryScreen.Tab.Latest, GalleryProbe.Home.CurrentTab);
        Tap("button:tab-daily");
        Tap("button:settings");
        // Opened from Daily this time, so going back cannot pass by landing on the default tab.
        app.Host.Key(KeyCode.Escape);
        Assert.Equal(GalleryScreen.Tab.Daily, GalleryProbe.Home.CurrentTab);
        // Escape inside the settings only goes back; it must not also be taken as a wish to quit.
        Assert.False(app.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// Each link must start one program with exactly one argument, so that nothing in an address
    /// can become a further argument.
    /// </summary>
    [Fact]
    public void LinksGoThroughTheOpenerAsOneArgument()
    {
        ReachHome();
        Tap("button:settings");
        Tap("button:share-app");
        Tap("button:contact-us");
        Tap("button:suggestion");
        // The rate and privacy rows lie below the window until the panel is scrolled.
        ScrollSettings(toEnd: true);
        Tap("button:rate-us");
        Tap("button:privacy-policy");

        var page = AppLinks.DefaultStorePage + Application.identifier;
        // The order is that of the taps. Subject and body are escaped for the address: the ": "
        // before the page becomes %3A%20, and the page is escaped as well because it sits inside
        // the body.
        Assert.Equal(
        [
            "mailto:?subject=Huebook&body=Colour%20pictures%20by%20numbers%20with%20Huebook%3A%20" + LinkOpener.MyEscapeURL(page),
            "mailto:" + AppLinks.DefaultSupportEmail + "?subject=Support&body=App%20version%20-" + Application.version,
            "mailto:" + AppLinks.DefaultSupportEmail + "?subject=Suggestion&body=",
            page,
            AppLinks.DefaultPrivacyPage,
        ], started.Select(s => Assert.Single(s.Arguments)));
        // xdg-open is the usual Linux desktop command that hands an address to the user's chosen
        // program.
        Assert.All(started, s => Assert.Equal("xdg-open", s.Program));
        // Tapping rate-us also records that the app was rated.
        Assert.Equal(1, PlayerPrefs.GetInt(PreferenceKeys.RateApp));
    }

    [Fact]
    public void BadAddressesAreRefusedWithALogLine()
    {
        // Three kinds of bad address: a question mark that would add a cc field to the mail, a
        // file address where a web page belongs, and a text that the started program would read as
        // an option.
        ReachHome(links: new AppLinks { SupportEmail = "help@huebook.app?cc=everyone@example.org", StorePage = "file:///usr/bin/", PrivacyPage = "--help" });
        Tap("button:settings");
        Tap("button:contact-us");
        ScrollSettings(toEnd: true);
        Tap("button:rate-us");
        Tap("button:privacy-policy");
        Assert.Empty(started);
        Assert.True(app.Log.Contains("not a plain mail address"), "no line about the mail address");
        // The identifier is in the logged address because it is added to the store page before the
        // check.
        Assert.True(app.Log.Contains("\"file:///usr/bin/" + Application.identifier + "\" is not opened"), "no line about the page");
        Assert.True(app.Log.Contains("\"--help\" is not opened"), "no line about the policy");
    }

    [Fact]
    public void WithoutNetworkTheLinksAndTheRatePromptDoNothing()
    {
        ReachHome(); // the offline copies of the lists
        // The second boot has no network but still reaches the galleries through the lists stored
        // by the first.
        ReachHome(offline: true);
        Tap("button:settings");
        Tap("button:share-app");
        Tap("button:contact-us");
        Tap("button:suggestion");
        ScrollSettings(toEnd: true);
        Tap("button:rate-us");
        Assert.Empty(started);
        // A rating that could not be opened must not be recorded, or the app would count itself as
        // rated.
        Assert.Equal(0, PlayerPrefs.GetInt(PreferenceKeys.RateApp));

        ShowRatePrompt();
        Tap("button:rate-now");
        // The prompt still closes, so the user is not held in it while offline.
        Assert.False(GalleryProbe.Home.rateScreen!.activeSelf);
        Assert.Empty(started);
        Assert.Equal(0, PlayerPrefs.GetInt(PreferenceKeys.RateApp));
    }

    [Fact]
    public void ResetInstallIdForgetsItAndSaysSo()
    {
        ReachHome();
        // A known id is stored first, so the test does not depend on whether the app has already
        // made one.
        PlayerPrefs.SetString(PreferenceKeys.InstallId, "an-old-id");
        Tap("button:settings");
        Tap("button:reset-install-id");
        Assert.False(PlayerPrefs.HasKey(PreferenceKeys.InstallId));
        Assert.True(Settings.notice is { IsOpen: true });
        // The notice closes by itself; 2.6 seconds is enough for it to be gone.
        app.Host.RunFor(2.6);
        Assert.False(Settings.notice.IsOpen);
    }

    /// <summary>
    /// Sets up one numbered and one freestyle work, cancels the reset once and then confirms it.
    /// The cancel comes first because the same files must still be there for the confirmed reset to
    /// delete.
    /// </summary>
    [Fact]
    public void ConfirmedResetAllDeletesEveryWorksProgressButNotThePictures()
    {
        ReachHome();
        var store = GalleryManager.Instance;
        var numbered = GalleryProbe.Latest[0].currentWallpaper!;
        var freestyle = store.recentFreestyleArts[0];
        // Each work has a .hue and a .png file, and freestyle adds a suffix: flower.svg gives
        // flower.svg.hue when numbered and flower.svg_freestyle.hue when freestyle. The picture
        // file itself has the bare name and is left out of this list, as it must survive.
        string[] works = [numbered.filename + ".hue", numbered.filename + ".png", freestyle.filename + "_freestyle.hue", freestyle.filename + "_freestyle.png"];
        foreach (var name in works.Append(numbered.filename)) File.WriteAllText(Path.Combine(app.DataFolder, name), "x");
        // Enters the works in the store's lists by hand, since the files were written without
        // colouring anything.
        store.dataBasicUnfinished.Add(numbered);
        store.dataFreestyleFinished.Add(freestyle);

        Tap("button:settings");
        ScrollSettings(toEnd: true);
        Tap("button:reset-all");
        Assert.True(GalleryProbe.Home.confirmation is { IsOpen: true });
        Assert.Equal("Alert!", GalleryProbe.Home.confirmation.title!.text);
        Tap("button:popup-cancel");
        // Lets the popup close before the button under it is tapped again.
        app.Host.RunFor(0.5);
        Assert.All(works, name => Assert.True(File.Exists(Path.Combine(app.DataFolder, name)), name + " went on cancel"));

        Tap("button:reset-all");
        Tap("button:popup-yes");
        app.Host.RunFor(0.5);
        Assert.False(GalleryProbe.Home.confirmation.IsOpen);
        Assert.All(works, name => Assert.False(File.Exists(Path.Combine(app.DataFolder, name)), name + " is still there"));
        Assert.True(File.Exists(Path.Combine(app.DataFolder, numbered.filename)), "the picture itself went too");
        Assert.Empty(store.dataBasicUnfinished);
        Assert.Empty(store.dataFreestyleFinished);
        // The counts match the two works entered above, one of each kind.
        Assert.True(app.Log.Contains("Reset all: 1 numbered and 1 freestyle works."));
        Assert.Equal(GalleryScreen.Tab.Settings, GalleryProbe.Home.CurrentTab);
    }

    /// <summary>
    /// Prepares the stored state in which the prompt is due, a rate time 25 hours back and Rate1dat
    /// at 0, then calls the decision directly instead of waiting for the app to make it. The time
    /// is written in the invariant culture, so it does not vary with the machine's settings.
    /// </summary>
    void ShowRatePrompt()
    {
        PlayerPrefs.SetString(PreferenceKeys.RateTime, DateTime.Now.AddHours(-25).ToString(CultureInfo.InvariantCulture));
        PlayerPrefs.SetInt(PreferenceKeys.Rate1dat, 0);
        GalleryProbe.Home.DecideRatePrompt(DateTime.Now);
        app.Host.Frames(2);
        Assert.True(GalleryProbe.Home.rateScreen!.activeSelf);
    }

    /// <summary>
    /// The first column is a target name, except "escape", which the test turns into a key press.
    /// Only rate-now may leave RateApp at 1.
    /// </summary>
    public static TheoryData<string, int> RateChoices => new()
    {
        // how the prompt is left, RateApp after
        { "button:rate-now", 1 },
        { "button:not-now", 0 },
        { "escape", 0 },
    };

    [Theory]
    [MemberData(nameof(RateChoices))]
    public void RatePromptShowsOverTheHomeAndStoresTheChoice(string choice, int rated)
    {
        ReachHome();
        ShowRatePrompt();
        // The prompt is modal: the cells under it cannot be reached.
        Assert.DoesNotContain(Targets, t => t.Name.StartsWith("cell:", StringComparison.Ordinal));
        if (choice == "escape") app.Host.Key(KeyCode.Escape);
        else Tap(choice);
        Assert.False(GalleryProbe.Home.rateScreen!.activeSelf);
        Assert.Equal(rated, PlayerPrefs.GetInt(PreferenceKeys.RateApp));
        // Rating opens the store page once; the other two ways out open nothing.
        Assert.Equal(rated == 1 ? [AppLinks.DefaultStorePage + Application.identifier] : [], started.Select(s => s.Arguments[0]));
        // Escape is used up by the prompt and must not quit the app behind it.
        Assert.False(app.Host.Engine.QuitRequested);
        Assert.Contains(Targets, t => t.Name.StartsWith("cell:", StringComparison.Ordinal));
    }

    /// <summary>
    /// Five cells stand two to a row. The first key only sets the focus to 0; Right then gives 1
    /// and Down adds a row, giving 3. End goes to the last cell, 4, and PageUp back to 0.
    /// </summary>
    [Fact]
    public void ArrowKeysMoveTheFocusAndEnterOpensTheCell()
    {
        ReachHome();
        var keys = GalleryProbe.Home.GetComponent<GalleryKeyboard>()!;
        app.Host.Key(KeyCode.DownArrow); // the first key focuses the first cell in view
        Assert.Equal(0, keys.focus);
        app.Host.Key(KeyCode.RightArrow);
        app.Host.Key(KeyCode.DownArrow);
        Assert.Equal(3, keys.focus);
        // Single fails if no cell or more than one shows its ring, so the old ring must have gone
        // out when the focus moved.
        var ring = GalleryProbe.Home.sceneObject.GetComponentsInChildren<RecentThumbnail>().Single(c => c.sceneObject.Find("FocusRing") is { activeSelf: true });
        Assert.Equal(GalleryProbe.Latest[3].currentWallpaper!.filename, ring.currentWallpaper!.filename);
        app.Host.Key(KeyCode.End);
        Assert.Equal(4, keys.focus);
        app.Host.Key(KeyCode.PageUp);
        Assert.Equal(0, keys.focus);

        // The name is read before Enter, while the cells of Main are still there.
        var first = GalleryProbe.Latest[0].currentWallpaper!.filename;
        app.Host.Key(KeyCode.Return);
        Assert.True(app.RunUntilPart(SceneNames.COLORING), "Enter did not open the focused picture");
        Assert.Equal(first, GalleryManager.Instance.CurrentSVG?.filename);
    }
}
