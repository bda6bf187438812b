/*
 * Carries one category into the JSON lists: CatalogueJsonContext serialises it inside the
 * HD_WALLPAPER envelope, the attributes fix the names on the wire, and each member is required, so
 * an object initialiser that leaves one out does not compile.
 */
using System.Text.Json.Serialization;

namespace Huebook.CatalogueServer.Api;

/// <summary>A category as the app reads it, members in declaration order.</summary>
internal sealed record CategoryRecord
{
    [JsonPropertyName("cid")] public required string Cid { get; init; }
    [JsonPropertyName("category_name")] public required string CategoryName { get; init; }
    [JsonPropertyName("category_description")] public required string CategoryDescription { get; init; }
    [JsonPropertyName("category_image")] public required string CategoryImage { get; init; }
    [JsonPropertyName("category_image_thumb")] public required string CategoryImageThumb { get; init; }
    [JsonPropertyName("total_wallpaper")] public required string TotalWallpaper { get; init; }
}
