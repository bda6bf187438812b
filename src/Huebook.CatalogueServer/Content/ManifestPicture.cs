/*
 * Holds one picture as read from JSON, unchecked; ManifestLoader.Build requires id, cids and svg,
 * and replaces a missing preview or description with empty text, order with 0 and views with "0".
 */
using System.Text.Json.Serialization;

namespace Huebook.CatalogueServer.Content;

/// <summary>One entry of the manifest's "pictures" array.</summary>
internal sealed class ManifestPicture
{
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    [JsonPropertyName("cids")]
    public List<string?>? Cids { get; set; }

    [JsonPropertyName("svg")]
    public string? Svg { get; set; }

    [JsonPropertyName("preview")]
    public string? Preview { get; set; }

    [JsonPropertyName("description")]
    public string? Description { get; set; }

    [JsonPropertyName("order")]
    public int? Order { get; set; }

    [JsonPropertyName("views")]
    public string? Views { get; set; }
}
