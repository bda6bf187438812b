using System.Numerics;
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector.Tessellation;

public static partial class VectorUtils
{
    /// <summary>
    /// Writes the geometries into <paramref name="mesh"/>: vertices through each geometry's world transform, divided
    /// by <paramref name="svgPixelsPerUnit"/> (scene units per world unit), at z 0; vertex colours from each
    /// geometry's colour; texture coordinates where <see cref="BuildSprite"/> set them (zero elsewhere).
    /// With <paramref name="flipYAxis"/> the mesh is mirrored top to bottom inside its own bounds (picture y grows
    /// downwards, world y upwards) and its triangles keep their winding.
    /// </summary>
    public static void FillMesh(Mesh mesh, List<Geometry> geoms, float svgPixelsPerUnit, bool flipYAxis = false)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(geoms);
        var scale = svgPixelsPerUnit > 0 && float.IsFinite(svgPixelsPerUnit) ? 1f / svgPixelsPerUnit : 1f;
        var (vertices, colors, uvs, triangles) = MeshArrays(geoms, scale, withColours: true, shareSingleIndices: false);
        if (flipYAxis && vertices.Length > 0)
        {
            var minY = float.MaxValue;
            var maxY = float.MinValue;
            foreach (var p in vertices)
            {
                minY = Math.Min(minY, p.Y);
                maxY = Math.Max(maxY, p.Y);
            }
            var sum = minY + maxY;
            for (var i = 0; i < vertices.Length; i++) vertices[i].Y = sum - vertices[i].Y;
            // A mirror turns every triangle over; swapping two corners turns it back.
            for (var i = 0; i + 2 < triangles.Length; i += 3) (triangles[i + 1], triangles[i + 2]) = (triangles[i + 2], triangles[i + 1]);
        }
        mesh.Clear();
        mesh.vertices = vertices;
        mesh.colors = colors!;
        mesh.uv = uvs;
        mesh.triangles = triangles;
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// The arrays <see cref="FillMesh"/> writes, with vertices multiplied by <paramref name="scale"/>; colours only
    /// <paramref name="withColours"/>. With <paramref name="shareSingleIndices"/> a lone geometry's indices are used as
    /// they are (the caller must not change them), so they are not held twice.
    /// </summary>
    public static (Vector3[] vertices, Color[]? colors, Vector2[] uvs, int[] triangles) MeshArrays(
        List<Geometry> geoms, float scale, bool withColours, bool shareSingleIndices)
    {
        ArgumentNullException.ThrowIfNull(geoms);
        var vertexCount = 0;
        var indexCount = 0;
        var anyUv = false;
        foreach (var g in geoms)
        {
            vertexCount += g.vertices.Length;
            indexCount += g.indices.Length;
            anyUv |= g.uvs is not null;
        }
        var vertices = new Vector3[vertexCount];
        var colors = withColours ? new Color[vertexCount] : null;
        var uvs = anyUv ? new Vector2[vertexCount] : [];
        var share = shareSingleIndices && geoms.Count == 1;
        var triangles = share ? geoms[0].indices : new int[indexCount];
        int v = 0, t = 0;
        foreach (var g in geoms)
        {
            var m = g.worldTransform;
            var baseIndex = v;
            colors?.AsSpan(v, g.vertices.Length).Fill(g.color);
            if (anyUv && g.uvs is { } guv) guv.AsSpan(0, Math.Min(guv.Length, g.vertices.Length)).CopyTo(uvs.AsSpan(v));
            foreach (var point in g.vertices) vertices[v++] = new Vector3(m.MultiplyPoint(point) * scale, 0);
            if (share) continue;
            foreach (var index in g.indices) triangles[t++] = index + baseIndex;
        }
        return (vertices, colors, uvs, triangles);
    }
}
