using Huebook.AppShell;
using Huebook.AppShell.Popups;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Typography;

namespace Huebook.Gallery;

/// <summary>
/// The settings panel of the home: the notification and auto-next switches, the promotion and usage statistics
/// switches, the five links (share, support, suggestion, rating, privacy policy), resetting the install id and
/// resetting every work. Links go through <see cref="LinkOpener"/>; the addresses are the app's settings.
/// </summary>
public sealed class SettingsScreens : Component
{
    public const string DisableNotificationText = "Disable Notification";
    public const string ActivateNotificationText = "Activate Notification";
    public const string AutoNextOnText = "Auto next number ON";
    public const string AutoNextOffText = "Auto next number OFF";

    public Text textNotification = null!;
    public Text autoNextNumber = null!;

    /// <summary>The privacy policy is a web page on the desktop; a panel of its own, when the layout has one, is shown too.</summary>
    public SceneObject? policy;

    public Toggle? notificationSwitch;
    public Toggle? autoNextSwitch;
    public Toggle? promotionsSwitch;
    public Toggle? statisticsSwitch;

    /// <summary>Asks to reset every work (the home's confirmation).</summary>
    public Action? resetAll;

    /// <summary>The open notice, if any.</summary>
    public PopupManager? notice;

    bool loaded;

    static bool Reachable => Application.internetReachability != NetworkReachability.NotReachable;

    static AppLinks Links => HuebookApp.Settings.Links;

    protected override void OnEnable()
    {
        if (loaded) return;
        loaded = true;
        LoadNotification();
        LoadAutoNextColor();
        SyncSwitches();
    }

    public void LoadNotification() =>
        textNotification.text = PlayerPrefs.GetInt(PreferenceKeys.Notification) == 0 ? DisableNotificationText : ActivateNotificationText;

    public void LoadAutoNextColor() =>
        autoNextNumber.text = PlayerPrefs.GetInt(PreferenceKeys.AutoColor) == 0 ? AutoNextOnText : AutoNextOffText;

    /// <summary>The label names what the button will do next; the switch shows whether notifications are on.</summary>
    public void DisableNotification()
    {
        if (PlayerPrefs.GetInt(PreferenceKeys.Notification) == 1)
        {
            textNotification.text = DisableNotificationText;
            PlayerPrefs.SetInt(PreferenceKeys.Notification, 0);
        }
        else
        {
            textNotification.text = ActivateNotificationText;
            PlayerPrefs.SetInt(PreferenceKeys.Notification, 1);
        }
        SyncSwitches();
    }

    /// <summary>The colouring screen reads the value each time it is shown.</summary>
    public void OnAutoNextColor()
    {
        if (PlayerPrefs.GetInt(PreferenceKeys.AutoColor) == 1)
        {
            autoNextNumber.text = AutoNextOnText;
            PlayerPrefs.SetInt(PreferenceKeys.AutoColor, 0);
        }
        else
        {
            autoNextNumber.text = AutoNextOffText;
            PlayerPrefs.SetInt(PreferenceKeys.AutoColor, 1);
        }
        SyncSwitches();
    }

    public void OnPromotions() => Flip(PreferenceKeys.HousePromotions);

    public void OnUsageStatistics() => Flip(PreferenceKeys.UsageStatistics);

    /// <summary>These two are on (1) until the user turns them off.</summary>
    void Flip(string key)
    {
        PlayerPrefs.SetInt(key, PlayerPrefs.GetInt(key, 1) == 0 ? 1 : 0);
        SyncSwitches();
    }

    void SyncSwitches()
    {
        notificationSwitch?.SetIsOnWithoutNotify(PlayerPrefs.GetInt(PreferenceKeys.Notification) == 0);
        autoNextSwitch?.SetIsOnWithoutNotify(PlayerPrefs.GetInt(PreferenceKeys.AutoColor) == 0);
        promotionsSwitch?.SetIsOnWithoutNotify(PlayerPrefs.GetInt(PreferenceKeys.HousePromotions, 1) != 0);
        statisticsSwitch?.SetIsOnWithoutNotify(PlayerPrefs.GetInt(PreferenceKeys.UsageStatistics, 1) != 0);
    }

    /// <summary>The app's page address: the page's fixed part with the application identifier last.</summary>
    public static string StorePageAddress => Links.StorePage + Application.identifier;

    /// <summary>A desktop has no share sheet: the page address goes into a new mail the user addresses.</summary>
    public void ShareApp()
    {
        if (!Online("share")) return;
        Open("mailto:?subject=" + LinkOpener.MyEscapeURL("Huebook") + "&body=" + LinkOpener.MyEscapeURL("Colour pictures by numbers with Huebook: " + StorePageAddress));
    }

    public void RateUs()
    {
        if (!Online("rate")) return;
        PlayerPrefs.SetInt(PreferenceKeys.RateApp, 1);
        Open(StorePageAddress);
    }

    public void ContactUs()
    {
        if (!Online("contact")) return;
        Mail("Support", "App version -" + Application.version);
    }

    public void Suggestion()
    {
        if (!Online("suggestion")) return;
        Mail("Suggestion", "");
    }

    public void OpenPolicy()
    {
        policy?.SetActive(true);
        Open(Links.PrivacyPage);
    }

    static void Mail(string subject, string body)
    {
        // The address is spliced into the mail link, so only a plain one is used: no "?", "&" or spaces of its own.
        if (!LinkOpener.IsMailAddress(Links.SupportEmail))
        {
            Debug.LogWarning($"The support mail address \"{Links.SupportEmail}\" is not a plain mail address; no mail is written.");
            return;
        }
        Open("mailto:" + Links.SupportEmail + "?subject=" + LinkOpener.MyEscapeURL(subject) + "&body=" + LinkOpener.MyEscapeURL(body));
    }

    static void Open(string address) => LinkOpener.Current.Open(address);

    static bool Online(string what)
    {
        if (Reachable) return true;
        Debug.Log($"No network: {what} is not opened.");
        return false;
    }

    /// <summary>Forgets the install id; the next report that needs one makes a new one.</summary>
    public void ResetInstallId()
    {
        PlayerPrefs.DeleteKey(PreferenceKeys.InstallId);
        notice?.Hide();
        notice = new PopupManager();
        notice.Show(new Popup { title = "Install id reset", message = "A new one is made the next time it is needed." }, isAlphaNeeded: false);
    }

    public void ResetAll() => resetAll?.Invoke();
}
