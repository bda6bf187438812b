using System.Numerics;
using System.Runtime.InteropServices;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Physics;

/// <summary>
/// The enabled colliders of one engine on a uniform grid over world x and y, so a cast looks at the few colliders
/// near its point instead of all of them. Main thread only.
/// </summary>
public sealed class PhysicsWorld
{
    readonly Dictionary<long, List<MeshCollider>> cells = [];
    readonly List<MeshCollider> oversized = [];
    readonly HashSet<MeshCollider> all = [];
    readonly List<MeshCollider> candidates = [];
    readonly HashSet<MeshCollider> seen = [];
    long nextOrder;
    Vector3[] scratch = [];
    float minDepth = float.MaxValue, maxDepth = float.MinValue;

    /// <summary>Side of a grid cell in world units; set before the first collider is added.</summary>
    public float cellSize { get; set; } = 0.25f;

    /// <summary>A collider covering more cells than this is kept on a list every cast checks.</summary>
    public int maxCellsPerCollider { get; set; } = 4096;

    public int colliderCount => all.Count;

    /// <summary>A buffer of at least <paramref name="count"/> vertices for a collider taking its mesh into world space.</summary>
    internal Vector3[] VertexScratch(int count)
    {
        if (scratch.Length < count) scratch = new Vector3[Math.Max(64, count * 2)];
        return scratch;
    }

    /// <summary>The world of <paramref name="engine"/>, created on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.Services.Get<PhysicsWorld>();

    internal void Add(MeshCollider c)
    {
        if (c.registered) return;
        c.registered = true;
        c.order = nextOrder++;
        all.Add(c);
        if (!c.hasTriangles) return;
        minDepth = Math.Min(minDepth, c.depth);
        maxDepth = Math.Max(maxDepth, c.depth);
        var (x0, y0, x1, y1) = Range(c.min, c.max, 0);
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > maxCellsPerCollider)
        {
            oversized.Add(c);
            return;
        }
        c.cells = new List<long>((x1 - x0 + 1) * (y1 - y0 + 1));
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++)
            {
                var key = Key(x, y);
                ref var list = ref CollectionsMarshal.GetValueRefOrAddDefault(cells, key, out _);
                (list ??= []).Add(c);
                c.cells.Add(key);
            }
    }

    internal void Remove(MeshCollider c)
    {
        if (!c.registered) return;
        c.registered = false;
        all.Remove(c);
        if (c.cells is { } keys)
            foreach (var key in keys)
                if (cells.TryGetValue(key, out var list)) list.Remove(c);
        c.cells = null;
        oversized.Remove(c);
    }

    (int x0, int y0, int x1, int y1) Range(Vector2 min, Vector2 max, float pad) =>
        (CellOf(min.X - pad), CellOf(min.Y - pad), CellOf(max.X + pad), CellOf(max.Y + pad));

    int CellOf(float v) => (int)Math.Clamp(MathF.Floor(v / cellSize), -1_000_000f, 1_000_000f);

    static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    /// <summary>
    /// Hits of a ray (radius 0) or a swept sphere: for each collider, the point where the ray crosses the collider's
    /// plane, tested against its triangles, counting triangles within <paramref name="radius"/> of it.
    /// Sorted nearest first; at equal distance the collider added last comes first (it is drawn over the others).
    /// </summary>
    public List<RaycastHit> Cast(Ray ray, float radius, float maxDistance, bool firstOnly)
    {
        var hits = new List<RaycastHit>();
        if (all.Count == 0 || minDepth > maxDepth) return hits;
        var d = ray.direction;
        if (d.LengthSquared() < 1e-20f) return hits;
        d = Vector3.Normalize(d);
        var o = ray.origin;
        if (MathF.Abs(d.Z) < 1e-6f) return hits; // a ray along the picture's plane never meets it
        // The ray's points at the nearest and farthest collider planes bound the cells to visit.
        var pa = o + d * ((minDepth - o.Z) / d.Z);
        var pb = o + d * ((maxDepth - o.Z) / d.Z);
        var r = Math.Max(0f, radius);
        var lo = new Vector2(Math.Min(pa.X, pb.X), Math.Min(pa.Y, pb.Y));
        var hi = new Vector2(Math.Max(pa.X, pb.X), Math.Max(pa.Y, pb.Y));
        var (x0, y0, x1, y1) = Range(lo, hi, r);
        candidates.Clear();
        seen.Clear();
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > cells.Count)
        {
            foreach (var c in all) candidates.Add(c);
        }
        else
        {
            for (var y = y0; y <= y1; y++)
                for (var x = x0; x <= x1; x++)
                    if (cells.TryGetValue(Key(x, y), out var list))
                        foreach (var c in list)
                            if (seen.Add(c)) candidates.Add(c);
            foreach (var c in oversized)
                if (seen.Add(c)) candidates.Add(c);
        }
        MeshCollider? best = null;
        RaycastHit bestHit = default;
        foreach (var c in candidates)
        {
            if (!TryHit(c, o, d, r, maxDistance, out var hit)) continue;
            if (!firstOnly) { hits.Add(hit); continue; }
            if (best is null || hit.distance < bestHit.distance - 1e-5f || (MathF.Abs(hit.distance - bestHit.distance) <= 1e-5f && c.order > best.order))
            {
                best = c;
                bestHit = hit;
            }
        }
        if (firstOnly)
        {
            if (best is not null) hits.Add(bestHit);
            return hits;
        }
        hits.Sort(static (a, b) => MathF.Abs(a.distance - b.distance) > 1e-5f ? a.distance.CompareTo(b.distance) : b.collider.order.CompareTo(a.collider.order));
        return hits;
    }

    /// <summary>Where a ray from <paramref name="o"/> along the unit <paramref name="d"/> meets one collider's plane within its triangles (or <paramref name="r"/> of them).</summary>
    internal static bool TryHit(MeshCollider c, Vector3 o, Vector3 d, float r, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!c.hasTriangles || MathF.Abs(d.Z) < 1e-6f) return false;
        var t = (c.depth - o.Z) / d.Z;
        if (t < 0 || t > maxDistance) return false;
        var p = o + d * t;
        var index = c.Nearest(new Vector2(p.X, p.Y), r, out _);
        if (index < 0) return false;
        hit = new RaycastHit(c, p, t, index);
        return true;
    }
}
