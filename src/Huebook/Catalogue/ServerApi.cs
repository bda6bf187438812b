using System.Collections;
using Huebook.AppShell;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;

namespace Huebook.Catalogue;

/// <summary>
/// Fetches the catalogue lists, keeps the last answer of each that reads as a list as an offline copy, and raises
/// the matching <see cref="MPEvents"/> event. Each operation is a routine the catalogue store starts on its own object.
/// </summary>
public sealed class ServerApi : Component
{
    readonly HashSet<string> reportedUnsafe = new(StringComparer.Ordinal);

    enum Offline { CopyOrPanel, CopyOnly, Nothing }

    /// <summary>The full address of a query: the server's base address, the list endpoint, the query text.</summary>
    public static string Address(string query) => HuebookApp.Settings.CatalogueBaseAddress.TrimEnd('/') + MPConstants.ApiPath + query;

    /// <summary>A category id as it goes into a query: escaped, so an id from the server cannot add query parts.</summary>
    internal static string Query(string format, string id) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, Uri.EscapeDataString(id ?? ""));

    public IEnumerator CatogoriesBasic() =>
        Fetch(MPConstants.k_CATEGORYLIST_Basic, PreferenceKeys.CategoryData, Offline.CopyOrPanel, true, null, ReadCategories(h => h.categories));

    public IEnumerator CatogoriesFreestyle() =>
        Fetch(MPConstants.k_CATEGORYLIST_Freestyle, PreferenceKeys.CategoryDataFreestyle, Offline.CopyOrPanel, true, null, ReadCategories(h => h.freestyleCategories));

    public IEnumerator CatogoriesStory() =>
        Fetch(MPConstants.k_CATEGORYLIST_Story, PreferenceKeys.CategoryDataStory, Offline.CopyOrPanel, true, null, ReadCategories(h => h.storyCategories));

    public IEnumerator BasicLatestArts(float delay) =>
        Fetch(MPConstants.k_LATEST, PreferenceKeys.LatestArts, Offline.CopyOrPanel, true, delay, ReadPictures(h => h.art));

    public IEnumerator FreestyleLatestArts() =>
        Fetch(MPConstants.k_FREESTYLE, PreferenceKeys.FreestyleArts, Offline.CopyOrPanel, true, null, ReadPictures(h => h.freestyle));

    public IEnumerator DailyData() =>
        Fetch(MPConstants.k_DAILY, null, Offline.Nothing, true, null, ReadPictures(h => h.daily));

    public IEnumerator ArtsByCategory(string id) =>
        Fetch(Query(MPConstants.K_ARTSBYCATEGORYID, id), PreferenceKeys.CategoryArt(id), Offline.CopyOnly, true, null, ReadCategoryPictures(id, h => h.categoryArts));

    public IEnumerator FreestyleArtsByCategory(string id) =>
        Fetch(Query(MPConstants.K_ARTSBYFREESTALECATEGORYID, id), PreferenceKeys.FreestyleCategoryArt(id), Offline.CopyOnly, true, null, ReadCategoryPictures(id, h => h.freestyleCategoryArts));

    public IEnumerator ArtsByStoryCategory(string id) =>
        Fetch(Query(MPConstants.K_ARTSBYSTORYCATEGORYID, id), PreferenceKeys.StoryCategoryArt(id), Offline.CopyOnly, false, null, ReadCategoryPictures(id, h => h.storyCategoryArts));

    /// <summary>Reads a list text: the action that raises its event, or null with the reason when the text is no list.</summary>
    delegate Action? Reader(string text, string source, out string? problem);

    static IEnumerator Fetch(string query, string? copyKey, Offline offline, bool panelOnError, float? delay, Reader read)
    {
        var address = Address(query);
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            if (!RaiseCopy(copyKey, offline, read) && offline == Offline.CopyOrPanel) ShowNoConnection();
            yield break;
        }
        if (delay is float d)
        {
            if (d > 0f) yield return new WaitForSeconds(d);
            else yield return null;
        }
        using var request = WebRequest.Get(address);
        yield return request.SendWebRequest();
        if (request.Failed)
        {
            Utils.UnableToConnect(address, request.error ?? "unknown error");
            // An error status keeps the splash waiting for the user's try again; a server that cannot be reached
            // is treated like a missing network.
            if (request.result == WebRequestResult.ConnectionError) FallBack(copyKey, offline, panelOnError, read);
            else if (panelOnError) ShowNoConnection();
            yield break;
        }
        var text = request.text ?? "";
        var raise = read(text, address, out var problem);
        if (raise is null)
        {
            // Not a list: the last good copy stays, and the answer counts as a server that cannot be reached.
            Utils.UnableToConnect(address, "the answer is not a catalogue list (" + problem + ")");
            FallBack(copyKey, offline, panelOnError, read);
            yield break;
        }
        // Only a text that reads as a list replaces the copy, so the copy is always the last good answer. It is
        // written (a whole-file write to disk) after the event, whose routines the start-up waits on, but in the
        // same frame and even when a handler fails.
        try
        {
            raise();
        }
        finally
        {
            if (copyKey is not null) PlayerPrefs.SetString(copyKey, text);
        }
    }

    /// <summary>After a failed request: the offline copy when one reads as a list, otherwise the no-connection panel.</summary>
    static void FallBack(string? copyKey, Offline offline, bool panelOnError, Reader read)
    {
        if (offline == Offline.Nothing) return;
        if (RaiseCopy(copyKey, offline, read))
        {
            Debug.Log($"Using the offline copy \"{copyKey}\" instead.");
            return;
        }
        if (panelOnError) ShowNoConnection();
    }

    /// <summary>Raises the event from the offline copy; false when there is none or it is not a list (it is kept as it is).</summary>
    static bool RaiseCopy(string? copyKey, Offline offline, Reader read)
    {
        if (offline == Offline.Nothing || copyKey is null) return false;
        var copy = PlayerPrefs.GetString(copyKey);
        if (string.IsNullOrEmpty(copy)) return false;
        var raise = read(copy, $"the offline copy \"{copyKey}\"", out var problem);
        if (raise is null)
        {
            Debug.LogWarning($"The offline copy \"{copyKey}\" is not a catalogue list ({problem}); it is not used.");
            return false;
        }
        raise();
        return true;
    }

    static void ShowNoConnection() => SceneQueries.FindObjectOfType<SplashLoader>()?.ActivatePanelInternet();

    static Reader ReadCategories(Func<MPEvents.Handlers, CategoryListFetched?> pick) => (string text, string source, out string? problem) =>
    {
        var reading = CatalogueJson.ReadCategories(text);
        problem = reading.Problem;
        if (reading.List is not { } parsed) return null;
        ReportNulls(reading.NullRecords, source);
        return () => pick(MPEvents.H)?.Invoke(parsed.HD_WALLPAPER);
    };

    Reader ReadPictures(Func<MPEvents.Handlers, ArtDataFetched?> pick) => (string text, string source, out string? problem) =>
    {
        var reading = CatalogueJson.ReadPictures(text);
        problem = reading.Problem;
        if (reading.List is not { } parsed) return null;
        ReportNulls(reading.NullRecords, source);
        return () => pick(MPEvents.H)?.Invoke(Safe(parsed.HD_WALLPAPER));
    };

    Reader ReadCategoryPictures(string id, Func<MPEvents.Handlers, CategoryArtsFetched?> pick) => (string text, string source, out string? problem) =>
    {
        var reading = CatalogueJson.ReadPictures(text);
        problem = reading.Problem;
        if (reading.List is not { } parsed) return null;
        ReportNulls(reading.NullRecords, source);
        return () => pick(MPEvents.H)?.Invoke(id, Safe(parsed.HD_WALLPAPER));
    };

    static void ReportNulls(int count, string source)
    {
        if (count > 0) Debug.LogWarning($"{source} holds {count} null record{(count == 1 ? "" : "s")}; left out, the rest of the list is used.");
    }

    /// <summary>Drops pictures whose file name could reach outside the data folder or onto a file kept for something else, logging each name once.</summary>
    List<HDWallpaper> Safe(List<HDWallpaper> list)
    {
        if (list.TrueForAll(w => w.HasSafeFilename)) return list;
        var kept = new List<HDWallpaper>(list.Count);
        foreach (var w in list)
        {
            if (w.HasSafeFilename)
            {
                kept.Add(w);
                continue;
            }
            if (reportedUnsafe.Add(w.filename))
                Debug.LogWarning($"Picture {w.id} is left out: its file name \"{Printable(w.filename)}\" cannot be stored safely ({w.FilenameProblem}).");
        }
        return kept;
    }

    static string Printable(string s) => new([.. s.Take(120).Select(c => char.IsControl(c) ? '?' : c), .. s.Length > 120 ? "…" : ""]);
}
