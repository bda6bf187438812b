/*
 * Checks how the player's hints and ad counter are read from the preferences, changed and written
 * back. The data sits in static state, so a test first puts text under the preference key, then
 * loads, then reads the shared instance. A change lives only in memory until it is saved.
 */
using Huebook.AppShell;
using Huebook.Platform.Storage;
using Huebook.Tests.Catalogue;

namespace Huebook.Tests.AppShell;

public sealed class PlayerDataTests : IDisposable
{
    readonly StoreHost s = new();

    public void Dispose() => s.Dispose();

    [Fact]
    public void FirstRunHasThreeHintsAndASpentHintIsStoredOnSave()
    {
        PlayerPrefs.DeleteKey(PreferenceKeys.PlayerData);
        PlayerData.LoadPlayerData();
        Assert.Equal(3, PlayerData.Instance.Hint);
        PlayerData.AddHints(-1);
        PlayerData.SavePlayerData();
        Assert.Equal("{\"Hint\":2,\"interstitialAdCounter\":0}", PlayerPrefs.GetString(PreferenceKeys.PlayerData));
    }

    /// <summary>
    /// A stored counter is dropped on load, so 41 reads as 0, while the hints survive even as the
    /// string "6". Text that cannot be read gives the three hints of a first run.
    /// </summary>
    [Theory]
    [InlineData("{\"Hint\":7,\"interstitialAdCounter\":41}", 7)]
    [InlineData("{\"Hint\":5}", 5)]
    [InlineData("{\"Hint\":\"6\",\"interstitialAdCounter\":\"2\",\"other\":true}", 6)]
    [InlineData("", 3)]
    [InlineData("not json", 3)]
    public void TheCounterAlwaysRestartsAtZero(string stored, int hints)
    {
        PlayerPrefs.SetString(PreferenceKeys.PlayerData, stored);
        PlayerData.LoadPlayerData();
        Assert.Equal(hints, PlayerData.Instance.Hint);
        Assert.Equal(0, PlayerData.Instance.interstitialAdCounter);
    }

    /// <summary>
    /// Listeners are told about the call, not about a difference: the value stays 3 and the event
    /// still fires once.
    /// </summary>
    [Fact]
    public void AddingNoHintsStillTellsTheListeners()
    {
        var calls = 0;
        PlayerData.OnHintValueChanged += () => calls++;
        PlayerData.AddHints(0);
        Assert.Equal(1, calls);
        Assert.Equal("InterstitialAdCounter: 0  Hint: 3", PlayerData.Instance.ToString());
    }
}
