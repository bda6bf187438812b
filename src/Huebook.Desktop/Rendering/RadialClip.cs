/*
 * Cuts a triangle list down to the part inside a pie, rewriting the list in place. Apply turns
 * amount, origin and direction into a start angle and a signed sweep, Wedge builds one or two
 * convex polygons from them, and ClipConvex cuts each triangle against each polygon. What is left
 * of a triangle is convex, so Apply can split it into a fan again.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Huebook.Desktop.Rendering;

/// <summary>Keeps the parts of a triangle list inside a pie around a centre (a radial fill), interpolating colour and texture coordinates at the cut.</summary>
internal static class RadialClip
{
    /// <summary>
    /// Origin 2, clockwise, amount 0.25 starts at -90° and sweeps +90°, which keeps the top right
    /// quarter. The reach must carry the wedge's outer edge past the shape, or that edge would cut
    /// the shape too.
    /// </summary>
    public static void Apply(List<VertexPositionColorTexture> triangles, Vector2 centre, float amount, int origin, bool clockwise, float reach)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        var source = triangles.ToArray();
        triangles.Clear();
        if (amount <= 0f) return;
        if (amount >= 1f)
        {
            triangles.AddRange(source);
            return;
        }
        // Origins: 0 bottom, 1 right, 2 top, 3 left; on a y-down screen a growing angle turns clockwise.
        var start = origin switch { 1 => 0f, 2 => -MathF.PI / 2f, 3 => MathF.PI, _ => MathF.PI / 2f };
        var sweep = amount * MathF.Tau * (clockwise ? 1f : -1f);
        // A pie wider than half a turn is not convex: cut it in two convex wedges.
        var wedges = MathF.Abs(sweep) > MathF.PI
            ? new[] { Wedge(centre, start, sweep / 2f, reach), Wedge(centre, start + sweep / 2f, sweep / 2f, reach) }
            : new[] { Wedge(centre, start, sweep, reach) };
        // A triangle that spans both wedges leaves a piece in each; they meet at the shared edge.
        foreach (var wedge in wedges)
        {
            for (var i = 0; i + 2 < source.Length; i += 3)
            {
                var poly = new List<VertexPositionColorTexture> { source[i], source[i + 1], source[i + 2] };
                poly = ClipConvex(poly, wedge);
                // A polygon of n points gives n - 2 triangles, and one clipped away entirely gives
                // none.
                for (var k = 1; k + 1 < poly.Count; k++)
                {
                    triangles.Add(poly[0]);
                    triangles.Add(poly[k]);
                    triangles.Add(poly[k + 1]);
                }
            }
        }
    }

    static Vector2[] Wedge(Vector2 centre, float start, float sweep, float reach)
    {
        // Steps of at most 22.5° keep the chords close to the arc: a 90° sweep takes 4 steps and 6
        // points, the centre included. A chord's middle still comes in to about 0.98 of the reach.
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / (MathF.PI / 8f)));
        var points = new Vector2[steps + 2];
        points[0] = centre;
        for (var s = 0; s <= steps; s++)
        {
            var a = start + sweep * s / steps;
            points[s + 1] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
        }
        return points;
    }

    /// <summary>Sutherland–Hodgman against a convex polygon of either winding.</summary>
    static List<VertexPositionColorTexture> ClipConvex(List<VertexPositionColorTexture> poly, Vector2[] clip)
    {
        // The sum is twice the signed area. Its sign flips with the sweep direction, and
        // multiplying by it makes the inside positive for both windings.
        var area = 0f;
        for (var i = 0; i < clip.Length; i++) area += Cross(clip[i], clip[(i + 1) % clip.Length]);
        var sign = MathF.Sign(area);
        for (var e = 0; e < clip.Length && poly.Count > 0; e++)
        {
            var a = clip[e];
            var b = clip[(e + 1) % clip.Length];
            var output = new List<VertexPositionColorTexture>(poly.Count + 2);
            for (var i = 0; i < poly.Count; i++)
            {
                var p = poly[i];
                var q = poly[(i + 1) % poly.Count];
                var dp = Side(a, b, p) * sign;
                var dq = Side(a, b, q) * sign;
                if (dp >= 0) output.Add(p);
                if ((dp >= 0) != (dq >= 0))
                {
                    // The distances lie on different sides of the edge, so the divisor is not
                    // zero: dp = 3 and dq = -1 cut at t = 0.75.
                    var t = dp / (dp - dq);
                    output.Add(Lerp(p, q, t));
                }
            }
            poly = output;
        }
        return poly;
    }

    static float Side(Vector2 a, Vector2 b, in VertexPositionColorTexture p) =>
        (b.X - a.X) * (p.Position.Y - a.Y) - (b.Y - a.Y) * (p.Position.X - a.X);

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static VertexPositionColorTexture Lerp(in VertexPositionColorTexture p, in VertexPositionColorTexture q, float t) => new(
        Vector3.Lerp(p.Position, q.Position, t),
        Color.Lerp(p.Color, q.Color, t),
        Vector2.Lerp(p.TextureCoordinate, q.TextureCoordinate, t));
}
