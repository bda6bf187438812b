using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Colouring;

/// <summary>Fills meshes from shape triangles at 100 picture units per world unit, y as in the picture.</summary>
public static class ShapeMeshes
{
    public const float PictureUnitsPerWorldUnit = 100f;

    public static Mesh ToMesh(ShapeGeometry geometry)
    {
        var count = geometry.vertices.Length;
        var vertices = new Vector3[count];
        var colors = new Color[count];
        for (var i = 0; i < count; i++)
        {
            var v = geometry.vertices[i];
            vertices[i] = new Vector3(v.X / PictureUnitsPerWorldUnit, v.Y / PictureUnitsPerWorldUnit, 0);
            colors[i] = geometry.color;
        }
        var mesh = new Mesh { vertices = vertices, colors = colors, triangles = geometry.indices };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>Gives <paramref name="target"/> a mesh of the geometry and a renderer with its own copy of <paramref name="material"/>.</summary>
    public static MeshRenderer Attach(SceneObject target, ShapeGeometry geometry, Material material)
    {
        var filter = target.GetComponent<MeshFilter>() ?? target.AddComponent<MeshFilter>();
        filter.mesh = ToMesh(geometry);
        var renderer = target.GetComponent<MeshRenderer>() ?? target.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(material);
        return renderer;
    }
}
