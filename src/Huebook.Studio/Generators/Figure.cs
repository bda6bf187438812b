using Huebook.Imaging;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// Paints a figure drawn in its own coordinates (about -100..100, origin at its feet or centre) into an
/// artwork at a place, size and facing, so one drawing serves every pose a seed asks for.
/// </summary>
public sealed class Figure
{
    readonly Artwork art;
    readonly Vec2 origin;
    readonly double scale;
    readonly bool mirror;
    readonly double rotation;

    public Figure(Artwork art, Vec2 origin, double scale, bool mirror = false, double rotation = 0, bool ownUnit = true)
    {
        this.art = art;
        this.origin = origin;
        this.scale = scale;
        this.mirror = mirror;
        this.rotation = rotation;
        Group = ownUnit ? art.NewGroup() : null;
    }

    /// <summary>The unit all the figure's shapes go into (null: each shape is a unit of its own).</summary>
    public int? Group { get; }

    public Vec2 Map(Vec2 p)
    {
        var local = new Vec2(mirror ? -p.X : p.X, p.Y) * scale;
        return origin + local.RotateAbout(default, rotation);
    }

    public Vec2 Unmap(Vec2 p)
    {
        var local = (p - origin).RotateAbout(default, -rotation) / scale;
        return new Vec2(mirror ? -local.X : local.X, local.Y);
    }

    public Shape Place(Shape local) => local.Transform(Map);

    public void Fill(Shape local, Paint paint, double weight = LineWeight.Normal, Shape? clip = null) =>
        art.Fill(Place(local), paint, weight, clip is null ? null : Place(clip), Group);

    /// <summary>Fills <paramref name="local"/> split into cells decided in the figure's own coordinates.</summary>
    public void FillCells(Shape local, Func<Vec2, int> cellOf, Func<int, Paint> paintOf, double weight = LineWeight.Normal,
        double splitWeight = LineWeight.Fine, Shape? clip = null) =>
        art.FillCells(Place(local), p => cellOf(Unmap(p)), paintOf, weight, splitWeight, clip is null ? null : Place(clip), Group);
}

/// <summary>Curves and outlines the figure families share: strokes, tapers, blobs, clouds.</summary>
public static class Draw
{
    /// <summary>Points along the Catmull-Rom spline through <paramref name="points"/>.</summary>
    public static List<Vec2> Spline(IReadOnlyList<Vec2> points, int perSegment = 16)
    {
        var result = new List<Vec2> { points[0] };
        for (var i = 0; i + 1 < points.Count; i++)
        {
            var p0 = points[Math.Max(0, i - 1)];
            var p1 = points[i];
            var p2 = points[i + 1];
            var p3 = points[Math.Min(points.Count - 1, i + 2)];
            var c1 = p1 + (p2 - p0) / 6;
            var c2 = p2 - (p3 - p1) / 6;
            for (var k = 1; k <= perSegment; k++) result.Add(Bezier.Cubic(p1, c1, c2, p2, (double)k / perSegment));
        }
        return result;
    }

    /// <summary>A band of even width along the smooth curve through <paramref name="points"/>, with round ends.</summary>
    public static Shape Stroke(IReadOnlyList<Vec2> points, double halfWidth)
    {
        var contours = new List<Vec2[]>();
        Raster.StrokeOutline.Build(Spline(points), halfWidth, contours);
        return new Shape(contours);
    }

    /// <summary>
    /// A band along the smooth curve through <paramref name="points"/> whose half width is
    /// <paramref name="halfWidth"/>(t) at fraction t of the way: tails, leaves, seaweed, stems.
    /// </summary>
    public static Shape Taper(IReadOnlyList<Vec2> points, Func<double, double> halfWidth)
    {
        var line = Spline(points);
        var left = new List<Vec2>();
        var right = new List<Vec2>();
        for (var i = 0; i < line.Count; i++)
        {
            var a = line[Math.Max(0, i - 1)];
            var b = line[Math.Min(line.Count - 1, i + 1)];
            var n = (b - a).Normalized().Perpendicular;
            var w = halfWidth((double)i / (line.Count - 1));
            left.Add(line[i] + n * w);
            right.Add(line[i] - n * w);
        }
        right.Reverse();
        return Shapes.Polygon(left.Concat(right));
    }

    /// <summary>A smooth closed outline through points at the given radii round <paramref name="centre"/>.</summary>
    public static Shape Blob(Vec2 centre, double rx, double ry, SeededRandom random, double wobble, int points = 9, double rotation = 0)
    {
        var list = new List<Vec2>();
        for (var i = 0; i < points; i++)
        {
            var a = rotation + i * 2 * Math.PI / points;
            var k = 1 + random.Range(-wobble, wobble);
            list.Add(centre + new Vec2(Math.Cos(a) * rx * k, Math.Sin(a) * ry * k));
        }
        return Shapes.ClosedSpline(list);
    }

    /// <summary>A puffy cloud about <paramref name="width"/> wide, flat underneath.</summary>
    public static Shape Cloud(Vec2 at, double width) => Shape.Union(
        Shapes.Circle(at + new Vec2(0, -width * 0.06), width * 0.24),
        Shapes.Circle(at + new Vec2(-width * 0.25, width * 0.03), width * 0.16),
        Shapes.Circle(at + new Vec2(width * 0.26, width * 0.02), width * 0.18),
        Shapes.Ellipse(at + new Vec2(0, width * 0.07), width * 0.42, width * 0.09));

    /// <summary>A closed outline through the points with a smooth curve (the points go round once).</summary>
    public static Shape Smooth(params Vec2[] points) => Shapes.ClosedSpline(points);

    /// <summary>A wave line across the page: y = <paramref name="y"/> + amplitude·sin(x / length + phase).</summary>
    public static List<Vec2> Wave(double y, double amplitude, double length, double phase, double from = -10, double to = 522, int steps = 12) =>
        Enumerable.Range(0, steps + 1).Select(i =>
        {
            var x = from + (to - from) * i / steps;
            return new Vec2(x, y + amplitude * Math.Sin(x / length + phase));
        }).ToList();

    /// <summary>Picks the value for a difficulty (expert as hard).</summary>
    public static T By<T>(Difficulty difficulty, T easy, T medium, T hard) => difficulty switch
    {
        Difficulty.Easy => easy,
        Difficulty.Medium => medium,
        _ => hard,
    };

    /// <summary>Picks the value for a difficulty.</summary>
    public static T By<T>(Difficulty difficulty, T easy, T medium, T hard, T expert) => difficulty switch
    {
        Difficulty.Easy => easy,
        Difficulty.Medium => medium,
        Difficulty.Hard => hard,
        _ => expert,
    };

    /// <summary>Hard and expert pictures: the ones that get patterned fills and extra figures.</summary>
    public static bool Dense(Difficulty difficulty) => difficulty is Difficulty.Hard or Difficulty.Expert;

    /// <summary>
    /// Cells of a jittered grid, each point going to its nearest site: cobbles, pebbles, stones. Only the
    /// nine grid cells round a point are searched, so a large area stays cheap to paint.
    /// </summary>
    public static Func<Vec2, int> Cobbles(SeededRandom random, double pitch, double jitter = 0.32)
    {
        var columns = (int)Math.Ceiling(560 / pitch) + 3;
        var rows = columns;
        var sites = new Vec2[columns * rows];
        for (var j = 0; j < rows; j++)
            for (var i = 0; i < columns; i++)
                sites[j * columns + i] = new Vec2((i - 1 + 0.5 + random.Range(-jitter, jitter)) * pitch, (j - 1 + 0.5 + random.Range(-jitter, jitter)) * pitch);
        return p =>
        {
            var ci = Math.Clamp((int)Math.Floor(p.X / pitch) + 1, 1, columns - 2);
            var cj = Math.Clamp((int)Math.Floor(p.Y / pitch) + 1, 1, rows - 2);
            var best = 0;
            var bestDistance = double.MaxValue;
            for (var dj = -1; dj <= 1; dj++)
                for (var di = -1; di <= 1; di++)
                {
                    var k = (cj + dj) * columns + ci + di;
                    var d = (sites[k] - p).LengthSquared;
                    if (d < bestDistance) { bestDistance = d; best = k; }
                }
            return best;
        };
    }

    /// <summary>
    /// Bricks or planks: rows of <paramref name="height"/>, each row cut every <paramref name="length"/> and
    /// shifted half a length from the one above. Cell numbers alternate along a row and between rows.
    /// </summary>
    public static Func<Vec2, int> Bricks(double top, double height, double length, double shift = 0.5) => p =>
    {
        var row = (int)Math.Floor((p.Y - top) / height);
        var column = (int)Math.Floor(p.X / length + row * shift + 100);
        return (row + 1000) * 1000 + column;
    };

    /// <summary>
    /// Fields in a patchwork, as seen on a far hillside: rows of strips of uneven length, slightly slanted.
    /// </summary>
    public static Func<Vec2, int> Fields(SeededRandom random, double rowHeight, double length, double slant)
    {
        var offsets = Enumerable.Range(0, 64).Select(_ => random.Range(0, length)).ToArray();
        var lengths = Enumerable.Range(0, 64).Select(_ => length * random.Range(0.7, 1.3)).ToArray();
        return p =>
        {
            var row = Math.Clamp((int)Math.Floor((p.Y + p.X * slant) / rowHeight), 0, 63);
            var column = (int)Math.Floor((p.X + offsets[row]) / lengths[row]);
            return row * 100 + column;
        };
    }

    /// <summary>A stable small number from a cell number, to colour cells without a pattern showing.</summary>
    public static int Hash(int cell, int count)
    {
        var h = (uint)cell * 2654435761u;
        h ^= h >> 15;
        return (int)(h % (uint)count);
    }
}
