using Huebook.Imaging.Colour;

namespace Huebook.Studio.Raster;

/// <summary>An 8-bit RGBA image, rows from the top, with the PNG encodings the catalogue uses.</summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public void Clear(Rgb colour, byte alpha = 255)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = colour.R;
            Pixels[i + 1] = colour.G;
            Pixels[i + 2] = colour.B;
            Pixels[i + 3] = alpha;
        }
    }

    /// <summary>Blends <paramref name="colour"/> over pixel (x, y) with <paramref name="coverage"/> 0..1.</summary>
    public void Blend(int x, int y, Rgb colour, double coverage)
    {
        if (coverage <= 0) return;
        var i = (y * Width + x) * 4;
        var a = Math.Min(1, coverage);
        var dstA = Pixels[i + 3] / 255.0;
        var outA = a + dstA * (1 - a);
        if (outA <= 0) return;
        Pixels[i] = Mix(Pixels[i], colour.R, a, dstA, outA);
        Pixels[i + 1] = Mix(Pixels[i + 1], colour.G, a, dstA, outA);
        Pixels[i + 2] = Mix(Pixels[i + 2], colour.B, a, dstA, outA);
        Pixels[i + 3] = (byte)Math.Round(outA * 255);
    }

    static byte Mix(byte dst, byte src, double a, double dstA, double outA) =>
        (byte)Math.Clamp(Math.Round((src * a + dst * dstA * (1 - a)) / outA), 0, 255);

    /// <summary>
    /// PNG through the platform's writer (StbImageWriteSharp, RGBA): for images made to be looked at (previews of one
    /// picture, contact and family sheets), where it is faster; the catalogue's files use the smaller encodings below.
    /// </summary>
    public byte[] EncodePngForViewing()
    {
        var texture = new Huebook.Platform.Graphics.Texture2D(Width, Height);
        texture.SetPixels(Width, Height, Pixels);
        return texture.EncodeToPNG();
    }

    /// <summary>PNG with all four channels.</summary>
    public byte[] EncodePngRgba() => PngEncoder.Encode(Pixels, Width, Height, PngEncoder.Format.Rgba);

    /// <summary>PNG without alpha, for opaque images (smaller).</summary>
    public byte[] EncodePngRgb() => PngEncoder.Encode(Pixels, Width, Height, PngEncoder.Format.Rgb);

    /// <summary>Grey PNG of 16 levels, for line art: plenty for anti-aliased edges and far smaller.</summary>
    public byte[] EncodePngGrey() => PngEncoder.Encode(Pixels, Width, Height, PngEncoder.Format.Grey4);
}
