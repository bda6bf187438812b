/*
 * Follows hints from the colouring view through the shop to the saved player data. Each test opens
 * a three-region picture in a ColouringHost whose adverts come from a FakeAdNetwork. It then
 * presses the hint button or opens the shop, makes the video load or play to its end, and checks
 * the hint count, the panel and the fake's counters. The video has to be finished by hand before
 * anything can offer it.
 */
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Platform.Storage;
using Huebook.Services;
using Huebook.Tests.Colouring;

namespace Huebook.Tests.Services;

/// <summary>Hints spent and earned on the colouring view: the hint button, the shop panel and the reward.</summary>
public sealed class HintShopTests : IDisposable
{
    readonly FakeAdNetwork net = new();
    readonly ColouringHost app;

    public HintShopTests()
    {
        // The callback installs the fake network before the screens are built, so they never meet
        // another one.
        app = new ColouringHost(screenBuilder: Huebook.ColouringScreen.ColoringScreenView.Build, online: true, beforeScreens: () => AdManager.UseNetwork(net));
        app.Open("three.svg", Pictures.Build([
            new Pictures.Region(20, 20, 100, "#CC3333"),
            new Pictures.Region(140, 20, 100, "#3366CC"),
            new Pictures.Region(260, 20, 100, "#33AA55"),
        ]));
    }

    public void Dispose() => app.Dispose();

    ShopUI Shop => app.Screen.shop!;

    [Theory]
    [InlineData(GalleryManager.eState.Basic, 3, 2, 0)]
    [InlineData(GalleryManager.eState.Daily, 3, 2, 0)]
    [InlineData(GalleryManager.eState.Story, 3, 3, 0)] // story pictures spend nothing
    [InlineData(GalleryManager.eState.Basic, 0, 0, 1)] // none left: the button offers a showcase instead
    public void TheHintButtonSpendsOrOffersAShowcase(GalleryManager.eState state, int hints, int left, int shows)
    {
        // The Basic rows call nothing and rely on the state the host opens with.
        if (state == GalleryManager.eState.Daily) app.Store.SetDailytState();
        if (state == GalleryManager.eState.Story) app.Store.SetStoryState();
        // AddHints takes a difference, so the starting count does not matter; for a target of 0
        // the amount is zero or negative.
        PlayerData.AddHints(hints - PlayerData.Instance.Hint);
        // Ready in every row, so a show count of 0 means that the button chose to spend a hint or
        // do nothing, not that no video was available.
        net.Video.FinishLoading();
        app.Screen.OnHintPress();
        Assert.Equal((left, shows), (PlayerData.Instance.Hint, net.Video.Shows));
    }

    [Fact]
    public void TheShopShowsTheOfferAtOnceWhenAVideoIsReady()
    {
        net.Video.FinishLoading();
        app.Screen.OpenShop();
        Assert.True(Shop.OfferShown);
        Assert.Equal(PlayerData.Instance.Hint.ToString(System.Globalization.CultureInfo.InvariantCulture), Shop.textHints!.text);
    }

    /// <summary>
    /// One key press must be used up by the shop. If it also reached the colouring view, the view
    /// would no longer be active and the second check would fail.
    /// </summary>
    [Fact]
    public void EscapeClosesAnOpenShopBeforeItLeavesThePicture()
    {
        app.Screen.OpenShop();
        app.Host.Key(Huebook.Platform.Input.KeyCode.Escape);
        Assert.False(Shop.sceneObject.activeSelf);
        Assert.True(app.Screen.isActiveAndEnabled, "Escape on the open shop left the picture");
    }

    [Fact]
    public void WithoutAVideoTheShopAsksForOneAndItsCheckShowsTheOfferOnceLoaded()
    {
        // Taken after the picture has opened, so earlier requests do not count towards the one the
        // shop makes.
        var loads = net.Video.Loads;
        app.Screen.OpenShop();
        Assert.False(Shop.OfferShown);
        Assert.Equal(loads + 1, net.Video.Loads);
        net.Video.FinishLoading();
        // Loading alone does not change the panel. After 1.5 seconds the check has not yet run;
        // one second more makes 2.5 and passes it.
        app.Host.RunFor(1.5);
        Assert.False(Shop.OfferShown); // the check comes every two seconds
        app.Host.RunFor(1);
        Assert.True(Shop.OfferShown);
        // Opening it again does not stack a second request.
        app.Screen.OpenShop();
        app.Screen.OpenShop();
        Assert.Equal(loads + 1, net.Video.Loads);
    }

    [Fact]
    public void WatchingFromTheShopClosesItAndTheRewardAddsOneHintThatIsKept()
    {
        var hints = PlayerData.Instance.Hint;
        net.Video.FinishLoading();
        app.Screen.OpenShop();
        // The panel closes as the video starts, before any reward. The hint is added only when the
        // video is watched to the end, and the label on the colouring view has to follow at once.
        Shop.ShowRewardedVideo();
        Assert.False(Shop.sceneObject.activeSelf);
        Assert.Equal(1, net.Video.Shows);
        net.Video.WatchToTheEnd();
        Assert.Equal(hints + 1, PlayerData.Instance.Hint);
        Assert.Equal((hints + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), app.Screen.HintLabel);
        // Loading again replaces the player data in memory with what was stored, so the new count
        // survives only if the reward was saved. The raw preference text is checked as well.
        PlayerData.LoadPlayerData();
        Assert.Equal(hints + 1, PlayerData.Instance.Hint);
        Assert.Contains("\"Hint\":" + (hints + 1), PlayerPrefs.GetString(PreferenceKeys.PlayerData), StringComparison.Ordinal);
    }

    [Fact]
    public void TheShopGoesWithTheHintButtonWhenThePictureIsFinished()
    {
        Assert.True(app.Screen.shopBtn!.sceneObject.activeSelf);
        app.Screen.OpenShop();
        // Called directly, so no region needs colouring first. The shop is open at that moment,
        // and both it and its button must disappear.
        app.Screen.ActivateWon();
        Assert.False(app.Screen.shopBtn.sceneObject.activeSelf);
        Assert.False(Shop.sceneObject.activeSelf);
    }
}
