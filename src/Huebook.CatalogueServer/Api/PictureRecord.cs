/*
 * Carries one picture into the JSON answers, either as an entry of an HD_WALLPAPER list or nested
 * whole inside a PromotionRecord, so a member changed here changes both. The attributes fix the
 * names on the wire.
 */
using System.Text.Json.Serialization;

namespace Huebook.CatalogueServer.Api;

/// <summary>A picture as the app reads it. Members are written in declaration order, which the app's stored copies keep.</summary>
internal sealed record PictureRecord
{
    [JsonPropertyName("id")] public required string Id { get; init; }
    [JsonPropertyName("cat_id")] public required string CatId { get; init; }
    [JsonPropertyName("wallpaper_image")] public required string WallpaperImage { get; init; }
    [JsonPropertyName("non_color_wallpaper_image")] public required string NonColorWallpaperImage { get; init; }
    [JsonPropertyName("wallpaper_image_thumb")] public required string WallpaperImageThumb { get; init; }
    [JsonPropertyName("image_description")] public required string ImageDescription { get; init; }
    [JsonPropertyName("total_views")] public required string TotalViews { get; init; }
    /// <summary>
    /// From here to category_image_thumb the names match those of CategoryRecord, so a picture
    /// brings its category's details along.
    /// </summary>
    [JsonPropertyName("cid")] public required string Cid { get; init; }
    [JsonPropertyName("category_name")] public required string CategoryName { get; init; }
    [JsonPropertyName("category_image")] public required string CategoryImage { get; init; }
    [JsonPropertyName("category_image_thumb")] public required string CategoryImageThumb { get; init; }
    [JsonPropertyName("image_date")] public required string ImageDate { get; init; }
    /// <summary>
    /// Written as a bare JSON number, whereas the other members are strings and appear in quotes.
    /// </summary>
    [JsonPropertyName("image_order")] public required int ImageOrder { get; init; }
}
