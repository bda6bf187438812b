/*
 * Defines the program's options and turns a parse of them into one DesktopSettings record. Root is
 * what gets parsed; the ParseResult then goes to Resolve, which settles the data folder first,
 * because that decides which settings file is read, and then lays the flags over what the file
 * gave. Each layer is a copy made with a "with" expression, so a later assignment wins. Given
 * tells a flag the user typed from one left out, which keeps absent flags from erasing lower
 * layers.
 */
using System.CommandLine;
using Huebook.Platform.Diagnostics;

namespace Huebook.Desktop;

/// <summary>The command line: its options, and how they lay over the settings from the file and the environment.</summary>
internal sealed class DesktopCommandLine
{
    public const string DataDirVariable = "HUEBOOK_DATA_DIR";

    readonly Option<string?> script = new("--script") { Description = "Run the steps of FILE in the window, then quit (exit code 1 when a step fails)", HelpName = "FILE" };
    readonly Option<string?> dataDir = new("--data-dir") { Description = $"Keep data, preferences and settings.json in DIR (also ${DataDirVariable})", HelpName = "DIR" };
    readonly Option<string?> catalogue = new("--catalogue") { Description = "Use the catalogue server at URL instead of the bundled one", HelpName = "URL" };
    readonly Option<string?> catalogueCert = new("--catalogue-cert") { Description = "Trust the certificate in FILE.pem for the --catalogue host, besides the system roots", HelpName = "FILE.pem" };
    readonly Option<bool> offline = new("--offline") { Description = "Run as if there were no network" };
    readonly Option<string?> window = new("--window") { Description = "Window size in pixels (default 540x960)", HelpName = "WxH" };
    readonly Option<bool> fullscreen = new("--fullscreen") { Description = "Fill the screen" };
    readonly Option<string?> font = new("--font") { Description = "Draw text with the TrueType font at PATH", HelpName = "PATH" };
    readonly Option<string?> logLevel = new("--log-level") { Description = "Least severe log lines shown: debug, info, warning or error (default info)", HelpName = "LEVEL" };
    /// <summary>
    /// The value is optional: a bare --showcase parses to null, which Resolve turns into the first
    /// name.
    /// </summary>
    readonly Option<string?> showcase = new("--showcase")
    {
        Description = $"Show a page of sample content instead of the app: {string.Join(", ", Showcase.Names)} (default {Showcase.Names[0]}, every control and a popup)",
        HelpName = "VIEW",
        Arity = ArgumentArity.ZeroOrOne,
    };

    public DesktopCommandLine()
    {
        Root = new RootCommand("Huebook: colour pictures by numbers.")
        {
            script, dataDir, catalogue, catalogueCert, offline, window, fullscreen, font, logLevel, showcase,
        };
        // Any other word becomes an error in the ParseResult. Resolve doesn't read those errors.
        logLevel.AcceptOnlyFromAmong("debug", "info", "warning", "error");
        showcase.AcceptOnlyFromAmong(Showcase.Names);
    }

    public RootCommand Root { get; }

    /// <summary>
    /// The settings for a run: defaults, then the settings file (in the explicit data folder when one is given,
    /// else in the configuration folder), then $HUEBOOK_DATA_DIR, then the flags.
    /// </summary>
    /// <exception cref="SettingsException">A value cannot be used.</exception>
    public DesktopSettings Resolve(ParseResult parsed, Func<string, string?> environment, Action<string>? warn = null)
    {
        // The flag replaces the variable outright: with --data-dir "" the variable is not
        // consulted, and the blank value then counts as no explicit folder.
        var explicitDir = Given(parsed, dataDir) ? parsed.GetValue(dataDir) : environment(DataDirVariable);
        if (string.IsNullOrWhiteSpace(explicitDir)) explicitDir = null;
        var settingsPath = DesktopPaths.Resolve(explicitDir, environment).SettingsFile;
        var s = SettingsFile.Apply(new DesktopSettings(), settingsPath, warn);
        // Set again after the file is applied, so the folder the file was read from also wins over
        // any DataDir in the result. Without an explicit folder, the value from Apply stays.
        if (explicitDir is not null) s = s with { DataDir = explicitDir };

        if (Given(parsed, script)) s = s with { ScriptPath = parsed.GetValue(script) };
        if (Given(parsed, catalogue)) s = s with { CatalogueUrl = parsed.GetValue(catalogue) };
        if (Given(parsed, catalogueCert)) s = s with { CatalogueCertPath = parsed.GetValue(catalogueCert) };
        // The value is copied, not assumed true, so "--offline false" can switch off what a lower
        // layer switched on.
        if (Given(parsed, offline)) s = s with { Offline = parsed.GetValue(offline) };
        if (Given(parsed, fullscreen)) s = s with { Fullscreen = parsed.GetValue(fullscreen) };
        if (Given(parsed, font)) s = s with { FontPath = parsed.GetValue(font) };
        if (Given(parsed, showcase)) s = s with { Showcase = parsed.GetValue(showcase) ?? Showcase.Names[0] };
        if (Given(parsed, window))
        {
            var text = parsed.GetValue(window);
            // "800x600" gives 800 and 600; "100x600" throws, since 100 is below the minimum. A bad
            // size stops the run instead of falling back to the default.
            if (!DesktopSettings.TryParseWindow(text, out var w, out var h)) throw new SettingsException($"--window \"{text}\" must be WIDTHxHEIGHT, e.g. 540x960 (160 to 16384 each).");
            s = s with { WindowWidth = w, WindowHeight = h };
        }
        // Text that does not parse leaves the level from the lower layers in place.
        if (Given(parsed, logLevel) && DesktopSettings.TryParseLogLevel(parsed.GetValue(logLevel), out var level)) s = s with { LogLevel = level };
        return s;
    }

    /// <summary>
    /// An option that was not typed has either no result or an implicit one made for its default.
    /// Both must count as absent; otherwise a missing --fullscreen would overwrite a true from the
    /// settings file with false.
    /// </summary>
    static bool Given(ParseResult parsed, Option option) => parsed.GetResult(option) is { Implicit: false };

    /// <summary>The level names as the flag takes them.</summary>
    public static string Name(LogLevel level) => level.ToString().ToLowerInvariant();
}
