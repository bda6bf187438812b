using System.Text.Json;
using System.Text.Json.Serialization;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;

namespace Huebook.ColouringScreen;

/// <summary>The freestyle palettes: colour texts by palette, read from JSON (members by name, others ignored).</summary>
public sealed partial class FreestylePaletteSet
{
    /// <summary>One palette: its title (not shown) and colours as HTML texts without "#".</summary>
    public sealed class Palette
    {
        [JsonPropertyName("title")] public string title { get; set; } = "";
        [JsonPropertyName("colors")] public List<string> colors { get; set; } = [];
        [JsonPropertyName("premium")] public bool? premium { get; set; }
    }

    [JsonPropertyName("palettes")] public List<Palette> palettes { get; set; } = [];

    // Generated at build time: the reflection-based reader cost tens of milliseconds the first time a colouring
    // view was made.
    [JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
    [JsonSerializable(typeof(FreestylePaletteSet))]
    partial class Json : JsonSerializerContext
    {
    }

    /// <summary>The palettes in the text; none (with a log line) when it does not parse.</summary>
    public static FreestylePaletteSet Parse(string json)
    {
        try
        {
            var set = JsonSerializer.Deserialize(json, Json.Default.FreestylePaletteSet) ?? new FreestylePaletteSet();
            set.palettes ??= [];
            set.palettes.RemoveAll(p => p is null);
            foreach (var p in set.palettes) p.colors ??= [];
            return set;
        }
        catch (JsonException e)
        {
            Debug.LogError($"Freestyle palettes could not be read: {e.Message}");
            return new FreestylePaletteSet();
        }
    }

    /// <summary>The palettes that ship with the app.</summary>
    public static FreestylePaletteSet Bundled()
    {
        using var stream = typeof(FreestylePaletteSet).Assembly.GetManifestResourceStream("Huebook.ColouringScreen.FreestylePalettes.json")
            ?? throw new InvalidOperationException("The bundled freestyle palettes are missing.");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd());
    }

    /// <summary>Every colour of every palette, palettes in order.</summary>
    public IEnumerable<Color> AllColors()
    {
        foreach (var p in palettes)
        {
            foreach (var text in p.colors)
            {
                // A text that does not parse leaves the parser's white, as palette data is expected to be valid.
                yield return Color.TryParseHtml("#" + text, out var c) ? c : Color.white;
            }
        }
    }
}
