/*
 * Checks which files the server hands out under huevault/images and which requests it must refuse.
 * Ordinary downloads go through the shared server's client, whereas paths with dot segments or odd
 * escapes and unusual methods are sent as raw requests. Tests that delete, move or link files
 * build their own TestContent and host, so the shared server's folder stays unchanged for the
 * others. Together they show that a file must be named by the manifest and also resolve inside the
 * content folder at the time of the request.
 */
using System.Net;
using Huebook.CatalogueServer.Tests.Support;

namespace Huebook.CatalogueServer.Tests.Api;

public sealed class FileTests(RunningServer server) : IClassFixture<RunningServer>
{
    [Theory]
    [InlineData("pictures/mandala_01.svg", "image/svg+xml")]
    [InlineData("pictures/lake_02_special.svg", "image/svg+xml")]
    [InlineData("previews/mandala_01.png", "image/png")]
    [InlineData("icons/animals.jpg", "image/jpeg")]
    public async Task NamedFilesAreServedWithTheirContentType(string path, string contentType)
    {
        using var response = await server.Client.GetAsync("huevault/images/" + path);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(contentType, response.Content.Headers.ContentType?.MediaType);
        // ContentOf derives the expected bytes from the path, so the body is compared in full, not
        // just its length.
        Assert.Equal(TestContent.ContentOf(path), await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task EveryAddressInTheListsCanBeDownloaded()
    {
        // A set, because lists overlap: mandala_01.svg is named by latest, cat_id=1 and cat_id=2
        // but must count once.
        var addresses = new HashSet<string>();
        foreach (var query in new[] { "latest", "freestyle", "latest_daily", "cat_list", "freestyle_cat_list", "story_cat_list",
                     "cat_id=1", "cat_id=2", "freestyle_cat_id=20", "story_cat_id=30" })
        {
            var text = await server.Client.GetStringAsync("huevault/api.php?" + query);
            foreach (System.Text.RegularExpressions.Match match in System.Text.RegularExpressions.Regex.Matches(text, "\"(https://[^\"]+)\""))
                addresses.Add(match.Groups[1].Value);
        }
        // Equal counts tie the two sides together: a manifest file that no list mentions, or an
        // address with no file behind it, would tip the balance.
        Assert.Equal(TestContent.FilesOf(TestContent.StandardManifest).Distinct().Count(), addresses.Count);
        foreach (var address in addresses)
        {
            // The address is absolute, so it replaces the client's base address and is requested
            // exactly as the API published it.
            using var response = await server.Client.GetAsync(address);
            Assert.True(response.IsSuccessStatusCode, address);
        }
    }

    [Fact]
    public async Task HeadAnswersHeadersWithoutBody()
    {
        var response = await TestServer.SendRawAsync(server.Host, "/huevault/images/previews/mandala_01.png", "HEAD");
        Assert.Equal(200, response.Status);
        Assert.Contains("Content-Type: image/png", response.Head, StringComparison.Ordinal);
        // The length must be the one a GET would report, though no body follows. ContentOf is
        // asked for another .png name, so the check depends on both names having content of equal
        // length.
        Assert.Contains($"Content-Length: {TestContent.ContentOf("x.png").Length}", response.Head, StringComparison.Ordinal);
        Assert.Empty(response.Body);
    }

    [Theory]
    [InlineData("POST", "/huevault/images/pictures/mandala_01.svg")]
    [InlineData("PUT", "/huevault/images/pictures/mandala_01.svg")]
    [InlineData("DELETE", "/huevault/api.php?latest")]
    public async Task OnlyReadingMethodsAreAnswered(string method, string target)
    {
        // These targets exist for GET, so 405 shows that the method was refused and not the path.
        var response = await TestServer.SendRawAsync(server.Host, target, method);
        Assert.Equal(405, response.Status);
    }

    // None of these may ever answer with the manifest, the key or a system file.
    [Theory]
    [InlineData("/huevault/images/manifest.json")]
    [InlineData("/huevault/images/../images/manifest.json")]
    [InlineData("/huevault/images/pictures/../manifest.json")]
    [InlineData("/huevault/images/%2e%2e%2fmanifest.json")]
    [InlineData("/huevault/images/pictures%2f..%2f..%2fmanifest.json")]
    [InlineData("/huevault/images/..%2f..%2fstate%2fserver-key.pem")]
    [InlineData("/huevault/images/%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("/huevault/images//etc/passwd")]
    [InlineData("/huevault/images/%2fetc%2fpasswd")]
    [InlineData("/huevault/images/pictures\\..\\manifest.json")]
    [InlineData("/huevault/images/pictures/")]
    [InlineData("/huevault/images/")]
    [InlineData("/huevault/images/pictures/missing.svg")]
    [InlineData("/huevault/images/PICTURES/mandala_01.svg")]
    [InlineData("/etc/passwd")]
    [InlineData("/manifest.json")]
    public async Task PathsOutsideTheNamedFilesAreNotFound(string target)
    {
        // Sent raw because HttpClient would collapse the dot segments itself, and the server would
        // never see the path under test.
        var response = await TestServer.SendRawAsync(server.Host, target);
        // Either status will do: some targets may be rejected as malformed, others merely match no
        // file. The checks on the body then look for text typical of an API answer, a password
        // file and a PEM key.
        Assert.True(response.Status is 400 or 404, $"{target} answered {response.Status}");
        Assert.DoesNotContain("HD_WALLPAPER", response.BodyText, StringComparison.Ordinal);
        Assert.DoesNotContain("root:", response.BodyText, StringComparison.Ordinal);
        Assert.DoesNotContain("PRIVATE KEY", response.BodyText, StringComparison.Ordinal);
    }

    [Fact]
    public async Task NamedFileMissingOnDiskIsNotFoundUntilItAppears()
    {
        using var content = new TestContent();
        // Deleted before the start, which shows that a file missing from disk does not keep the
        // server from starting.
        File.Delete(Path.Combine(content.Root, "pictures/lake_03.svg"));
        await using var host = await TestServer.StartAsync(content);
        using var client = TestServer.PinnedClient(host);

        using (var missing = await client.GetAsync("huevault/images/pictures/lake_03.svg"))
            Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
        // Written while the same host keeps running, so the second request succeeds only if the
        // disk is consulted again and the earlier 404 was not remembered.
        content.WriteFile("pictures/lake_03.svg");
        using var present = await client.GetAsync("huevault/images/pictures/lake_03.svg");
        Assert.Equal(HttpStatusCode.OK, present.StatusCode);
    }

    [Fact]
    public async Task LinkSwappedInAfterStartIsNotFollowedOutOfTheFolder()
    {
        using var content = new TestContent();
        var secret = Path.Combine(content.Directory, "secret.svg");
        File.WriteAllText(secret, "<svg>secret</svg>");
        var inside = Path.Combine(content.Root, "pictures/lake_03.svg");
        // The host starts while the file is still an ordinary one. Checks made on loading the
        // manifest therefore pass, and only a check at request time can notice the link.
        await using var host = await TestServer.StartAsync(content);
        using var client = TestServer.PinnedClient(host);

        // The file has to go first, because CreateSymbolicLink fails when the path already exists.
        File.Delete(inside);
        File.CreateSymbolicLink(inside, secret);
        using (var file = await client.GetAsync("huevault/images/pictures/lake_03.svg"))
            Assert.Equal(HttpStatusCode.NotFound, file.StatusCode);

        // The same through a linked folder.
        Directory.Move(Path.Combine(content.Root, "previews"), Path.Combine(content.Directory, "previews-elsewhere"));
        // The preview still exists behind the link with its old content, so a 404 can only come
        // from where the folder really lies.
        Directory.CreateSymbolicLink(Path.Combine(content.Root, "previews"), Path.Combine(content.Directory, "previews-elsewhere"));
        using var folder = await client.GetAsync("huevault/images/previews/mandala_01.png");
        Assert.Equal(HttpStatusCode.NotFound, folder.StatusCode);
    }

    [Fact]
    public async Task LinkThatStaysInsideTheFolderIsServed()
    {
        using var content = new TestContent();
        var inside = Path.Combine(content.Root, "pictures/lake_03.svg");
        File.Move(inside, Path.Combine(content.Root, "pictures/lake_03_original.svg"));
        // A relative target is resolved from the link's own folder, so this leads to the renamed
        // file beside it.
        File.CreateSymbolicLink(inside, "lake_03_original.svg");
        await using var host = await TestServer.StartAsync(content);
        using var client = TestServer.PinnedClient(host);
        // Moving kept the bytes written for the old name, so the expected content is that of
        // lake_03.svg, not of the link's target name.
        Assert.Equal(TestContent.ContentOf("pictures/lake_03.svg"), await client.GetByteArrayAsync("huevault/images/pictures/lake_03.svg"));
    }
}
