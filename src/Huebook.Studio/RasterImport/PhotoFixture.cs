using Huebook.Studio.Colour;
using Huebook.Studio.Raster;

namespace Huebook.Studio.RasterImport;

/// <summary>A made-up photo: smooth colour fields, a few bright shapes and sensor-like noise, for timing the import.</summary>
public static class PhotoFixture
{
    public static RgbaImage Make(int width, int height, ulong seed)
    {
        var random = new SeededRandom(seed);
        var hue = new ValueNoise(random.Fork("hue"), width / 5.0, height / 4.0);
        var light = new ValueNoise(random.Fork("light"), width / 7.0, height / 6.0);
        var image = new RgbaImage(width, height);
        var discs = Enumerable.Range(0, 6).Select(_ => (X: random.Range(0, width), Y: random.Range(0, height), R: random.Range(0.05, 0.15) * width,
            Colour: Palettes.FromLch(random.Range(0.5, 0.9), 0.15, random.Range(0, 360)))).ToArray();
        Parallel.For(0, height, y =>
        {
            var noise = new SeededRandom(seed ^ (ulong)y * 0x9E3779B97F4A7C15UL);
            var field = Palettes.FromLch(0.6, 0.1, 0);
            for (var x = 0; x < width; x++)
            {
                if (x % 16 == 0)
                    field = Palettes.FromLch(0.55 + 0.3 * light.At(x, y), 0.11, 180 + 160 * hue.At(x, y));
                var c = field;
                foreach (var d in discs)
                    if ((x - d.X) * (x - d.X) + (y - d.Y) * (y - d.Y) < d.R * d.R) c = d.Colour;
                var i = (y * width + x) * 4;
                var n = noise.Range(-12, 12);
                image.Pixels[i] = (byte)Math.Clamp(c.R + n, 0, 255);
                image.Pixels[i + 1] = (byte)Math.Clamp(c.G + n, 0, 255);
                image.Pixels[i + 2] = (byte)Math.Clamp(c.B + n, 0, 255);
                image.Pixels[i + 3] = 255;
            }
        });
        return image;
    }
}
