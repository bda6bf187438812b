namespace Huebook.Desktop;

/// <summary>The desktop systems whose folder conventions the app follows.</summary>
internal enum DesktopPlatform
{
    /// <summary>Linux and other Unix desktops: the XDG base directories.</summary>
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the app keeps things: the data folder, the preferences and the settings file. Linux follows XDG
/// ($XDG_DATA_HOME/huebook for data, $XDG_CONFIG_HOME/huebook for the other two); Windows keeps data in the local
/// application-data folder and the preferences and settings in the roaming one; macOS keeps all three in
/// ~/Library/Application Support/Huebook. An explicit data folder holds all three, so one flag isolates a run.
/// </summary>
internal sealed record DesktopPaths(string DataFolder, string PreferencesFile, string SettingsFile)
{
    public string LogFile => Path.Combine(DataFolder, "huebook.log");

    /// <summary>The folder of the bundled catalogue, copied next to the executable.</summary>
    public static string BundledCatalogue => Path.Combine(AppContext.BaseDirectory, "catalogue");

    public static DesktopPlatform CurrentPlatform =>
        OperatingSystem.IsWindows() ? DesktopPlatform.Windows
        : OperatingSystem.IsMacOS() ? DesktopPlatform.MacOS
        : DesktopPlatform.Linux;

    public static DesktopPaths Resolve(string? dataDir, Func<string, string?> environment) =>
        Resolve(dataDir, environment, CurrentPlatform, Environment.GetFolderPath);

    /// <param name="folders">The system's special folders (Environment.GetFolderPath, or a stand-in in tests).</param>
    public static DesktopPaths Resolve(string? dataDir, Func<string, string?> environment, DesktopPlatform platform,
        Func<Environment.SpecialFolder, string> folders)
    {
        if (!string.IsNullOrWhiteSpace(dataDir))
        {
            var root = Path.GetFullPath(dataDir);
            return InOneFolder(root);
        }
        switch (platform)
        {
            case DesktopPlatform.Windows:
            {
                var local = Path.Combine(WindowsFolder(folders, environment, Environment.SpecialFolder.LocalApplicationData, "LOCALAPPDATA", "Local"), "Huebook");
                var roaming = Path.Combine(WindowsFolder(folders, environment, Environment.SpecialFolder.ApplicationData, "APPDATA", "Roaming"), "Huebook");
                return new DesktopPaths(local, Path.Combine(roaming, "preferences.json"), Path.Combine(roaming, "settings.json"));
            }
            case DesktopPlatform.MacOS:
                return InOneFolder(Path.Combine(Home(environment, folders), "Library", "Application Support", "Huebook"));
            default:
            {
                var home = Home(environment, folders);
                var data = Path.Combine(XdgBase(environment("XDG_DATA_HOME"), Path.Combine(home, ".local", "share")), "huebook");
                var config = Path.Combine(XdgBase(environment("XDG_CONFIG_HOME"), Path.Combine(home, ".config")), "huebook");
                return new DesktopPaths(data, Path.Combine(config, "preferences.json"), Path.Combine(config, "settings.json"));
            }
        }
    }

    static DesktopPaths InOneFolder(string root) =>
        new(root, Path.Combine(root, "preferences.json"), Path.Combine(root, "settings.json"));

    static string Home(Func<string, string?> environment, Func<Environment.SpecialFolder, string> folders) =>
        environment("HOME") is { Length: > 0 } home ? home : folders(Environment.SpecialFolder.UserProfile);

    /// <summary>The known folder, else its environment variable, else its usual place in the profile.</summary>
    static string WindowsFolder(Func<Environment.SpecialFolder, string> folders, Func<string, string?> environment,
        Environment.SpecialFolder folder, string variable, string underAppData)
    {
        if (folders(folder) is { Length: > 0 } known) return known;
        if (environment(variable) is { } value && Path.IsPathRooted(value)) return value;
        return Path.Combine(folders(Environment.SpecialFolder.UserProfile), "AppData", underAppData);
    }

    /// <summary>The XDG rule: a relative value is invalid and ignored.</summary>
    static string XdgBase(string? value, string fallback) =>
        !string.IsNullOrWhiteSpace(value) && Path.IsPathRooted(value) ? value : fallback;
}
