/*
 * Query texts that ServerApi.Address appends directly to the base address and ApiPath, whose
 * closing "?" lets each follow as it stands, together with short names for some PreferenceKeys
 * values.
 */
using Huebook.AppShell;

namespace Huebook.Catalogue;

/// <summary>The catalogue server's query vocabulary and a few shared keys.</summary>
public static class MPConstants
{
    public const string k_LATEST = "latest";
    public const string k_DAILY = "latest_daily";
    public const string k_FREESTYLE = "freestyle";
    public const string k_CATEGORYLIST_Basic = "cat_list";
    public const string k_CATEGORYLIST_Freestyle = "freestyle_cat_list";
    public const string k_CATEGORYLIST_Story = "story_cat_list";
    /// <summary>
    /// In this and the next two, ServerApi.Query replaces {0} with the escaped category id, so the
    /// id "a&amp;b" gives "cat_id=a%26b" and stays one parameter.
    /// </summary>
    public const string K_ARTSBYCATEGORYID = "cat_id={0}";
    public const string K_ARTSBYFREESTALECATEGORYID = "freestyle_cat_id={0}";
    public const string K_ARTSBYSTORYCATEGORYID = "story_cat_id={0}";

    /// <summary>Path of the list endpoint after the server's base address.</summary>
    public const string ApiPath = "/huevault/api.php?";

    public const string PlayerData = PreferenceKeys.PlayerData;
    public const string DailySaves = PreferenceKeys.DailySaves;
    public const string RateTime = PreferenceKeys.RateTime;
    public const string Notification = PreferenceKeys.Notification;
    public const string AutoColor = PreferenceKeys.AutoColor;

    public const string PopupPath = "PopUp/CanvasPopup";
}
