using Huebook.Platform.Diagnostics;

namespace Huebook.Desktop;

/// <summary>
/// Every setting of the desktop app with its default. Layers, lowest first: these defaults, the settings file,
/// the environment (HUEBOOK_DATA_DIR), the command line.
/// </summary>
internal sealed record DesktopSettings
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    /// <summary>A script of steps run in the window (see <c>Scripting.ScriptParser</c>).</summary>
    public string? ScriptPath { get; init; }

    /// <summary>One folder for data, preferences and the settings file; isolates a run.</summary>
    public string? DataDir { get; init; }

    /// <summary>A remote catalogue server's base address; without it the bundled catalogue is served in-process.</summary>
    public string? CatalogueUrl { get; init; }

    /// <summary>A PEM certificate trusted for the catalogue's host, besides the system roots.</summary>
    public string? CatalogueCertPath { get; init; }

    public bool Offline { get; init; }
    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;
    public bool Fullscreen { get; init; }

    /// <summary>A TrueType font file; otherwise the system's sans-serif face.</summary>
    public string? FontPath { get; init; }

    public LogLevel LogLevel { get; init; } = LogLevel.Info;

    /// <summary>Support mail, the app's page and the privacy policy, opened from the settings panel.</summary>
    public Huebook.AppShell.AppLinks Links { get; init; } = new();

    /// <summary>Shows one of the views with sample content instead of the app (for looking at the views).</summary>
    public string? Showcase { get; init; }

    /// <summary>Parses "540x960" (also "540X960", "540×960").</summary>
    public static bool TryParseWindow(string? text, out int width, out int height)
    {
        width = height = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Trim().Split(['x', 'X', '×']);
        return parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 160 and <= 16384;
    }

    public static bool TryParseLogLevel(string? text, out LogLevel level)
    {
        level = LogLevel.Info;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "debug": level = LogLevel.Debug; return true;
            case "info": level = LogLevel.Info; return true;
            case "warning": level = LogLevel.Warning; return true;
            case "error": level = LogLevel.Error; return true;
            default: return false;
        }
    }
}
