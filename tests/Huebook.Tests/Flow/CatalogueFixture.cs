/*
 * Builds a throwaway content directory for the flow tests and deletes it on disposal. The
 * constructor makes the folders first, then draws each picture as an SVG with a matching PNG
 * preview, writes the icons, and last builds the manifest and saves it. The manifest stays in
 * memory as a JSON tree that tests may edit, and an edit counts only if it is saved before the
 * server starts. One hue per picture gives both the SVG's hex fill and the preview's pixels.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Huebook.Platform.Graphics;

namespace Huebook.Tests.Flow;

/// <summary>
/// A small content folder for a catalogue server: two basic categories, a freestyle one, a story series, latest
/// lists and a daily schedule, with tiny pictures and previews. Tests change the manifest to shape a case.
/// </summary>
public sealed class CatalogueFixture : IDisposable
{
    public CatalogueFixture()
    {
        Root = Directory.CreateTempSubdirectory("huebook-content-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "pictures"));
        Directory.CreateDirectory(Path.Combine(Root, "previews"));
        Directory.CreateDirectory(Path.Combine(Root, "icons"));
        foreach (var (stem, hue) in Pictures) WritePicture(stem, hue);
        foreach (var icon in new[] { "basic", "free", "story" }) File.WriteAllBytes(Path.Combine(Root, "icons", icon + ".png"), Swatch(32, new Color(0.9f, 0.5f, 0.2f)));
        Manifest = DefaultManifest();
        Save();
    }

    public string Root { get; }
    public JsonObject Manifest { get; private set; }

    /// <summary>
    /// The manifest refers to these stems by name only, so a stem used in DefaultManifest without
    /// an entry here would point at files that were not written.
    /// </summary>
    static readonly (string Stem, float Hue)[] Pictures =
    [
        ("flower", 0.0f), ("leaf", 0.3f), ("wave", 0.55f), ("star", 0.12f), ("kite", 0.8f),
        ("free_a", 0.4f), ("free_b", 0.65f), ("lake_1", 0.5f), ("lake_2", 0.52f), ("daily_a", 0.9f), ("daily_b", 0.2f),
    ];

    static JsonObject DefaultManifest()
    {
        JsonObject Cat(string cid, string kind, string name, string icon) => new()
        {
            ["cid"] = cid, ["kind"] = kind, ["category_name"] = name,
            ["category_description"] = name + " pictures.", ["icon"] = $"icons/{icon}.png",
        };
        JsonObject Pic(string id, string stem, string[] cids, int order = 0) => new()
        {
            ["id"] = id, ["cids"] = new JsonArray([.. cids.Select(c => (JsonNode)c)]),
            ["svg"] = $"pictures/{stem}.svg", ["preview"] = $"previews/{stem}.png",
            ["description"] = $"The {stem} picture.", ["order"] = order, ["views"] = "1",
        };
        // Tests compare whole sets of pictures, so memberships matter: category 1 holds 101, 102,
        // 105, 401 and 402, category 2 holds 102, 103 and 104, and 102 sits in both.
        return new JsonObject
        {
            ["categories"] = new JsonArray(
                Cat("1", "basic", "Flowers", "basic"), Cat("2", "basic", "Shapes", "basic"),
                Cat("20", "freestyle", "Free", "free"), Cat("30", "story", "Lake", "story")),
            ["pictures"] = new JsonArray(
                Pic("101", "flower", ["1"]), Pic("102", "leaf", ["1", "2"]), Pic("103", "wave", ["2"]),
                Pic("104", "star", ["2"]), Pic("105", "kite", ["1"]),
                Pic("201", "free_a", ["20"]), Pic("202", "free_b", ["20"]),
                Pic("301", "lake_1", ["30"], 1), Pic("302", "lake_2", ["30"], 2),
                Pic("401", "daily_a", ["1"]), Pic("402", "daily_b", ["1"])),
            ["latest"] = new JsonArray("101", "102", "103", "104", "105"),
            ["latest_freestyle"] = new JsonArray("201", "202"),
            ["daily"] = new JsonArray("401", "402"),
        };
    }

    /// <summary>Replaces the latest list; the server reads the manifest when it starts.</summary>
    public void SetLatest(params string[] ids)
    {
        Manifest["latest"] = new JsonArray([.. ids.Select(i => (JsonNode)i)]);
        Save();
    }

    /// <summary>
    /// Rewrites the whole manifest from the tree; changes made directly to Manifest stay in memory
    /// until this runs.
    /// </summary>
    public void Save() =>
        File.WriteAllText(Path.Combine(Root, "manifest.json"), Manifest.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));

    void WritePicture(string stem, float hue)
    {
        var fill = Hsv(hue, 0.5f, 0.9f);
        var svg = string.Create(CultureInfo.InvariantCulture, $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512" width="512" height="512">
            <g id="colors"><g><path fill="{Hex(fill)}" d="M56 56 L456 56 L456 456 L56 456 Z"/><path fill="#FF00FF" d="M246 246 L266 246 L266 266 L246 266 Z"/></g></g>
            <g id="lines"><path fill="none" stroke="#2B2430" stroke-width="2.5" d="M56 56 L456 56 L456 456 L56 456 Z"/></g>
            </svg>
            """);
        File.WriteAllText(Path.Combine(Root, "pictures", stem + ".svg"), svg);
        File.WriteAllBytes(Path.Combine(Root, "previews", stem + ".png"), Swatch(64, fill));
    }

    /// <summary>
    /// Paints a four-pixel black frame, so a 32-pixel icon keeps a 24 by 24 coloured middle and a
    /// 64-pixel preview 56 by 56.
    /// </summary>
    static byte[] Swatch(int size, Color c)
    {
        var tex = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                tex.SetPixel(x, y, x < 4 || y < 4 || x >= size - 4 || y >= size - 4 ? Color.black : c);
        return tex.EncodeToPNG();
    }

    static string Hex(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return $"#{r:X2}{g:X2}{b:X2}";
    }

    /// <summary>
    /// Splits the hue circle into six sectors, with i the sector and f the position inside it. For
    /// h 0.3, s 0.5 and v 0.9, h * 6 is 1.8, so i is 1, f is 0.8, p is 0.45 and q is 0.54, giving
    /// the green (0.54, 0.9, 0.45). The remainder wraps a hue of 1 back to sector 0.
    /// </summary>
    static Color Hsv(float h, float s, float v)
    {
        var i = (int)(h * 6) % 6;
        var f = h * 6 - MathF.Floor(h * 6);
        float p = v * (1 - s), q = v * (1 - f * s), t = v * (1 - (1 - f) * s);
        return i switch
        {
            0 => new Color(v, t, p), 1 => new Color(q, v, p), 2 => new Color(p, v, t),
            3 => new Color(p, q, v), 4 => new Color(t, p, v), _ => new Color(v, p, q),
        };
    }

    public void Dispose()
    {
        // A folder that is already gone also raises an IOException, so a second call does nothing;
        // other kinds of exception still reach the test.
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
