using System.Collections;
using Huebook.AppShell;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;

namespace Huebook.Catalogue;

/// <summary>
/// Fetches the catalogue lists, keeps the last answer of each as an offline copy, and raises the matching
/// <see cref="MPEvents"/> event. Each operation is a routine the catalogue store starts on its own object.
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
        Fetch(MPConstants.k_CATEGORYLIST_Basic, PreferenceKeys.CategoryData, Offline.CopyOrPanel, true, null, RaiseCategories(h => h.categories));

    public IEnumerator CatogoriesFreestyle() =>
        Fetch(MPConstants.k_CATEGORYLIST_Freestyle, PreferenceKeys.CategoryDataFreestyle, Offline.CopyOrPanel, true, null, RaiseCategories(h => h.freestyleCategories));

    public IEnumerator CatogoriesStory() =>
        Fetch(MPConstants.k_CATEGORYLIST_Story, PreferenceKeys.CategoryDataStory, Offline.CopyOrPanel, true, null, RaiseCategories(h => h.storyCategories));

    public IEnumerator BasicLatestArts(float delay) =>
        Fetch(MPConstants.k_LATEST, PreferenceKeys.LatestArts, Offline.CopyOrPanel, true, delay, RaisePictures(h => h.art));

    public IEnumerator FreestyleLatestArts() =>
        Fetch(MPConstants.k_FREESTYLE, PreferenceKeys.FreestyleArts, Offline.CopyOrPanel, true, null, RaisePictures(h => h.freestyle));

    public IEnumerator DailyData() =>
        Fetch(MPConstants.k_DAILY, null, Offline.Nothing, true, null, RaisePictures(h => h.daily));

    public IEnumerator ArtsByCategory(string id) =>
        Fetch(Query(MPConstants.K_ARTSBYCATEGORYID, id), PreferenceKeys.CategoryArt(id), Offline.CopyOnly, true, null, RaiseCategoryPictures(id, h => h.categoryArts));

    public IEnumerator FreestyleArtsByCategory(string id) =>
        Fetch(Query(MPConstants.K_ARTSBYFREESTALECATEGORYID, id), PreferenceKeys.FreestyleCategoryArt(id), Offline.CopyOnly, true, null, RaiseCategoryPictures(id, h => h.freestyleCategoryArts));

    public IEnumerator ArtsByStoryCategory(string id) =>
        Fetch(Query(MPConstants.K_ARTSBYSTORYCATEGORYID, id), PreferenceKeys.StoryCategoryArt(id), Offline.CopyOnly, false, null, RaiseCategoryPictures(id, h => h.storyCategoryArts));

    IEnumerator Fetch(string query, string? copyKey, Offline offline, bool panelOnError, float? delay, Func<string, bool> raise)
    {
        var address = Address(query);
        if (Application.internetReachability == NetworkReachability.NotReachable)
        {
            FromCopy(copyKey, offline, raise);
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
            // A server that cannot be reached is treated like a missing network when a copy is at hand, so a
            // user whose catalogue is down still gets to their galleries; an error answer keeps the splash waiting.
            if (request.result == WebRequestResult.ConnectionError && (offline == Offline.Nothing || HasCopy(copyKey)))
            {
                if (copyKey is not null) Debug.Log($"Using the offline copy \"{copyKey}\" instead.");
                FromCopy(copyKey, offline, raise);
                yield break;
            }
            if (panelOnError) ShowNoConnection();
            yield break;
        }
        var text = request.text ?? "";
        // The copy is stored before parsing, so it is always the last text received.
        if (copyKey is not null) PlayerPrefs.SetString(copyKey, text);
        if (!raise(text)) Debug.LogWarning($"{address} answered something that is not a catalogue list; nothing was updated.");
    }

    static bool HasCopy(string? copyKey) => copyKey is not null && PlayerPrefs.GetString(copyKey).Length > 0;

    void FromCopy(string? copyKey, Offline offline, Func<string, bool> raise)
    {
        if (offline == Offline.Nothing || copyKey is null) return;
        var copy = PlayerPrefs.GetString(copyKey);
        if (string.IsNullOrEmpty(copy))
        {
            if (offline == Offline.CopyOrPanel) ShowNoConnection();
            return;
        }
        if (!raise(copy)) Debug.LogWarning($"The offline copy \"{copyKey}\" is not a catalogue list; nothing was raised.");
    }

    static void ShowNoConnection() => SceneQueries.FindObjectOfType<SplashLoader>()?.ActivatePanelInternet();

    static Func<string, bool> RaiseCategories(Func<MPEvents.Handlers, CategoryListFetched?> pick) => text =>
    {
        var parsed = CatalogueJson.ParseCategories(text);
        if (parsed is null) return false;
        pick(MPEvents.H)?.Invoke(parsed.HD_WALLPAPER);
        return true;
    };

    Func<string, bool> RaisePictures(Func<MPEvents.Handlers, ArtDataFetched?> pick) => text =>
    {
        var parsed = CatalogueJson.ParsePictures(text);
        if (parsed is null) return false;
        pick(MPEvents.H)?.Invoke(Safe(parsed.HD_WALLPAPER));
        return true;
    };

    Func<string, bool> RaiseCategoryPictures(string id, Func<MPEvents.Handlers, CategoryArtsFetched?> pick) => text =>
    {
        var parsed = CatalogueJson.ParsePictures(text);
        if (parsed is null) return false;
        pick(MPEvents.H)?.Invoke(id, Safe(parsed.HD_WALLPAPER));
        return true;
    };

    /// <summary>Drops pictures whose file name could reach outside the data folder, logging each name once.</summary>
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
                Debug.LogWarning($"Picture {w.id} is left out: its file name \"{Printable(w.filename)}\" cannot be stored safely.");
        }
        return kept;
    }

    static string Printable(string s) => new([.. s.Select(c => char.IsControl(c) ? '?' : c)]);
}
