/*
 * Holds one category as read from JSON, unchecked; ManifestLoader.Build rejects a missing cid,
 * kind, name or icon and turns a missing description into empty text.
 */
using System.Text.Json.Serialization;

namespace Huebook.CatalogueServer.Content;

/// <summary>One entry of the manifest's "categories" array.</summary>
internal sealed class ManifestCategory
{
    [JsonPropertyName("cid")]
    public string? Cid { get; set; }

    [JsonPropertyName("kind")]
    public string? Kind { get; set; }

    [JsonPropertyName("category_name")]
    public string? CategoryName { get; set; }

    [JsonPropertyName("category_description")]
    public string? CategoryDescription { get; set; }

    [JsonPropertyName("icon")]
    public string? Icon { get; set; }
}
