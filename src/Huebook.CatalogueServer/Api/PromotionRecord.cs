using System.Text.Json.Serialization;

namespace Huebook.CatalogueServer.Api;

/// <summary>A promotion as the app reads it: what to show, and the whole record of the picture it opens.</summary>
internal sealed record PromotionRecord
{
    [JsonPropertyName("promo_id")] public required string PromoId { get; init; }
    [JsonPropertyName("promo_kind")] public required string PromoKind { get; init; }
    [JsonPropertyName("promo_title")] public required string PromoTitle { get; init; }
    [JsonPropertyName("promo_text")] public required string PromoText { get; init; }
    [JsonPropertyName("promo_image")] public required string PromoImage { get; init; }
    [JsonPropertyName("picture")] public required PictureRecord Picture { get; init; }
}
