/*
 * Round-trips a seeded random image through PngEncoder and StbImageSharp in four colour formats,
 * limiting the pixels beforehand to what each format can hold so that the comparison can be exact.
 */
using Huebook.Imaging;
using Huebook.Imaging.Raster;
using Huebook.Studio.Raster;
using StbImageSharp;

namespace Huebook.Studio.Tests;

/// <summary>Our PNG writer produces files a standard decoder reads back to the same pixels.</summary>
public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(PngEncoder.Format.Rgba)]
    [InlineData(PngEncoder.Format.Rgb)]
    [InlineData(PngEncoder.Format.Grey8)]
    [InlineData(PngEncoder.Format.Grey4)]
    public void DecodesToTheSamePixels(PngEncoder.Format format)
    {
        // The odd width makes a Grey4 row end in half a byte: 37 pixels of 4 bits are 18.5 bytes.
        const int width = 37, height = 23;
        var rgba = new byte[width * height * 4];
        var random = new SeededRandom(7);
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Multiples of 17 survive 4 bits exactly: 5 * 17 = 85 is stored as 5 and expands to 85
            // again.
            var grey = (byte)(random.Next(16) * 17);
            var (r, g, b) = format is PngEncoder.Format.Grey4 or PngEncoder.Format.Grey8
                ? (grey, grey, grey)
                : ((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256));
            rgba[i] = r;
            rgba[i + 1] = g;
            rgba[i + 2] = b;
            // Without an alpha channel in the file, the decoder fills in 255.
            rgba[i + 3] = format == PngEncoder.Format.Rgba ? (byte)random.Next(256) : (byte)255;
        }
        var decoded = ImageResult.FromMemory(PngEncoder.Encode(rgba, width, height, format), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(rgba, decoded.Data);
    }
}
