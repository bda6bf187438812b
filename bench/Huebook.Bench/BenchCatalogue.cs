using System.Text.Json;
using System.Text.Json.Nodes;
using Huebook.CatalogueServer;
using Huebook.Platform.Graphics;

namespace Huebook.Bench;

/// <summary>
/// A catalogue server on loopback with one category holding the benchmark picture: the app's first run needs a
/// catalogue to reach its main scene. The picture itself is opened from the data folder, never downloaded.
/// </summary>
public sealed class BenchCatalogue : IAsyncDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("huebook-bench-content-").FullName;
    readonly string state = Directory.CreateTempSubdirectory("huebook-bench-server-").FullName;

    BenchCatalogue() { }

    public CatalogueServerHost Server { get; private set; } = null!;

    public string BaseAddress => Server.BaseAddress.ToString().TrimEnd('/');

    /// <summary>
    /// The picture first in the latest list, followed by <paramref name="copies"/> copies of it under other names,
    /// all of them in the one category; the latest list holds the first <paramref name="latestLimit"/>, and each
    /// preview is <paramref name="previewSize"/> pixels square.
    /// </summary>
    public static async Task<BenchCatalogue> StartAsync(string svgPath, int copies = 0, int latestLimit = int.MaxValue, int previewSize = 32)
    {
        var catalogue = new BenchCatalogue();
        catalogue.Server = await catalogue.StartServerAsync(svgPath, copies, latestLimit, previewSize);
        return catalogue;
    }

    async Task<CatalogueServerHost> StartServerAsync(string svgPath, int copies, int latestLimit, int previewSize)
    {
        var stem = Path.GetFileNameWithoutExtension(svgPath);
        foreach (var dir in new[] { "pictures", "previews", "icons" }) Directory.CreateDirectory(Path.Combine(root, dir));
        File.Copy(svgPath, Path.Combine(root, "pictures", stem + ".svg"));
        var swatch = Swatch(new Color(0.9f, 0.5f, 0.2f), previewSize);
        File.WriteAllBytes(Path.Combine(root, "previews", stem + ".png"), swatch);
        File.WriteAllBytes(Path.Combine(root, "icons", "basic.png"), swatch);
        var pictures = new JsonArray(Picture("1", stem));
        var latest = new JsonArray("1");
        for (var i = 1; i <= copies; i++)
        {
            var copy = $"{stem}-{i}";
            File.Copy(svgPath, Path.Combine(root, "pictures", copy + ".svg"));
            File.WriteAllBytes(Path.Combine(root, "previews", copy + ".png"), swatch);
            pictures.Add(Picture((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), copy));
            if (i < latestLimit) latest.Add((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        var manifest = new JsonObject
        {
            ["categories"] = new JsonArray(new JsonObject
            {
                ["cid"] = "1", ["kind"] = "basic", ["category_name"] = "Benchmark",
                ["category_description"] = "Benchmark pictures.", ["icon"] = "icons/basic.png",
            }),
            ["pictures"] = pictures,
            ["latest"] = latest,
            ["latest_freestyle"] = new JsonArray(),
            ["daily"] = new JsonArray(),
        };
        File.WriteAllText(Path.Combine(root, "manifest.json"), manifest.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return await CatalogueServerHost.StartAsync(new CatalogueServerOptions { ContentRoot = root, StateDirectory = state, Port = 0, LoggerFactory = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance });
    }

    static JsonObject Picture(string id, string stem) => new()
    {
        ["id"] = id, ["cids"] = new JsonArray("1"), ["svg"] = $"pictures/{stem}.svg", ["preview"] = $"previews/{stem}.png",
        ["description"] = "Bench.", ["order"] = 0, ["views"] = "1",
    };

    static byte[] Swatch(Color c, int size)
    {
        var tex = new Texture2D(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                tex.SetPixel(x, y, c);
        return tex.EncodeToPNG();
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        foreach (var dir in new[] { root, state })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
