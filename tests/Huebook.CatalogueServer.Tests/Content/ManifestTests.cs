/*
 * Tests how ManifestLoader turns a manifest and its folder into a catalogue, and what it rejects.
 * Broken manifests are made by applying one edit to the standard one, so the reported error can
 * only stem from that edit. Links are tested on a real folder, because only the file system shows
 * where a path leads. The other tests separate what is merely warned about from what is fatal, and
 * check that a failed start leaves no state folder behind.
 */
using System.Text.Json.Nodes;
using Huebook.CatalogueServer.Content;
using Huebook.CatalogueServer.Tests.Support;

namespace Huebook.CatalogueServer.Tests.Content;

public sealed class ManifestTests
{
    /// <summary>
    /// Changes one member of an existing picture in place; index 0 is picture 101 and index 1 is
    /// 102. A null value is stored as JSON null, not removed, and the loader reports it as missing.
    /// </summary>
    static void SetPicture(JsonObject manifest, int index, string member, JsonNode? value) =>
        manifest["pictures"]![index]![member] = value;

    static void SetCategory(JsonObject manifest, int index, string member, JsonNode? value) =>
        manifest["categories"]![index]![member] = value;

    /// <summary>
    /// Each row pairs a manifest with a piece of the message it must cause. The first four are
    /// literal text, as broken syntax, a wrong root or a repeated key can't be produced by editing
    /// a parsed manifest. A wrongly typed value is reported in two ways: "1" as a picture's order
    /// makes the whole manifest invalid JSON, while "3" as an ad click count gets a message naming
    /// the key. SVG names must be unique without their folder, so other/mandala_01.svg clashes with
    /// pictures/mandala_01.svg.
    /// </summary>
    public static TheoryData<string, string> BadManifests => new()
    {
        { "{ \"categories\": [ ", "not valid JSON" },
        { "[]", "not valid JSON" },
        { "null", "holds null" },
        { """{ "latest": [], "latest": [] }""", "not valid JSON" },
        { TestContent.Edited(m => SetPicture(m, 1, "id", "101")), "id \"101\" is used by more than one picture" },
        { TestContent.Edited(m => SetCategory(m, 1, "cid", "1")), "cid \"1\" is used by more than one category" },
        { TestContent.Edited(m => SetPicture(m, 0, "cids", new JsonArray("1", "9"))), "picture \"101\" names unknown category \"9\"" },
        { TestContent.Edited(m => SetPicture(m, 0, "cids", new JsonArray())), "picture \"101\" has no cids" },
        { TestContent.Edited(m => SetPicture(m, 0, "id", "1a")), "pictures[0].id is \"1a\"" },
        { TestContent.Edited(m => SetPicture(m, 0, "id", null)), "pictures[0].id is missing" },
        { TestContent.Edited(m => SetCategory(m, 0, "cid", "1&x=2")), "categories[0].cid is \"1&x=2\"" },
        { TestContent.Edited(m => SetCategory(m, 0, "kind", "premium")), "category \"1\" has kind \"premium\"" },
        { TestContent.Edited(m => SetCategory(m, 0, "category_name", "")), "category \"1\" has no category_name" },
        { TestContent.Edited(m => SetCategory(m, 0, "icon", null)), "category \"1\" icon is missing" },
        { TestContent.Edited(m => SetPicture(m, 0, "svg", "../outside.svg")), "picture \"101\" svg \"../outside.svg\" has a '.' or '..' segment" },
        { TestContent.Edited(m => SetPicture(m, 0, "svg", "pictures/../../outside.svg")), "has a '.' or '..' segment" },
        { TestContent.Edited(m => SetPicture(m, 0, "svg", "/etc/passwd.svg")), "svg \"/etc/passwd.svg\" is absolute" },
        { TestContent.Edited(m => SetPicture(m, 0, "svg", "pictures\\\\a.svg")), "contains a backslash" },
        { TestContent.Edited(m => SetPicture(m, 0, "svg", "C:/a.svg")), "contains a colon" },
        { TestContent.Edited(m => SetPicture(m, 0, "svg", "pictures//a.svg")), "has an empty segment" },
        { TestContent.Edited(m => SetPicture(m, 0, "svg", "pictures/mandala_01.png")), "must end in .svg" },
        { TestContent.Edited(m => SetPicture(m, 0, "preview", "previews/a.gif")), "preview \"previews/a.gif\" must end in .png or .jpg or .jpeg" },
        { TestContent.Edited(m => SetPicture(m, 1, "svg", "other/mandala_01.svg")), "picture \"102\" and picture \"101\" share the SVG file name \"mandala_01.svg\"" },
        { TestContent.Edited(m => SetPicture(m, 0, "order", -1)), "picture \"101\" has a negative order" },
        { TestContent.Edited(m => SetPicture(m, 0, "order", "1")), "not valid JSON" },
        { TestContent.Edited(m => m["latest"] = new JsonArray("102", "999")), "latest names unknown picture \"999\"" },
        { TestContent.Edited(m => m["latest_freestyle"] = new JsonArray("7")), "latest_freestyle names unknown picture \"7\"" },
        { TestContent.Edited(m => m["daily"] = new JsonArray("301", null)), "daily names unknown picture (none)" },
        { TestContent.Edited(m => m["promotions"]![0]!["picture"] = "999"), "promotion \"1\" names unknown picture \"999\"" },
        { TestContent.Edited(m => m["promotions"]![1]!["kind"] = "video"), "promotion \"2\" has kind \"video\"" },
        { TestContent.Edited(m => m["promotions"]![1]!["id"] = "1"), "id \"1\" is used by more than one promotion" },
        { TestContent.Edited(m => m["promotions"]![0]!["image"] = "../x.png"), "promotion \"1\" image \"../x.png\" has a '.' or '..' segment" },
        { TestContent.Edited(m => m["ads"]!["andriod_interstital_clicks"] = "3"), "ads \"andriod_interstital_clicks\" must be a whole number" },
        { TestContent.Edited(m => m["ads"]!["andriod_interstital"] = 1), "ads \"andriod_interstital\" must be true or false" },
        { TestContent.Edited(m => m["ads"]!["ios_banner_id"] = false), "ads \"ios_banner_id\" must be a string" },
    };

    [Theory]
    [MemberData(nameof(BadManifests))]
    public void InvalidManifestIsReportedWithTheOffendingEntry(string manifest, string expected)
    {
        using var content = new TestContent(manifest);
        // One exception type covers bad syntax, bad values and bad paths, so callers can show its
        // message without telling the causes apart.
        var error = Assert.Throws<CatalogueServerException>(() => ManifestLoader.Load(content.Root));
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        // Besides the entry, the message must name the file, so that someone reading only the
        // console knows what to edit.
        Assert.Contains("manifest.json", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FileLinkedFromOutsideTheFolderIsRefused()
    {
        using var content = new TestContent();
        // Lies beside the content folder, not in it. The file exists, so the refusal can't be
        // mistaken for the mere warning that a missing file gets.
        var outside = Path.Combine(content.Directory, "outside.svg");
        File.WriteAllText(outside, "<svg/>");
        var named = Path.Combine(content.Root, "pictures/mandala_01.svg");
        File.Delete(named);
        // The path in the manifest is unchanged and well formed; nothing but following the link
        // reveals that it leads outside.
        File.CreateSymbolicLink(named, outside);

        var error = Assert.Throws<CatalogueServerException>(() => ManifestLoader.Load(content.Root));
        Assert.Contains("picture \"101\" svg \"pictures/mandala_01.svg\" leads outside the content folder", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void FolderLinksAreFollowedBelowTheRootAsFromTheTop()
    {
        using var content = new TestContent();
        var pictures = Path.Combine(content.Root, "pictures");
        // A folder linked to another one inside the content folder is served from there.
        var moved = Path.Combine(content.Root, "kept");
        Directory.Move(pictures, moved);
        // The target is relative to the link's own folder, so it leads to kept inside the root.
        Directory.CreateSymbolicLink(pictures, "kept");
        // An empty warning list shows that the files were found through the link, as missing ones
        // would have been warned about.
        Assert.Empty(ManifestLoader.Load(content.Root).Warnings);
        // ResolveBelow starts from a root that is already resolved and follows links only beneath
        // it. It has to reach the same place as ResolveReal on the full path, or a file inside the
        // folder could be judged to be outside.
        Assert.Equal(ContentPath.ResolveReal(Path.Combine(content.Root, "pictures/mandala_01.svg")),
            ContentPath.ResolveBelow(ContentPath.ResolveReal(content.Root), "pictures/mandala_01.svg"));

        // Linked to a folder outside it, every file named through it leads outside.
        Directory.Delete(pictures);
        // Deleting the link removed only the link itself, so the real folder is still at kept and
        // can now be moved out of the root.
        var outside = Path.Combine(content.Directory, "elsewhere");
        Directory.Move(moved, outside);
        Directory.CreateSymbolicLink(pictures, outside);
        var error = Assert.Throws<CatalogueServerException>(() => ManifestLoader.Load(content.Root));
        Assert.Contains("leads outside the content folder", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void MissingFilesAndUnknownAdKeysAreWarnedAboutNotFatal()
    {
        // The added key has one letter more than the accepted andriod_interstital, a slip that
        // would otherwise leave the setting silently unchanged.
        using var content = new TestContent(TestContent.Edited(m => m["ads"]!["andriod_interstitial"] = true));
        File.Delete(Path.Combine(content.Root, "previews/lake_01.png"));

        var catalogue = ManifestLoader.Load(content.Root);
        // The exact count matters: it rules out further warnings for files that do exist or keys
        // that are known.
        Assert.Equal(2, catalogue.Warnings.Count);
        Assert.Contains(catalogue.Warnings, w => w.Contains("picture \"301\" preview 'previews/lake_01.png' does not exist yet", StringComparison.Ordinal));
        Assert.Contains(catalogue.Warnings, w => w.Contains("ads key \"andriod_interstitial\" is not an ad setting", StringComparison.Ordinal));
    }

    [Fact]
    public void MinimalManifestServesEmptyListsAndDefaultAds()
    {
        // An empty object is a valid manifest: absent sections load as empty lists and default ad
        // settings, not as null or an error.
        using var content = new TestContent("{}");
        var catalogue = ManifestLoader.Load(content.Root);
        Assert.Empty(catalogue.Categories);
        Assert.Empty(catalogue.Daily);
        Assert.Equal(0, catalogue.Ads.AndriodInterstitalClicks);
        Assert.Empty(catalogue.Warnings);
    }

    [Fact]
    public async Task StartReportsAMissingFolderOrManifestBeforeListening()
    {
        using var content = new TestContent();
        // The options are built by hand here because the content root must be a folder that
        // doesn't exist; the later steps use the prepared one.
        var missingFolder = await Assert.ThrowsAsync<CatalogueServerException>(() => CatalogueServerHost.StartAsync(new CatalogueServerOptions
        {
            ContentRoot = Path.Combine(content.Directory, "nowhere"),
            StateDirectory = content.StateDirectory,
        }));
        Assert.Contains("does not exist", missingFolder.Message, StringComparison.Ordinal);

        // The three failures share one content object and run in order, each getting a step
        // further: no folder, no manifest, unreadable manifest. The state folder must still be
        // absent after each, or the next check would prove nothing.
        File.Delete(content.ManifestPath);
        var missingManifest = await Assert.ThrowsAsync<CatalogueServerException>(() => TestServer.StartAsync(content));
        Assert.Contains("has no manifest.json", missingManifest.Message, StringComparison.Ordinal);
        // Nothing was created for a server that never started.
        Assert.False(Directory.Exists(content.StateDirectory));

        // Nor for a manifest that is only found broken once read, while the certificate is being made beside it.
        File.WriteAllText(content.ManifestPath, "{ \"pictures\": [");
        var broken = await Assert.ThrowsAsync<CatalogueServerException>(() => TestServer.StartAsync(content));
        Assert.Contains("is not valid JSON", broken.Message, StringComparison.Ordinal);
        // The load fails while the certificate is under way, so the start must also undo or hold
        // back whatever that work would write.
        Assert.False(Directory.Exists(content.StateDirectory));
    }
}
