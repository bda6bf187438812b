/*
 * Overlays the values of an optional JSON file on settings the caller already has. Apply walks the
 * root object's properties in file order, and each known name yields a changed copy of the
 * settings, with Text and Flag checking the JSON type first. An unknown name is only reported
 * through the callback, but a bad value throws, so partly applied settings are never returned.
 * File values replace those passed in, so command-line flags have to be applied after this call to
 * win.
 */
using System.Text.Json;

namespace Huebook.Desktop;

/// <summary>
/// The optional settings file: a JSON object with the command line's names ("catalogue", "catalogue-cert",
/// "offline", "window", "fullscreen", "font", "log-level", "data-dir"), and the addresses the settings panel opens ("support-email", "store-page",
/// "privacy-page"). Flags win over it.
/// </summary>
internal static class SettingsFile
{
    /// <summary>The settings with the file's values applied; an absent file changes nothing.</summary>
    /// <exception cref="SettingsException">The file exists but is not valid.</exception>
    public static DesktopSettings Apply(DesktopSettings settings, string path, Action<string>? warn = null)
    {
        // File.Exists is also false for a directory, so such a path counts as absent.
        if (!File.Exists(path)) return settings;
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted, though strict JSON forbids them; an empty
            // file is still a JsonException.
            doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"Settings file {path} could not be read: {e.Message}");
        }
        using (doc)
        {
            // A root such as [] parses without error, but EnumerateObject would then throw an
            // InvalidOperationException that nothing here rewords.
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new SettingsException($"Settings file {path} must hold a JSON object.");
            var s = settings;
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var where = $"Settings file {path}: \"{p.Name}\"";
                // Names match exactly, including case: "Window" falls to the default branch. If a
                // name is repeated, the later value wins.
                switch (p.Name)
                {
                    case "catalogue": s = s with { CatalogueUrl = Text(p, where) }; break;
                    case "catalogue-cert": s = s with { CatalogueCertPath = Text(p, where) }; break;
                    case "data-dir": s = s with { DataDir = Text(p, where) }; break;
                    case "font": s = s with { FontPath = Text(p, where) }; break;
                    // The inner copy changes one link and keeps the others, so the three link
                    // settings can appear in any order.
                    case "support-email": s = s with { Links = s.Links with { SupportEmail = Text(p, where) } }; break;
                    case "store-page": s = s with { Links = s.Links with { StorePage = Text(p, where) } }; break;
                    case "privacy-page": s = s with { Links = s.Links with { PrivacyPage = Text(p, where) } }; break;
                    case "offline": s = s with { Offline = Flag(p, where) }; break;
                    case "fullscreen": s = s with { Fullscreen = Flag(p, where) }; break;
                    case "window":
                        if (!DesktopSettings.TryParseWindow(Text(p, where), out var w, out var h)) throw new SettingsException($"{where} must be WIDTHxHEIGHT, e.g. \"540x960\".");
                        s = s with { WindowWidth = w, WindowHeight = h };
                        break;
                    case "log-level":
                        if (!DesktopSettings.TryParseLogLevel(Text(p, where), out var level)) throw new SettingsException($"{where} must be debug, info, warning or error.");
                        s = s with { LogLevel = level };
                        break;
                    default:
                        // A misspelt name does not stop loading, and without a callback it is
                        // passed over silently.
                        warn?.Invoke($"{where} is not a setting; ignored.");
                        break;
                }
            }
            return s;
        }
    }

    /// <summary>
    /// A JSON null or number is refused, while an empty string passes. The kind test is what makes
    /// the null-forgiving mark on GetString hold.
    /// </summary>
    static string Text(JsonProperty p, string where) =>
        p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : throw new SettingsException($"{where} must be a string.");

    /// <summary>
    /// Only the JSON literals count; "true" in quotes or 1 is an error.
    /// </summary>
    static bool Flag(JsonProperty p, string where) => p.Value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new SettingsException($"{where} must be true or false."),
    };
}
