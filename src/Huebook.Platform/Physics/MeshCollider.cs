using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Physics;

/// <summary>
/// A tap target made of a mesh's triangles, taken into world space when the mesh is set, when the collider is
/// enabled, or on <see cref="Refresh"/> (call it after moving the object). Casts test the triangles in 2D in the
/// plane at the mesh's mean world depth, from either side: a picture's regions are flat.
/// Taking them into world space fixes the transform, the plane and the bounds at once; the world triangles themselves
/// are made on the first cast that reaches the collider, as most regions of a picture are never tapped.
/// </summary>
public sealed class MeshCollider : Component
{
    Mesh? mesh;
    internal float[] tri = [];     // x0 y0 x1 y1 x2 y2 per triangle, world space; made by EnsureTriangles
    internal bool hasTriangles;
    internal float depth;
    internal Vector2 min, max;
    internal int[]? bucketStart;   // per-collider grid over its triangles, for large meshes
    internal int[]? bucketItems;
    internal int bucketSize;
    internal long order;
    internal bool registered;
    internal List<long>? cells;
    // What the triangles are made from: the mesh's arrays (replaced, never changed in place, when a mesh is refilled)
    // and the object's transform as they were when taken.
    Matrix4x4 taken;
    Vector3[] takenVertices = [];
    int[] takenIndices = [];
    bool trianglesMade = true;

    /// <summary>The mesh whose triangles are hit; setting it takes them into world space now.</summary>
    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            if (registered) Refresh();
        }
    }

    /// <summary>
    /// A collider of <paramref name="mesh"/> on <paramref name="target"/>, the same as adding one and then setting its mesh
    /// (and then disabling it, unless <paramref name="enabled"/>), without taking the triangles twice: a picture adds
    /// thousands of them at once.
    /// </summary>
    public static MeshCollider AddTo(SceneObject target, Mesh? mesh, bool enabled = true) => AddTo(target, mesh, enabled, null);

    /// <summary>
    /// As <see cref="AddTo(SceneObject, Mesh?, bool)"/>, with <paramref name="localToWorld"/> the target's
    /// <see cref="Transforms.LocalToWorld"/> as it is now, which a caller placing many objects alike works out once.
    /// </summary>
    public static MeshCollider AddTo(SceneObject target, Mesh? mesh, bool enabled, Matrix4x4? localToWorld)
    {
        ArgumentNullException.ThrowIfNull(target);
        System.Diagnostics.Debug.Assert(localToWorld is not { } m || m.Equals(target.LocalToWorld()), "The matrix given is not the target's.");
        var c = new MeshCollider { mesh = mesh, knownWorld = localToWorld };
        if (!enabled) c.StartDisabled();
        target.Attach(c, PhaseOverridesOf<MeshCollider>.Value);
        c.knownWorld = null;
        return c;
    }

    // The world matrix while the collider is being attached, when the caller knew it.
    Matrix4x4? knownWorld;

    public int triangleCount => hasTriangles ? takenIndices.Length / 3 : 0;

    /// <summary>World-space bounds of the triangles in the casting plane.</summary>
    public Rect bounds => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>
    /// This collider alone against a ray, or a swept sphere when <paramref name="radius"/> is above 0: the answer a
    /// world cast gives for it, without looking at any other collider.
    /// </summary>
    public bool Cast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (ray.direction.LengthSquared() < 1e-20f) return false;
        if (!registered) Take(); // an inactive collider is still answered where it would be
        return PhysicsWorld.TryHit(this, ray.origin, Vector3.Normalize(ray.direction), Math.Max(0f, radius), maxDistance, out hit);
    }

    /// <summary>
    /// <see cref="Cast"/> of a swept sphere aimed at the mesh's vertex <paramref name="vertex"/>. When the ray meets the
    /// plane within half the radius of that vertex and the vertex is a triangle's corner, the answer is known without
    /// making the world triangles; otherwise it is the full cast.
    /// </summary>
    public bool CastAtVertex(Ray ray, int vertex, float radius, float maxDistance = float.PositiveInfinity)
    {
        if (ray.direction.LengthSquared() < 1e-20f) return false;
        if (!registered) Take();
        if (!hasTriangles) return false;
        var d = Vector3.Normalize(ray.direction);
        if (radius > 0 && MathF.Abs(d.Z) >= 1e-6f && vertex >= 0 && vertex < takenVertices.Length && Array.IndexOf(takenIndices, vertex) >= 0)
        {
            var t = (depth - ray.origin.Z) / d.Z;
            if (t < 0 || t > maxDistance) return false;
            var p = ray.origin + d * t;
            var corner = Vector3.Transform(takenVertices[vertex], taken);
            var half = radius * 0.5f;
            if (Vector2.DistanceSquared(new Vector2(p.X, p.Y), new Vector2(corner.X, corner.Y)) <= half * half) return true;
        }
        return Cast(ray, radius, out _, maxDistance);
    }

    /// <summary><see cref="CastAtVertex(Ray, int, float, float)"/> from <paramref name="from"/> towards that vertex where the collider took it.</summary>
    public bool CastAtVertex(Vector3 from, int vertex, float radius, float maxDistance = float.PositiveInfinity)
    {
        if (!registered) Take();
        if (vertex < 0 || vertex >= takenVertices.Length) return false;
        return CastAtVertex(new Ray(from, Vector3.Transform(takenVertices[vertex], taken) - from), vertex, radius, maxDistance);
    }

    protected internal override void OnEnable()
    {
        Take();
        PhysicsWorld.Of(sceneObject.Engine).Add(this);
    }

    protected internal override void OnDisable() => PhysicsWorld.Of(sceneObject.Engine).Remove(this);

    /// <summary>Takes the triangles into world space again, after the object or the mesh moved.</summary>
    public void Refresh()
    {
        var world = PhysicsWorld.Of(sceneObject.Engine);
        if (registered) world.Remove(this);
        Take();
        if (isActiveAndEnabled) world.Add(this);
    }

    /// <summary>Fixes the transform, the plane and the bounds; the world triangles follow on the first cast.</summary>
    void Take()
    {
        tri = [];
        bucketStart = null;
        bucketItems = null;
        trianglesMade = true;
        if (mesh is null || mesh.triangles.Length < 3)
        {
            hasTriangles = false;
            takenVertices = [];
            takenIndices = [];
            min = max = Vector2.Zero;
            return;
        }
        var m = knownWorld ?? sceneObject.LocalToWorld();
        var verts = mesh.vertices;
        var world = PhysicsWorld.Of(sceneObject.Engine).VertexScratch(verts.Length);
        double z = 0;
        for (var i = 0; i < verts.Length; i++)
        {
            world[i] = Vector3.Transform(verts[i], m);
            z += world[i].Z;
        }
        depth = verts.Length == 0 ? 0 : (float)(z / verts.Length);
        var idx = mesh.triangles;
        var corners = idx.Length / 3 * 3;
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        for (var k = 0; k < corners; k++)
        {
            var p = world[idx[k]];
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        taken = m;
        takenVertices = verts;
        takenIndices = idx;
        hasTriangles = true;
        trianglesMade = false;
    }

    /// <summary>The world triangles (and buckets) from what <see cref="Take"/> fixed, the first time a cast needs them.</summary>
    internal void EnsureTriangles()
    {
        if (trianglesMade) return;
        trianglesMade = true;
        var count = takenIndices.Length / 3;
        var made = new float[count * 6];
        for (var k = 0; k < count * 3; k++)
        {
            var p = Vector3.Transform(takenVertices[takenIndices[k]], taken);
            made[k * 2] = p.X;
            made[k * 2 + 1] = p.Y;
        }
        tri = made;
        if (count > 32) BuildBuckets(count);
    }

    /// <summary>Buckets the triangles on a small grid over the collider, so a point tests only a few of them.</summary>
    void BuildBuckets(int count)
    {
        var n = Math.Clamp((int)MathF.Sqrt(count / 4f), 2, 64);
        bucketSize = n;
        var size = Vector2.Max(max - min, new Vector2(1e-12f));
        var counts = new int[n * n + 1];
        for (var pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                for (var i = 1; i < counts.Length; i++) counts[i] += counts[i - 1];
                bucketItems = new int[counts[^1]];
                bucketStart = (int[])counts.Clone();
            }
            for (var t = 0; t < count; t++)
            {
                var (x0, y0, x1, y1) = CellRange(t, n, size);
                for (var y = y0; y <= y1; y++)
                    for (var x = x0; x <= x1; x++)
                    {
                        var cell = y * n + x;
                        if (pass == 0) counts[cell + 1]++;
                        else bucketItems![--counts[cell + 1]] = t;
                    }
            }
        }
    }

    (int x0, int y0, int x1, int y1) CellRange(int t, int n, Vector2 size)
    {
        var o = t * 6;
        var lo = new Vector2(Math.Min(tri[o], Math.Min(tri[o + 2], tri[o + 4])), Math.Min(tri[o + 1], Math.Min(tri[o + 3], tri[o + 5])));
        var hi = new Vector2(Math.Max(tri[o], Math.Max(tri[o + 2], tri[o + 4])), Math.Max(tri[o + 1], Math.Max(tri[o + 3], tri[o + 5])));
        return (Cell(lo.X, min.X, size.X, n), Cell(lo.Y, min.Y, size.Y, n), Cell(hi.X, min.X, size.X, n), Cell(hi.Y, min.Y, size.Y, n));
    }

    static int Cell(float v, float lo, float size, int n) => Math.Clamp((int)((v - lo) / size * n), 0, n - 1);

    /// <summary>
    /// A triangle within <paramref name="radius"/> of <paramref name="p"/> in the plane (for radius 0, one that holds it);
    /// -1 when none. Stops at the first: a cast needs to know that the collider is hit, not which triangle is nearest.
    /// </summary>
    internal int Nearest(Vector2 p, float radius, out float distance)
    {
        distance = float.MaxValue;
        if (!hasTriangles || p.X < min.X - radius || p.X > max.X + radius || p.Y < min.Y - radius || p.Y > max.Y + radius) return -1;
        EnsureTriangles();
        var best = -1;
        if (radius > 0 && Inside(p, min, radius) && Inside(p, max, radius) && Inside(p, new Vector2(min.X, max.Y), radius) && Inside(p, new Vector2(max.X, min.Y), radius))
        {
            // The whole collider lies within the radius, so every triangle does.
            distance = 0;
            return 0;
        }
        if (bucketStart is null)
        {
            for (var t = 0; t < tri.Length / 6; t++)
                if (Test(t, p, radius, ref distance)) { best = t; if (distance == 0 || radius > 0) return t; }
            return best;
        }
        var n = bucketSize;
        var size = Vector2.Max(max - min, new Vector2(1e-12f));
        int x0 = Cell(p.X - radius, min.X, size.X, n), x1 = Cell(p.X + radius, min.X, size.X, n);
        int y0 = Cell(p.Y - radius, min.Y, size.Y, n), y1 = Cell(p.Y + radius, min.Y, size.Y, n);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var cell = y * n + x;
                for (var k = bucketStart[cell]; k < bucketStart[cell + 1]; k++)
                {
                    var t = bucketItems![k];
                    if (Test(t, p, radius, ref distance)) { best = t; if (distance == 0 || radius > 0) return t; }
                }
            }
        return best;
    }

    static bool Inside(Vector2 p, Vector2 corner, float radius) => Vector2.DistanceSquared(p, corner) <= radius * radius;

    bool Test(int t, Vector2 p, float radius, ref float distance)
    {
        var o = t * 6;
        var a = new Vector2(tri[o], tri[o + 1]);
        var b = new Vector2(tri[o + 2], tri[o + 3]);
        var c = new Vector2(tri[o + 4], tri[o + 5]);
        var d = DistanceToTriangle(p, a, b, c);
        if (d > radius || d >= distance) return false;
        distance = d;
        return true;
    }

    /// <summary>0 inside or on the border (either winding), else the distance to the nearest edge.</summary>
    internal static float DistanceToTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
        var d1 = Cross(b - a, p - a);
        var d2 = Cross(c - b, p - b);
        var d3 = Cross(a - c, p - c);
        // Points on an edge count as inside, so a tap on a shared border hits a region rather than nothing.
        var eps = 1e-7f * ((b - a).LengthSquared() + (c - b).LengthSquared() + (a - c).LengthSquared());
        var hasNeg = d1 < -eps || d2 < -eps || d3 < -eps;
        var hasPos = d1 > eps || d2 > eps || d3 > eps;
        if (!(hasNeg && hasPos)) return 0;
        return MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
