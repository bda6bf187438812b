/*
 * Loads the catalogue folder found above the test output, starts a real host on it and requests
 * each file that the loader lists, then a set of API queries. The loader's own result supplies the
 * paths and content types to expect, so new pictures are covered without a change here.
 */
using System.Net;
using System.Text.Json;
using Huebook.CatalogueServer.Content;
using Huebook.CatalogueServer.Tests.Support;

namespace Huebook.CatalogueServer.Tests.Content;

/// <summary>The repository's own catalogue folder, once it has been generated, loads and serves every file it names.</summary>
public sealed class BundledCatalogueTests
{
    [SkippableFact]
    public async Task BundledCatalogueLoadsAndServesEveryNamedFile()
    {
        var folder = FindBundledCatalogue();
        // A checkout without the manifest is reported as skipped, not failed; past this line
        // folder is not null.
        Skip.If(folder is null, "The bundled catalogue has not been generated yet.");

        var catalogue = ManifestLoader.Load(folder);
        Assert.Empty(catalogue.Warnings);
        // Used just for its temporary state directory; the content served is the bundled folder.
        using var state = new TestContent("{}");
        await using var host = await CatalogueServerHost.StartAsync(new CatalogueServerOptions
        {
            ContentRoot = folder,
            StateDirectory = state.StateDirectory,
            LoggerFactory = Microsoft.Extensions.Logging.Abstractions.NullLoggerFactory.Instance,
        });
        using var client = TestServer.PinnedClient(host);

        foreach (var (path, contentType) in catalogue.Files)
        {
            // Segments are escaped one by one so that the slashes between them remain separators.
            using var response = await client.GetAsync("huevault/images/" + string.Join('/', path.Split('/').Select(Uri.EscapeDataString)));
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{path}: {response.StatusCode}");
            Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
            Assert.Equal(new FileInfo(Path.Combine(folder, path)).Length, response.Content.Headers.ContentLength);
        }
        // Only the envelope and the array are checked, since the lists may change or be empty.
        foreach (var query in new[] { "", "?latest", "?latest_daily", "?freestyle", "?cat_list", "?freestyle_cat_list", "?story_cat_list" })
        {
            using var json = JsonDocument.Parse(await client.GetStringAsync("huevault/api.php" + query));
            Assert.Equal(JsonValueKind.Array, json.RootElement.GetProperty("HD_WALLPAPER").ValueKind);
        }
    }

    /// <summary>
    /// Climbs from the test output folder to the first one holding Huebook.sln and looks for
    /// catalogue beside it. The search ends there: the result is null if that folder has no
    /// manifest, and also if no solution file is found up to the root.
    /// </summary>
    static string? FindBundledCatalogue()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Huebook.sln")))
            {
                var folder = Path.Combine(dir.FullName, "catalogue");
                return File.Exists(Path.Combine(folder, ManifestLoader.ManifestFileName)) ? folder : null;
            }
        }
        return null;
    }
}
