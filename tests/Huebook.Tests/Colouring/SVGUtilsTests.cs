/*
 * Checks the helpers in SVGUtils that turn hex text into colours, pick shapes and lines out of a
 * parsed picture, and read an embedded bitmap, together with the tessellation they feed. The tests
 * parse short inline SVG texts and compare counts, fill types, stroke widths, areas and bounds
 * with values worked out by hand. GetLines changes the scene it is given, so each test parses its
 * own.
 */
using System.Numerics;
using Huebook.Colouring;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Svg;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Tests.Colouring;

public sealed class SVGUtilsTests
{
    /// <summary>
    /// Spaces around the text and lower case are accepted on input, while output is trimmed upper
    /// case. The pair 80 is 128, giving 128 / 255.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 1f, 128f / 255f, 0f)]
    [InlineData(" 00ff7f ", 0f, 1f, 127f / 255f)]
    public void HexTextRoundTrips(string text, float r, float g, float b)
    {
        var c = SVGUtils.HexToColor(text);
        Assert.Equal(new Color(r, g, b, 1), c);
        Assert.Equal(text.Trim().ToUpperInvariant(), SVGUtils.ColorToHex(c));
    }

    /// <summary>
    /// One text is too short, and the other has the right length but contains letters outside A to
    /// F.
    /// </summary>
    [Theory]
    [InlineData("FF80")]
    [InlineData("GG0000")]
    public void HexTextThatIsNotSixDigitsFails(string text) =>
        Assert.ThrowsAny<FormatException>(() => SVGUtils.HexToColor(text));

    /// <summary>
    /// Red 1.5 is clamped to FF, green -0.2 to 00, and blue 0.503 * 255 = 128.27 is cut to 128,
    /// which is 80 in hex. Alpha does not appear in the text.
    /// </summary>
    [Fact]
    public void ColorToHexClampsAndTruncates() =>
        Assert.Equal("FF0080", SVGUtils.ColorToHex(new Color(1.5f, -0.2f, 0.503f, 0.3f)));

    const string Layers = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">
          <g id="colours">
            <rect x="0" y="0" width="10" height="10" fill="#FF00FF"/>
            <rect x="0" y="0" width="100" height="100" fill="#336699"/>
            <defs><linearGradient id="g"><stop offset="0" stop-color="#000"/><stop offset="1" stop-color="#fff"/></linearGradient></defs>
            <rect x="100" y="0" width="100" height="100" fill="url(#g)"/>
            <rect x="200" y="0" width="100" height="100" fill="none" stroke="#000" stroke-width="4"/>
          </g>
        </svg>
        """;

    [Fact]
    public void GetShapesKeepsSolidAndGradientInOrder()
    {
        var scene = SVGParser.ImportSVG(Layers).scene;
        var shapes = new List<Shape>();
        SVGUtils.GetShapes(scene.root, shapes);
        // Of four rectangles only two remain: the magenta one and the one without a fill are left
        // out.
        Assert.Equal(2, shapes.Count);
        Assert.IsType<SolidFill>(shapes[0].fill);
        Assert.IsType<GradientFill>(shapes[1].fill);
    }

    [Fact]
    public void GetLinesScalesStrokesEachTime()
    {
        var scene = SVGParser.ImportSVG(Layers).scene;
        var stroked = new List<Shape>();
        SVGUtils.GetLines(scene.root, stroked, 0.8f);
        // All four rectangles come back here, including the magenta one and those without a
        // stroke, so a caller must expect shapes whose stroke is null.
        Assert.Equal(4, stroked.Count);
        var s = stroked.Single(x => x.pathProps.stroke is not null).pathProps.stroke!;
        // A width of 4 is a half thickness of 2, and 2 * 0.8 = 1.6. The stroke is changed in
        // place, so the second call scales the same object again to 1.28; calling GetLines twice
        // on one scene thins its lines twice.
        Assert.Equal(1.6f, s.halfThickness, 4);
        SVGUtils.GetLines(scene.root, [], 0.8f);
        Assert.Equal(1.28f, s.halfThickness, 4);
    }

    [Fact]
    public void TrianglesCoverTheShapeIncludingHoles()
    {
        var scene = SVGParser.ImportSVG("""
            <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">
              <path fill="#123456" d="M0 0 H100 V100 H0 Z M25 25 V75 H75 V25 Z"/>
              <circle cx="50" cy="50" r="40" fill="#654321"/>
            </svg>
            """).scene;
        var geometry = VectorUtils.TessellateScene(scene, SVGUtils.GetHighTesselationOptions());
        Assert.Equal(2, geometry.Count);
        // The inner 50 by 50 square runs in the opposite direction and cuts a hole, leaving 10000
        // - 2500. The circle is approximated by straight edges, so its area may fall slightly
        // short of pi * 1600.
        Assert.Equal(10000 - 2500, Area(geometry[0]), 0);
        Assert.InRange(Area(geometry[1]), MathF.PI * 1600 * 0.99f, MathF.PI * 1600 * 1.001f);
        // The circle spans 10 to 90 on both axes, and the translation moves x alone, to 20 to 100.
        // Curve flattening makes the edges inexact, hence the tolerance.
        var box = VectorUtils.OutlineBounds(scene.root.shapes[1], Matrix2D.Translate(new Vector2(10, 0)), SVGUtils.GetHighTesselationOptions());
        Assert.Equal(new Vector2(20, 10), box!.Value.min, new ToleranceComparer(0.05f));
        Assert.Equal(new Vector2(100, 90), box.Value.max, new ToleranceComparer(0.05f));

        // Adds half the absolute cross product of each triangle. Taking the absolute value ignores
        // winding, so overlapping triangles would raise the sum instead of cancelling out.
        static float Area(VectorUtils.Geometry g)
        {
            var sum = 0f;
            for (var i = 0; i + 2 < g.indices.Length; i += 3)
            {
                var (a, b, c) = (g.vertices[g.indices[i]], g.vertices[g.indices[i + 1]], g.vertices[g.indices[i + 2]]);
                sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
            }
            return sum;
        }
    }

    [Fact]
    public void SpecialBitmapIsThePayloadOfTheThirdLine()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The image sits on the third line, and a width attribute follows it, so the result
            // has to stop at the quote that ends the data.
            File.WriteAllLines(file, ["<svg>", "<g>", "<image href=\"data:image/png;base64,QUJD\" width=\"512\"/>", "</g>"]);
            Assert.Equal("QUJD", SVGUtils.GetSpecialImageAsBase64String(file));
        }
        finally { File.Delete(file); }
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= tolerance;
        /// <summary>
        /// Points within tolerance count as equal but could hash differently, so a constant keeps
        /// equal points on equal hash codes.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
