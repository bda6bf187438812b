/*
 * Turns one shape into plain picture-unit data along two independent paths that share no state.
 * Tessellate wraps the shape in a one-shape scene, runs the scene tessellator and merges the fill
 * pieces into one ShapeGeometry. OutlineBounds has Flatten sample each contour into points and
 * keeps only their extremes.
 */
using System.Numerics;
using Clipper2Lib;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector;

namespace Huebook.Colouring;

/// <summary>
/// Flattens one shape's contours (for a marker's box, which needs no triangles) and can triangulate its fill through
/// the platform's tessellator, within a budget like every other tessellation. Drawn meshes come from the scene
/// tessellator directly; this stays for boxes and for checking areas in tests.
/// </summary>
public static class ShapeTessellator
{
    /// <summary>The shape's fill as triangles in picture units, <paramref name="transform"/> applied; empty without a fill.</summary>
    public static ShapeGeometry Tessellate(Shape shape, Matrix2D transform, VectorUtils.TessellationOptions options, TessellationBudget? budget = null)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var result = new ShapeGeometry
        {
            color = shape.fill is SolidFill sf ? sf.color.WithAlpha(sf.color.a * sf.opacity) : Color.white,
        };
        var scene = new VectorScene();
        // The transform goes in on the root and comes back through each geometry's worldTransform,
        // so it must not be applied again to the result.
        scene.root.transform = transform;
        scene.root.shapes.Add(shape);
        var vertices = new List<Vector2>();
        var indices = new List<int>();
        foreach (var g in VectorUtils.TessellateScene(scene, options, budget ?? new TessellationBudget()))
        {
            if (g.fill is null) continue; // the stroke
            // Each piece's indices count from its own first vertex, so this offset is read before
            // its vertices are appended: after a piece of 4, index 2 becomes 6.
            var first = vertices.Count;
            foreach (var v in g.vertices) vertices.Add(g.worldTransform.MultiplyPoint(v));
            foreach (var i in g.indices) indices.Add(first + i);
        }
        result.vertices = [.. vertices];
        result.indices = [.. indices];
        // Seeding from a real vertex keeps the origin out of the box; without vertices both
        // corners stay zero.
        if (result.vertices.Length > 0)
        {
            result.min = result.vertices[0];
            result.max = result.vertices[0];
            foreach (var v in result.vertices)
            {
                result.min = Vector2.Min(result.min, v);
                result.max = Vector2.Max(result.max, v);
            }
        }
        return result;
    }

    /// <summary>Bounding box of the shape's flattened outline in picture units, without triangulating.</summary>
    public static (Vector2 min, Vector2 max)? OutlineBounds(Shape shape, Matrix2D transform, VectorUtils.TessellationOptions options)
    {
        // Null means no point so far, so a shape whose contours have no segments gives null, not a
        // box at the origin.
        Vector2? min = null, max = null;
        foreach (var contour in shape.contours)
            foreach (var p in Flatten(contour, transform, options))
            {
                var v = new Vector2((float)p.x, (float)p.y);
                min = min is { } a ? Vector2.Min(a, v) : v;
                max = max is { } b ? Vector2.Max(b, v) : v;
            }
        return min is { } lo && max is { } hi ? (lo, hi) : null;
    }

    static PathD Flatten(BezierContour contour, Matrix2D transform, VectorUtils.TessellationOptions options)
    {
        var path = new PathD();
        var segs = contour.segments;
        if (segs.Length == 0) return path;
        // A segment's curve ends at the next one's p0: 4 segments make 4 curves when closed, the
        // last wrapping to the first, but 3 when open.
        var curves = contour.closed ? segs.Length : segs.Length - 1;
        var step = options.SamplingStepSize is > 0 and <= 1 ? options.SamplingStepSize : 0.05f;
        // Rounding up keeps steps no longer than asked: 0.3 gives 4 samples, at t = 0.25 to 1.
        var samples = Math.Max(1, (int)MathF.Ceiling(1f / step));
        Add(path, transform.MultiplyPoint(segs[0].p0));
        for (var i = 0; i < curves; i++)
        {
            var s = segs[i];
            var end = segs[(i + 1) % segs.Length].p0;
            if (IsLine(s.p0, s.p1, s.p2, end))
            {
                Add(path, transform.MultiplyPoint(end));
                continue;
            }
            // Starts at 1 because the curve's start is already in the path.
            for (var k = 1; k <= samples; k++)
            {
                var t = (float)k / samples;
                var u = 1 - t;
                var p = u * u * u * s.p0 + 3 * u * u * t * s.p1 + 3 * u * t * t * s.p2 + t * t * t * end;
                Add(path, transform.MultiplyPoint(p));
            }
        }
        return path;
    }

    static bool IsLine(Vector2 a, Vector2 c1, Vector2 c2, Vector2 b)
    {
        var ab = b - a;
        var len = ab.Length();
        // Coinciding ends give no direction to measure from, and a loop must still be sampled.
        if (len < 1e-6f) return Vector2.Distance(a, c1) < 1e-6f && Vector2.Distance(a, c2) < 1e-6f;
        static float Cross(Vector2 x, Vector2 y) => x.X * y.Y - x.Y * y.X;
        // Cross product over length is the control point's distance from the line.
        return MathF.Abs(Cross(ab, c1 - a)) / len < 1e-4f && MathF.Abs(Cross(ab, c2 - a)) / len < 1e-4f;
    }

    static void Add(PathD path, Vector2 p) => path.Add(new PointD(p.X, p.Y));
}
