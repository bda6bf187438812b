/*
 * Tests the app's own adverts, a rewarded showcase and an interstitial card, against promotions
 * added to the fixture's manifest. Setup must save those promotions before the harness is created.
 * Most tests boot to the main scene, wait for an advert to load, show it through the ad manager
 * and then step the host's clock to just before and just after a limit. House.Showing tells which
 * advert is up and is null once it has gone. The last test needs no running app and feeds JSON
 * straight to the promotion reader.
 */
using System.Text.Json.Nodes;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Services;
using Huebook.Services.Advertising;

namespace Huebook.Tests.Flow;

/// <summary>The house promotions of a real catalogue server: the showcase that earns a hint, the card that opens a picture.</summary>
public sealed class HousePromotionsFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    public async Task InitializeAsync()
    {
        JsonObject Promo(string id, string kind, string picture, string title, string image) => new()
        {
            ["id"] = id, ["kind"] = kind, ["picture"] = picture, ["title"] = title, ["text"] = title + " to colour.", ["image"] = image,
        };
        content.Manifest["promotions"] = new JsonArray(
            Promo("1", "picture", "103", "Waves", "previews/wave.png"),
            Promo("2", "category", "101", "Flowers", "previews/flower.png"));
        content.Save();
        app = await AppHarness.CreateAsync(content);
    }

    void BootToMain()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
    }

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    static AdManager Ads => AdManager.Instance;

    static HousePromotions House => Ads.House!;

    /// <summary>
    /// Null when no showcase is up, and looked up again on each read.
    /// </summary>
    RewardedShowcase? Showcase => app.Host.Engine.FindObjectOfType<RewardedShowcase>();

    [Fact]
    public void TheShowcaseGrantsOneRewardAtItsEndAndASkipForfeitsIt()
    {
        BootToMain();
        var rewards = 0;
        // The counter is fed by a static event, so the handler has to be attached before any
        // showcase is shown.
        AdManager.OnRewardVideoRewarded += () => rewards++;
        Assert.True(app.Host.RunUntil(Ads.IsRewardedready), "no showcase loaded");

        Ads.ShowRewardBasedVideo();
        Ads.ShowRewardBasedVideo(); // a double tap shows one showcase
        app.Host.Frame();
        Assert.Single(app.Host.Engine.FindObjectsOfType<RewardedShowcase>());
        Assert.Equal(("rewarded", 5), (House.Showing?.Kind, House.Showing?.Countdown));
        // With 0.3 seconds left the countdown still reads 1 and nothing is earned; the next 0.5
        // seconds pass the end and grant the reward.
        app.Host.RunFor(RewardedShowcase.Seconds - 0.3);
        Assert.Equal((0, 1), (rewards, House.Showing?.Countdown));
        app.Host.RunFor(0.5);
        Assert.Equal(1, rewards);
        Assert.Null(House.Showing);
        // Extra time, to show that neither the second call above nor the finished showcase pays
        // out again.
        app.Host.RunFor(3);
        Assert.Equal(1, rewards);

        Assert.True(app.Host.RunUntil(Ads.IsRewardedready), "no second showcase loaded");
        Ads.ShowRewardBasedVideo();
        app.Host.RunFor(2);
        Showcase!.skipButton!.Click();
        // The first click may already have removed the showcase, so this one tolerates null; if it
        // is still there, a double skip must do no harm.
        Showcase?.skipButton?.Click();
        // Runs past the moment when the reward would have come, so an unchanged count proves that
        // the skip gave it up.
        app.Host.RunFor(RewardedShowcase.Seconds);
        Assert.Equal(1, rewards);
        Assert.Null(House.Showing);
        Assert.True(app.Host.RunUntil(Ads.IsRewardedready), "skipping did not ask for another showcase");
    }

    [Fact]
    public void TheCardClosesOnlyAfterItsCountdownAndColourItOpensThePromotedPicture()
    {
        BootToMain();
        Assert.True(app.Host.RunUntil(() => Ads.interstitialMain?.IsLoaded() == true), "no interstitial loaded");
        Ads.ShowInterstitial();
        app.Host.Frame();
        var card = app.Host.Engine.FindObjectOfType<InterstitialCard>()!;
        Assert.False(card.closeButton!.interactable);
        // Calls Close directly, past the disabled button, to show that the card itself refuses to
        // close during the countdown.
        card.Close();
        app.Host.RunFor(1);
        Assert.Equal("interstitial", House.Showing?.Kind);
        // Added to the second already run, this takes the card beyond its delay.
        app.Host.RunFor(InterstitialCard.CloseDelaySeconds);
        Assert.True(card.closeButton.interactable);
        card.closeButton.Click();
        app.Host.Frame();
        Assert.Null(House.Showing);

        // The next one waits for the minute to pass, then opens its picture for colouring.
        Assert.True(app.Host.RunUntil(() => Ads.interstitialMain?.IsLoaded() == true), "no second interstitial loaded");
        // The advert is loaded but too little time has passed since the last one, so the call
        // shows nothing, and the same call works once the spacing is over.
        Ads.ShowInterstitial();
        Assert.Null(House.Showing);
        app.Host.RunFor(AdManager.InterstitialSpacingSeconds);
        Ads.ShowInterstitial();
        app.Host.Frame();
        var second = app.Host.Engine.FindObjectOfType<InterstitialCard>()!;
        // Read before the click, because Showing is null afterwards. Comparing with it keeps the
        // test independent of which promotion is served.
        var promoted = House.Showing!.Picture;
        second.colourItButton!.Click();
        second.colourItButton.Click();
        Assert.True(app.RunUntilPart(SceneNames.COLORING), "the promoted picture did not open");
        Assert.Equal(promoted, GalleryManager.Instance.CurrentSVG?.filename);
        Assert.Null(House.Showing);
    }

    [Fact]
    public void EscapeBelongsToTheAdvertOnScreenNotToTheScreenUnderIt()
    {
        BootToMain();
        var rewards = 0;
        AdManager.OnRewardVideoRewarded += () => rewards++;
        GalleryManager.Instance.SetSVGString(GalleryManager.Instance.recentBasicArts[0]);
        Assert.True(app.RunUntilPart(SceneNames.COLORING));
        Assert.True(app.Host.RunUntil(Ads.IsRewardedready), "no showcase loaded");
        Ads.ShowRewardBasedVideo();
        app.Host.Frame();
        // If the key also reached the screen below, the app would leave the picture, and the last
        // assertion would find another active part.
        app.Host.Key(Huebook.Platform.Input.KeyCode.Escape); // skips the showcase, and only that
        app.Host.RunFor(1);
        Assert.Null(House.Showing);
        Assert.Equal(0, rewards);
        Assert.Equal(SceneNames.COLORING, app.State.ActivePart);
    }

    [Fact]
    public async Task AServerThatIsDownIsAskedAgainAfterAGrowingPauseNotAtOnce()
    {
        // The server stops before the app boots, so even the first request for an advert fails.
        await app.StopServerAsync();
        app.Boot();
        // Each failure is reported only after the pause, and the manager's immediate retry waits for the next one.
        var end = app.Host.Clock.Seconds + 36;
        // Counts the host's clock, not real time. The short sleep in each frame gives work on
        // other threads a real chance to finish.
        while (app.Host.Clock.Seconds < end)
        {
            app.Host.Frame();
            Thread.Sleep(1);
        }
        var failures = app.Log.Lines.Count(l => l.Message.StartsWith("HandleRewardBasedVideoFailedToLoad", StringComparison.Ordinal));
        // At least one failure shows that the outage is reported; at most four in 36 seconds shows
        // that the pauses hold retries back.
        Assert.InRange(failures, 1, 4);
        Assert.False(Ads.IsRewardedready());
    }

    [Fact]
    public void APromotionWithoutAReadablePictureOrImageIsLeftOut()
    {
        // Only the first entry is complete. The others have an empty image, a picture address that
        // is not an SVG, no picture at all, or are not an object; each is dropped without failing
        // the list.
        var list = Promotion.ReadList("""
            {"HD_WALLPAPER":[
              {"promo_id":"1","promo_kind":"picture","promo_title":"A","promo_image":"https://h/a.png","picture":{"id":"9","wallpaper_image":"https://h/pictures/a.svg"}},
              {"promo_id":"2","promo_title":"B","promo_image":"","picture":{"id":"9","wallpaper_image":"https://h/pictures/b.svg"}},
              {"promo_id":"3","promo_title":"C","promo_image":"https://h/c.png","picture":{"id":"9","wallpaper_image":"https://h/pictures/preferences.json"}},
              {"promo_id":"4","promo_title":"D","promo_image":"https://h/d.png"},
              7
            ]}
            """, out var problem);
        Assert.Null(problem);
        Assert.NotNull(list);
        Assert.Equal(["1"], list.Select(p => p.Id));
        Assert.Equal("a.svg", list[0].Picture.filename);
        // A document without the expected list is a different case: the result is null and the
        // problem is set.
        Assert.Null(Promotion.ReadList("""{"latest":[]}""", out problem));
        Assert.NotNull(problem);
    }
}
