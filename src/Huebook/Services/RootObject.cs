using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Serialization;

namespace Huebook.Services;

/// <summary>The advert settings as the server answers its empty query; only the first record counts.</summary>
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "the server's key name")]
[SuppressMessage("Design", "CA1051:Do not declare visible instance fields", Justification = "mapped by name")]
[SuppressMessage("Design", "CA1002:Do not expose generic lists", Justification = "mapped by name")]
[SuppressMessage("Usage", "CA2227:Collection properties should be read only", Justification = "mapped by name")]
public sealed class RootObject
{
    [JsonInclude] public List<HDWALLPAPER?> HD_WALLPAPER = [];

    /// <summary>The settings in a server's text, or null (with the reason) when the text is not a settings list.</summary>
    public static RootObject? Parse(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the text is empty";
            return null;
        }
        try
        {
            var root = System.Text.Json.JsonSerializer.Deserialize(text, AdSettingsJson.Default.RootObject);
            if (root?.HD_WALLPAPER is null)
            {
                problem = "no \"HD_WALLPAPER\" list";
                return null;
            }
            root.HD_WALLPAPER.RemoveAll(r => r is null);
            return root;
        }
        catch (System.Text.Json.JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(RootObject))]
internal sealed partial class AdSettingsJson : JsonSerializerContext;
