using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Colouring;

/// <summary>
/// The tap target of one shape: its mesh triangles, tested in 2D in the object's local plane. The picture is flat
/// and the camera looks straight at it, so a ray hits where its pointer is and a sphere cast becomes a disc test.
/// </summary>
public sealed class ShapeCollider : Component
{
    Vector3[] vertices = [];
    int[] triangles = [];
    Vector2 min, max;

    public void SetMesh(Mesh mesh)
    {
        vertices = mesh.vertices;
        triangles = mesh.triangles;
        if (vertices.Length == 0) return;
        min = max = new Vector2(vertices[0].X, vertices[0].Y);
        foreach (var v in vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
    }

    /// <summary>True when the disc of <paramref name="radius"/> world units around <paramref name="world"/> touches the shape.</summary>
    public bool Overlaps(Vector3 world, float radius)
    {
        if (!isActiveAndEnabled || triangles.Length == 0) return false;
        var local = sceneObject.InverseTransformPoint(world);
        var p = new Vector2(local.X, local.Y);
        if (p.X < min.X - radius || p.Y < min.Y - radius || p.X > max.X + radius || p.Y > max.Y + radius) return false;
        var r2 = radius * radius;
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            var a = Flat(vertices[triangles[i]]);
            var b = Flat(vertices[triangles[i + 1]]);
            var c = Flat(vertices[triangles[i + 2]]);
            if (InTriangle(p, a, b, c)) return true;
            if (radius > 0 && (SegmentDistance2(p, a, b) <= r2 || SegmentDistance2(p, b, c) <= r2 || SegmentDistance2(p, c, a) <= r2))
                return true;
        }
        return false;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    static float Cross(Vector2 x, Vector2 y) => x.X * y.Y - x.Y * y.X;

    static float SegmentDistance2(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
