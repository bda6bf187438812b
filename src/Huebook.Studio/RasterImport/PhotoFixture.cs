using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Raster;
using Huebook.Studio.Raster;

namespace Huebook.Studio.RasterImport;

/// <summary>
/// A made-up photo busy enough to fill a few hundred regions: a diagonal gradient over smooth colour fields,
/// many soft-edged blobs of varied size and colour, and sensor-like noise, for timing the import.
/// </summary>
public static class PhotoFixture
{
    public static RgbaImage Make(int width, int height, ulong seed, int blobs = 600)
    {
        var random = new SeededRandom(seed);
        var hue = new ValueNoise(random.Fork("hue"), width / 5.0, height / 4.0);
        var light = new ValueNoise(random.Fork("light"), width / 7.0, height / 6.0);
        var image = new RgbaImage(width, height);
        var pixels = image.Pixels;
        var side = Math.Min(width, height);
        Parallel.For(0, height, y =>
        {
            var field = Palettes.FromLch(0.6, 0.1, 0);
            for (var x = 0; x < width; x++)
            {
                // Colour fields change every 16 pixels, which costs little and is invisible after the reduction.
                if (x % 16 == 0)
                {
                    var t = (x + y) / (double)(width + height);
                    field = Palettes.FromLch(0.35 + 0.45 * t + 0.15 * light.At(x, y), 0.11, 180 + 160 * hue.At(x, y));
                }
                var i = (y * width + x) * 4;
                pixels[i] = field.R;
                pixels[i + 1] = field.G;
                pixels[i + 2] = field.B;
                pixels[i + 3] = 255;
            }
        });
        // Blobs painted in order, each blended over what is there with a soft rim of a fifth of its radius.
        for (var b = 0; b < blobs; b++)
        {
            var cx = random.Range(0, width);
            var cy = random.Range(0, height);
            var r = random.Range(0.015, 0.06) * side;
            var colour = Palettes.FromLch(random.Range(0.35, 0.9), random.Range(0.06, 0.18), random.Range(0, 360));
            var rim = r * 0.2;
            var y0 = Math.Max(0, (int)(cy - r));
            var y1 = Math.Min(height - 1, (int)(cy + r));
            Parallel.For(y0, y1 + 1, y =>
            {
                var dy = y - cy;
                var half = Math.Sqrt(Math.Max(0, r * r - dy * dy));
                var xa = Math.Max(0, (int)(cx - half));
                var xb = Math.Min(width - 1, (int)(cx + half));
                for (var x = xa; x <= xb; x++)
                {
                    var d = Math.Sqrt((x - cx) * (x - cx) + dy * dy);
                    var a = Math.Clamp((r - d) / rim, 0, 1);
                    if (a <= 0) continue;
                    a = a * a * (3 - 2 * a);
                    var i = (y * width + x) * 4;
                    pixels[i] = (byte)(pixels[i] + (colour.R - pixels[i]) * a);
                    pixels[i + 1] = (byte)(pixels[i + 1] + (colour.G - pixels[i + 1]) * a);
                    pixels[i + 2] = (byte)(pixels[i + 2] + (colour.B - pixels[i + 2]) * a);
                }
            });
        }
        Parallel.For(0, height, y =>
        {
            var noise = new SeededRandom(seed ^ (ulong)y * 0x9E3779B97F4A7C15UL);
            for (int i = y * width * 4, end = i + width * 4; i < end; i += 4)
            {
                var n = noise.Range(-12, 12);
                pixels[i] = (byte)Math.Clamp(pixels[i] + n, 0, 255);
                pixels[i + 1] = (byte)Math.Clamp(pixels[i + 1] + n, 0, 255);
                pixels[i + 2] = (byte)Math.Clamp(pixels[i + 2] + n, 0, 255);
            }
        });
        return image;
    }
}
