/*
 * Checks how the desktop app turns flags, environment variables and settings.json into
 * DesktopSettings, folder paths and a catalogue connection, and which bad values it refuses. Each
 * test gets a temporary home, and the constructor points HOME and the XDG variables into it.
 * Lookups go through the environment dictionary instead of the process's own variables, so a test
 * changes an entry or writes a settings file first and then calls Resolve. Refusals are expected
 * as a SettingsException whose message names the setting at fault.
 */
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Huebook.Platform.Diagnostics;

namespace Huebook.Desktop.Tests;

public sealed class SettingsTests : IDisposable
{
    readonly string home = Directory.CreateTempSubdirectory("huebook-settings-").FullName;
    /// <summary>
    /// A null value and a missing key both read as unset, since lookups use GetValueOrDefault.
    /// </summary>
    readonly Dictionary<string, string?> environment = [];

    public SettingsTests()
    {
        environment["HOME"] = home;
        environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
    }

    public void Dispose() => Directory.Delete(home, recursive: true);

    DesktopSettings Resolve(params string[] args) => Resolve(args, out _);

    /// <summary>
    /// The parser must accept the arguments, so a bad value such as a wrong window size is left for
    /// cli.Resolve to refuse with its own exception. Warnings are gathered through the callback and
    /// reach the caller only when resolving succeeds.
    /// </summary>
    DesktopSettings Resolve(string[] args, out List<string> warnings)
    {
        var cli = new DesktopCommandLine();
        var parsed = cli.Root.Parse(args);
        Assert.Empty(parsed.Errors);
        var seen = new List<string>();
        var settings = cli.Resolve(parsed, name => environment.GetValueOrDefault(name), seen.Add);
        warnings = seen;
        return settings;
    }

    /// <summary>
    /// Creates the folder when needed and replaces an earlier file, so a test may call it again to
    /// change the settings.
    /// </summary>
    static void WriteSettings(string folder, string json)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "settings.json"), json);
    }

    /// <summary>
    /// No settings.json exists in the new home, so a missing file must count as no settings rather
    /// than as an error. DataDir stays null because it holds only an explicit choice, not the
    /// folder that is used by default.
    /// </summary>
    [Fact]
    public void DefaultsWithNothingSet()
    {
        var s = Resolve();
        Assert.Equal((540, 960), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(LogLevel.Info, s.LogLevel);
        Assert.False(s.Offline);
        Assert.Null(s.DataDir);
        Assert.Null(s.CatalogueUrl);
    }

    /// <summary>
    /// Window and log level are set in both places and must come from the flags; offline and
    /// catalogue are only in the file and must survive. The unknown "colour" gives a warning and
    /// does not stop the rest from being read.
    /// </summary>
    [Fact]
    public void FlagsWinOverTheSettingsFileWhichWinsOverDefaults()
    {
        WriteSettings(Path.Combine(home, "config", "huebook"), """
            { "window": "720x1280", "offline": true, "log-level": "debug", "catalogue": "https://cat.example", "colour": "blue" }
            """);
        var s = Resolve(["--window", "600x800", "--log-level", "error"], out var warnings);
        Assert.Equal((600, 800), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(LogLevel.Error, s.LogLevel);
        Assert.True(s.Offline);
        Assert.Equal("https://cat.example", s.CatalogueUrl);
        Assert.Contains(warnings, w => w.Contains("\"colour\" is not a setting", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each file has its own width, which tells which one was read: 700 for the config folder, 800
    /// for the environment's folder and 900 for the flag's. An explicit data folder replaces the
    /// config folder as the place of settings.json.
    /// </summary>
    [Fact]
    public void AnExplicitDataFolderHoldsTheSettingsAndTheFlagBeatsTheEnvironment()
    {
        var fromEnvironment = Path.Combine(home, "env-data");
        var fromFlag = Path.Combine(home, "flag-data");
        WriteSettings(Path.Combine(home, "config", "huebook"), """{ "window": "700x900" }""");
        WriteSettings(fromEnvironment, """{ "window": "800x1000" }""");
        WriteSettings(fromFlag, """{ "window": "900x1100" }""");
        environment[DesktopCommandLine.DataDirVariable] = fromEnvironment;

        var byEnvironment = Resolve();
        Assert.Equal(fromEnvironment, byEnvironment.DataDir);
        Assert.Equal(800, byEnvironment.WindowWidth);

        var byFlag = Resolve("--data-dir", fromFlag);
        Assert.Equal(fromFlag, byFlag.DataDir);
        Assert.Equal(900, byFlag.WindowWidth);
        // The variable still names the other folder here, so the paths show that the folder passed
        // in wins over it.
        var paths = DesktopPaths.Resolve(byFlag.DataDir, name => environment.GetValueOrDefault(name));
        Assert.Equal(Path.Combine(fromFlag, "preferences.json"), paths.PreferencesFile);
        Assert.Equal(Path.Combine(fromFlag, "huebook.log"), paths.LogFile);
    }

    [Fact]
    public void TheSettingsLinksComeFromTheFileWithOurOwnDefaults()
    {
        // Read before the file is written, so these are the built-in links.
        var defaults = Resolve().Links;
        Assert.Equal(Huebook.AppShell.AppLinks.DefaultSupportEmail, defaults.SupportEmail);
        WriteSettings(Path.Combine(home, "config", "huebook"), """
            { "support-email": "help@example.org", "store-page": "https://example.org/apps/", "privacy-page": "https://example.org/privacy" }
            """);
        var s = Resolve();
        Assert.Equal(("help@example.org", "https://example.org/apps/", "https://example.org/privacy"), (s.Links.SupportEmail, s.Links.StorePage, s.Links.PrivacyPage));
    }

    [Theory]
    [InlineData("""{ "support-email": 7 }""", "\"support-email\" must be a string")]
    [InlineData("""{ "window": 540 }""", "\"window\" must be a string")]
    [InlineData("""{ "window": "tiny" }""", "\"window\" must be WIDTHxHEIGHT")]
    [InlineData("""{ "offline": "yes" }""", "\"offline\" must be true or false")]
    [InlineData("""{ "log-level": "loud" }""", "\"log-level\" must be debug, info, warning or error")]
    [InlineData("""[ 1, 2 ]""", "must hold a JSON object")]
    [InlineData("""{ "window": """, "could not be read")]
    public void ABadSettingsFileIsRefusedWithItsPathAndTheSetting(string json, string expected)
    {
        var folder = Path.Combine(home, "config", "huebook");
        WriteSettings(folder, json);
        // The cases cover a wrong JSON type, a string of the right type with an unusable value, a
        // valid document that is not an object, and JSON cut off in the middle. In each the
        // message must hold both the file's path and the expected text.
        var e = Assert.Throws<SettingsException>(() => Resolve());
        Assert.Contains(Path.Combine(folder, "settings.json"), e.Message, StringComparison.Ordinal);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("10x10")]
    [InlineData("540")]
    [InlineData("540x960x2")]
    [InlineData("-540x960")]
    public void ABadWindowFlagIsRefused(string value)
    {
        // 10x10 has the right form, so it is refused for its size; the others fail on the number
        // of parts or on the minus sign.
        var e = Assert.Throws<SettingsException>(() => Resolve("--window", value));
        Assert.Contains("--window", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FoldersFollowXdgAndIgnoreRelativeValues()
    {
        var paths = DesktopPaths.Resolve(null, name => environment.GetValueOrDefault(name));
        Assert.Equal(Path.Combine(home, "data", "huebook"), paths.DataFolder);
        Assert.Equal(Path.Combine(home, "config", "huebook", "preferences.json"), paths.PreferencesFile);

        // A relative XDG value is passed over just like an unset one, so both folders fall back to
        // their places under HOME.
        environment["XDG_DATA_HOME"] = "relative/data";
        environment["XDG_CONFIG_HOME"] = null;
        paths = DesktopPaths.Resolve(null, name => environment.GetValueOrDefault(name));
        Assert.Equal(Path.Combine(home, ".local", "share", "huebook"), paths.DataFolder);
        Assert.Equal(Path.Combine(home, ".config", "huebook", "settings.json"), paths.SettingsFile);
    }

    // Environment and special folders as "NAME=value" lists; the folders stand in for the system's own.
    [Theory]
    [InlineData("Linux", "HOME=/home/ann;XDG_DATA_HOME=/xdg/data;XDG_CONFIG_HOME=/xdg/config", "", null, "/xdg/data/huebook", "/xdg/config/huebook")]
    [InlineData("Linux", "HOME=/home/ann", "", null, "/home/ann/.local/share/huebook", "/home/ann/.config/huebook")]
    [InlineData("Linux", "", "UserProfile=/profile", null, "/profile/.local/share/huebook", "/profile/.config/huebook")]
    [InlineData("Windows", "HOME=/home/ann;XDG_DATA_HOME=/xdg/data;LOCALAPPDATA=/env/Local", "LocalApplicationData=/win/Local;ApplicationData=/win/Roaming", null, "/win/Local/Huebook", "/win/Roaming/Huebook")]
    [InlineData("Windows", "LOCALAPPDATA=/env/Local;APPDATA=/env/Roaming", "UserProfile=/profile", null, "/env/Local/Huebook", "/env/Roaming/Huebook")]
    [InlineData("Windows", "LOCALAPPDATA=relative", "UserProfile=/profile", null, "/profile/AppData/Local/Huebook", "/profile/AppData/Roaming/Huebook")]
    [InlineData("MacOS", "HOME=/Users/ann;XDG_DATA_HOME=/xdg/data;XDG_CONFIG_HOME=/xdg/config", "ApplicationData=/Users/ann/.config", null, "/Users/ann/Library/Application Support/Huebook", "/Users/ann/Library/Application Support/Huebook")]
    [InlineData("MacOS", "", "UserProfile=/Users/bo", null, "/Users/bo/Library/Application Support/Huebook", "/Users/bo/Library/Application Support/Huebook")]
    [InlineData("Windows", "", "LocalApplicationData=/win/Local", "/given", "/given", "/given")]
    [InlineData("MacOS", "HOME=/Users/ann", "", "/given", "/given", "/given")]
    public void FoldersFollowEachPlatformsConvention(string platform, string variables, string specialFolders, string? dataDir, string data, string config)
    {
        // Splitting at the first "=" only keeps a later one in the value. An empty list gives an
        // empty dictionary, which means that nothing is set.
        static Dictionary<string, string> Pairs(string list) => list.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        var env = Pairs(variables);
        var folders = Pairs(specialFolders);
        // Expected paths are written with "/" and turned into the separator of the system running
        // the test, so the cases for each platform can run on another.
        static string Native(string path) => path.Replace('/', Path.DirectorySeparatorChar);

        // Platform, variables and special folders are all passed in, so the result does not depend
        // on the machine. The cases fix the precedence: on Linux HOME comes before UserProfile; on
        // Windows a special folder comes before LOCALAPPDATA, and a relative value there leads to
        // AppData under the profile; on macOS the XDG values and ApplicationData are ignored. A
        // given data folder serves as both data and config folder.
        var paths = DesktopPaths.Resolve(dataDir, name => env.GetValueOrDefault(name), Enum.Parse<DesktopPlatform>(platform),
            folder => folders.GetValueOrDefault(folder.ToString(), ""));
        Assert.Equal(Native(data), paths.DataFolder);
        Assert.Equal(Path.Combine(Native(config), "preferences.json"), paths.PreferencesFile);
        Assert.Equal(Path.Combine(Native(config), "settings.json"), paths.SettingsFile);
    }

    [Fact]
    public async Task ARemoteCatalogueTrustsItsCertificateForItsHostOnly()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=cat.example", key, HashAlgorithmName.SHA256);
        // Starting a day back keeps the certificate valid despite small clock differences.
        using var certificate = request.CreateSelfSigned(DateTimeOffset.Now.AddDays(-1), DateTimeOffset.Now.AddDays(30));
        var pem = Path.Combine(home, "cat.pem");
        // Only the public certificate is written, without its private key.
        File.WriteAllText(pem, certificate.ExportCertificatePem());
        var paths = DesktopPaths.Resolve(home, _ => null);

        var settings = new DesktopSettings { CatalogueUrl = "https://cat.example:8443/", CatalogueCertPath = pem };
        await using var connection = CatalogueConnection.Open(settings, paths);
        // The address loses its trailing slash but keeps its port, while the pinned and known
        // hosts below are the bare name without the port.
        Assert.Equal("https://cat.example:8443", connection.BaseAddress);
        var network = connection.NetworkSettings;
        Assert.Equal("cat.example", network.PinnedHost);
        Assert.Equal(["cat.example"], network.KnownHosts);
        // The connection loads its own certificate object from the file, so the two are compared
        // by SHA-256 hash.
        Assert.Equal(certificate.GetCertHashString(HashAlgorithmName.SHA256), network.PinnedCertificate!.GetCertHashString(HashAlgorithmName.SHA256));
        Assert.False(network.Offline);
    }

    [Theory]
    [InlineData("http://cat.example", null, "must be an https address")]
    [InlineData("https://user:pw@cat.example", null, "must be an https address")]
    [InlineData("https://cat.example/?q=1", null, "must be an https address")]
    [InlineData("not a url", null, "must be an https address")]
    [InlineData(null, "cat.pem", "give both")]
    [InlineData("https://cat.example", "missing.pem", "is not a readable PEM certificate")]
    [InlineData("https://cat.example", "garbage.pem", "is not a readable PEM certificate")]
    public void ABadCatalogueSettingIsRefused(string? address, string? certificate, string expected)
    {
        // The file has proper PEM markers around a body that cannot be decoded, so that case
        // differs from missing.pem, which is never created.
        File.WriteAllText(Path.Combine(home, "garbage.pem"), "-----BEGIN CERTIFICATE-----\nnot base64\n-----END CERTIFICATE-----\n");
        var settings = new DesktopSettings { CatalogueUrl = address, CatalogueCertPath = certificate is null ? null : Path.Combine(home, certificate) };
        // Open must throw by itself, before there is a connection to dispose. The cases with a bad
        // address have no certificate and still expect the message about the address, whereas a
        // certificate without an address asks for both.
        var e = Assert.Throws<SettingsException>(() => CatalogueConnection.Open(settings, DesktopPaths.Resolve(home, _ => null)));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The flag has three states: absent gives null, present without a value gives "controls", and
    /// a value is passed on as it stands.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--showcase" }, "controls")]
    [InlineData(new[] { "--showcase", "popup" }, "popup")]
    [InlineData(new string[0], null)]
    public void ShowcaseNamesAPageAndDefaultsToEveryControl(string[] args, string? expected) =>
        Assert.Equal(expected, Resolve(args).Showcase);
}
