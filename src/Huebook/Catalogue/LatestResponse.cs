using System.Text.Json.Serialization;

namespace Huebook.Catalogue;

/// <summary>The envelope of every picture list: latest, daily, freestyle, one category's, and the stored daily saves.</summary>
public sealed class LatestResponse
{
    // Required when read: an answer without its list is no list, not an empty one.
    [JsonRequired]
    public List<HDWallpaper> HD_WALLPAPER;

    public LatestResponse() => HD_WALLPAPER = [];

    public LatestResponse(List<HDWallpaper> list) => HD_WALLPAPER = list ?? [];
}
