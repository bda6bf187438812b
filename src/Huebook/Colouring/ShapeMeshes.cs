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
        var filter = target.GetComponent<MeshFilter>() ?? target.AddComponent<MeshFilter>();
        var mesh = filter.mesh ?? new Mesh();
        VectorUtils.FillMesh(mesh, geoms, PictureUnitsPerWorldUnit, false);
        filter.mesh = mesh;
        var renderer = target.GetComponent<MeshRenderer>() ?? target.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = own;
        return renderer;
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
