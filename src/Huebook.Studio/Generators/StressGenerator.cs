using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// A mosaic of even hexagons sized so the page holds about <see cref="Regions"/> of them, for measuring how
/// loading, drawing and colouring scale. Neighbours never share a colour (the lattice's three-colouring picks
/// the colour within each ring), so every hexagon stays its own region.
/// </summary>
public sealed class StressGenerator : IPictureGenerator
{
    /// <summary>
    /// Smallest region circle for building it: five thousand even regions only fit the page when each
    /// holds about a seven-unit circle, too close to the catalogue's six-unit rule plus its margin.
    /// </summary>
    public const double MinDiameter = 4;

    public string Family => "stress";

    /// <summary>About how many regions to draw; hexagons cut by the page edge may join their neighbours.</summary>
    public int Regions { get; init; } = 5000;

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var art = new Artwork();
        var hue = random.Fork("palette").Range(0, 360);
        // Five rings of three colours each: fifteen colours, the ring's hue drifting outwards.
        var colours = Enumerable.Range(0, 15)
            .Select(i => Palettes.FromLch(0.6 + 0.1 * (i % 3), 0.1, hue + 24 * (i / 3)))
            .ToArray();
        // A little more than asked for, since slivers cut by the page edge join a neighbour.
        var size = Math.Sqrt(512.0 * 512.0 / (Regions * 1.012 * 1.5 * Math.Sqrt(3)));
        const int Offset = 10_000;
        var centre = new Vec2(256, 256);
        int CellOf(Vec2 p)
        {
            var (q, r) = Axial(p - centre, size);
            return (r + Offset) * 2 * Offset + q + Offset;
        }
        Paint PaintOf(int cell)
        {
            var q = cell % (2 * Offset) - Offset;
            var r = cell / (2 * Offset) - Offset;
            var ring = (Math.Abs(q) + Math.Abs(r) + Math.Abs(-q - r)) / 2;
            var band = Math.Min(4, ring * 5 / Math.Max(1, (int)(256 / (size * 1.5)) + 1));
            return colours[band * 3 + ((q - r) % 3 + 3) % 3];
        }
        art.FillCells(Shapes.Canvas(), CellOf, PaintOf, LineWeight.Bold, LineWeight.Fine);
        return art;
    }

    /// <summary>The pointy-top hexagon holding <paramref name="p"/>, in axial coordinates.</summary>
    static (int Q, int R) Axial(Vec2 p, double size)
    {
        var fq = (Math.Sqrt(3) / 3 * p.X - p.Y / 3) / size;
        var fr = 2.0 / 3 * p.Y / size;
        var fs = -fq - fr;
        double q = Math.Round(fq), r = Math.Round(fr), s = Math.Round(fs);
        double dq = Math.Abs(q - fq), dr = Math.Abs(r - fr), ds = Math.Abs(s - fs);
        if (dq > dr && dq > ds) q = -r - s;
        else if (dr > ds) r = -q - s;
        return ((int)q, (int)r);
    }
}
