using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Colouring;

/// <summary>Fills meshes from shape triangles at 100 picture units per world unit, y as in the picture.</summary>
public static class ShapeMeshes
{
    public const float PictureUnitsPerWorldUnit = 100f;

    /// <summary>
    /// Tessellates <paramref name="scene"/> (fills and strokes) and gives <paramref name="target"/> its mesh and a
    /// renderer with its own copy of <paramref name="material"/>; with <paramref name="gradientTexture"/> the
    /// gradients are baked into a texture set as "_MainTex".
    /// </summary>
    public static MeshRenderer AttachScene(SceneObject target, VectorScene scene, VectorUtils.TessellationOptions options,
        Material material, bool gradientTexture = false)
    {
        return AttachGeometry(target, VectorUtils.TessellateScene(scene, options), material, gradientTexture);
    }

    /// <summary>As <see cref="AttachScene"/> with triangles already made (tessellated ahead, many at once).</summary>
    public static MeshRenderer AttachGeometry(SceneObject target, List<VectorUtils.Geometry> geoms, Material material, bool gradientTexture = false)
    {
        var own = new Material(material);
        if (gradientTexture)
        {
            var sprite = VectorUtils.BuildSprite(geoms, PictureUnitsPerWorldUnit, VectorUtils.Alignment.Custom, Vector2.Zero, 128, true);
            own.SetTexture(Material.MainTextureProperty, sprite.texture);
        }
        var filter = target.GetComponent<MeshFilter>() ?? target.AddComponent(new MeshFilter());
        var mesh = filter.mesh ?? new Mesh();
        VectorUtils.FillMesh(mesh, geoms, PictureUnitsPerWorldUnit, false);
        return Attach(target, filter, mesh, own);
    }

    static MeshRenderer Attach(SceneObject target, MeshFilter filter, Mesh mesh, Material own)
    {
        filter.mesh = mesh;
        var renderer = target.GetComponent<MeshRenderer>() ?? target.AddComponent(new MeshRenderer());
        renderer.sharedMaterial = own;
        return renderer;
    }

    /// <summary>
    /// The arrays of a mesh of a shape's triangles, made off the main thread from the triangles alone: the build
    /// then only adds the vertex colours, which depend on the fill it decides (<see cref="AttachPrepared"/>).
    /// </summary>
    public sealed class PreparedMesh
    {
        public required Vector3[] vertices { get; init; }
        public required Vector2[] uvs { get; init; }
        public required int[] triangles { get; init; }
        public required Bounds bounds { get; init; }
        /// <summary>The vertex colours when they were known where the mesh was made (lines), or null.</summary>
        public Color[]? colors { get; init; }
        /// <summary>
        /// The colour of every vertex when they share one (lines of one colour), with <see cref="colors"/> empty: it is
        /// drawn as the material's tint, which the drawing multiplies the same way, and saves an array as long as the mesh.
        /// </summary>
        public Color? colour { get; init; }

        /// <summary>One colour per vertex, however the mesh holds them (for comparing meshes).</summary>
        public Color[]? VertexColors()
        {
            if (colour is not { } one) return colors;
            var all = new Color[vertices.Length];
            all.AsSpan().Fill(one);
            return all;
        }
    }

    /// <summary>
    /// What <see cref="AttachGeometry"/> would put in the mesh (without a gradient texture), less the colours unless
    /// <paramref name="withColours"/>. One geometry's indices become the mesh's as they are, so they are not held twice.
    /// </summary>
    public static PreparedMesh Prepare(List<VectorUtils.Geometry> geoms, bool withColours = false)
    {
        ArgumentNullException.ThrowIfNull(geoms);
        var (vertices, colors, uvs, triangles) = VectorUtils.MeshArrays(geoms, 1f / PictureUnitsPerWorldUnit, withColours, shareSingleIndices: true);
        return new PreparedMesh { vertices = vertices, uvs = uvs, triangles = triangles, bounds = Mesh.BoundsOf(vertices), colors = colors };
    }

    /// <summary>
    /// As <see cref="AttachGeometry"/> without a gradient texture, with the arrays made ahead by <see cref="Prepare"/> from
    /// <paramref name="geoms"/>; colours not made with them are taken from <paramref name="geoms"/> now.
    /// </summary>
    public static MeshRenderer AttachPrepared(SceneObject target, PreparedMesh prepared, List<VectorUtils.Geometry>? geoms, Material material)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        var colors = prepared.colors;
        if (colors is null)
        {
            colors = new Color[prepared.vertices.Length];
            var v = 0;
            foreach (var g in geoms ?? [])
            {
                colors.AsSpan(v, g.vertices.Length).Fill(g.color);
                v += g.vertices.Length;
            }
        }
        var filter = target.GetComponent<MeshFilter>() ?? target.AddComponent(new MeshFilter());
        var mesh = filter.mesh ?? new Mesh();
        mesh.SetArrays(prepared.vertices, colors, prepared.uvs, prepared.triangles, prepared.bounds);
        var own = new Material(material);
        if (prepared.colour is { } c)
        {
            // White vertices under a tint of colour × tint: the drawn colour is white × (colour × tint), bit for bit
            // what colour × tint gave (a product with one is exact).
            var tint = material.color;
            own.color = new Color(c.r * tint.r, c.g * tint.g, c.b * tint.b, c.a * tint.a);
        }
        return Attach(target, filter, mesh, own);
    }

    /// <summary>
    /// Tessellates every scene on worker threads; the geometry does not depend on the fill's colour, so a picture's
    /// shapes can be triangulated at once before their colours are decided. All of them count against one budget:
    /// <paramref name="budget"/>, or a default one for this call (see <see cref="TessellationBudget"/>); past it this
    /// throws <see cref="TessellationBudgetException"/> before any shape is clipped where the outlines tell.
    /// </summary>
    public static List<VectorUtils.Geometry>[] TessellateMany(IReadOnlyList<VectorScene> scenes, VectorUtils.TessellationOptions options,
        TessellationBudget? budget = null) =>
        VectorUtils.TessellateMany(scenes, options, budget ?? new TessellationBudget());
}
