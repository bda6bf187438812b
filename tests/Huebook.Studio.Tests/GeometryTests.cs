using Huebook.Studio.Geometry;
using Huebook.Studio.Raster;

namespace Huebook.Studio.Tests;

/// <summary>The hand-made geometry the pictures and previews rest on.</summary>
public sealed class GeometryTests
{
    [Theory]
    [InlineData("M0 0L10 0L10 10Z", 0, 0, 10, 10)]
    [InlineData("m0 0 l10 0 0 10 z", 0, 0, 10, 10)]
    [InlineData("M2 3H12V8", 2, 3, 12, 8)]
    [InlineData("M0 0C0 -10 10 -10 10 0", 0, -7.5, 10, 0)]
    [InlineData("M0 0Q5 10 10 0", 0, 0, 10, 5)]
    [InlineData("M0 0A5 5 0 0 1 10 0", 0, -5, 10, 0)]
    [InlineData("M0 0A5 5 0 0 0 10 0", 0, 0, 10, 5)]
    [InlineData("M0,0 1e1,0 10,.5e1", 0, 0, 10, 5)]
    public void PathDataFlattensToTheRightBounds(string data, double x0, double y0, double x1, double y1)
    {
        var points = SvgPathParser.Flatten(data, 0.01).SelectMany(s => s.Points).ToList();
        Assert.Equal(x0, points.Min(p => p.X), 1);
        Assert.Equal(y0, points.Min(p => p.Y), 1);
        Assert.Equal(x1, points.Max(p => p.X), 1);
        Assert.Equal(y1, points.Max(p => p.Y), 1);
    }

    [Theory]
    [InlineData("10 10 L 20 20")]
    [InlineData("M10 L20 20")]
    [InlineData("M0 0 A5 5 0 2 1 10 0")]
    [InlineData("M0 0 X 10 10")]
    [InlineData("M0 0 Z 5 5")]
    public void BadPathDataIsAFormatError(string data) =>
        Assert.Throws<FormatException>(() => SvgPathParser.Flatten(data));

    [Fact]
    public void CoverageOfARectangleAddsUpToItsArea()
    {
        // Vertical edges on quarter pixels meet the sample lines exactly; horizontal coverage is exact anyway.
        var contour = new[] { new Vec2(10.3, 20.5), new Vec2(30.9, 20.5), new Vec2(30.9, 40.25), new Vec2(10.3, 40.25) };
        var total = 0.0;
        CoverageRasterizer.Fill([contour], FillRule.NonZero, 64, 64, (_, x0, x1, coverage) =>
        {
            for (var x = x0; x <= x1; x++) total += coverage[x];
        });
        Assert.Equal(20.6 * 19.75, total, 3);
    }

    [Fact]
    public void EvenOddLeavesTheHoleEmptyAndNonZeroFillsIt()
    {
        var outer = Shapes.Rect(0, 0, 20, 20).Contours[0];
        var inner = Shapes.Rect(5, 5, 10, 10).Contours[0];
        double Area(FillRule rule)
        {
            var sum = 0.0;
            CoverageRasterizer.Fill([outer, inner], rule, 32, 32, (_, x0, x1, c) => { for (var x = x0; x <= x1; x++) sum += c[x]; });
            return sum;
        }
        Assert.Equal(300, Area(FillRule.EvenOdd), 3);
        Assert.Equal(400, Area(FillRule.NonZero), 3);
    }

    [Fact]
    public void PoleOfALShapeIsInItsElbow()
    {
        var shape = Shapes.Polygon([new Vec2(0, 0), new Vec2(100, 0), new Vec2(100, 30), new Vec2(30, 30), new Vec2(30, 60), new Vec2(0, 60)]);
        var (point, distance) = Polylabel.Find(shape.Contours, 0.05);
        // The widest circle touches both outer sides and the inner corner: r = 30√2 / (1 + √2).
        Assert.Equal(30 * Math.Sqrt(2) / (1 + Math.Sqrt(2)), distance, 1);
        Assert.Equal(point.X, point.Y, 1);
    }

    [Fact]
    public void SplitMix64KeepsItsReferenceSequence()
    {
        // Published SplitMix64 outputs for seed 0: if these change, every catalogue seed draws other pictures.
        var random = new SeededRandom(0);
        Assert.Equal(0xE220A8397B1DCDAFUL, random.NextUInt64());
        Assert.Equal(0x6E789E6AA1B965F4UL, random.NextUInt64());
        Assert.Equal(0x06C45D188009454FUL, random.NextUInt64());
    }
}
