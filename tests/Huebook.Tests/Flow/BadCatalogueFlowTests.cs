/*
 * Runs the whole app on the headless host against a ScriptedServer whose answers each test picks,
 * and checks what the app stores, shows and requests. A test sets the answers or writes files into
 * the data folder first, then boots, and then runs frames until the awaited state is there. Boot
 * keeps the data folder, so a second boot in one test is a restart that finds the offline copies
 * of the first. The harness's own catalogue server supplies good lists where a test needs them
 * before the bad ones.
 */
using System.Text;
using System.Text.Json.Nodes;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring.Progress;
using Huebook.Gallery;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;

namespace Huebook.Tests.Flow;

/// <summary>The app against a catalogue that answers what it should not, and with the network switched off.</summary>
public sealed class BadCatalogueFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;
    ScriptedServer scripted = null!;

    /// <summary>
    /// xunit awaits this before each test, so both servers are listening before a test can boot the
    /// app.
    /// </summary>
    public async Task InitializeAsync()
    {
        app = await AppHarness.CreateAsync(content);
        scripted = await ScriptedServer.StartAsync();
    }

    /// <summary>
    /// The content goes last, because the harness's catalogue server has it as its content root
    /// until the harness is disposed.
    /// </summary>
    public async Task DisposeAsync()
    {
        await scripted.DisposeAsync();
        await app.DisposeAsync();
        content.Dispose();
    }

    static GalleryManager Store => GalleryManager.Instance;

    /// <summary>
    /// The scripted server has its own certificate, which must be passed along: otherwise Boot
    /// would pin the catalogue server's for the same host, 127.0.0.1.
    /// </summary>
    void BootAgainstScripted(bool offline = false) => app.Boot(offline, scripted.BaseAddress, scripted.Certificate);

    string DataFile(string name) => Path.Combine(app.DataFolder, name);

    static readonly byte[] PreviewPng = Swatch();
    /// <summary>
    /// Each picture leaves two files: the picture under its thumbnail's name, and a PNG under that
    /// name with .png added. Hence rose.png.png beside rose.png.
    /// </summary>
    static readonly string[] FirstRunFiles = ["rose.png", "rose.png.png", "tulip.svg", "tulip.svg.png"];

    /// <summary>
    /// Real PNG data rather than arbitrary bytes, so the app can decode it as a preview or an icon.
    /// </summary>
    static byte[] Swatch()
    {
        var tex = new Texture2D(16, 16);
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++) tex.SetPixel(x, y, new Color(0.2f, 0.6f, 0.9f));
        return tex.EncodeToPNG();
    }

    /// <summary>A picture record served by the scripted server; <paramref name="thumbName"/> names its files on the device.</summary>
    JsonObject Picture(string id, string thumbName) => new()
    {
        ["id"] = id, ["cid"] = "1", ["cat_id"] = "1",
        ["wallpaper_image"] = $"{scripted.BaseAddress}/p/{id}.svg",
        ["non_color_wallpaper_image"] = $"{scripted.BaseAddress}/v/{id}.png",
        ["wallpaper_image_thumb"] = $"{scripted.BaseAddress}/t/{thumbName}",
        ["image_date"] = "2026-01-01 00:00:00",
    };

    /// <summary>
    /// Without records this gives a valid list that is empty. A JsonNode can have only one parent,
    /// so a record that already sits in one envelope must be cloned before it goes into another.
    /// </summary>
    static string Envelope(params JsonNode[] records) => new JsonObject { ["HD_WALLPAPER"] = new JsonArray(records) }.ToJsonString();

    /// <summary>Lists, pictures, previews and icons, all on the scripted server: one basic category, the given latest pictures.</summary>
    void ServeCatalogue(params JsonObject[] latest)
    {
        var svg = File.ReadAllBytes(Path.Combine(content.Root, "pictures", "flower.svg"));
        var lists = new Dictionary<string, string>
        {
            ["latest"] = Envelope(latest),
            ["cat_list"] = Envelope(new JsonObject { ["cid"] = "1", ["category_name"] = "One", ["category_image"] = $"{scripted.BaseAddress}/i/one.png" }),
            ["cat_id=1"] = Envelope(latest.Select(p => (JsonNode)p.DeepClone()).ToArray()),
        };
        // Answers by the start of the address. For a list, what follows "api.php?" is the key, so
        // "cat_id=1" finds the category's list and an unknown query gets an empty but valid one.
        // Addresses under /t/ fall through to null, since here they only give a picture its name.
        scripted.Answer = target =>
        {
            if (target.StartsWith("/huevault/api.php?", StringComparison.Ordinal))
                return Encoding.UTF8.GetBytes(lists.GetValueOrDefault(target["/huevault/api.php?".Length..], Envelope()));
            if (target.StartsWith("/p/", StringComparison.Ordinal)) return svg;
            if (target.StartsWith("/v/", StringComparison.Ordinal) || target.StartsWith("/i/", StringComparison.Ordinal)) return PreviewPng;
            return null;
        };
    }

    [Fact]
    public void ARecordNamedLikeAFileTheAppKeepsNeverOverwritesIt()
    {
        // What the app keeps beside the pictures: its own files and another picture's thumbnail and progress.
        var kept = new Dictionary<string, byte[]>
        {
            ["settings.json"] = Encoding.UTF8.GetBytes("{\"catalogue\":\"https://127.0.0.1:1\"}"),
            ["huebook.log"] = Encoding.UTF8.GetBytes("an earlier run\n"),
            ["glass_06.svg.hue"] = ProgressFile.Encode(new PlayerArtworkData { coloredShapes = [0, 1] }),
            ["x.svg.png"] = PreviewPng,
            ["x.svg_freestyle.png"] = PreviewPng,
        };
        // Written before the boot, so the app meets these files as leftovers of earlier use.
        foreach (var (name, bytes) in kept) File.WriteAllBytes(DataFile(name), bytes);
        // Covers the app's own files, names derived from another picture's, a hidden file, and
        // X.SVG.PNG, which differs from a kept file only in case and is the same file where the
        // file system ignores case.
        string[] hostile = ["settings.json", "preferences.json", "huebook.log", "catalogue-server", "glass_06.svg.hue", "x.svg.png",
            "x.svg_freestyle.png", "X.SVG.PNG", "x.svg.hue.unreadable", "share.png", ".hidden.svg"];
        // A picture whose name comes from a PNG thumbnail address is a picture like any other.
        ServeCatalogue([.. hostile.Select((name, i) => Picture($"{900 + i}", name)), Picture("1", "rose.png"), Picture("2", "x.svg")]);

        BootAgainstScripted();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        // The refused records carry ids from 900 up, so only the two ordinary pictures remain, in
        // the order served.
        Assert.Equal(["1", "2"], Store.recentBasicArts.Select(w => w.id));
        Assert.True(app.Host.RunUntil(() => Store.categoryBasicArts.ContainsKey("1")));
        // The category's list arrives separately and holds the same records, so it must refuse
        // them as well.
        Assert.Equal(["1", "2"], Store.categoryBasicArts["1"].Select(w => w.id));
        Assert.True(app.Host.RunUntil(() => File.Exists(DataFile("rose.png")) && File.Exists(DataFile("rose.png.png"))));
        // Downloads go on after Main is reached; the extra time lets a wrong write happen before
        // the files are compared.
        app.Host.RunFor(2);

        foreach (var (name, bytes) in kept) Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(DataFile(name))), name + " was overwritten");
        Assert.True(Directory.Exists(DataFile("catalogue-server")) is false && File.Exists(DataFile("catalogue-server")) is false);
        // The app writes this file itself, so it cannot be compared byte for byte; it only has to
        // start as a JSON object still.
        Assert.StartsWith("{", File.ReadAllText(DataFile("preferences.json")), StringComparison.Ordinal);
        // Despite its name the file holds the picture's SVG text, not a PNG.
        Assert.StartsWith("<?xml", File.ReadAllText(DataFile("rose.png")), StringComparison.Ordinal);
        // Each refused name is logged once, though it arrived in two lists.
        foreach (var name in hostile) Assert.Single(app.Log.Lines, l => l.Message.Contains($"file name \"{name}\" cannot be stored safely", StringComparison.Ordinal));
    }

    /// <summary>Answers that are no catalogue list, though they come with a success status; by name, to keep test names short.</summary>
    static readonly Dictionary<string, string> badAnswers = new()
    {
        ["empty"] = "",
        ["html"] = "<html><body>Service temporarily unavailable</body></html>",
        ["cut off"] = "{\"HD_WALLPAPER\":[{\"id\":\"1\",\"wallpaper_image\":",
        ["another envelope"] = "{\"status\":\"maintenance\"}",
        ["list not an array"] = "{\"HD_WALLPAPER\":{\"id\":\"1\"}}",
        // "cid" belongs to both kinds of record, so neither list reads it.
        ["member of the wrong type"] = "{\"HD_WALLPAPER\":[{\"id\":\"1\",\"wallpaper_image\":\"https://h/p/1.svg\",\"cid\":1}]}",
        ["deep nesting"] = "{\"HD_WALLPAPER\":[{\"id\":\"1\",\"x\":" + new string('[', 100_000) + new string(']', 100_000) + "}]}",
    };

    /// <summary>
    /// Only the names go to xunit, and each test looks up its text; the deep nesting answer alone
    /// has over 200,000 characters.
    /// </summary>
    public static TheoryData<string> BadAnswers => [.. badAnswers.Keys];

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABadAnswerOnTheFirstRunShowsTheNoConnectionPanel(string answer)
    {
        // The data folder holds no offline copies yet, so there is nothing to fall back on and the
        // splash has to show the panel.
        scripted.AnswerEveryListWith(badAnswers[answer]);
        BootAgainstScripted();
        Assert.True(app.Host.RunUntil(() => app.State.NoConnectionPanel), "the splash waited without its no-connection panel");
        Assert.Equal(SceneNames.SPLASH, app.State.ActivePart);
        // The bad answer must not be stored either, or the next start would take it for an offline
        // copy.
        Assert.Equal("", PlayerPrefs.GetString(PreferenceKeys.LatestArts));
        Assert.Equal("", PlayerPrefs.GetString(PreferenceKeys.CategoryData));
        Assert.True(app.Log.Contains("is not a catalogue list"));
    }

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABadAnswerLaterKeepsTheOfflineCopiesAndReachesTheGalleries(string answer)
    {
        // This first run, against the good server, fills the offline copies that the second run
        // needs.
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        // The category lists may still be on their way when Main appears, so wait for all of them
        // before reading the copies.
        Assert.True(app.Host.RunUntil(() => Store.categoryBasicArts.Count == 2 && Store.categoryFreestyleArts.Count == 1 && Store.categoryStoryArts.Count == 1));
        app.Host.RunFor(1);
        var keys = new[] { PreferenceKeys.LatestArts, PreferenceKeys.FreestyleArts, PreferenceKeys.CategoryData, PreferenceKeys.CategoryArt("1") };
        // ToList reads the values now. A lazy query would run only at the comparison below and
        // compare the later values with themselves.
        var copies = keys.Select(k => PlayerPrefs.GetString(k)).ToList();

        scripted.AnswerEveryListWith(badAnswers[answer]);
        BootAgainstScripted();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "a bad answer kept the app from the galleries");
        Assert.False(app.State.NoConnectionPanel);
        // Every list answer is bad in this run, so these five pictures can only come from the
        // offline copy.
        Assert.Equal(5, app.State.Lists["recentBasicArts"]);
        Assert.True(app.Host.RunUntil(() => Store.categoryBasicArts.Count == 2));
        Assert.Equal(copies, keys.Select(k => PlayerPrefs.GetString(k)));
        Assert.True(app.Log.Contains("Using the offline copy \"LatestArts\" instead."));
    }

    [Fact]
    public void AnOfflineCopyThatIsNoListShowsThePanelOffline()
    {
        // An earlier version kept whatever the server sent, so a copy may hold anything.
        var empty = Envelope();
        // Only the copy of the latest pictures is broken; the others are valid empty lists, so
        // that one alone must bring up the panel.
        var prefs = new JsonObject
        {
            [PreferenceKeys.LatestArts] = "<html>502 Bad Gateway</html>",
            [PreferenceKeys.FreestyleArts] = empty,
            [PreferenceKeys.CategoryData] = empty,
            [PreferenceKeys.CategoryDataFreestyle] = empty,
            [PreferenceKeys.CategoryDataStory] = empty,
        };
        // PlayerPrefs reads this file, so it has to be in place before the boot.
        File.WriteAllText(DataFile("preferences.json"), prefs.ToJsonString());
        app.Boot(offline: true);
        Assert.True(app.Host.RunUntil(() => app.State.NoConnectionPanel), "the splash waited without its no-connection panel");
        Assert.Equal("<html>502 Bad Gateway</html>", PlayerPrefs.GetString(PreferenceKeys.LatestArts)); // kept, not lost
        Assert.True(app.Log.Contains("The offline copy \"LatestArts\" is not a catalogue list"));
    }

    [Fact]
    public void OfflineNoRequestReachesTheServer()
    {
        ServeCatalogue(Picture("1", "rose.png"), Picture("2", "tulip.svg"));
        BootAgainstScripted();
        Assert.True(app.RunUntilPart(SceneNames.MAIN));
        Assert.True(app.Host.RunUntil(() => Store.categoriesBasic.Count == 1 && Store.categoriesBasic[0].Icon is not null));
        // Shows that icon requests are recorded while online, so an unchanged count later really
        // means that none was sent.
        Assert.Contains(scripted.Requests, r => r.StartsWith("/i/", StringComparison.Ordinal));
        // Let the first run's downloads finish, so none of them arrives while the offline run is counted.
        Assert.True(app.Host.RunUntil(() => FirstRunFiles.All(f => File.Exists(DataFile(f)))));
        app.Host.RunFor(1);

        // Only the offline copies stay: every preview, picture and icon would have to be fetched again.
        foreach (var file in Directory.GetFiles(app.DataFolder).Where(f => Path.GetFileName(f) != "preferences.json")) File.Delete(file);
        // Taken once the first run's downloads are done; the offline run below must not add to it.
        var before = scripted.Requests.Count;
        BootAgainstScripted(offline: true);
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the offline copies did not carry the app to Main");
        Assert.Equal(2, Store.recentBasicArts.Count);
        Assert.Single(Store.categoriesBasic);
        app.Host.RunFor(1);

        // No preview can come offline; the picture still opens.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest is [{ IsLoading: false }, ..]), "the first cell still waits");
        // Opening a picture is a further chance to send a request, as its file was deleted above.
        app.Host.Click(UiProbe.CentreInPixels(GalleryProbe.Button(GalleryProbe.Latest[0])));
        Assert.True(app.RunUntilPart(SceneNames.COLORING));
        // Gives the colouring screen time to try a download before the requests are counted.
        app.Host.RunFor(3);
        Assert.Equal(before, scripted.Requests.Count);
    }
}
