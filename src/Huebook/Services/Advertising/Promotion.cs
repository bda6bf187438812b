using Huebook.Catalogue;

namespace Huebook.Services.Advertising;

/// <summary>One house advert as the catalogue server lists it: what it shows and the picture it opens.</summary>
/// <param name="Kind">"picture" or "category" (the category, through its first picture).</param>
public sealed record Promotion(string Id, string Kind, string Title, string Text, string Image, HDWallpaper Picture)
{
    /// <summary>
    /// The promotions in a server's text, or null (with the reason) when it is no promotions list. A record
    /// without a readable picture or image is left out with the others kept.
    /// </summary>
    public static IReadOnlyList<Promotion>? ReadList(string? text, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "the text is empty";
            return null;
        }
        try
        {
            using var json = System.Text.Json.JsonDocument.Parse(text);
            if (json.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object
                || !json.RootElement.TryGetProperty("HD_WALLPAPER", out var records)
                || records.ValueKind != System.Text.Json.JsonValueKind.Array)
            {
                problem = "no \"HD_WALLPAPER\" list";
                return null;
            }
            var list = new List<Promotion>();
            foreach (var record in records.EnumerateArray())
                if (Read(record) is { } promotion) list.Add(promotion);
            return list;
        }
        catch (System.Text.Json.JsonException e)
        {
            problem = e.Message;
            return null;
        }
    }

    static Promotion? Read(System.Text.Json.JsonElement record)
    {
        if (record.ValueKind != System.Text.Json.JsonValueKind.Object || !record.TryGetProperty("picture", out var picture)) return null;
        // The picture is read exactly as the catalogue's own lists are, so it opens like a tapped cell.
        var pictures = CatalogueJson.ParsePictures("{\"HD_WALLPAPER\":[" + picture.GetRawText() + "]}");
        // The same file-name rule as the lists': a promoted picture must not name the app's own files.
        if (pictures?.HD_WALLPAPER is not [{ } art] || string.IsNullOrEmpty(art.wallpaper_image) || !art.HasSafeFilename) return null;
        var image = String(record, "promo_image");
        if (image.Length == 0) return null;
        return new Promotion(String(record, "promo_id"), String(record, "promo_kind"), String(record, "promo_title"),
            String(record, "promo_text"), image, art);
    }

    static string String(System.Text.Json.JsonElement record, string name) =>
        record.TryGetProperty(name, out var value) && value.ValueKind == System.Text.Json.JsonValueKind.String ? value.GetString() ?? "" : "";
}
