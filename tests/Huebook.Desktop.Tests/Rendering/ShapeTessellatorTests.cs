using Huebook.Desktop.Rendering;
using Huebook.Platform.UI.Drawing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using PlatformColor = Huebook.Platform.Graphics.Color;
using PlatformRect = Huebook.Platform.Graphics.Rect;

namespace Huebook.Desktop.Tests.Rendering;

public sealed class ShapeTessellatorTests
{
    static readonly PlatformRect box = new(10, 20, 100, 100);

    static DrawCommand Shape(float radius = 0, float softness = 0) => new()
    {
        Kind = DrawCommandKind.Shape,
        Rect = box,
        Color = PlatformColor.white,
        CornerRadius = radius,
        Softness = softness,
        Uv = new PlatformRect(0, 0, 1, 1),
    };

    /// <summary>Area weighted by alpha, and its centre: what the triangles paint.</summary>
    static (float Coverage, Vector2 Centre) Paint(in DrawCommand c)
    {
        var tris = new List<VertexPositionColorTexture>();
        ShapeTessellator.Tessellate(c, tris);
        float total = 0;
        var moment = Vector2.Zero;
        for (var i = 0; i < tris.Count; i += 3)
        {
            Vector2 a = new(tris[i].Position.X, tris[i].Position.Y), b = new(tris[i + 1].Position.X, tris[i + 1].Position.Y), d = new(tris[i + 2].Position.X, tris[i + 2].Position.Y);
            var area = MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) / 2f;
            var alpha = (tris[i].Color.A + tris[i + 1].Color.A + tris[i + 2].Color.A) / (3f * 255f);
            total += area * alpha;
            moment += (a + b + d) / 3f * area * alpha;
        }
        return (total, total > 0 ? moment / total : Vector2.Zero);
    }

    [Theory]
    [InlineData(0f, 0f, 10000f)]
    [InlineData(20f, 0f, 10000f - (4f - MathF.PI) * 400f)]
    [InlineData(50f, 0f, MathF.PI * 2500f)]          // a circle
    [InlineData(400f, 0f, MathF.PI * 2500f)]         // a radius past half the side is a circle too
    [InlineData(20f, 24f, 10000f - (4f - MathF.PI) * 400f)] // a soft edge spreads the same paint
    public void PaintsTheAreaOfTheRoundedRectangle(float radius, float softness, float expected)
    {
        var (coverage, centre) = Paint(Shape(radius, softness));
        Assert.InRange(coverage, expected * 0.98f, expected * 1.02f);
        Assert.Equal(60f, centre.X, 1);
        Assert.Equal(70f, centre.Y, 1);
    }

    [Theory]
    [InlineData(2, true, 0.25f, 1, -1)]   // from the top, clockwise: the top-right quarter
    [InlineData(2, false, 0.25f, -1, -1)] // from the top, anticlockwise: the top-left quarter
    [InlineData(0, true, 0.25f, -1, 1)]   // from the bottom, clockwise: the bottom-left quarter
    [InlineData(1, true, 0.5f, 0, 1)]     // from the right, clockwise, half: the bottom half
    [InlineData(2, true, 0.75f, 0.33f, 0.33f)]  // three quarters: all but the top-left
    public void ARadialFillPaintsItsPieOnly(int origin, bool clockwise, float amount, float towardsX, float towardsY)
    {
        var full = Paint(Shape()).Coverage;
        var (coverage, centre) = Paint(Shape() with { Radial = true, FillAmount = amount, FillOrigin = origin, FillClockwise = clockwise });
        Assert.InRange(coverage, full * amount * 0.98f, full * amount * 1.02f);
        var offset = centre - new Vector2(60, 70);
        if (towardsX != 0) Assert.Equal(MathF.Sign(towardsX), MathF.Sign(offset.X));
        else Assert.InRange(offset.X, -0.5f, 0.5f);
        Assert.Equal(MathF.Sign(towardsY), MathF.Sign(offset.Y));
    }
}
