using System.Numerics;
using Huebook.Platform.Diagnostics;

namespace Huebook.Platform.Graphics;

/// <summary>
/// What a renderer puts on screen, as both backends need it: world-space vertices, colours premultiplied by alpha
/// (vertex colour × "_Color", or the sprite's colour), texture coordinates (written with v counting texture rows from
/// the top; a mesh's own coordinates count from the texture's bottom-left), triangle indices, and the texture with its
/// sampling. The material's colour is folded into the vertex colours so many shapes of different colours draw in one
/// batch.
/// </summary>
public static class RenderGeometry
{
    static readonly int[] quad = [0, 1, 2, 0, 2, 3];

    /// <summary>The sampling and texture of <paramref name="r"/>; the texture is null for <see cref="TexturePipeline.Untextured"/>.</summary>
    public static TexturePipeline GetPipeline(Renderer r, out Texture2D? texture)
    {
        switch (r)
        {
            case MeshRenderer m when m.sharedMaterial is { } mat:
                switch (mat.shader)
                {
                    case ShaderKind.Gradient:
                        texture = mat.mainTexture;
                        return texture is null ? TexturePipeline.Untextured : TexturePipeline.Clamped;
                    case ShaderKind.HighlightCheckered:
                        texture = mat.mainTexture;
                        return texture is null ? TexturePipeline.Untextured : TexturePipeline.Repeated;
                    default:
                        texture = null;
                        return TexturePipeline.Untextured;
                }
            case SpriteRenderer { sprite: { } sprite }:
                texture = sprite.texture;
                return TexturePipeline.Clamped;
            default:
                texture = null;
                return TexturePipeline.Untextured;
        }
    }

    public static int VertexCount(Renderer r) => r switch
    {
        MeshRenderer m => m.mesh?.vertexCount ?? 0,
        SpriteRenderer { sprite: not null } => 4,
        _ => 0,
    };

    public static int IndexCount(Renderer r) => r switch
    {
        MeshRenderer m => m.mesh is { } mesh ? mesh.triangles.Length / 3 * 3 : 0,
        SpriteRenderer { sprite: not null } => 6,
        _ => 0,
    };

    /// <summary>Writes <see cref="VertexCount"/> world positions, premultiplied colours and texture coordinates.</summary>
    public static void WriteVertices(Renderer r, Span<Vector3> positions, Span<Vector4> colors, Span<Vector2> uvs)
    {
        var world = r.sceneObject.LocalToWorld();
        switch (r)
        {
            case MeshRenderer m when m.mesh is { } mesh && m.sharedMaterial is { } mat:
                WriteMesh(mesh, mat, world, positions, colors, uvs);
                break;
            case SpriteRenderer { sprite: { } sprite } s:
                WriteSprite(sprite, s.color, world, positions, colors, uvs);
                break;
        }
    }

    static void WriteMesh(Mesh mesh, Material mat, Matrix4x4 world, Span<Vector3> positions, Span<Vector4> colors, Span<Vector2> uvs)
    {
        var v = mesh.vertices;
        var c = mesh.colors;
        var uv = mesh.uv;
        var n = v.Length;
        var tint = mat.color;
        var hasColors = c.Length == n;
        var hasUv = uv.Length == n;
        var checker = mat.shader == ShaderKind.HighlightCheckered;
        var scale = mat.checkerScale;
        for (var i = 0; i < n; i++)
        {
            var p = Vector3.Transform(v[i], world);
            positions[i] = p;
            var vc = hasColors ? c[i] : Color.white;
            var a = vc.a * tint.a;
            colors[i] = new Vector4(vc.r * tint.r * a, vc.g * tint.g * a, vc.b * tint.b * a, a);
            // The checker repeats over the world, so its cells stay the same size on every shape. Mesh coordinates
            // count from the texture's bottom-left; backends address rows from the top.
            uvs[i] = checker ? new Vector2(p.X * scale, -p.Y * scale) : hasUv ? new Vector2(uv[i].X, 1f - uv[i].Y) : Vector2.Zero;
        }
    }

    static void WriteSprite(Sprite sprite, Color tint, Matrix4x4 world, Span<Vector3> positions, Span<Vector4> colors, Span<Vector2> uvs)
    {
        var rect = sprite.rect;
        var ppu = sprite.pixelsPerUnit > 0 ? sprite.pixelsPerUnit : 100f;
        var w = rect.width / ppu;
        var h = rect.height / ppu;
        var x0 = -sprite.pivot.X * w;
        var y0 = -sprite.pivot.Y * h;
        var tw = (float)sprite.texture.width;
        var th = (float)sprite.texture.height;
        // The rectangle counts from the texture's bottom-left; texture rows count from the top.
        float u0 = rect.x / tw, u1 = rect.xMax / tw, vTop = 1f - rect.yMax / th, vBottom = 1f - rect.y / th;
        positions[0] = Vector3.Transform(new Vector3(x0, y0, 0), world);
        positions[1] = Vector3.Transform(new Vector3(x0 + w, y0, 0), world);
        positions[2] = Vector3.Transform(new Vector3(x0 + w, y0 + h, 0), world);
        positions[3] = Vector3.Transform(new Vector3(x0, y0 + h, 0), world);
        uvs[0] = new Vector2(u0, vBottom);
        uvs[1] = new Vector2(u1, vBottom);
        uvs[2] = new Vector2(u1, vTop);
        uvs[3] = new Vector2(u0, vTop);
        var pc = new Vector4(tint.r * tint.a, tint.g * tint.a, tint.b * tint.a, tint.a);
        colors[..4].Fill(pc);
    }

    /// <summary>
    /// Writes <see cref="IndexCount"/> indices offset by <paramref name="baseVertex"/>. A triangle that names a vertex the
    /// mesh does not have is written degenerate, and the mesh is reported once per version.
    /// </summary>
    public static void WriteIndices(Renderer r, Span<int> indices, int baseVertex)
    {
        if (r is SpriteRenderer)
        {
            for (var i = 0; i < 6; i++) indices[i] = quad[i] + baseVertex;
            return;
        }
        if (r is not MeshRenderer { mesh: { } mesh }) return;
        var t = mesh.triangles;
        var n = t.Length / 3 * 3;
        var count = (uint)mesh.vertexCount;
        var bad = false;
        for (var i = 0; i < n; i += 3)
        {
            if ((uint)t[i] >= count || (uint)t[i + 1] >= count || (uint)t[i + 2] >= count)
            {
                indices[i] = indices[i + 1] = indices[i + 2] = baseVertex;
                bad = true;
                continue;
            }
            indices[i] = t[i] + baseVertex;
            indices[i + 1] = t[i + 1] + baseVertex;
            indices[i + 2] = t[i + 2] + baseVertex;
        }
        if (!bad) return;
        var last = reported.GetOrCreateValue(mesh);
        if (last.Value == mesh.Version + 1) return;
        last.Value = mesh.Version + 1;
        Debug.LogWarning($"Mesh \"{mesh.name}\" of \"{r.name}\" has triangles naming missing vertices; those are not drawn.");
    }

    // Reported meshes, by version + 1 (0: never), so a bad mesh is logged once, not every frame.
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Mesh, System.Runtime.CompilerServices.StrongBox<int>> reported = [];
}
