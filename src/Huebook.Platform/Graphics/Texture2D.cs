using StbImageSharp;
using StbImageWriteSharp;

namespace Huebook.Platform.Graphics;

/// <summary>
/// A texture kept as 8-bit RGBA pixels in memory, rows from the top. Backends upload it when drawn and
/// re-upload after <see cref="Apply"/>; headless hosts read the pixels directly.
/// </summary>
public sealed class Texture2D
{
    byte[] pixels;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    public string name { get; set; } = "";
    public int width { get; private set; }
    public int height { get; private set; }

    /// <summary>Grows by one each time the pixels change, so a backend knows when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned handle (a GPU texture); the platform never looks inside.</summary>
    public object? NativeHandle { get; set; }

    /// <summary>The RGBA bytes, rows from the top. Call <see cref="Apply"/> after writing to them.</summary>
    public byte[] Pixels => pixels;

    /// <summary>Decodes PNG or JPG bytes into this texture, which takes the image's size. False when the bytes do not decode; the texture is then unchanged.</summary>
    public bool LoadImage(byte[] data)
    {
        if (!TryDecode(data, out var w, out var h, out var rgba)) return false;
        width = w;
        height = h;
        pixels = rgba;
        Apply();
        return true;
    }

    /// <summary>Decodes PNG or JPG bytes into RGBA, refusing images over <see cref="ImageLimits.MaxPixels"/>.</summary>
    public static bool TryDecode(byte[]? data, out int width, out int height, out byte[] rgba)
    {
        width = height = 0;
        rgba = [];
        if (data is null || data.Length < 8) return false;
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is null) return false;
            var (w, h) = (info.Value.Width, info.Value.Height);
            if (w <= 0 || h <= 0 || (long)w * h > ImageLimits.MaxPixels) return false;
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            width = image.Width;
            height = image.Height;
            rgba = image.Data;
            return true;
        }
        #pragma warning disable CA1031 // the decoder reports bad input through several exception types
        catch (Exception)
        #pragma warning restore CA1031
        {
            return false;
        }
    }

    public byte[] EncodeToPNG()
    {
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(pixels, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    public Color GetPixel(int x, int y)
    {
        var i = (y * width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Color c)
    {
        var i = (y * width + x) * 4;
        var (r, g, b, a) = c.ToBytes();
        pixels[i] = r; pixels[i + 1] = g; pixels[i + 2] = b; pixels[i + 3] = a;
    }

    /// <summary>Replaces the pixels with a copy of <paramref name="rgba"/> of the given size.</summary>
    public void SetPixels(int w, int h, byte[] rgba)
    {
        if (rgba.Length != w * h * 4) throw new ArgumentException("Pixel data does not match the size.", nameof(rgba));
        width = w;
        height = h;
        pixels = (byte[])rgba.Clone();
        Apply();
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;
}
