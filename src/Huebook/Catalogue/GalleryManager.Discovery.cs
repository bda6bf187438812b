using System.Collections;
using Huebook.AppShell;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;

namespace Huebook.Catalogue;

/// <summary>The discovery of saved works at start: the user's works are found from the progress files of the pictures the catalogue lists.</summary>
public sealed partial class GalleryManager
{
    static SplashLoader? Splash => SceneQueries.FindObjectOfType<SplashLoader>();

    /// <summary>Queues the first latest thumbnails, then starts the discovery; five splash steps.</summary>
    public IEnumerator PreloadRecent()
    {
        Splash?.SetMaxProgressValue(9);
        Splash?.SetProgressValue();
        yield return new WaitForSeconds(0.1f);
        foreach (var wallpaper in recentBasicArts.Take(4).ToList())
        {
            LoadImageinOrder(wallpaper);
            Splash?.SetProgressValue();
            yield return new WaitForSeconds(0.1f);
        }
        var last = PlayerPrefs.GetString(PreferenceKeys.LastModifiedFile);
        var changed = recentBasicArts.Find(w => w.filename == last);
        if (changed is not null) ReCreateImageFull(changed);
        yield return new WaitForSeconds(1f);
        StartCoroutine(LoadFinishiedImages());
    }

    /// <summary>Builds the finished, unfinished and freestyle works lists, one stage a frame, then fades to the galleries.</summary>
    public IEnumerator LoadFinishiedImages()
    {
        yield return Step();

        var candidates = recentBasicArts.Where(HasNumbered).ToList();
        var daily = CatalogueJson.ParsePictures(PlayerPrefs.GetString(PreferenceKeys.DailySaves));
        if (daily is not null) candidates.AddRange(daily.HD_WALLPAPER.Where(w => w.HasSafeFilename && HasNumbered(w)));
        foreach (var list in categoryBasicArts.Values.Concat(categoryStoryArts.Values))
        {
            foreach (var w in list)
            {
                if (HasNumbered(w) && !candidates.Exists(c => c.filename == w.filename)) candidates.Add(w);
            }
        }
        yield return Step();

        dataBasicFinished = candidates.Where(w => ReadsCompleted(w) == true).ToList();
        yield return Step();

        dataBasicUnfinished = candidates.Where(w => ReadsCompleted(w) == false).ToList();
        yield return Step();

        foreach (var w in recentFreestyleArts)
        {
            if (HasFreestyle(w)) dataFreestyleFinished.Add(w);
        }
        foreach (var list in categoryFreestyleArts.Values)
        {
            foreach (var w in list)
            {
                if (HasFreestyle(w) && !dataFreestyleFinished.Exists(c => c.filename == w.filename)) dataFreestyleFinished.Add(w);
            }
        }
        SceneSwitcher.Instance.FadeOutToScene(SceneNames.MAIN);

        static IEnumerator Step()
        {
            Splash?.SetProgressValue();
            yield return new WaitForEndOfFrame();
        }
    }

    static bool HasNumbered(HDWallpaper w) => Utils.FileExist(w.filename + ".hue");

    static bool HasFreestyle(HDWallpaper w) => Utils.FileExist(w.filename + "_freestyle.hue");

    /// <summary>True or false from the progress file; null when it cannot be read, which keeps the picture out of both lists.</summary>
    static bool? ReadsCompleted(HDWallpaper w) =>
        Utils.TryLoadProgress(w.filename + ".hue", out var data) ? data.isCompleted : null;
}
