using System.Numerics;

namespace Huebook.Platform.UI.Images;

/// <summary>
/// A small monochrome picture made of vector parts on a square design grid (24 units, y down, like icon fonts):
/// round-capped strokes, filled circles and polygons, each adding to the shape or cutting it away, in order.
/// <see cref="Rasterize"/> turns it into anti-aliased coverage at any pixel size, so one definition is crisp on
/// a small phone and on a full-HD window alike. Built once and not changed while shown.
/// </summary>
public sealed class VectorIcon
{
    enum Kind { Stroke, Circle, Polygon }

    readonly record struct Part(Kind Kind, bool Cut, Vector2[] Points, float Size);

    readonly List<Part> parts = [];

    public VectorIcon(string name, float gridSize = 24f)
    {
        this.name = name;
        this.gridSize = gridSize;
    }

    public string name { get; }

    /// <summary>The side of the design grid the parts are drawn on.</summary>
    public float gridSize { get; }

    /// <summary>Stroke width used when a stroke does not give its own.</summary>
    public float strokeWidth { get; set; } = 2.4f;

    /// <summary>How many parts there are; a cheap identity for caches.</summary>
    public int PartCount => parts.Count;

    /// <summary>A round-capped, round-joined line through <paramref name="points"/>.</summary>
    public VectorIcon Stroke(params Vector2[] points) => Add(Kind.Stroke, false, points, strokeWidth);

    public VectorIcon Stroke(float width, params Vector2[] points) => Add(Kind.Stroke, false, points, width);

    /// <summary>A circular arc (degrees, 0 = right, 90 = down, clockwise on screen) as a stroke.</summary>
    public VectorIcon Arc(Vector2 centre, float radius, float fromDegrees, float toDegrees, float? width = null) =>
        Add(Kind.Stroke, false, ArcPoints(centre, radius, fromDegrees, toDegrees), width ?? strokeWidth);

    public VectorIcon Circle(Vector2 centre, float radius) => Add(Kind.Circle, false, [centre], radius);

    /// <summary>A filled polygon (even-odd), given by its corners.</summary>
    public VectorIcon Polygon(params Vector2[] corners) => Add(Kind.Polygon, false, corners, 0f);

    public VectorIcon CutCircle(Vector2 centre, float radius) => Add(Kind.Circle, true, [centre], radius);

    public VectorIcon CutStroke(float width, params Vector2[] points) => Add(Kind.Stroke, true, points, width);

    public VectorIcon CutPolygon(params Vector2[] corners) => Add(Kind.Polygon, true, corners, 0f);

    /// <summary>A copy mirrored left to right (undo → redo).</summary>
    public VectorIcon Mirrored(string newName)
    {
        var m = new VectorIcon(newName, gridSize) { strokeWidth = strokeWidth };
        foreach (var p in parts) m.parts.Add(p with { Points = p.Points.Select(v => new Vector2(gridSize - v.X, v.Y)).ToArray() });
        return m;
    }

    VectorIcon Add(Kind kind, bool cut, Vector2[] points, float size)
    {
        if (points.Length == 0) throw new ArgumentException("A part needs at least one point.", nameof(points));
        parts.Add(new Part(kind, cut, (Vector2[])points.Clone(), size));
        return this;
    }

    static Vector2[] ArcPoints(Vector2 c, float r, float from, float to)
    {
        var steps = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(to - from) / 10f));
        var pts = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var a = (from + (to - from) * i / steps) * MathF.PI / 180f;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>
    /// Coverage of the icon on a <paramref name="pixels"/> × <paramref name="pixels"/> square, as white RGBA bytes
    /// (rows from the top) whose alpha is the coverage; edges are anti-aliased over one pixel.
    /// </summary>
    public byte[] Rasterize(int pixels)
    {
        pixels = Math.Clamp(pixels, 1, 1024);
        var rgba = new byte[pixels * pixels * 4];
        var scale = pixels / gridSize;
        for (var y = 0; y < pixels; y++)
        {
            for (var x = 0; x < pixels; x++)
            {
                // Work in pixels so the one-pixel edge ramp is the same at every size.
                var p = new Vector2(x + 0.5f, y + 0.5f) / scale;
                var cover = 0f;
                foreach (var part in parts)
                {
                    var c = Coverage(part, p, scale);
                    cover = part.Cut ? Math.Min(cover, 1f - c) : Math.Max(cover, c);
                }
                var i = (y * pixels + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)MathF.Round(Math.Clamp(cover, 0f, 1f) * 255f);
            }
        }
        return rgba;
    }

    static float Coverage(in Part part, Vector2 p, float scale)
    {
        switch (part.Kind)
        {
            case Kind.Circle:
                return Ramp((part.Size - Vector2.Distance(p, part.Points[0])) * scale);
            case Kind.Stroke:
            {
                var pts = part.Points;
                var d = Vector2.Distance(p, pts[0]);
                for (var i = 0; i + 1 < pts.Length; i++) d = Math.Min(d, SegmentDistance(p, pts[i], pts[i + 1]));
                return Ramp((part.Size / 2f - d) * scale);
            }
            default:
            {
                var pts = part.Points;
                var inside = false;
                var d = float.MaxValue;
                for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
                {
                    var a = pts[j];
                    var b = pts[i];
                    if ((b.Y > p.Y) != (a.Y > p.Y) && p.X < (a.X - b.X) * (p.Y - b.Y) / (a.Y - b.Y) + b.X) inside = !inside;
                    d = Math.Min(d, SegmentDistance(p, a, b));
                }
                return Ramp((inside ? d : -d) * scale);
            }
        }
    }

    static float Ramp(float signedPixels) => Math.Clamp(signedPixels + 0.5f, 0f, 1f);

    static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        var t = len <= 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
