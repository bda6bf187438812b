/*
 * Drives AdManager against a FakeAdNetwork and a headless host whose clock moves only when a test
 * advances it. The constructor installs the app and the fake network; the manager itself is
 * created on the first use of Ads, so a test can set preferences or the fake's state before it
 * starts. Tests then tap, show, close or fail adverts and read the outcome from the fake's
 * counters, the manager's fields and the log.
 */
using Huebook.AppShell;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Services;

namespace Huebook.Tests.Services;

/// <summary>The advertising manager's rules over a network the test drives: when interstitials show, and that a reward counts once.</summary>
public sealed class AdManagerTests : IDisposable
{
    readonly string dataFolder = Directory.CreateTempSubdirectory("huebook-ads-").FullName;
    readonly RecordingLogSink log = new();
    readonly HeadlessHost host;
    readonly FakeAdNetwork net = new();
    AdManager? ads;

    /// <summary>
    /// The fake has to be in place before Ads is first read, because the manager asks the network
    /// for adverts as it starts.
    /// </summary>
    public AdManagerTests()
    {
        host = new HeadlessHost(dataFolder: dataFolder, network: new NetworkSettings { Offline = false }, log: log);
        HuebookApp.Install(host.Engine, new AppSettings { CatalogueBaseAddress = "https://127.0.0.1:1" });
        AdManager.UseNetwork(net);
    }

    /// <summary>
    /// The host goes first, so that it no longer uses the folder when that is deleted. A folder
    /// that still cannot be removed must not fail the test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Creates the manager on first use and runs one frame so that it has started before the caller
    /// sees it. Later reads return the same instance, so anything that must hold at the start has
    /// to be set before the first read.
    /// </summary>
    AdManager Ads
    {
        get
        {
            if (ads is null)
            {
                ads = new SceneObject(nameof(AdManager)).AddComponent<AdManager>();
                host.Frame();
            }
            return ads;
        }
    }

    /// <summary>
    /// With the id left empty, the manager falls back to its built-in additional unit.
    /// </summary>
    static RootObject Settings(bool on, int clicks, string id = "") =>
        new() { HD_WALLPAPER = [new HDWALLPAPER { andriod_interstital = on, andriod_interstital_clicks = clicks, andriod_interstital_id = id }] };

    /// <summary>
    /// Counts every unit other than the main one, so an id sent by the server is included. Summing
    /// over all adverts made keeps the count right after a shown one is replaced.
    /// </summary>
    int AdditionalShows => net.Interstitials.Where(i => i.UnitId != AdManager.InterstitialUnitId).Sum(i => i.Shows);

    int MainShows => net.Interstitials.Where(i => i.UnitId == AdManager.InterstitialUnitId).Sum(i => i.Shows);

    [Theory]
    [InlineData(true, 3, 9, "3 6 9")]
    [InlineData(false, 3, 9, "")]     // off: nothing, although one is loaded
    [InlineData(true, 0, 6, "")]
    [InlineData(null, 0, 6, "")]      // no settings arrived: counted every second tap, but there is no advert to show
    public void TheAdditionalInterstitialComesAfterEveryNthCategoryTap(bool? on, int clicks, int taps, string expected)
    {
        // The null row applies nothing and pins the starting interval of 2. With an interval of 3,
        // nine taps show an advert at 3, 6 and 9; an interval of 0 shows none.
        if (on is bool isOn) Ads.ApplyAdsInfo(Settings(isOn, clicks));
        else Assert.Equal(2, Ads.additionalAdsClicks);
        var shownAt = new List<int>();
        for (var tap = 1; tap <= taps; tap++)
        {
            // Far enough apart that the spacing never decides.
            host.Clock.Advance(AdManager.InterstitialSpacingSeconds + 1);
            host.Frame();
            var before = AdditionalShows;
            Ads.CategotyClick();
            if (AdditionalShows > before) shownAt.Add(tap);
            host.RunFor(1.1); // the shown one is replaced a second later
        }
        Assert.Equal(expected, string.Join(' ', shownAt));
        // Proves that the empty result comes from the setting and not from a missing advert.
        if (on == false) Assert.Contains(net.Interstitials, i => i.UnitId != AdManager.InterstitialUnitId && i.IsLoaded());
    }

    [Theory]
    [InlineData(30, "", 1, 1)]         // within a minute of the last: refused
    [InlineData(61, "", 1, 2)]
    [InlineData(61, "Coloring", 1, 1)] // the colouring view is on its way in
    [InlineData(61, "", 0, 0)]         // promotions turned off: none at all
    public void InterstitialsAreSpacedAMinuteApartAndNeverOverColouring(int gapSeconds, string destination, int promotions, int shows)
    {
        // Written before Ads is first read, so the manager already starts with this preference.
        PlayerPrefs.SetInt(PreferenceKeys.HousePromotions, promotions);
        Ads.ShowInterstitial();
        host.Clock.Advance(gapSeconds);
        host.Frame();
        // A switcher heading for Coloring is enough to refuse the advert. The gap in that row is
        // 61 seconds, so the spacing cannot be the cause.
        if (destination.Length > 0) new SceneObject("fader").AddComponent<SceneSwitcher>().sceneToLoad = destination;
        Ads.ShowInterstitial();
        Assert.Equal(shows, MainShows);
    }

    /// <summary>
    /// An interval of 1 makes the first tap show the additional advert. The clock does not move
    /// before the main one is offered, so the shared spacing refuses it: one additional show, no
    /// main show.
    /// </summary>
    [Fact]
    public void AnAdditionalInterstitialCountsForTheSpacingOfTheMainOne()
    {
        Ads.ApplyAdsInfo(Settings(true, 1));
        Ads.CategotyClick();
        Ads.ShowInterstitial();
        Assert.Equal((1, 0), (AdditionalShows, MainShows));
        Assert.True(log.Contains("Interstitial not shown: the last one was less than a minute ago"));
    }

    /// <summary>
    /// The limit lies between 29 and 30 characters: a shorter id gives way to the built-in unit.
    /// The last interstitial made is the additional one, because applying the settings creates it
    /// after the start has made the main one.
    /// </summary>
    [Theory]
    [InlineData("", AdManager.AdditionalInterstitialUnitId)]
    [InlineData("12345678901234567890123456789", AdManager.AdditionalInterstitialUnitId)] // 29 characters
    [InlineData("123456789012345678901234567890", "123456789012345678901234567890")]
    public void TheServersAdditionalUnitIsUsedWhenLongEnough(string id, string unit)
    {
        Ads.ApplyAdsInfo(Settings(true, 3, id));
        Assert.Equal(unit, net.Interstitials.Last().UnitId);
    }

    [Fact]
    public void AnInterstitialNotReadyIsReplacedInsteadOfShown()
    {
        // Must come before Ads is first read, since the first interstitial is requested during the
        // start and would otherwise report itself loaded.
        net.LoadAtOnce = false;
        var first = Ads.interstitialMain;
        Ads.ShowInterstitial();
        Assert.True(log.Contains("Interstitial is not ready yet"));
        Assert.True(((FakeInterstitial)first!).Destroyed);
        Assert.NotSame(first, Ads.interstitialMain);
        Assert.Equal(0, MainShows);
    }

    [Fact]
    public void AClosedInterstitialIsReplacedAndAFailedOneWaitsForTheNextOffer()
    {
        Ads.ShowInterstitial();
        var shown = (FakeInterstitial)Ads.interstitialMain!;
        // Closing destroys the shown advert and puts a new one in its place at once. When that one
        // fails, the field becomes null and no further request follows, unlike the rewarded video,
        // which asks again straight after a failure.
        shown.Close();
        Assert.True(shown.Destroyed);
        Assert.NotSame(shown, Ads.interstitialMain);
        ((FakeInterstitial)Ads.interstitialMain!).Fail("no fill");
        Assert.Null(Ads.interstitialMain);
        Assert.True(log.Contains("HandleInterstitialFailedToLoad event received with message: no fill"));
    }

    /// <summary>A second start (the splash's try again) used to register the reward handlers again, and one watched video then added two hints.</summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 2)] // a double tap on the offer
    [InlineData(3, 3)]
    public void RepeatedStartsAndTapsNeverGrantOneRewardTwice(int starts, int presses)
    {
        var rewards = 0;
        AdManager.OnRewardVideoRewarded += () => rewards++;
        // Reading Ads is itself the first start, so the loop adds only the others: for 3 starts it
        // calls InitAds twice. For 1 start it does not run, and the manager starts at the first
        // press below, with the video already loaded.
        for (var i = 1; i < starts; i++) Ads.InitAds();
        net.Video.FinishLoading();
        // Showing the video clears its loaded state, so the second and third press find nothing to
        // show and Shows stays at 1.
        for (var i = 0; i < presses; i++) Ads.ShowRewardBasedVideo();
        net.Video.WatchToTheEnd();
        Assert.Equal((1, 1), (net.Video.Shows, rewards));
        // Each start replaced the main interstitial; only the newest is alive.
        Assert.Single(net.Interstitials, i => i.UnitId == AdManager.InterstitialUnitId && !i.Destroyed);
    }

    /// <summary>
    /// The request made by the start does not set isRewardeLoading, so the first press may still
    /// send one. That request is then pending, and the second press and NewRewardVideo add nothing:
    /// the count rises by one, not three. Once loading finishes, the video is ready and the pending
    /// mark is cleared.
    /// </summary>
    [Fact]
    public void PressingForAVideoTwiceWhileNoneIsLoadedAsksOnce()
    {
        Assert.False(Ads.isRewardeLoading);
        Assert.Equal(1, net.Video.Loads); // the start asks for one
        var loads = net.Video.Loads;
        Ads.ShowRewardBasedVideo();
        Ads.ShowRewardBasedVideo();
        Ads.NewRewardVideo();
        Assert.Equal(loads + 1, net.Video.Loads);
        Assert.False(Ads.IsRewardedready());
        net.Video.FinishLoading();
        Assert.True(Ads.IsRewardedready());
        Assert.False(Ads.isRewardeLoading);
    }

    [Fact]
    public void AVideoClosedEarlyEarnsNothingAndAnotherIsAskedFor()
    {
        var rewards = 0;
        AdManager.OnRewardVideoRewarded += () => rewards++;
        net.Video.FinishLoading();
        Ads.ShowRewardBasedVideo();
        // Taken after the show, so the differences below count only the requests caused by closing
        // and by failing.
        var loads = net.Video.Loads;
        net.Video.CloseEarly();
        Assert.Equal(0, rewards);
        Assert.Equal(loads + 1, net.Video.Loads);
        Assert.True(Ads.isRewardeLoading);
        net.Video.Fail("no fill"); // and a failed load asks again at once
        Assert.Equal(loads + 2, net.Video.Loads);
    }

    /// <summary>
    /// The preference stops banners, but a video the player asks for still plays. No banner is even
    /// created, so HasBannerView stays false.
    /// </summary>
    [Fact]
    public void TheRewardedVideoIsOfferedOnRequestWithPromotionsOff()
    {
        PlayerPrefs.SetInt(PreferenceKeys.HousePromotions, 0);
        net.Video.FinishLoading();
        Ads.ShowRewardBasedVideo();
        Ads.RequestBanner();
        Assert.Equal(1, net.Video.Shows);
        Assert.Empty(net.Banners);
        Assert.False(Ads.HasBannerView);
    }

    [Fact]
    public void TheBannerAnnouncesItselfAndIsKeptAfterHiding()
    {
        var announced = 0;
        AdManager.OnBanner += () => announced++;
        Ads.RequestBanner();
        // The fake reports 75 pixels while a banner is shown and 0 once it is hidden.
        Assert.Equal((1, 75f), (announced, Ads.GetBannerHeight()));
        Ads.HideBannerAd();
        Assert.True(Ads.IsBanerLoaded());
        Assert.True(Ads.HasBannerView);
        Assert.Equal(0f, Ads.GetBannerHeight());
        // A new request does not bring the hidden banner back: it destroys the kept one and
        // creates a second.
        Ads.RequestBanner();
        Assert.True(net.Banners[0].Destroyed);
        Assert.Equal(2, net.Banners.Count);
    }

    /// <summary>
    /// An entry switched off gives 0 whatever its interval says, and so does an entry without the
    /// andriod fields. An empty list holds no entry to apply, so the starting value of 2 remains.
    /// </summary>
    [Theory]
    [InlineData("""{"HD_WALLPAPER":[{"andriod_interstital":true,"andriod_interstital_clicks":5}]}""", 5)]
    [InlineData("""{"HD_WALLPAPER":[{"andriod_interstital":false,"andriod_interstital_clicks":5}]}""", 0)]
    [InlineData("""{"HD_WALLPAPER":[]}""", 2)]
    [InlineData("""{"HD_WALLPAPER":[{"ios_interstital":true}]}""", 0)]
    public void AdSettingsReadByName(string json, int clicks)
    {
        var settings = RootObject.Parse(json, out var problem);
        Assert.Null(problem);
        Ads.ApplyAdsInfo(settings!);
        Assert.Equal(clicks, Ads.additionalAdsClicks);
    }

    /// <summary>
    /// Refusal is a null result and not an exception. It covers empty text, valid JSON of the wrong
    /// shape and a field of the wrong type.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"HD_WALLPAPER":[{"andriod_interstital_clicks":"many"}]}""")]
    public void AnswersThatAreNoSettingsAreRefused(string json) => Assert.Null(RootObject.Parse(json, out _));
}
