/*
 * Works in passes over one 512-pixel grid, with picture units taken as pixels. The regions are
 * scanned into a map of region ids, the map yields the border pixels, and a distance transform of
 * those drives the shading. The last pass takes each pixel's fill colour and applies cushion,
 * sheen, page light, noise texture and, if the artwork has a glow centre, the glow, in that order.
 * Pixels outside the regions start white and skip the cushion and sheen.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Raster;
using Huebook.Studio.Raster;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Pictures;

/// <summary>
/// The painted bitmap under a special picture's regions: each region in its own colour, lit like a
/// cushion (darker at the border, brighter inside), a soft light across the page, a warm glow around
/// the picture's light source and a faint brush texture. Filling a region in the app uncovers it.
/// </summary>
public static class SpecialPainter
{
    public const int Size = 512;

    public static RgbaImage Paint(PictureDocument document, Artwork artwork, SeededRandom random)
    {
        var shapes = document.Shapes.Where(s => !s.IsMarker).ToList();
        var ids = new int[Size * Size];
        Array.Fill(ids, -1);
        for (var r = 0; r < shapes.Count; r++)
        {
            var id = r;
            ScanConverter.Scan(shapes[r].Contours, shapes[r].Rule, Size, 1, (row, x0, x1) =>
            {
                // A pixel belongs to the span when its centre lies in [x0, x1): 2.3 to 5.5 covers
                // columns 2 to 4. Spans that meet at an edge therefore neither overlap nor leave a
                // gap.
                var first = Math.Max(0, (int)Math.Ceiling(x0 - 0.5));
                var last = Math.Min(Size - 1, (int)Math.Ceiling(x1 - 0.5) - 1);
                // Where shapes overlap, the later one wins, as in SVG paint order.
                for (var x = first; x <= last; x++) ids[row * Size + x] = id;
            });
        }

        var features = new bool[ids.Length];
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var i = y * Size + x;
                // The image edge counts as border too, and testing it first keeps the four
                // neighbour lookups inside the array.
                features[i] = x == 0 || y == 0 || x == Size - 1 || y == Size - 1 || ids[i - 1] != ids[i] || ids[i + 1] != ids[i]
                    || ids[i - Size] != ids[i] || ids[i + Size] != ids[i];
            }
        var distance = DistanceTransform.Compute(features, Size, Size);
        // The largest distance found in each region, used below to scale the sheen to the region's
        // depth.
        var deepest = new float[shapes.Count];
        for (var i = 0; i < ids.Length; i++)
            if (ids[i] >= 0) deepest[ids[i]] = Math.Max(deepest[ids[i]], distance[i]);

        // Stretched noise reads as horizontal brush strokes.
        var strokes = new ValueNoise(random.Fork("strokes"), 30, 5);
        var grain = new ValueNoise(random.Fork("grain"), 9, 9);
        var image = new RgbaImage(Size, Size);
        var glow = artwork.GlowCentre;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var i = y * Size + x;
                var id = ids[i];
                var p = new Vec2(x + 0.5, y + 0.5);
                var (r, g, b) = id < 0 ? (1.0, 1.0, 1.0) : BaseColour(document, shapes[id], p);
                if (id >= 0)
                {
                    // A soft rim of shade along the border and a little sheen deeper in.
                    var rim = Smooth(Math.Min(1, distance[i] / 12));
                    // Runs from 0.84 at distance 0 to 1 at 12 and beyond; distance 6 gives 0.92.
                    var cushion = 0.84 + 0.16 * rim;
                    (r, g, b) = (r * cushion, g * cushion, b * cushion);
                    // The divisor is at least 12, so a narrow region never reaches full sheen: one
                    // only 6 deep peaks at depth 0.5 and shine 0.03.
                    var depth = Math.Min(1, distance[i] / Math.Max(12, deepest[id]));
                    var shine = 0.12 * depth * depth;
                    (r, g, b) = (r + (1 - r) * shine, g + (1 - g) * shine, b + (1 - b) * shine);
                }
                // Light from the upper left.
                var light = 1.05 - 0.1 * (x + y) / (2.0 * Size);
                var texture = 1 + 0.03 * strokes.At(x, y) + 0.012 * grain.At(x, y);
                (r, g, b) = (r * light * texture, g * light * texture, b * light * texture);
                if (glow is { } centre)
                {
                    var d = (p - centre).Length / artwork.GlowRadius;
                    // Gaussian falloff: 0.6 at the centre and about 0.08 one radius away.
                    var amount = 0.6 * Math.Exp(-d * d * 2);
                    var gc = artwork.GlowColour;
                    // Screen blend: brightens without ever darkening.
                    r = 1 - (1 - Math.Clamp(r, 0, 1)) * (1 - gc.R / 255.0 * amount);
                    // Light and texture can lift a channel above 1, which would turn the inverse
                    // negative, hence the clamp.
                    g = 1 - (1 - Math.Clamp(g, 0, 1)) * (1 - gc.G / 255.0 * amount);
                    b = 1 - (1 - Math.Clamp(b, 0, 1)) * (1 - gc.B / 255.0 * amount);
                }
                var o = i * 4;
                image.Pixels[o] = ToByte(r);
                image.Pixels[o + 1] = ToByte(g);
                image.Pixels[o + 2] = ToByte(b);
                image.Pixels[o + 3] = 255;
            }
        }
        return image;
    }

    /// <summary>
    /// A gradient fill must name an entry in the document's gradients, or the lookup throws.
    /// </summary>
    static (double R, double G, double B) BaseColour(PictureDocument document, DocumentShape shape, Vec2 p)
    {
        var colour = shape.GradientId is { } id ? document.Gradients[id].ColourAt(p) : Rgb.Parse(shape.Fill);
        return (colour.R / 255.0, colour.G / 255.0, colour.B / 255.0);
    }

    static double Smooth(double t) => t * t * (3 - 2 * t);

    /// <summary>
    /// Clamps before the cast, so 1.05 becomes 255 instead of wrapping round to 12.
    /// </summary>
    static byte ToByte(double v) => (byte)Math.Clamp((int)Math.Round(v * 255), 0, 255);
}
