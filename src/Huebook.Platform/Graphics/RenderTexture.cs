namespace Huebook.Platform.Graphics;

/// <summary>
/// An off-screen target a <see cref="Camera"/> draws into. A capture: let the camera draw (enabled for a frame, or
/// <see cref="Camera.Render"/> at once), then <see cref="ReadPixels"/> into a <see cref="Texture2D"/>, which can be
/// encoded as PNG.
/// </summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, int antiAliasing = 4)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A render texture is 1 to 8192 pixels on a side.");
        }
        if (antiAliasing is not (1 or 2 or 4 or 8)) throw new ArgumentOutOfRangeException(nameof(antiAliasing), "Anti-aliasing is 1, 2, 4 or 8 samples.");
        this.width = width;
        this.height = height;
        this.antiAliasing = antiAliasing;
    }

    public string name { get; set; } = "";
    public int width { get; }
    public int height { get; }

    /// <summary>Samples per pixel: 1 (none), 2, 4 or 8.</summary>
    public int antiAliasing { get; }

    /// <summary>Backend-owned storage (a GPU render target, a pixel buffer); the platform never looks inside.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>The backend that drew into this texture last; reads go to it.</summary>
    public IGraphicsBackend? LastBackend { get; set; }

    /// <summary>
    /// Copies the last drawing into <paramref name="destination"/> (resized to this texture's size) and applies it.
    /// <paramref name="opaque"/> drops the alpha, as a thumbnail of 8-bit RGB wants. False, with the destination
    /// unchanged, when nothing has drawn into this texture yet.
    /// </summary>
    public bool ReadPixels(Texture2D destination, bool opaque = true) =>
        LastBackend is { } backend && backend.ReadPixels(this, destination, opaque);

    public override string ToString() => $"{name} {width}x{height} ({antiAliasing}x)";
}
