namespace Huebook.AppShell;

/// <summary>Every key the app uses in the preference store. Integer keys that were never written read as 0, string keys as empty.</summary>
public static class PreferenceKeys
{
    /// <summary>String, JSON: the <see cref="PlayerData"/> record.</summary>
    public const string PlayerData = "PlayerData";

    /// <summary>String, raw server text: offline copy of the latest basic pictures.</summary>
    public const string LatestArts = "LatestArts";

    /// <summary>String, raw: offline copy of the latest freestyle pictures.</summary>
    public const string FreestyleArts = "FreestyleArts";

    /// <summary>String, raw: offline copy of the basic category list.</summary>
    public const string CategoryData = "CategoryData";

    /// <summary>String, raw: offline copy of the freestyle category list.</summary>
    public const string CategoryDataFreestyle = "CategoryDataFreestyle";

    /// <summary>String, raw: offline copy of the story category list.</summary>
    public const string CategoryDataStory = "CategoryDataStory";

    /// <summary>Prefix + cid, string, raw: offline copy of one basic category's pictures.</summary>
    public const string CategoryArtPrefix = "CategoryArt";

    /// <summary>Prefix + cid, string, raw: offline copy of one freestyle category's pictures.</summary>
    public const string FreestyleCategoryArtPrefix = "FreestyleCategoryArt";

    /// <summary>Prefix + cid, string, raw: offline copy of one story category's pictures.</summary>
    public const string StoryCategoryArtPrefix = "StoryCategoryArt";

    /// <summary>String, JSON picture list: daily pictures the user has opened for colouring.</summary>
    public const string DailySaves = "DailySaves";

    /// <summary>String, a picture's filename: the picture changed last; its stored thumbnail may be stale.</summary>
    public const string LastModifiedFile = "LastModifiedFile";

    /// <summary>String, date text: when the gallery was first shown.</summary>
    public const string RateTime = "RateTime";

    /// <summary>Int: 1 once the user went to rate the app.</summary>
    public const string RateApp = "RateApp";

    /// <summary>Int: 1 once the one-day rating prompt was shown.</summary>
    public const string Rate1dat = "Rate1dat";

    /// <summary>Int: 1 once the seven-day rating prompt was shown.</summary>
    public const string Rate7dat = "Rate7dat";

    /// <summary>Int 0/1: 1 when the user turned notifications off.</summary>
    public const string Notification = "Notification";

    /// <summary>Int 0/1: 1 when the user turned off the automatic move to the next number.</summary>
    public const string AutoColor = "AutoColor";

    /// <summary>Int 0/1, default 1: 0 when the user turned house promotions off (banners and interstitials; rewarded ones stay on request).</summary>
    public const string HousePromotions = "HousePromotions";

    /// <summary>Int 0/1, default 1: usage statistics may be sent.</summary>
    public const string UsageStatistics = "UsageStatistics";

    /// <summary>String: the install's random id for usage statistics; made again when missing.</summary>
    public const string InstallId = "InstallId";

    public static string CategoryArt(string cid) => CategoryArtPrefix + cid;
    public static string FreestyleCategoryArt(string cid) => FreestyleCategoryArtPrefix + cid;
    public static string StoryCategoryArt(string cid) => StoryCategoryArtPrefix + cid;

    /// <summary>Int: 1 when the story picture with this category id and picture id is unlocked.</summary>
    public static string StoryUnlock(string cid, string id) => cid + "_" + id;
}
