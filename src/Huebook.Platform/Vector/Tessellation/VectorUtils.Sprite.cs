using System.Numerics;
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector.Tessellation;

public static partial class VectorUtils
{
    /// <summary>
    /// Paints the geometries' fills into a texture and points their texture coordinates at it, so drawing a mesh
    /// filled from them afterwards (<see cref="FillMesh"/>) with the texture shows the gradients. Each geometry gets
    /// its own tile of <paramref name="gradientResolution"/> × <paramref name="gradientResolution"/> texels spanning
    /// its bounds in scene units; a solid geometry's tile is its flat colour. Texture rows run from the smallest
    /// y (a picture's top) down, as <see cref="Texture2D"/> stores them, so the sprite shows the picture upright.
    /// The texture coordinates count from the texture's bottom-left, as every mesh's do, so a vertex at the
    /// smallest y gets the largest v. Vertex and texture coordinate travel together, so a later flip of the mesh
    /// keeps the match. <paramref name="flipYAxis"/> places the pivot for a y-up sprite.
    /// </summary>
    public static Sprite BuildSprite(List<Geometry> geoms, float svgPixelsPerUnit, Alignment alignment, Vector2 customPivot,
        ushort gradientResolution, bool flipYAxis = false)
    {
        ArgumentNullException.ThrowIfNull(geoms);
        var res = Math.Clamp((int)gradientResolution, 1, 2048);
        var count = Math.Max(1, geoms.Count);
        var columns = (int)Math.Ceiling(Math.Sqrt(count));
        var rows = (count + columns - 1) / columns;
        var texture = new Texture2D(columns * res, rows * res) { name = "vector gradients" };
        var pixels = texture.Pixels;
        var width = texture.width;
        var allMin = new Vector2(float.MaxValue);
        var allMax = new Vector2(float.MinValue);
        for (var gi = 0; gi < geoms.Count; gi++)
        {
            var g = geoms[gi];
            var (min, max) = WorldBounds(g);
            if (g.vertices.Length == 0) continue;
            allMin = Vector2.Min(allMin, min);
            allMax = Vector2.Max(allMax, max);
            var size = Vector2.Max(max - min, new Vector2(1e-6f));
            var tileX = gi % columns * res;
            var tileY = gi / columns * res;
            var toShape = g.worldTransform.Inverse();
            var gradient = g.fill as GradientFill;
            var flat = g.color;
            for (var y = 0; y < res; y++)
            {
                var py = min.Y + (y + 0.5f) / res * size.Y;
                for (var x = 0; x < res; x++)
                {
                    var c = flat;
                    if (gradient is not null)
                    {
                        var local = toShape.MultiplyPoint(new Vector2(min.X + (x + 0.5f) / res * size.X, py));
                        c = gradient.Evaluate(gradient.PositionAt(g.fillTransform.MultiplyPoint(local)));
                        c = c.WithAlpha(c.a * gradient.opacity);
                    }
                    var (r, gg, b, a) = c.ToBytes();
                    var i = ((tileY + y) * width + tileX + x) * 4;
                    pixels[i] = r; pixels[i + 1] = gg; pixels[i + 2] = b; pixels[i + 3] = a;
                }
            }
            var uvs = new Vector2[g.vertices.Length];
            for (var k = 0; k < uvs.Length; k++)
            {
                var p = g.worldTransform.MultiplyPoint(g.vertices[k]);
                var u = (p - min) / size;
                // Row tileY + u.Y·res counted from the top is 1 − that share of the height counted from the bottom.
                uvs[k] = new Vector2((tileX + u.X * res) / texture.width, 1f - (tileY + u.Y * res) / texture.height);
            }
            g.uvs = uvs;
        }
        texture.Apply();
        var extent = geoms.Count == 0 || allMax.X < allMin.X ? new Vector2(1) : Vector2.Max(allMax - allMin, new Vector2(1e-6f));
        var pivot = alignment switch
        {
            Alignment.TopLeft => new Vector2(0, 1), Alignment.TopCenter => new Vector2(0.5f, 1), Alignment.TopRight => new Vector2(1, 1),
            Alignment.LeftCenter => new Vector2(0, 0.5f), Alignment.RightCenter => new Vector2(1, 0.5f),
            Alignment.BottomLeft => new Vector2(0, 0), Alignment.BottomCenter => new Vector2(0.5f, 0), Alignment.BottomRight => new Vector2(1, 0),
            Alignment.Custom => customPivot,
            Alignment.SVGOrigin => extent.X > 0 ? new Vector2(-allMin.X / extent.X, flipYAxis ? 1f + allMin.Y / extent.Y : -allMin.Y / extent.Y) : Vector2.Zero,
            _ => new Vector2(0.5f, 0.5f),
        };
        var ppu = svgPixelsPerUnit > 0 ? svgPixelsPerUnit : 1f;
        // The sprite shows the first tile at the geometries' size in world units.
        var pixelsPerUnit = res / (extent.X / ppu);
        return Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), pivot, pixelsPerUnit);
    }

    static (Vector2 min, Vector2 max) WorldBounds(Geometry g)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in g.vertices)
        {
            var p = g.worldTransform.MultiplyPoint(v);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
