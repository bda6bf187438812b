using System.Text.Json.Serialization;

namespace Huebook.CatalogueServer.Content;

/// <summary>One entry of the manifest's "promotions" array: a picture of the catalogue, shown as a house advert.</summary>
internal sealed class ManifestPromotion
{
    [JsonPropertyName("id")]
    public string? Id { get; set; }

    /// <summary>"picture" (the picture itself) or "category" (its category, with this picture to start it).</summary>
    [JsonPropertyName("kind")]
    public string? Kind { get; set; }

    [JsonPropertyName("picture")]
    public string? Picture { get; set; }

    [JsonPropertyName("title")]
    public string? Title { get; set; }

    [JsonPropertyName("text")]
    public string? Text { get; set; }

    [JsonPropertyName("image")]
    public string? Image { get; set; }
}
