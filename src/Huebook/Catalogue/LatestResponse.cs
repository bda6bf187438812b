namespace Huebook.Catalogue;

/// <summary>The envelope of every picture list: latest, daily, freestyle, one category's, and the stored daily saves.</summary>
public sealed class LatestResponse
{
    public List<HDWallpaper> HD_WALLPAPER;

    public LatestResponse() => HD_WALLPAPER = [];

    public LatestResponse(List<HDWallpaper> list) => HD_WALLPAPER = list ?? [];
}
