/*
 * Checks the geometry that VectorUtils makes from SVG fills and strokes, mostly by comparing areas
 * with figures worked out by hand. Tessellate imports a body and returns its geometries, and two
 * helpers measure them: TriangleArea adds up the triangles one by one, while CoveredArea merges
 * them first, so overlaps count once. Fills are held to both measures where overlap matters;
 * strokes are held to the covered area. The last tests follow the geometries further, through
 * their order and transforms and into a Mesh.
 */
using System.Numerics;
using Clipper2Lib;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector.Tessellation;
using static Huebook.Platform.Tests.Vector.SvgFixtures;

namespace Huebook.Platform.Tests.Vector.Tessellation;

public class TessellationTests
{
    static readonly VectorUtils.TessellationOptions High = new() { MaxCordDeviation = 0.05f, SamplingStepSize = 0.05f };

    static List<VectorUtils.Geometry> Tessellate(string body, VectorUtils.TessellationOptions? options = null) =>
        VectorUtils.TessellateScene(Import(body).scene, options ?? High);

    /// <summary>
    /// Adds absolute areas, so winding does not matter and an overlap is counted once for each
    /// triangle that covers it.
    /// </summary>
    static double TriangleArea(VectorUtils.Geometry g)
    {
        double sum = 0;
        for (var i = 0; i < g.indices.Length; i += 3)
        {
            Vector2 a = g.vertices[g.indices[i]], b = g.vertices[g.indices[i + 1]], c = g.vertices[g.indices[i + 2]];
            // Half the cross product of two sides: (0,0), (4,0), (0,3) gives |4·3 − 0·0| / 2 = 6.
            // The casts come before the subtraction so the arithmetic is done in double.
            sum += Math.Abs(((double)b.X - a.X) * ((double)c.Y - a.Y) - ((double)c.X - a.X) * ((double)b.Y - a.Y)) / 2;
        }
        return sum;
    }

    /// <summary>The area the triangles cover, overlaps counted once.</summary>
    static double CoveredArea(VectorUtils.Geometry g)
    {
        var paths = new PathsD();
        for (var i = 0; i < g.indices.Length; i += 3)
        {
            var tri = new PathD();
            for (var k = 0; k < 3; k++)
            {
                var v = g.vertices[g.indices[i + k]];
                tri.Add(new PointD(v.X, v.Y));
            }
            // All triangles are turned the same way before the union. Under the non-zero rule, two
            // overlapping triangles of opposite winding would cancel to 0 and leave a hole where
            // they meet.
            if (Clipper.Area(tri) < 0) tri.Reverse();
            paths.Add(tri);
        }
        return Math.Abs(Clipper.Area(Clipper.Union(paths, new PathsD(), FillRule.NonZero, 6)));
    }

    // outer 100 × 100 with a 40 × 40 hole; the hole wound the same way or the other way
    [Theory]
    [InlineData("M0 0H100V100H0Z M30 30H70V70H30Z", "nonzero", 10000)]
    [InlineData("M0 0H100V100H0Z M30 30H70V70H30Z", "evenodd", 8400)]
    [InlineData("M0 0H100V100H0Z M30 30V70H70V30Z", "nonzero", 8400)]
    [InlineData("M0 0H100V100H0Z M30 30V70H70V30Z", "evenodd", 8400)]
    [InlineData("M0 0H100V100H0Z M50 0H150V100H50Z", "nonzero", 15000)]
    [InlineData("M0 0H100V100H0Z M50 0H150V100H50Z", "evenodd", 10000)]
    // one outline: corners on straight runs (and starting on one), touching itself at a corner, a spike out and back
    [InlineData("M476.8 128.8V112H441.3V134H438.5H423.5V156H414.5H406V174V178H512V156H494.3V134H476.8Z", "nonzero", 4670.6)]
    [InlineData("M476.8 128.8V112H441.3V134H438.5H423.5V156H414.5H406V174V178H512V156H494.3V134H476.8Z", "evenodd", 4670.6)]
    [InlineData("M0 0H50V50H100V100H50V50H0Z", "nonzero", 5000)]
    [InlineData("M0 0H100V100H0V50H-50H0Z", "nonzero", 10000)]
    public void TriangleAreasSumToTheFilledArea(string d, string rule, double area)
    {
        var g = Assert.Single(Tessellate($"<path fill=\"#123456\" fill-rule=\"{rule}\" d=\"{d}\"/>"));
        // Summed areas only match when no triangles overlap.
        Assert.Equal(area, TriangleArea(g), 0.01);
        // With the sum alone, a gap and an overlap of equal size could cancel out; the covered
        // area would then fall short.
        Assert.Equal(area, CoveredArea(g), 0.01);
    }

    [Fact]
    public void APentagramFillsItsCentreOnlyUnderNonZero()
    {
        // The outline winds twice round the centre pentagon, so non-zero fills it and even-odd
        // leaves it empty. For a regular star the filled areas differ by a factor of about 1.45,
        // well clear of the 1.2 asked for.
        const string star = "M50 0 L79.39 90.45 L2.45 34.55 L97.55 34.55 L20.61 90.45 Z";
        var nonZero = TriangleArea(Assert.Single(Tessellate($"<path fill=\"#000\" d=\"{star}\"/>")));
        var evenOdd = TriangleArea(Assert.Single(Tessellate($"<path fill=\"#000\" fill-rule=\"evenodd\" d=\"{star}\"/>")));
        Assert.True(nonZero > evenOdd * 1.2, $"{nonZero} vs {evenOdd}");
    }

    [Fact]
    public void CurvesFlattenWithinTheChordDeviation()
    {
        var high = Assert.Single(Tessellate("<circle fill=\"#000\" cx=\"0\" cy=\"0\" r=\"100\"/>"));
        // The flattened outline is a polygon inside the circle, so its area falls a little short;
        // 0.2 % allows about 63 of 31,416.
        Assert.Equal(Math.PI * 10000, TriangleArea(high), Math.PI * 10000 * 0.002);
        var low = Assert.Single(Tessellate("<circle fill=\"#000\" cx=\"0\" cy=\"0\" r=\"100\"/>",
            new VectorUtils.TessellationOptions { MaxCordDeviation = 0.6f, SamplingStepSize = 0.25f }));
        Assert.True(low.vertices.Length < high.vertices.Length);
        // Every vertex lies on the circle (within float rounding): flattening only picks points of the curve.
        foreach (var v in high.vertices) Assert.Equal(100, v.Length(), 0.05);
    }

    [Fact]
    public void StepDistanceAndTangentAngleLimitEdges()
    {
        var byStep = Assert.Single(Tessellate("<circle fill=\"#000\" cx=\"0\" cy=\"0\" r=\"100\"/>",
            new VectorUtils.TessellationOptions { StepDistance = 10f, SamplingStepSize = 0.005f }));
        // Edges of the flattened outline are at most 10 long, so a circle of circumference 628 needs at least 63.
        Assert.InRange(byStep.vertices.Length, 63, 90);
        var byAngle = Assert.Single(Tessellate("<circle fill=\"#000\" cx=\"0\" cy=\"0\" r=\"100\"/>",
            new VectorUtils.TessellationOptions { MaxTanAngleDeviation = MathF.PI / 8, SamplingStepSize = 0.01f }));
        // A full turn of 2π in steps of at most π/8 needs at least 16 edges; the upper bound
        // allows for steps that stop short of the limit.
        Assert.InRange(byAngle.vertices.Length, 16, 24);
    }

    // stroke over (0,0)→(100,0)→(100,100), width 10
    [Theory]
    [InlineData("miter", "butt", 2000)]
    [InlineData("bevel", "butt", 1987.5)]
    [InlineData("round", "butt", 1975 + Math.PI * 25 / 4)]
    [InlineData("miter", "square", 2100)]
    [InlineData("miter", "round", 2000 + Math.PI * 25)]
    public void StrokeJoinsAndCapsCoverTheirArea(string join, string cap, double area)
    {
        // The two arms are 100 × 10 each and overlap in a 5 × 5 square, which leaves 1975. The
        // outer corner is another 5 × 5 square: a miter fills all 25, a bevel 12.5, a round join a
        // quarter disc of 25π/4. Square caps add 5 × 10 at each end, and two round caps together
        // add a disc of 25π.
        var g = Assert.Single(Tessellate($"<path fill=\"none\" stroke=\"#000\" stroke-width=\"10\" stroke-linejoin=\"{join}\" stroke-linecap=\"{cap}\" d=\"M0 0H100V100\"/>"));
        // Round ends are flattened to the chord deviation, so they fall short by about a unit.
        Assert.Equal(area, CoveredArea(g), cap == "round" ? 1.5 : 0.5);
        Assert.Equal(Color.black, g.color);
        Assert.Null(g.fill);
    }

    [Fact]
    public void SharpCornersPastTheMiterLimitAreBevelled()
    {
        // A spike of about 11°: its miter would be 10 stroke widths long.
        const string d = "M0 0L100 0L0 20";
        // The corner's miter ratio is 1 / sin(5.65°), about 10.2. A limit of 20 lets it through,
        // while SVG's default of 4, used in the next call, does not. The spike adds about 40
        // square units, so a margin of 30 tells the two apart.
        var mitred = CoveredArea(Assert.Single(Tessellate($"<path fill=\"none\" stroke=\"#000\" stroke-width=\"4\" stroke-miterlimit=\"20\" d=\"{d}\"/>")));
        var limited = CoveredArea(Assert.Single(Tessellate($"<path fill=\"none\" stroke=\"#000\" stroke-width=\"4\" d=\"{d}\"/>")));
        Assert.True(mitred > limited + 30, $"{mitred} vs {limited}");
    }

    [Fact]
    public void ClosedStrokesJoinAllRoundAndDotsShowTheirCaps()
    {
        var ring = Assert.Single(Tessellate("<rect fill=\"none\" stroke=\"#000\" stroke-width=\"10\" width=\"100\" height=\"100\"/>"));
        // The stroke reaches 5 to each side of the outline, so it covers a 110 square less a 90
        // square: 4000. A missing corner join would take 25 off.
        Assert.Equal(110 * 110 - 90 * 90, CoveredArea(ring), 0.5);
        // The subpath has no length, so only its caps can show: round ones make a disc of radius
        // 5, and butt ones, used below, make no geometry at all.
        var dot = Assert.Single(Tessellate("<path fill=\"none\" stroke=\"#000\" stroke-width=\"10\" stroke-linecap=\"round\" d=\"M5 5Z\"/>"));
        Assert.Equal(Math.PI * 25, CoveredArea(dot), 1.5);
        Assert.Empty(Tessellate("<path fill=\"none\" stroke=\"#000\" stroke-width=\"10\" d=\"M5 5Z\"/>"));
    }

    [Fact]
    public void ScenesTessellateDepthFirstWithTheirWorldTransforms()
    {
        var body = "<g transform=\"translate(100 0)\"><path fill=\"#ff0000\" d=\"M0 0h1v1z\"/><g transform=\"scale(2)\"><path fill=\"#00ff00\" fill-opacity=\"0.5\" d=\"M0 0h1v1z\"/></g></g>" +
                   "<path fill=\"#0000ff\" stroke=\"#000\" d=\"M0 0h1v1z\"/>";
        var geoms = Tessellate(body);
        // The root's own shape (fill, then stroke) comes before its group's.
        Assert.Equal([new Color(0, 0, 1, 1), Color.black, new Color(1, 0, 0, 1), new Color(0, 1, 0, 0.5f)], geoms.Select(g => g.color));
        // Geometry 3 is the green path in the inner group. The inner transform applies first: (1,
        // 1) scales to (2, 2), then moves by 100 to (102, 2).
        Assert.Equal(new Vector2(102, 2), geoms[3].worldTransform.MultiplyPoint(new Vector2(1, 1)));
        // Many shapes go through the parallel path; the order stays the build order.
        var many = string.Concat(Enumerable.Range(0, 200).Select(i => $"<path fill=\"#{i:X6}\" d=\"M{i} 0h1v1z\"/>"));
        var list = Tessellate(many);
        // The index is carried in the blue byte, which has room for it as 199 is below 256.
        // Rounding back to a byte keeps float error out of the comparison.
        Assert.Equal(Enumerable.Range(0, 200).Select(i => new Color(0, 0, i / 255f)), list.Select(g => Color.FromBytes(0, 0, (byte)Math.Round(g.color.b * 255))));
        // Path i starts at x = i, so its least x shows that the vertices moved together with the
        // colour.
        for (var i = 0; i < 200; i++) Assert.Equal(i, list[i].vertices.Min(v => v.X));
    }

    [Fact]
    public void FillMeshScalesColoursAndFlipsInsideItsBounds()
    {
        var geoms = Tessellate("<path fill=\"#ff8000\" d=\"M0 100L200 100L0 300Z\"/>");
        var mesh = new Mesh();
        VectorUtils.FillMesh(mesh, geoms, 100);
        Assert.Equal(3, mesh.vertexCount);
        Assert.All(mesh.colors, c => Assert.Equal(Color.FromBytes(255, 128, 0), c));
        // Picture units are divided by 100, so y 100 to 300 becomes 1 to 3.
        Assert.Equal(new Vector3(0, 1, 0), mesh.bounds.min);
        Assert.Equal(new Vector3(2, 3, 0), mesh.bounds.max);
        Assert.Contains(new Vector3(0, 3, 0), mesh.vertices);
        var flipped = new Mesh();
        VectorUtils.FillMesh(flipped, geoms, 100, flipYAxis: true);
        // The flip mirrors y inside the bounds, y becoming 1 + 3 − y. The box stays put while (0,
        // 3) goes to (0, 1) and (2, 1) to (2, 3).
        Assert.Equal(mesh.bounds, flipped.bounds);
        Assert.Contains(new Vector3(0, 1, 0), flipped.vertices);
        Assert.Contains(new Vector3(2, 3, 0), flipped.vertices);
        // Mirroring alone would reverse the winding, so equal signs mean the triangles' index
        // order was turned back as well.
        Assert.Equal(Math.Sign(Winding(mesh)), Math.Sign(Winding(flipped)));
        Assert.Empty(mesh.uv);
    }

    /// <summary>
    /// Twice the signed area of the first triangle, of which only the sign is used. The mesh must
    /// hold at least one triangle.
    /// </summary>
    static float Winding(Mesh m)
    {
        Vector3 a = m.vertices[m.triangles[0]], b = m.vertices[m.triangles[1]], c = m.vertices[m.triangles[2]];
        return (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
    }
}
