using System.Numerics;
using Clipper2Lib;
using Huebook.Platform.Diagnostics;

namespace Huebook.Platform.Vector.Tessellation;

public static partial class VectorUtils
{
    /// <summary>
    /// Triangulates the area the polylines enclose under the fill rule. The union normalises first: Clipper's
    /// triangulation overlaps triangles for holes wound like their outer ring and refuses self-intersections.
    /// </summary>
    internal static bool FillPolygons(List<List<Vector2>> polylines, FillMode mode, out Vector2[] vertices, out int[] indices, Shape? source = null)
    {
        vertices = [];
        indices = [];
        var paths = new PathsD(polylines.Count);
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var pl in polylines)
        {
            if (pl.Count < 3) continue;
            var path = new PathD(pl.Count);
            foreach (var p in pl)
            {
                path.Add(new PointD(p.X, p.Y));
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
            paths.Add(path);
        }
        if (paths.Count == 0) return true;
        var decPlaces = DecimalPlaces(Math.Max(maxX - minX, maxY - minY), Math.Max(Math.Max(Math.Abs(minX), Math.Abs(maxX)), Math.Max(Math.Abs(minY), Math.Abs(maxY))));
        var rule = mode == FillMode.OddEven ? FillRule.EvenOdd : FillRule.NonZero;
        var clean = Clipper.Union(paths, new PathsD(), rule, decPlaces);
        if (clean.Count == 0) return true;
        var result = Clipper.Triangulate(clean, decPlaces, out var triangles, true);
        if (result != TriangulateResult.success)
            result = Clipper.Triangulate(clean, decPlaces, out triangles, false);
        if (result != TriangulateResult.success)
        {
            Debug.LogWarning($"Vector: a shape of {paths.Count} contours could not be triangulated ({result}); its fill is left out.");
            return false;
        }
        var map = new Dictionary<(double, double), int>(triangles.Count * 2);
        var verts = new List<Vector2>(triangles.Count * 2);
        var idx = new List<int>(triangles.Count * 3);
        foreach (var tri in triangles)
        {
            if (tri.Count != 3) continue;
            for (var k = 0; k < 3; k++)
            {
                var p = tri[k];
                if (!map.TryGetValue((p.x, p.y), out var id))
                {
                    id = verts.Count;
                    map[(p.x, p.y)] = id;
                    verts.Add(new Vector2((float)p.x, (float)p.y));
                }
                idx.Add(id);
            }
        }
        vertices = [.. verts];
        indices = [.. idx];
        return true;
    }

    /// <summary>
    /// Enough places for about 1e-4 of the shape's size (tiny shapes need more), never so many that a coordinate
    /// scaled by them nears the 64-bit range, where Clipper silently returns nothing.
    /// </summary>
    internal static int DecimalPlaces(double size, double magnitude)
    {
        var wanted = size > 0 ? (int)Math.Ceiling(Math.Log10(1e4 / size)) : 4;
        var dp = Math.Clamp(Math.Max(4, wanted), 0, 8);
        if (magnitude > 0)
        {
            var room = (int)Math.Floor(15 - Math.Log10(magnitude));
            dp = Math.Min(dp, Math.Max(0, room));
        }
        return dp;
    }
}
