using Huebook.Imaging;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;
using Huebook.Studio.Pictures;

namespace Huebook.Studio.Tests;

/// <summary>The hand-made geometry the pictures and previews rest on.</summary>
public sealed class GeometryTests
{
    /// <summary>A picture of one unit holding one shape with <paramref name="data"/>, read back as the studio reads pictures.</summary>
    static PictureDocument OneShape(string data) => PictureDocument.Parse(
        "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 512 512\"><g id=\"colors\"><g>"
        + $"<path fill=\"#CC4444\" d=\"{data}\"/></g></g><g id=\"lines\"/></svg>");

    // Path data is read by the app's own reader, so these pin the studio's use of it, not the reader itself.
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
        var points = OneShape(data).Shapes.Single().Contours.SelectMany(c => c).ToList();
        // Outlines are flattened to 0.1 units.
        static void Near(double expected, double actual) => Assert.InRange(actual, expected - 0.1, expected + 0.1);
        Near(x0, points.Min(p => p.X));
        Near(y0, points.Min(p => p.Y));
        Near(x1, points.Max(p => p.X));
        Near(y1, points.Max(p => p.Y));
    }

    [Theory]
    [InlineData("10 10 L 20 20")]
    [InlineData("M10 L20 20")]
    [InlineData("M0 0 A5 5 0 2 1 10 0")]
    [InlineData("M0 0 X 10 10")]
    [InlineData("M0 0 Z 5 5")]
    public void BadPathDataIsAFormatError(string data) =>
        Assert.Throws<FormatException>(() => OneShape(data));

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
