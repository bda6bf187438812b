/*
 * Tests the preference store against a real file in a temporary folder of its own, which Dispose
 * deletes with whatever the test left there. The usual path is to set values through one store,
 * then open a second on the same path or read the raw text, so that a value held in memory alone
 * would not pass. Other tests damage or block the file first and check the log, the copy moved
 * aside and the values still readable.
 */
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Storage;

namespace Huebook.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("huebook-prefs-").FullName;
    string FilePath => Path.Combine(folder, "preferences.json");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void ValuesSurviveReopeningAndMissingKeysReadAsDefaults()
    {
        var store = PreferenceStore.Open(FilePath);
        Assert.Equal("", store.GetString("LatestArts"));
        Assert.Equal(0, store.GetInt("AutoColor"));
        store.SetString("LatestArts", "{\"HD_WALLPAPER\":[]}");
        store.SetInt("AutoColor", 1);
        store.SetString("Ünïcode", "✓");

        // No Flush or engine pause comes between, so opening the path again must by itself see the
        // three changes.
        var again = PreferenceStore.Open(FilePath);
        Assert.Equal("{\"HD_WALLPAPER\":[]}", again.GetString("LatestArts"));
        Assert.Equal(1, again.GetInt("AutoColor"));
        Assert.Equal("✓", again.GetString("Ünïcode"));
        Assert.Equal(0, again.GetInt("LatestArts")); // a string is not an int
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void AnIntegerReadsBackInTheRunThatSetIt()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("AutoColor", 1);
        store.SetInt("Big", int.MaxValue);
        Assert.Equal(1, store.GetInt("AutoColor"));
        Assert.Equal(int.MaxValue, store.GetInt("Big"));
        Assert.Equal(1, PreferenceStore.InMemory().GetInt("Missing", 1));
    }

    [Fact]
    public void TheCopyOfACorruptFileIsStampedWithAGregorianDateInEveryCulture()
    {
        File.WriteAllText(FilePath, "{ not json");
        var previous = System.Globalization.CultureInfo.CurrentCulture;
        // The Thai culture counts years in the Buddhist era, 543 ahead: a stamp formatted with the
        // current culture would begin 2567 for 2024 and fall far outside the range checked below.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("th-TH");
        try
        {
            using var captured = Debug.Capture(new RecordingLogSink());
            PreferenceStore.Open(FilePath);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = previous;
        }
        // Cutting off the fixed prefix leaves the fourteen digits that ParseExact needs; Single
        // also requires that exactly one copy was made.
        var stamp = Path.GetFileName(Assert.Single(Directory.GetFiles(folder, "preferences.json.corrupt-*")))["preferences.json.corrupt-".Length..];
        var when = DateTime.ParseExact(stamp, "yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(when, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow.AddMinutes(1));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("")]
    public void ACorruptFileIsMovedAsideAndTheStoreStartsEmpty(string content)
    {
        File.WriteAllText(FilePath, content);
        var sink = new RecordingLogSink();
        using var captured = Debug.Capture(sink);
        var store = PreferenceStore.Open(FilePath);
        Assert.Empty(store.Keys);
        Assert.True(sink.Contains("moved it to"));
        var aside = Assert.Single(Directory.GetFiles(folder, "preferences.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));
        store.SetInt("Notification", 1);
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("Notification"));
    }

    [Fact]
    public void TheLatestChangesAreOnDiskWhenTheEngineQuitsOrIsPaused()
    {
        using var engine = new Huebook.Platform.Scenes.Engine(new Huebook.Platform.Timing.ManualClock());
        engine.Services.Preferences = PreferenceStore.Open(FilePath);
        var store = engine.Services.Preferences;
        // Fifty-one changes in a row; the file must hold the last, 50, once the pause returns,
        // with no explicit Flush.
        for (var i = 0; i <= 50; i++) store.SetInt("Counter", i);
        store.SetString("LatestArts", "[]");
        engine.SendApplicationPause(true);
        Assert.Contains("\"Counter\": 50", File.ReadAllText(FilePath), StringComparison.Ordinal);

        store.DeleteKey("LatestArts");
        store.SetInt("Counter", 51);
        engine.SendApplicationQuit();
        // The deleted key is gone and the remaining one is compared as exact text, with line
        // endings evened out since they may differ by platform.
        Assert.Equal("{\n  \"Counter\": 51\n}", File.ReadAllText(FilePath).ReplaceLineEndings("\n"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void AChangeThatCannotBeWrittenIsLoggedAndKeptInMemory()
    {
        var sink = new RecordingLogSink();
        using var captured = Debug.Capture(sink);
        // Opened before the folder takes the path, so the store starts normally and the failure
        // comes from the write alone.
        var store = PreferenceStore.Open(FilePath);
        // A folder where the file should be: the rename onto it fails.
        Directory.CreateDirectory(FilePath);
        store.SetInt("Notification", 1);
        // Flush brings the write to its end before the log is checked, and must itself not throw.
        store.Flush();
        Assert.Equal(1, store.GetInt("Notification"));
        Assert.True(sink.Contains("Could not save"), "the failed write was not logged");
    }
}
