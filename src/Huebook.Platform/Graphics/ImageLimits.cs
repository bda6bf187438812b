namespace Huebook.Platform.Graphics;

/// <summary>Bounds on decoded images, so a hostile file cannot make the app allocate gigabytes.</summary>
public static class ImageLimits
{
    /// <summary>4096 × 4096 pixels.</summary>
    public const long MaxPixels = 4096L * 4096L;
}
