/*
 * Reads the catalogue's manifest.json as plain JSON and checks it against itself and against the
 * files on disk. Paths are compared in both directions, ids must be unique, and the lists and
 * promotions may name only pictures that exist. Further checks hold the catalogue to its wanted
 * make-up: how many pictures and categories of each kind, how stories are numbered and how large
 * it may grow. Categories, Pictures and Ids read from the one parsed document, and a property
 * missing from it throws and fails the test.
 */
using System.Text.Json;

namespace Huebook.Studio.Tests;

/// <summary>The committed catalogue/manifest.json agrees with the files beside it and holds every list the app asks for.</summary>
public sealed class CatalogueManifestTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the file is read and parsed again every time
    /// and no test can disturb another.
    /// </summary>
    readonly JsonElement manifest = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository.Catalogue, "manifest.json"))).RootElement;

    IEnumerable<JsonElement> Categories => manifest.GetProperty("categories").EnumerateArray();
    IEnumerable<JsonElement> Pictures => manifest.GetProperty("pictures").EnumerateArray();
    List<string> Ids(string list) => manifest.GetProperty(list).EnumerateArray().Select(e => e.GetString()!).ToList();

    [Fact]
    public void EveryNamedFileExistsAndEveryFileIsNamed()
    {
        // Comparison is by exact case, so a path whose case differs from the file's is caught
        // below even where the file system would accept it.
        var named = new HashSet<string>(StringComparer.Ordinal);
        foreach (var category in Categories) named.Add(category.GetProperty("icon").GetString()!);
        foreach (var picture in Pictures)
        {
            var svg = picture.GetProperty("svg").GetString()!;
            var stem = Path.GetFileNameWithoutExtension(svg);
            // Rebuilding the path from its stem ties picture and preview together: pictures/12.svg
            // must come with previews/12.png. A subfolder or another extension fails here.
            Assert.Equal($"pictures/{stem}.svg", svg);
            Assert.Equal($"previews/{stem}.png", picture.GetProperty("preview").GetString());
            named.Add(svg);
            named.Add(picture.GetProperty("preview").GetString()!);
        }
        foreach (var promotion in manifest.GetProperty("promotions").EnumerateArray())
            named.Add(promotion.GetProperty("image").GetString()!);
        foreach (var path in named)
            Assert.True(File.Exists(Path.Combine(Repository.Catalogue, path)), $"{path} is named but missing.");
        // This is the other direction, from disk to manifest. Backslashes become slashes so that
        // Windows paths match the manifest's, and the manifest is left out because it does not
        // name itself.
        var onDisk = Directory.EnumerateFiles(Repository.Catalogue, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Repository.Catalogue, p).Replace('\\', '/'))
            .Where(p => p != "manifest.json");
        Assert.DoesNotContain(onDisk, p => !named.Contains(p));
    }

    [Fact]
    public void IdsAreUniqueAndEveryReferenceResolves()
    {
        var cids = Categories.Select(c => c.GetProperty("cid").GetString()!).ToList();
        var ids = Pictures.Select(p => p.GetProperty("id").GetString()!).ToList();
        // Categories and pictures are checked separately, so a category and a picture may share a
        // number.
        Assert.Equal(cids.Count, cids.Distinct().Count());
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(cids.Concat(ids), id => Assert.Matches("^[0-9]{1,6}$", id));
        foreach (var picture in Pictures)
        {
            var own = picture.GetProperty("cids").EnumerateArray().Select(e => e.GetString()!).ToList();
            Assert.NotEmpty(own);
            Assert.All(own, cid => Assert.Contains(cid, cids));
            Assert.False(string.IsNullOrWhiteSpace(picture.GetProperty("description").GetString()));
        }
        foreach (var list in new[] { "latest", "latest_freestyle", "daily" })
            Assert.All(Ids(list), id => Assert.Contains(id, ids));
        // Promotions open numbered pictures, each once.
        var promoted = manifest.GetProperty("promotions").EnumerateArray().Select(p => p.GetProperty("picture").GetString()!).ToList();
        Assert.NotEmpty(promoted);
        Assert.Equal(promoted.Count, promoted.Distinct().Count());
        Assert.All(promoted, id => Assert.Contains(id, ids));
        // A promoted picture may belong only to basic categories; one story or freestyle category
        // among its cids fails. Single also throws if a cid matches no category or more than one.
        Assert.All(Pictures.Where(p => promoted.Contains(p.GetProperty("id").GetString()!)), p =>
            Assert.All(p.GetProperty("cids").EnumerateArray(), c => Assert.Equal("basic", Categories.Single(k => k.GetProperty("cid").GetString() == c.GetString()).GetProperty("kind").GetString())));
    }

    [Fact]
    public void ListsAndCategoriesHaveTheWantedShape()
    {
        string KindOf(string cid) => Categories.Single(c => c.GetProperty("cid").GetString() == cid).GetProperty("kind").GetString()!;
        // A picture can sit in several categories, so each id maps to a list of kinds.
        // ToDictionary throws on a repeated id.
        var kindsOfPicture = Pictures.ToDictionary(p => p.GetProperty("id").GetString()!,
            p => p.GetProperty("cids").EnumerateArray().Select(c => KindOf(c.GetString()!)).ToList());

        Assert.True(Pictures.Count() >= 200, $"{Pictures.Count()} pictures");
        Assert.True(Categories.Count(c => c.GetProperty("kind").GetString() == "basic") >= 10);
        Assert.Equal(2, Categories.Count(c => c.GetProperty("kind").GetString() == "freestyle"));
        var latest = Ids("latest");
        Assert.True(latest.Count >= 8);
        // An id that names no picture throws at the lookup, so it fails here too.
        Assert.All(latest, id => Assert.Contains("basic", kindsOfPicture[id]));
        var freestyle = Ids("latest_freestyle");
        Assert.True(freestyle.Count >= 3);
        Assert.All(freestyle, id => Assert.Contains("freestyle", kindsOfPicture[id]));
        var daily = Ids("daily");
        Assert.True(daily.Count >= 30);
        Assert.Equal(daily.Count, daily.Distinct().Count());

        // Two stories of five to eight, each numbered 1 to n; every other picture has order 0.
        var stories = Categories.Where(c => c.GetProperty("kind").GetString() == "story").Select(c => c.GetProperty("cid").GetString()).ToList();
        Assert.Equal(2, stories.Count);
        foreach (var story in stories)
        {
            // The orders are sorted and compared with 1 to n, which rules out both gaps and
            // repeats: 1, 2, 2, 4, 5 fails against 1, 2, 3, 4, 5. The order belongs to the
            // picture, not to its place in one category.
            var orders = Pictures.Where(p => p.GetProperty("cids").EnumerateArray().Any(c => c.GetString() == story))
                .Select(p => p.GetProperty("order").GetInt32()).Order().ToList();
            Assert.InRange(orders.Count, 5, 8);
            Assert.Equal(Enumerable.Range(1, orders.Count), orders);
        }
        Assert.All(Pictures.Where(p => !kindsOfPicture[p.GetProperty("id").GetString()!].Contains("story")),
            p => Assert.Equal(0, p.GetProperty("order").GetInt32()));
    }

    [Fact]
    public void HoldsSpecialAndGradientPicturesAndStaysLean()
    {
        // Made into a list because it is searched twice.
        var svgs = Repository.CataloguePictures().ToList();
        Assert.Contains(svgs, p => p.EndsWith("_special.svg", StringComparison.Ordinal));
        Assert.Contains(svgs, p => File.ReadAllText(p).Contains("<linearGradient", StringComparison.Ordinal));
        // The sum takes in everything under the folder, previews and the manifest included. The
        // bound is in bytes, while the message divides by 1024, so the limit reads as 19,531 KB
        // there.
        var total = Directory.EnumerateFiles(Repository.Catalogue, "*", SearchOption.AllDirectories).Sum(p => new FileInfo(p).Length);
        // An expert picture of about 900 regions takes some 250 KB of path data; the bound catches a build that
        // writes previews or pictures far larger than that, not the next few pictures.
        Assert.True(total < 20_000_000, $"The catalogue takes {total / 1024} KB.");
    }
}
