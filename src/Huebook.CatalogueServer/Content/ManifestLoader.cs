/*
 * Turns a content folder into a ContentCatalogue, or throws at the first fault, so a catalogue is
 * returned only when the whole manifest has passed. Load resolves the folder, reads the JSON and
 * hands it to Build, which takes categories first, then pictures, then the lists and promotions,
 * because each stage looks up ids the earlier ones registered. One dictionary of servable files
 * and one list of warnings are passed through all the stages and end up in the catalogue. Faults
 * name only the entry; Load puts the manifest's path in front.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Huebook.CatalogueServer.Api;

namespace Huebook.CatalogueServer.Content;

/// <summary>
/// Reads and checks a content folder's manifest.json. Every fault is reported with the entry it belongs
/// to, so whoever generated the folder can find it; nothing is guessed or silently dropped.
/// </summary>
internal static class ManifestLoader
{
    public const string ManifestFileName = "manifest.json";
    const int MaxIdLength = 18;

    /// <summary>
    /// Matched by exact case, so "Basic" is an unknown kind and stops the load.
    /// </summary>
    static readonly Dictionary<string, CategoryKind> kinds = new(StringComparer.Ordinal)
    {
        ["basic"] = CategoryKind.Basic,
        ["freestyle"] = CategoryKind.Freestyle,
        ["story"] = CategoryKind.Story,
    };

    /// <summary>
    /// Every failure handled here leaves as a CatalogueServerException, with the underlying
    /// exception kept as the inner one where there is one.
    /// </summary>
    public static ContentCatalogue Load(string contentRoot)
    {
        if (!Directory.Exists(contentRoot))
            throw new CatalogueServerException($"Content folder '{contentRoot}' does not exist.");
        // The root must be real before anything is checked against it: ResolveBelow follows links
        // only in the parts below the root, and IsInside compares plain path prefixes. With a link
        // left in the root, a link target inside the folder could look as if it lay outside.
        var root = ContentPath.ResolveReal(contentRoot);
        var manifestPath = Path.Combine(root, ManifestFileName);
        if (!File.Exists(manifestPath))
            throw new CatalogueServerException($"Content folder '{contentRoot}' has no {ManifestFileName}.");

        ManifestDocument? document;
        try
        {
            using var stream = File.OpenRead(manifestPath);
            document = JsonSerializer.Deserialize(stream, CatalogueJsonContext.Default.ManifestDocument);
        }
        catch (JsonException e)
        {
            throw new CatalogueServerException($"{manifestPath} is not valid JSON of the manifest form: {e.Message}", e);
        }
        catch (IOException e)
        {
            throw new CatalogueServerException($"{manifestPath} cannot be read: {e.Message}", e);
        }
        // A file holding just the JSON literal null parses without an exception and gives a null
        // document.
        if (document is null)
            throw new CatalogueServerException($"{manifestPath} holds null instead of an object.");

        try
        {
            return Build(root, document);
        }
        catch (CatalogueServerException e)
        {
            throw new CatalogueServerException($"{manifestPath}: {e.Message}", e);
        }
    }

    static ContentCatalogue Build(string root, ManifestDocument document)
    {
        // Keyed by the path as the manifest writes it, not by the resolved one, and
        // case-sensitive: "a.png" and "A.png" are two entries.
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        var warnings = new List<string>();

        var categories = new List<CatalogueCategory>();
        var categoriesByCid = new Dictionary<string, CatalogueCategory>(StringComparer.Ordinal);
        var rawCategories = document.Categories ?? [];
        for (var i = 0; i < rawCategories.Count; i++)
        {
            var raw = rawCategories[i] ?? throw Fault($"categories[{i}] is null");
            var where = $"categories[{i}]";
            // Until the cid has passed its check the entry can only be named by position; after
            // that, messages use the cid. The third entry is reported as categories[2].cid when
            // its cid is bad, and as category "17" for a later fault.
            var cid = CheckId(raw.Cid, $"{where}.cid");
            where = $"category \"{cid}\"";
            if (raw.Kind is null || !kinds.TryGetValue(raw.Kind, out var kind))
                throw Fault($"{where} has kind {Quote(raw.Kind)}; expected \"basic\", \"freestyle\" or \"story\"");
            if (string.IsNullOrWhiteSpace(raw.CategoryName))
                throw Fault($"{where} has no category_name");
            var icon = CheckFile(root, raw.Icon, $"{where} icon", files, warnings, ".png", ".jpg", ".jpeg");
            var category = new CatalogueCategory(cid, kind, raw.CategoryName, raw.CategoryDescription ?? "", icon);
            if (!categoriesByCid.TryAdd(cid, category))
                throw Fault($"cid \"{cid}\" is used by more than one category");
            categories.Add(category);
        }

        var pictures = new List<CataloguePicture>();
        var picturesById = new Dictionary<string, CataloguePicture>(StringComparer.Ordinal);
        var picturesBySvgName = new Dictionary<string, string>(StringComparer.Ordinal);
        // Every category gets its list up front, so one without pictures still has an empty list
        // in the catalogue, and the lookup by cid at the end of the picture loop cannot miss.
        var picturesByCid = categories.ToDictionary(c => c.Cid, _ => new List<CataloguePicture>(), StringComparer.Ordinal);
        var rawPictures = document.Pictures ?? [];
        for (var i = 0; i < rawPictures.Count; i++)
        {
            var raw = rawPictures[i] ?? throw Fault($"pictures[{i}] is null");
            var id = CheckId(raw.Id, $"pictures[{i}].id");
            var where = $"picture \"{id}\"";
            if (raw.Cids is null || raw.Cids.Count == 0)
                throw Fault($"{where} has no cids");
            // Checked one by one, keeping the manifest's order. A cid given twice would put the
            // picture twice into that category's list, so it is refused.
            var cids = new List<string>();
            foreach (var cid in raw.Cids)
            {
                if (cid is null || !categoriesByCid.ContainsKey(cid))
                    throw Fault($"{where} names unknown category {Quote(cid)}");
                if (cids.Contains(cid))
                    throw Fault($"{where} names category \"{cid}\" twice");
                cids.Add(cid);
            }
            // A missing order is null, which this pattern does not match; it becomes 0 when the
            // picture is built.
            if (raw.Order is < 0)
                throw Fault($"{where} has a negative order");
            var svg = CheckFile(root, raw.Svg, $"{where} svg", files, warnings, ".svg");
            // The app names a picture's progress and thumbnail files after the last segment of its SVG
            // address, so two pictures sharing it would overwrite each other's progress on the device.
            var svgName = svg[(svg.LastIndexOf('/') + 1)..];
            // For "svg/12.svg" the name is "12.svg"; without a slash LastIndexOf gives -1, so the
            // slice starts at 0 and takes the whole path. A failed TryAdd leaves the first
            // picture's id in place, which is how the message can name both.
            if (!picturesBySvgName.TryAdd(svgName, id))
                throw Fault($"{where} and picture \"{picturesBySvgName[svgName]}\" share the SVG file name {Quote(svgName)}; the app would take them for one picture");
            // A preview is optional: without one the path stays empty and no file entry is made.
            // One that is given must pass the same checks as the SVG.
            var preview = string.IsNullOrEmpty(raw.Preview)
                ? ""
                : CheckFile(root, raw.Preview, $"{where} preview", files, warnings, ".png", ".jpg", ".jpeg");
            // The loop index is also the position in the finished list, because a bad entry ends
            // the load instead of being skipped.
            var picture = new CataloguePicture(id, cids, svg, preview, raw.Description ?? "", raw.Order ?? 0,
                string.IsNullOrEmpty(raw.Views) ? "0" : raw.Views, i);
            if (!picturesById.TryAdd(id, picture))
                throw Fault($"id \"{id}\" is used by more than one picture");
            pictures.Add(picture);
            foreach (var cid in cids)
                picturesByCid[cid].Add(picture);
        }

        // ReadAds and ReadPromotions still add warnings and files while this initialiser runs. The
        // catalogue holds the same collection objects, so it sees those entries as well.
        return new ContentCatalogue
        {
            RootPath = root,
            Categories = categories,
            Pictures = pictures,
            Latest = ResolveList(document.Latest, "latest", picturesById),
            LatestFreestyle = ResolveList(document.LatestFreestyle, "latest_freestyle", picturesById),
            Daily = ResolveList(document.Daily, "daily", picturesById),
            Ads = ReadAds(document.Ads, warnings),
            Promotions = ReadPromotions(root, document.Promotions, picturesById, files, warnings),
            CategoriesByCid = categoriesByCid,
            PicturesByCid = picturesByCid.ToDictionary(p => p.Key, p => (IReadOnlyList<CataloguePicture>)p.Value, StringComparer.Ordinal),
            Files = files,
            Warnings = warnings,
        };
    }

    // Ids go into the app's request addresses unescaped, so anything but a short run of digits could
    // change the meaning of a query.
    static string CheckId(string? id, string where)
    {
        if (string.IsNullOrEmpty(id))
            throw Fault($"{where} is missing or empty");
        // Ids stay text and are compared as text, so "007" and "7" are different ids. Only ASCII
        // digits pass; a sign, a space or a digit of another script fails, as does a 19th
        // character.
        if (id.Length > MaxIdLength || !id.All(char.IsAsciiDigit))
            throw Fault($"{where} is {Quote(id)}; ids are short decimal strings");
        return id;
    }

    /// <summary>
    /// Checks a path in the manifest, registers it as servable and returns it unchanged. The steps
    /// build on each other: ResolveBelow expects a path that Problem has accepted, and only a path
    /// found to be inside the folder reaches the file list.
    /// </summary>
    static string CheckFile(string root, string? path, string what, Dictionary<string, string> files,
        List<string> warnings, params string[] extensions)
    {
        if (string.IsNullOrEmpty(path))
            throw Fault($"{what} is missing");
        if (ContentPath.Problem(path) is { } problem)
            throw Fault($"{what} {Quote(path)} {problem}");
        // Yields the matching entry of the allowed list, not the ending as written: "A.SVG" gives
        // ".svg".
        var extension = extensions.FirstOrDefault(e => path.EndsWith(e, StringComparison.OrdinalIgnoreCase))
            ?? throw Fault($"{what} {Quote(path)} must end in {string.Join(" or ", extensions)}");
        // A symbolic link is acceptable as long as its final target lies below the root; the test
        // is made on the resolved path.
        var real = ContentPath.ResolveBelow(root, path);
        if (!ContentPath.IsInside(root, real))
            throw Fault($"{what} {Quote(path)} leads outside the content folder");
        // Parts that do not exist resolve to themselves, so a missing file passes the containment
        // test and gets this far.
        if (!File.Exists(real))
            warnings.Add($"{what} '{path}' does not exist yet; it is answered with 404 until it does");
        // Assignment rather than Add lets several entries share one file, such as two categories
        // with the same icon. The same path has the same ending, so the type cannot change.
        files[path] = ContentType(extension);
        return path;
    }

    /// <summary>
    /// The last arm stands for ".jpg" and ".jpeg", the only other endings the callers allow.
    /// </summary>
    static string ContentType(string extension) => extension.ToLowerInvariant() switch
    {
        ".svg" => "image/svg+xml",
        ".png" => "image/png",
        _ => "image/jpeg",
    };

    /// <summary>
    /// Turns ids into the picture objects already built, keeping order and repeats. A missing list
    /// gives an empty one, but a null or unknown id inside it is a fault.
    /// </summary>
    static List<CataloguePicture> ResolveList(List<string?>? ids, string name,
        Dictionary<string, CataloguePicture> picturesById)
    {
        var list = new List<CataloguePicture>();
        foreach (var id in ids ?? [])
        {
            if (id is null || !picturesById.TryGetValue(id, out var picture))
                throw Fault($"{name} names unknown picture {Quote(id)}");
            list.Add(picture);
        }
        return list;
    }

    /// <summary>
    /// Needs the finished picture index, since each promotion holds its picture object. Promotion
    /// ids are unique only among themselves; one may equal a picture's id.
    /// </summary>
    static List<CataloguePromotion> ReadPromotions(string root, List<ManifestPromotion?>? raw,
        Dictionary<string, CataloguePicture> picturesById, Dictionary<string, string> files, List<string> warnings)
    {
        var promotions = new List<CataloguePromotion>();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        // A missing array counts as zero entries, so the body runs only when raw is not null.
        for (var i = 0; i < (raw?.Count ?? 0); i++)
        {
            var entry = raw![i] ?? throw Fault($"promotions[{i}] is null");
            var id = CheckId(entry.Id, $"promotions[{i}].id");
            var where = $"promotion \"{id}\"";
            if (!ids.Add(id))
                throw Fault($"id \"{id}\" is used by more than one promotion");
            // A null kind fails this pattern too, so the value is one of the two strings from here
            // on.
            if (entry.Kind is not ("picture" or "category"))
                throw Fault($"{where} has kind {Quote(entry.Kind)}; expected \"picture\" or \"category\"");
            if (entry.Picture is null || !picturesById.TryGetValue(entry.Picture, out var picture))
                throw Fault($"{where} names unknown picture {Quote(entry.Picture)}");
            if (string.IsNullOrWhiteSpace(entry.Title))
                throw Fault($"{where} has no title");
            var image = CheckFile(root, entry.Image, $"{where} image", files, warnings, ".png", ".jpg", ".jpeg");
            promotions.Add(new CataloguePromotion(id, entry.Kind, picture, entry.Title, entry.Text ?? "", image));
        }
        return promotions;
    }

    /// <summary>
    /// Starts from the record's defaults and replaces one setting per known key, so settings the
    /// manifest leaves out keep their defaults.
    /// </summary>
    static AdSettingsRecord ReadAds(Dictionary<string, JsonElement>? ads, List<string> warnings)
    {
        var record = new AdSettingsRecord();
        if (ads is null)
            return record;
        foreach (var (key, value) in ads)
        {
            // Each arm yields a copy with one property changed, which becomes the base for the
            // next key. Keys must match these spellings exactly: "android_banner_ad" falls through
            // to Unknown and only causes a warning, while a known key with a value of the wrong
            // type is a fault.
            record = key switch
            {
                "andriod_publisher_id" => record with { AndriodPublisherId = AdString(key, value) },
                "andriod_banner_ad" => record with { AndriodBannerAd = AdBool(key, value) },
                "andriod_banner_id" => record with { AndriodBannerId = AdString(key, value) },
                "andriod_interstital" => record with { AndriodInterstital = AdBool(key, value) },
                "andriod_interstital_id" => record with { AndriodInterstitalId = AdString(key, value) },
                "andriod_interstital_clicks" => record with { AndriodInterstitalClicks = AdInt(key, value) },
                "ios_publisher_id" => record with { IosPublisherId = AdString(key, value) },
                "ios_application_id" => record with { IosApplicationId = AdString(key, value) },
                "ios_banner_ad" => record with { IosBannerAd = AdBool(key, value) },
                "ios_banner_id" => record with { IosBannerId = AdString(key, value) },
                "ios_interstital" => record with { IosInterstital = AdBool(key, value) },
                "ios_interstital_id" => record with { IosInterstitalId = AdString(key, value) },
                "ios_interstital_clicks" => record with { IosInterstitalClicks = AdInt(key, value) },
                _ => Unknown(key),
            };
        }
        return record;

        // Returns the record as built so far, so an unknown key does not undo the settings read
        // before it.
        AdSettingsRecord Unknown(string key)
        {
            // Most likely a misspelling; the app would never read it, so say so instead of carrying it.
            warnings.Add($"ads key {Quote(key)} is not an ad setting and is ignored");
            return record;
        }
    }

    /// <summary>
    /// A JSON null is not a string and is refused; leaving the key out is the way to keep the
    /// default.
    /// </summary>
    static string AdString(string key, JsonElement value) => value.ValueKind == JsonValueKind.String
        ? value.GetString()!
        : throw Fault($"ads \"{key}\" must be a string");

    /// <summary>
    /// The strings "true" and "false" and the numbers 0 and 1 are refused.
    /// </summary>
    static bool AdBool(string key, JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Fault($"ads \"{key}\" must be true or false"),
    };

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on anything but a number. It returns
    /// false for 1.5 and for 3000000000, which is beyond the int range.
    /// </summary>
    static int AdInt(string key, JsonElement value) => value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number)
        ? number
        : throw Fault($"ads \"{key}\" must be a whole number");

    // JSON quoting keeps control characters out of messages; the relaxed encoder leaves "&" and "<" readable.
    static string Quote(string? text) =>
        text is null ? "(none)" : $"\"{JsonEncodedText.Encode(text, JavaScriptEncoder.UnsafeRelaxedJsonEscaping)}\"";

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Fault(...)" after
    /// ?? and in switch arms, where the compiler needs to see the throw.
    /// </summary>
    static CatalogueServerException Fault(string message) => new(message);
}
