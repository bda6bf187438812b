/*
 * Turns a catalogue plan, a views string per picture and the chosen promotions into the text of
 * one JSON manifest. Write streams the sections in turn into a memory buffer, hands the plain id
 * lists to WriteIds, and returns the finished text without touching the disk. Members follow the
 * order of the calls and list items the order of the input; nothing is sorted here, so stable
 * output needs stably ordered input.
 */
using System.Text;
using System.Text.Json;

namespace Huebook.Studio.Catalogue;

/// <summary>Writes manifest.json of a content folder, members in a fixed order so the bytes never drift.</summary>
public static class ManifestWriter
{
    public static string Write(CataloguePlan plan, IReadOnlyDictionary<string, string> views, IReadOnlyList<PlannedPromotion> promotions)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this inner block must end, and flush it, before the
        // stream is read below.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("categories");
            foreach (var category in plan.Categories)
            {
                json.WriteStartObject();
                json.WriteString("cid", category.Cid);
                json.WriteString("kind", category.Kind);
                json.WriteString("category_name", category.Name);
                json.WriteString("category_description", category.Description);
                json.WriteString("icon", $"icons/{category.IconName}.png");
                json.WriteEndObject();
            }
            json.WriteEndArray();

            json.WriteStartArray("pictures");
            foreach (var picture in plan.Pictures)
            {
                json.WriteStartObject();
                json.WriteString("id", picture.Id);
                json.WriteStartArray("cids");
                foreach (var cid in picture.Cids) json.WriteStringValue(cid);
                json.WriteEndArray();
                json.WriteString("svg", picture.SvgPath);
                json.WriteString("preview", picture.PreviewPath);
                json.WriteString("description", picture.Description);
                json.WriteNumber("order", picture.Order);
                // The views must hold an entry for every picture id in the plan: a missing one
                // throws here and no manifest comes back.
                json.WriteString("views", views[picture.Id]);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            WriteIds(json, "latest", plan.Latest);
            WriteIds(json, "latest_freestyle", plan.LatestFreestyle);
            WriteIds(json, "daily", plan.Daily);

            json.WriteStartArray("promotions");
            foreach (var promotion in promotions)
            {
                json.WriteStartObject();
                json.WriteString("id", promotion.Id);
                json.WriteString("kind", promotion.Kind);
                json.WriteString("picture", promotion.Picture.Id);
                json.WriteString("title", promotion.Title);
                json.WriteString("text", promotion.Text);
                json.WriteString("image", promotion.ImagePath);
                json.WriteEndObject();
            }
            json.WriteEndArray();

            // The additional house advert comes after every fourth category tap (and never sooner than the app's spacing allows).
            json.WriteStartObject("ads");
            json.WriteBoolean("andriod_interstital", true);
            json.WriteString("andriod_interstital_id", "");
            json.WriteNumber("andriod_interstital_clicks", 4);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        // Indentation follows the platform's line ending, so CRLF is turned into LF to give the
        // same bytes everywhere. Line breaks inside values are already escaped by the writer, so
        // this changes layout and not content.
        return Encoding.UTF8.GetString(stream.ToArray()).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n";
    }

    /// <summary>
    /// An empty list still gives an empty array, so the member is present either way.
    /// </summary>
    static void WriteIds(Utf8JsonWriter json, string name, IReadOnlyList<string> ids)
    {
        json.WriteStartArray(name);
        foreach (var id in ids) json.WriteStringValue(id);
        json.WriteEndArray();
    }
}
