using System.Globalization;
using System.Numerics;
using System.Text;
using Huebook.AppShell.Views;
using Huebook.Platform.Graphics;

namespace Huebook.AppShell.Icons;

/// <summary>
/// The app's emblem, from our own shapes: four overlapping paint blobs, each ringed in white like a sticker, with a
/// small highlight, over a soft shadow. The views draw it from <see cref="Layers"/>; the same layers give the
/// application icon as SVG (<see cref="ToSvg"/>) and as pixels at any size (<see cref="Render"/>).
/// </summary>
public static class AppEmblem
{
    /// <summary>The side of the box the emblem is laid out in, in its own units (y up from the centre).</summary>
    public const float Box = 360f;

    /// <summary>
    /// The icon's canvas: a little larger than the box and centred lower, so the shadow below the blobs stays inside.
    /// </summary>
    public const float IconSide = 420f;
    public const float IconCentreY = -10f;

    const float RingWidth = 13f;

    /// <summary>One filled circle of the emblem; a softness above zero fades its edge out over that width.</summary>
    public readonly record struct Layer(string Name, float Diameter, Vector2 Centre, Color Color, float Softness = 0f);

    /// <summary>Bottom first: the shadow, then each blob's white ring, the blob and its highlight.</summary>
    public static IReadOnlyList<Layer> Layers { get; } = BuildLayers();

    static List<Layer> BuildLayers()
    {
        var blobs = new (float D, Vector2 At)[] { (190f, new(-62, 52)), (170f, new(70, 64)), (180f, new(58, -70)), (150f, new(-70, -78)) };
        var layers = new List<Layer> { new("Shadow", 330f, new Vector2(0, -14), Theme.Shadow, 50f) };
        for (var i = 0; i < blobs.Length; i++)
        {
            var (d, at) = blobs[i];
            // Ring then blob, one after the other: each later blob's ring cuts a white edge into the ones below.
            layers.Add(new Layer("Ring" + i, d + 2 * RingWidth, at, Theme.Surface));
            layers.Add(new Layer("Blob" + i, d, at, Theme.Palette[i]));
            layers.Add(new Layer("Shine" + i, d * 0.26f, at + new Vector2(-d * 0.22f, d * 0.22f), new Color(1, 1, 1, 0.45f)));
        }
        return layers;
    }

    /// <summary>The icon as an SVG document on the <see cref="IconSide"/> canvas (y down, as SVG has it).</summary>
    public static string ToSvg()
    {
        var half = IconSide / 2f;
        var top = -IconCentreY - half;
        var svg = new StringBuilder();
        svg.Append(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"512\" height=\"512\" viewBox=\"{N(-half)} {N(top)} {N(IconSide)} {N(IconSide)}\">\n");
        svg.Append("  <title>Huebook</title>\n");
        var gradients = 0;
        foreach (var layer in Layers)
        {
            var (cx, cy, r) = (N(layer.Centre.X), N(-layer.Centre.Y), layer.Diameter / 2f);
            if (layer.Softness > 0f)
            {
                // The edge fades from r - s/2 to r + s/2 along the S-curve the views use; stops sample it.
                var outer = r + layer.Softness / 2f;
                var id = $"soft{gradients++}";
                svg.Append(CultureInfo.InvariantCulture,
                    $"  <defs>\n  <radialGradient id=\"{id}\" gradientUnits=\"userSpaceOnUse\" cx=\"{cx}\" cy=\"{cy}\" r=\"{N(outer)}\">\n");
                for (var k = 0; k <= 8; k++)
                {
                    var t = k / 8f;
                    var offset = (r - layer.Softness / 2f + layer.Softness * t) / outer;
                    svg.Append(CultureInfo.InvariantCulture,
                        $"    <stop offset=\"{N(offset, 4)}\" stop-color=\"{Hex(layer.Color)}\" stop-opacity=\"{N(layer.Color.a * (1f - Smooth(t)), 4)}\"/>\n");
                }
                svg.Append("  </radialGradient>\n  </defs>\n");
                svg.Append(CultureInfo.InvariantCulture, $"  <circle cx=\"{cx}\" cy=\"{cy}\" r=\"{N(outer)}\" fill=\"url(#{id})\"/>\n");
            }
            else
            {
                var opacity = layer.Color.a < 1f ? $" fill-opacity=\"{N(layer.Color.a, 4)}\"" : "";
                svg.Append(CultureInfo.InvariantCulture, $"  <circle cx=\"{cx}\" cy=\"{cy}\" r=\"{N(r)}\" fill=\"{Hex(layer.Color)}\"{opacity}/>\n");
            }
        }
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>
    /// The icon drawn at <paramref name="size"/> × <paramref name="size"/> pixels, transparent around the emblem.
    /// Edges are covered by distance to the circle (one pixel wide), so small sizes stay crisp; the arithmetic is
    /// plain IEEE operations, so every machine draws the same bytes.
    /// </summary>
    public static Texture2D Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var image = new Texture2D(size, size);
        var pixels = image.Pixels;
        var scale = size / (double)IconSide;
        var colour = new double[size * size * 4]; // straight RGB and alpha
        foreach (var layer in Layers)
        {
            var cx = (layer.Centre.X + IconSide / 2.0) * scale;
            var cy = (-layer.Centre.Y - (-IconCentreY - IconSide / 2.0)) * scale;
            var r = layer.Diameter / 2.0 * scale;
            var soft = layer.Softness * scale;
            var reach = r + Math.Max(soft / 2, 1);
            var (x0, x1) = (Math.Max(0, (int)Math.Floor(cx - reach)), Math.Min(size - 1, (int)Math.Ceiling(cx + reach)));
            var (y0, y1) = (Math.Max(0, (int)Math.Floor(cy - reach)), Math.Min(size - 1, (int)Math.Ceiling(cy + reach)));
            for (var y = y0; y <= y1; y++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var dx = x + 0.5 - cx;
                    var dy = y + 0.5 - cy;
                    var distance = Math.Sqrt(dx * dx + dy * dy);
                    var coverage = soft > 1
                        ? 1 - Smooth(Math.Clamp((distance - (r - soft / 2)) / soft, 0, 1))
                        : Math.Clamp(r - distance + 0.5, 0, 1);
                    var a = coverage * layer.Color.a;
                    if (a <= 0) continue;
                    var i = (y * size + x) * 4;
                    var below = colour[i + 3] * (1 - a);
                    var alpha = a + below;
                    colour[i] = (layer.Color.r * a + colour[i] * below) / alpha;
                    colour[i + 1] = (layer.Color.g * a + colour[i + 1] * below) / alpha;
                    colour[i + 2] = (layer.Color.b * a + colour[i + 2] * below) / alpha;
                    colour[i + 3] = alpha;
                }
            }
        }
        for (var i = 0; i < colour.Length; i++) pixels[i] = (byte)Math.Round(Math.Clamp(colour[i], 0, 1) * 255, MidpointRounding.AwayFromZero);
        image.Apply();
        return image;
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    static double Smooth(double t) => t * t * (3 - 2 * t);

    static string N(float value, int decimals = 2) =>
        Math.Round(value, decimals, MidpointRounding.AwayFromZero).ToString("0.####", CultureInfo.InvariantCulture);

    static string Hex(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return $"#{r:x2}{g:x2}{b:x2}";
    }
}
