/*
 * Checks when a switch between the main and colouring parts offers a full-screen ad, and what it
 * does to the counter that decides this. Each test sets the counter, and where needed the daily
 * state or a stored rate time, then asks the switcher for a scene and counts the offers noted by
 * the service recorder. The two parts are plain objects handed to the scene manager, so a switch
 * can be seen from which one is active. Leaving the splash follows its own rule and loads a real
 * scene.
 */
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Platform.Scenes;
using Huebook.Platform.Services;
using Huebook.Platform.Storage;
using Huebook.Services;
using Huebook.Tests.Catalogue;

namespace Huebook.Tests.AppShell;

/// <summary>The switch rules of the scene manager, with a fader that has no animator (it switches at once).</summary>
public sealed class SceneFlowTests : IDisposable
{
    readonly StoreHost s = new();
    readonly SceneObject main = new("MainRoot");
    readonly SceneObject coloring = new("ColoringRoot");

    public SceneFlowTests()
    {
        var engine = s.Host.Engine;
        engine.RegisterScene("Splash", _ => { });
        engine.RegisterScene("Main", _ => { });
        // Without an animator there is no fade to wait for, so tests can check results right after
        // the call.
        new SceneObject("fader").AddComponent<SceneSwitcher>();
        GlobalSceneManager.Instance.Main = main;
        GlobalSceneManager.Instance.Coloring = coloring;
    }

    public void Dispose() => s.Dispose();

    /// <summary>
    /// A running total for the test's host, not the offers of the last switch.
    /// </summary>
    int Offers => s.Host.Engine.Services.Get<ServiceRecorder>().Count(AdManager.Service, "interstitial offered");

    /// <summary>
    /// Zero is even, yet the two directions treat it differently. Going to main offers nothing and
    /// raises the counter to 1; going to colouring offers one ad and leaves the counter at 0.
    /// </summary>
    [Fact]
    public void WithTheCounterAtZeroMainOffersNothingAndColouringOffersOne()
    {
        PlayerData.Instance.interstitialAdCounter = 0;
        SceneSwitcher.Instance.FadeOutToScene(SceneNames.MAIN);
        Assert.Equal(0, Offers);
        Assert.Equal(1, PlayerData.Instance.interstitialAdCounter);
        Assert.True(main.activeSelf);
        Assert.False(coloring.activeSelf);

        PlayerData.Instance.interstitialAdCounter = 0;
        SceneSwitcher.Instance.FadeOutToScene(SceneNames.COLORING);
        Assert.Equal(1, Offers);
        Assert.Equal(0, PlayerData.Instance.interstitialAdCounter);
        Assert.True(coloring.activeSelf);
        Assert.False(main.activeSelf);
        Assert.Equal(SceneNames.COLORING, GlobalSceneManager.Instance.ActivePart);
    }

    /// <summary>
    /// Outside the daily state the parity of the counter decides: 1 gives no offer, 2 gives one.
    /// The daily state overrides this, so 1 then offers as well.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0)] // odd counter on the way into colouring: none
    [InlineData(1, true, 1)]  // daily state always offers
    [InlineData(2, false, 1)]
    public void EnteringColouring(int counter, bool daily, int offers)
    {
        if (daily) GalleryManager.Instance.SetDailytState();
        PlayerData.Instance.interstitialAdCounter = counter;
        SceneSwitcher.Instance.FadeOutToScene(SceneNames.COLORING);
        Assert.Equal(offers, Offers);
    }

    /// <summary>
    /// The test never saves by itself, so finding 3 in the preferences shows that the switch both
    /// raised the counter from 2 and stored it.
    /// </summary>
    [Fact]
    public void ReturningToMainOffersOnEvenCountersAboveZeroAndSaves()
    {
        PlayerData.Instance.interstitialAdCounter = 2;
        SceneSwitcher.Instance.FadeOutToScene(SceneNames.MAIN);
        Assert.Equal(1, Offers);
        Assert.Contains("\"interstitialAdCounter\":3", PlayerPrefs.GetString(PreferenceKeys.PlayerData), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", false, 0)]
    [InlineData("12/1/2026 10:00:00", false, 1)] // from the second run on
    [InlineData("", true, 1)]                    // opened in daily state by a push message
    public void LeavingTheSplash(string rateTime, bool daily, int offers)
    {
        s.Host.Engine.LoadSceneNow("Splash");
        if (rateTime.Length > 0) PlayerPrefs.SetString(PreferenceKeys.RateTime, rateTime);
        if (daily) GalleryManager.Instance.SetDailytState();
        // At zero an ordinary return to main offers nothing, so an offer counted here must come
        // from the stored rate time or the daily state.
        PlayerData.Instance.interstitialAdCounter = 0;
        SceneSwitcher.Instance.FadeOutToScene(SceneNames.MAIN);
        Assert.Equal(offers, Offers);
        // The offer is counted straight after the switch, but the active scene is read only after
        // a frame has run.
        s.Host.Frame();
        Assert.Equal("Main", s.Host.Engine.ActiveScene.name);
    }
}
