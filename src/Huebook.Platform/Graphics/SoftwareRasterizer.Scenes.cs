using System.Numerics;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Platform.Graphics;

public sealed partial class SoftwareRasterizer
{
    /// <summary>
    /// Draws a vector scene into a new texture without an engine or a camera, for tools that make previews: the scene's
    /// <paramref name="area"/> (scene units, y down as in the picture) fills <paramref name="width"/> ×
    /// <paramref name="height"/> pixels over <paramref name="background"/>. Shapes are tessellated as the app tessellates
    /// them, gradients painted into a texture as the app paints them, and each pixel is supersampled on an
    /// <paramref name="samplesPerAxis"/> × <paramref name="samplesPerAxis"/> grid (1 to 4).
    /// </summary>
    public static Texture2D DrawScene(VectorScene scene, Rect area, int width, int height, Color background,
        VectorUtils.TessellationOptions options, int samplesPerAxis = 3)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        if (area.width <= 0 || area.height <= 0) throw new ArgumentOutOfRangeException(nameof(area), "The area needs a positive size.");
        var geoms = VectorUtils.TessellateScene(scene, options);
        return new SoftwareRasterizer().DrawGeometry(geoms, area, width, height, background, Math.Clamp(samplesPerAxis, 1, 4));
    }

    Texture2D DrawGeometry(List<VectorUtils.Geometry> geoms, Rect area, int width, int height, Color background, int n)
    {
        var target = new Target();
        Prepare(target, width, height, n);
        var sw = width * n;
        var sh = height * n;
        var buffer = target.buffer.AsSpan(0, sw * sh);
        buffer.Fill(new Vector4(background.r * background.a, background.g * background.a, background.b * background.a, background.a));

        var gradients = geoms.Where(g => g.fill is GradientFill).ToList();
        Texture2D? atlas = null;
        if (gradients.Count > 0) atlas = VectorUtils.BuildSprite(gradients, 1, VectorUtils.Alignment.TopLeft, Vector2.Zero, 64).texture;
        var texels = atlas is null ? null : Texels(atlas);

        var scale = new Vector2(sw / area.width, sh / area.height);
        var origin = new Vector2(area.x, area.y);
        foreach (var g in geoms)
        {
            var nv = g.vertices.Length;
            var ni = g.indices.Length / 3 * 3;
            if (nv == 0 || ni == 0) continue;
            Ensure(ref positions, nv);
            Ensure(ref colors, nv);
            Ensure(ref uvs, nv);
            var textured = atlas is not null && g.fill is GradientFill && g.uvs is { } guv && guv.Length == nv;
            var c = g.color;
            var premultiplied = new Vector4(c.r * c.a, c.g * c.a, c.b * c.a, c.a);
            for (var i = 0; i < nv; i++)
            {
                var p = (g.worldTransform.MultiplyPoint(g.vertices[i]) - origin) * scale;
                positions[i] = new Vector3(p, 0);
                colors[i] = premultiplied;
                // Mesh coordinates count v from the texture's bottom, the sampler from its top.
                uvs[i] = textured ? new Vector2(g.uvs![i].X, 1f - g.uvs[i].Y) : Vector2.Zero;
            }
            var draw = new DrawState(buffer, sw, sh, textured ? TexturePipeline.Clamped : TexturePipeline.Untextured,
                textured ? texels : null, atlas?.width ?? 0, atlas?.height ?? 0);
            for (var i = 0; i + 2 < ni; i += 3) DrawTriangle(ref draw, g.indices[i], g.indices[i + 1], g.indices[i + 2]);
        }
        Resolve(target);
        var result = new Texture2D(width, height) { name = "scene" };
        CopyOut(target, result, opaque: false);
        return result;
    }
}
