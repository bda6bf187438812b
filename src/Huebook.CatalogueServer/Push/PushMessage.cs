/*
 * Checks the JSON an operator posts, turns it into a push message, and writes an accepted message
 * out again as the JSON the streams carry. Parse reports a refusal by returning null with a short
 * reason in error, naming the first rule broken; text that is not JSON ends the same way instead
 * of throwing. ToStreamJson builds its JSON from the accepted fields alone, so other properties of
 * the post are dropped.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Huebook.CatalogueServer.Push;

/// <summary>
/// A push message as the operator posts it: {"title": "…", "body": "…", "data": {"Daily": "1"}}. Sizes are bounded
/// so that every message fits one NOTIFY and one notice.
/// </summary>
public sealed record PushMessage(string Title, string Body, IReadOnlyDictionary<string, string> Data)
{
    /// <summary>
    /// Counts bytes of the raw post, whereas the limits below count UTF-16 characters; Parse
    /// applies only those below.
    /// </summary>
    public const int MaxBytes = 4 * 1024;
    const int MaxTitle = 120;
    const int MaxBody = 1000;
    const int MaxData = 16;
    const int MaxDataText = 200;

    public static PushMessage? Parse(ReadOnlySpan<byte> json, out string? error)
    {
        try
        {
            // JsonDocument reads from memory it can hold on to, not from a span, hence the copy.
            using var document = JsonDocument.Parse(json.ToArray());
            var root = document.RootElement;
            error = null;
            // Trimming serves the emptiness test only: the title keeps its outer spaces, and they
            // count towards the 120.
            if (root.ValueKind != JsonValueKind.Object) error = "not an object";
            else if (!root.TryGetProperty("title", out var title) || title.ValueKind != JsonValueKind.String || title.GetString()!.Trim().Length == 0)
                error = "a title is needed";
            else if (title.GetString()!.Length > MaxTitle) error = "the title is too long";
            else
            {
                // A missing or null body becomes empty text. So does a wrong type such as 5, which
                // is why the next line looks at the kind again and refuses it.
                var body = root.TryGetProperty("body", out var b) && b.ValueKind == JsonValueKind.String ? b.GetString()! : "";
                if (root.TryGetProperty("body", out b) && b.ValueKind is not (JsonValueKind.String or JsonValueKind.Null)) error = "the body must be text";
                else if (body.Length > MaxBody) error = "the body is too long";
                var data = new Dictionary<string, string>(StringComparer.Ordinal);
                if (error is null && root.TryGetProperty("data", out var d) && d.ValueKind != JsonValueKind.Null)
                {
                    if (d.ValueKind != JsonValueKind.Object) error = "data must be an object of texts";
                    else
                        foreach (var entry in d.EnumerateObject())
                        {
                            // The count is tested before adding: 16 entries pass and a 17th is
                            // refused, even one that repeats an earlier name.
                            if (entry.Value.ValueKind != JsonValueKind.String || data.Count >= MaxData
                                || entry.Name.Length > MaxDataText || entry.Value.GetString()!.Length > MaxDataText)
                            {
                                error = "data must be a few short texts";
                                break;
                            }
                            // Within the limit, a repeated name keeps its last value.
                            data[entry.Name] = entry.Value.GetString()!;
                        }
                }
                if (error is null) return new PushMessage(title.GetString()!, body, data);
            }
            return null;
        }
        catch (JsonException)
        {
            error = "not JSON";
            return null;
        }
    }

    /// <summary>The message as the stream carries it, with an id so a listener can tell two sends apart.</summary>
    public string ToStreamJson(string id)
    {
        var data = new JsonObject();
        foreach (var (key, value) in Data) data[key] = value;
        return new JsonObject { ["id"] = id, ["title"] = Title, ["body"] = Body, ["data"] = data }.ToJsonString();
    }
}
