using System.Text.Json;
using System.Text.Json.Serialization;

namespace Huebook.CatalogueServer.Content;

/// <summary>
/// manifest.json as written by the catalogue generator. Every member is optional here so that the
/// loader, not the JSON reader, reports what is missing, with the entry it belongs to.
/// </summary>
internal sealed class ManifestDocument
{
    [JsonPropertyName("categories")]
    public List<ManifestCategory?>? Categories { get; set; }

    [JsonPropertyName("pictures")]
    public List<ManifestPicture?>? Pictures { get; set; }

    [JsonPropertyName("latest")]
    public List<string?>? Latest { get; set; }

    [JsonPropertyName("latest_freestyle")]
    public List<string?>? LatestFreestyle { get; set; }

    [JsonPropertyName("daily")]
    public List<string?>? Daily { get; set; }

    [JsonPropertyName("promotions")]
    public List<ManifestPromotion?>? Promotions { get; set; }

    [JsonPropertyName("ads")]
    public Dictionary<string, JsonElement>? Ads { get; set; }
}
