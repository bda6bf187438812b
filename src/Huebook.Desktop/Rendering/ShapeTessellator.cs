using Huebook.Platform.UI.Drawing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Huebook.Desktop.Rendering;

/// <summary>
/// Turns a shape command into triangles: the rounded rectangle filled as a fan, and around it rings that fade the
/// edge out over one pixel (a smooth edge with or without multisampling) or over the shape's softness (a shadow,
/// with an S-shaped falloff). A radial fill keeps the part of those triangles inside its pie.
/// </summary>
internal static class ShapeTessellator
{
    [ThreadStatic] static List<VertexPositionColorTexture>? scratch;

    public static void Emit(UIBatch batch, in DrawCommand c)
    {
        var tris = scratch ??= [];
        tris.Clear();
        Tessellate(c, tris);
        for (var i = 0; i + 2 < tris.Count; i += 3) batch.Triangle(tris[i], tris[i + 1], tris[i + 2]);
    }

    /// <summary>Appends the shape's triangles (three vertices each) to <paramref name="tris"/>.</summary>
    public static void Tessellate(in DrawCommand c, List<VertexPositionColorTexture> tris)
    {
        var r = c.Rect;
        if (r.width <= 0 || r.height <= 0) return;
        var feather = Math.Max(1f, c.Softness);
        var rings = feather <= 2f ? 1 : 4;
        var radius = Math.Clamp(c.CornerRadius, 0f, Math.Min(r.width, r.height) / 2f);
        var segments = Segments(radius + feather / 2f);
        var pointsPerRing = 4 * (segments + 1);
        var colour = Premultiplied(c.Color);

        var first = tris.Count;
        var ringPoints = new VertexPositionColorTexture[rings + 1][];
        for (var k = 0; k <= rings; k++)
        {
            var t = k / (float)rings;
            var offset = -feather / 2f + feather * t;
            var alpha = 1f - Smooth(t);
            ringPoints[k] = Ring(c, offset, radius, segments, colour * alpha);
        }

        var centre = Vertex(c, new Vector2(r.x + r.width / 2f, r.y + r.height / 2f), colour);
        var inner = ringPoints[0];
        for (var i = 0; i < pointsPerRing; i++) Add(tris, centre, inner[i], inner[(i + 1) % pointsPerRing]);
        for (var k = 0; k < rings; k++)
        {
            var a = ringPoints[k];
            var b = ringPoints[k + 1];
            for (var i = 0; i < pointsPerRing; i++)
            {
                var j = (i + 1) % pointsPerRing;
                Add(tris, a[i], b[i], b[j]);
                Add(tris, a[i], b[j], a[j]);
            }
        }

        if (c.Radial)
        {
            var own = tris.GetRange(first, tris.Count - first);
            tris.RemoveRange(first, tris.Count - first);
            RadialClip.Apply(own, new Vector2(r.x + r.width / 2f, r.y + r.height / 2f), c.FillAmount, c.FillOrigin, c.FillClockwise, r.width + r.height + 2 * feather);
            tris.AddRange(own);
        }
    }

    static void Add(List<VertexPositionColorTexture> into, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c)
    {
        into.Add(a);
        into.Add(b);
        into.Add(c);
    }

    /// <summary>
    /// The outline of the rectangle grown by <paramref name="offset"/> (shrunk when negative): corners clockwise
    /// from the top-left, each an arc of <paramref name="segments"/> steps around the same centre for every ring,
    /// so the rings pair up point by point.
    /// </summary>
    static VertexPositionColorTexture[] Ring(in DrawCommand c, float offset, float radius, int segments, Color colour)
    {
        var r = c.Rect;
        var halfW = r.width / 2f;
        var halfH = r.height / 2f;
        var grow = Math.Max(offset, -Math.Min(halfW, halfH));
        var x0 = r.x - grow;
        var y0 = r.y - grow;
        var x1 = r.x + r.width + grow;
        var y1 = r.y + r.height + grow;
        var rd = Math.Max(0f, Math.Min(radius + grow, Math.Min(x1 - x0, y1 - y0) / 2f));
        var centres = new[]
        {
            new Vector2(x0 + rd, y0 + rd),
            new Vector2(x1 - rd, y0 + rd),
            new Vector2(x1 - rd, y1 - rd),
            new Vector2(x0 + rd, y1 - rd),
        };
        var points = new VertexPositionColorTexture[4 * (segments + 1)];
        var n = 0;
        for (var corner = 0; corner < 4; corner++)
        {
            // Top-left sweeps from pointing left to pointing up (y grows downwards), and so on clockwise.
            var start = MathF.PI + corner * MathF.PI / 2f;
            for (var s = 0; s <= segments; s++)
            {
                var a = start + s * (MathF.PI / 2f) / segments;
                var p = centres[corner] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * rd;
                points[n++] = Vertex(c, p, colour);
            }
        }
        return points;
    }

    static VertexPositionColorTexture Vertex(in DrawCommand c, Vector2 p, Color colour)
    {
        var r = c.Rect;
        var uv = c.Uv;
        var u = uv.x + (p.X - r.x) / r.width * uv.width;
        var v = uv.y + (p.Y - r.y) / r.height * uv.height;
        return new VertexPositionColorTexture(new Vector3(p, 0), colour, new Vector2(u, v));
    }

    /// <summary>Steps per quarter circle so the chord strays at most a quarter pixel from the arc.</summary>
    static int Segments(float radius)
    {
        if (radius <= 0.75f) return 1;
        var step = 2f * MathF.Acos(Math.Clamp(1f - 0.25f / radius, -1f, 1f));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 2, 24);
    }

    static float Smooth(float t) => t * t * (3f - 2f * t);

    static Color Premultiplied(Huebook.Platform.Graphics.Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        return new Color(c.r * a, c.g * a, c.b * a, a);
    }
}
