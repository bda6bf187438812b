using System.Text.Json.Nodes;

namespace Huebook.CatalogueServer.Tests.Support;

/// <summary>
/// A small content folder in a temp directory: four categories (two basic, one freestyle, one story),
/// six pictures (one in two categories, one without preview), with tiny SVG, PNG and JPG files.
/// Also holds a separate state folder for the certificate. Deleted on dispose.
/// </summary>
public sealed class TestContent : IDisposable
{
    // A valid 1 x 1 PNG, so anything that looks at the bytes sees a real image.
    static readonly byte[] tinyPng = Convert.FromHexString(
        "89504E470D0A1A0A0000000D49484452000000010000000108060000001F15C489" +
        "0000000B49444154789C63F80F040009FB03FDFB5E6B2B0000000049454E44AE426082");
    static readonly byte[] tinyJpg = [0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, 0x4A, 0x46, 0x49, 0x46, 0x00, 0xFF, 0xD9];

    public const string StandardManifest = """
        {
          "categories": [
            { "cid": "1", "kind": "basic", "category_name": "Mandalas", "category_description": "Round patterns.", "icon": "icons/mandalas.png" },
            { "cid": "2", "kind": "basic", "category_name": "Animals", "category_description": "Friends.", "icon": "icons/animals.jpg" },
            { "cid": "20", "kind": "freestyle", "category_name": "Free Paint", "category_description": "Any colour.", "icon": "icons/free.png" },
            { "cid": "30", "kind": "story", "category_name": "A Day by the Lake", "category_description": "Morning to night.", "icon": "icons/lake.png" }
          ],
          "pictures": [
            { "id": "101", "cids": ["1", "2"], "svg": "pictures/mandala_01.svg", "preview": "previews/mandala_01.png",
              "description": "A twelve-petal mandala.", "order": 0, "views": "120" },
            { "id": "102", "cids": ["1"], "svg": "pictures/mandala_02.svg", "description": "Plain rings.", "order": 0, "views": "7" },
            { "id": "201", "cids": ["20"], "svg": "pictures/free_01.svg", "preview": "previews/free_01.png", "order": 0 },
            { "id": "301", "cids": ["30"], "svg": "pictures/lake_01.svg", "preview": "previews/lake_01.png", "order": 1 },
            { "id": "302", "cids": ["30"], "svg": "pictures/lake_02_special.svg", "preview": "", "order": 2 },
            { "id": "303", "cids": ["30"], "svg": "pictures/lake_03.svg", "order": 3 }
          ],
          "latest": ["102", "101"],
          "latest_freestyle": ["201"],
          "daily": ["301", "302", "303"],
          "promotions": [
            { "id": "1", "kind": "picture", "picture": "102", "title": "Plain rings", "text": "Colour them in.", "image": "icons/mandalas.png" },
            { "id": "2", "kind": "category", "picture": "301", "title": "A Day by the Lake", "image": "icons/lake.png" }
          ],
          "ads": { "andriod_interstital": true, "andriod_interstital_id": "house-interstitial", "andriod_interstital_clicks": 3 }
        }
        """;

    public TestContent(string manifest = StandardManifest)
    {
        Directory = System.IO.Directory.CreateTempSubdirectory("huebook-catalogue-test-").FullName;
        Root = Path.Combine(Directory, "content");
        StateDirectory = Path.Combine(Directory, "state");
        System.IO.Directory.CreateDirectory(Root);
        foreach (var path in FilesOf(StandardManifest))
            WriteFile(path);
        File.WriteAllText(ManifestPath, manifest);
    }

    /// <summary>The temp directory holding both folders.</summary>
    public string Directory { get; }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>The state folder (not created until a server starts).</summary>
    public string StateDirectory { get; }

    public string ManifestPath => Path.Combine(Root, "manifest.json");

    /// <summary>The standard manifest with one change applied, as JSON text.</summary>
    public static string Edited(Action<JsonObject> edit)
    {
        var manifest = JsonNode.Parse(StandardManifest)!.AsObject();
        edit(manifest);
        return manifest.ToJsonString();
    }

    /// <summary>Every file path a manifest names.</summary>
    public static IEnumerable<string> FilesOf(string manifest)
    {
        var root = JsonNode.Parse(manifest)!.AsObject();
        foreach (var category in root["categories"]!.AsArray())
            yield return (string)category!["icon"]!;
        foreach (var picture in root["pictures"]!.AsArray())
        {
            yield return (string)picture!["svg"]!;
            if (picture["preview"] is JsonValue preview && (string)preview! is { Length: > 0 } path)
                yield return path;
        }
    }

    /// <summary>The bytes the fixture writes for a path: SVG text, a PNG or a JPG by extension.</summary>
    public static byte[] ContentOf(string path) => Path.GetExtension(path) switch
    {
        ".svg" => System.Text.Encoding.UTF8.GetBytes(
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 512 512\"><!-- {path} --><rect width=\"512\" height=\"512\" fill=\"#fff\"/></svg>"),
        ".png" => tinyPng,
        _ => tinyJpg,
    };

    public void WriteFile(string relativePath)
    {
        var full = Path.Combine(Root, relativePath);
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, ContentOf(relativePath));
    }

    public void Dispose()
    {
        try
        {
            System.IO.Directory.Delete(Directory, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }
}
