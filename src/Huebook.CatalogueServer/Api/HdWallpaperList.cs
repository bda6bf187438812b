using System.Text.Json.Serialization;

namespace Huebook.CatalogueServer.Api;

/// <summary>The envelope of every answer: one member "HD_WALLPAPER" holding the records.</summary>
internal sealed record HdWallpaperList<T>(
    [property: JsonPropertyName("HD_WALLPAPER")] IReadOnlyList<T> HdWallpaper);
