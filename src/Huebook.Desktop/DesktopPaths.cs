namespace Huebook.Desktop;

/// <summary>
/// Where the app keeps things: the data folder ($XDG_DATA_HOME/huebook), the preferences and the settings file
/// ($XDG_CONFIG_HOME/huebook). An explicit data folder holds all three, so one flag isolates a run.
/// </summary>
internal sealed record DesktopPaths(string DataFolder, string PreferencesFile, string SettingsFile)
{
    public string LogFile => Path.Combine(DataFolder, "huebook.log");

    /// <summary>The folder of the bundled catalogue, copied next to the executable.</summary>
    public static string BundledCatalogue => Path.Combine(AppContext.BaseDirectory, "catalogue");

    public static DesktopPaths Resolve(string? dataDir, Func<string, string?> environment)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            var root = Path.GetFullPath(dataDir);
            return new DesktopPaths(root, Path.Combine(root, "preferences.json"), Path.Combine(root, "settings.json"));
        }
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = Path.Combine(XdgBase(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share")), "huebook");
        var config = Path.Combine(XdgBase(environment("XDG_CONFIG_HOME"), Path.Combine(home, ".config")), "huebook");
        return new DesktopPaths(data, Path.Combine(config, "preferences.json"), Path.Combine(config, "settings.json"));
    }

    /// <summary>The XDG rule: a relative value is invalid and ignored.</summary>
    static string XdgBase(string? value, string fallback) =>
        !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : fallback;
}
