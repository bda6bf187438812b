/*
 * Pins down how SVG text becomes a scene: path and shape geometry, transforms, style cascade,
 * gradients, layer order, entities and the errors for bad input. Most tests wrap a fragment with
 * Import or OnlyShape and inspect the resulting nodes and shapes; the ones that need their own
 * root element, limits or viewport option call SVGParser directly. Curved outlines are checked by
 * area through Dense and SignedArea, which leaves the parser free to choose its curve pieces.
 * Input that must be refused has to surface as SvgImportException.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Svg;
using static Huebook.Platform.Tests.Vector.SvgFixtures;

namespace Huebook.Platform.Tests.Vector.Svg;

public class SvgParserTests
{
    // d, segments in the first contour, closed, end point (x, y) of the first contour
    [Theory]
    [InlineData("M10 10 H50 V50 H10 Z", 4, true, 10, 10)]
    [InlineData("m10 10 h40 v40 h-40 z", 4, true, 10, 10)]
    [InlineData("M0 0 L10 0 10 10 0 10z", 4, true, 0, 0)]
    [InlineData("M0 0 10 0 10 10", 3, false, 10, 10)]
    [InlineData("M0,0l10-5.5.5.5", 3, false, 10.5f, -5f)]
    [InlineData("M0 0 C0 10 10 10 10 0 S20 -10 20 0", 3, false, 20, 0)]
    [InlineData("M0 0 Q5 10 10 0 T20 0", 3, false, 20, 0)]
    [InlineData("M0 0a5 5 0 1010 0", 3, false, 10, 0)]
    [InlineData("M0 0 A5 5 0 0 1 10 0", 3, false, 10, 0)]
    [InlineData("M5 5 Z", 1, true, 5, 5)]
    [InlineData("M1e1 2E1 L3e+1 4e-0", 2, false, 30, 4)]
    public void PathCommandsBuildTheirContours(string d, int segments, bool closed, float endX, float endY)
    {
        var shape = OnlyShape($"<path fill=\"#000\" d=\"{d}\"/>");
        var c = shape.contours[0];
        // An open contour stores one segment more than it has curves, the last one holding only
        // the end point: "M0 0 10 0 10 10" is two lines and three segments. A closed contour has
        // one segment per curve, closing line included, so its end is the first segment's p0.
        Assert.Equal(segments, c.segments.Length);
        Assert.Equal(closed, c.closed);
        var end = closed ? c.segments[0].p0 : c.segments[^1].p0;
        Assert.Equal(endX, end.X, 3);
        Assert.Equal(endY, end.Y, 3);
    }

    [Fact]
    public void SmoothCommandsReflectThePreviousControl()
    {
        // S has no first control of its own: the previous one, (10, 10), is mirrored through the
        // joint (10, 0), which gives (10, -10).
        var s = OnlyShape("<path fill=\"#000\" d=\"M0 0 C0 10 10 10 10 0 S20 -10 20 0\"/>").contours[0].segments;
        Assert.Equal(new Vector2(10, -10), s[1].p1);
        var q = OnlyShape("<path fill=\"#000\" d=\"M0 0 Q5 10 10 0 T20 0\"/>").contours[0].segments;
        // The reflected quadratic control (15, -10) raised to cubic form: 10 + 2/3·(15 − 10), 0 + 2/3·(−10).
        Assert.Equal(13.333f, q[1].p1.X, 2);
        Assert.Equal(-6.667f, q[1].p1.Y, 2);
    }

    [Fact]
    public void AFullCircleOfArcsHasTheCircleArea()
    {
        // Each arc has a chord of 100 and a radius of 50, so it is exactly half the circle, and
        // the two together enclose π · 50².
        var shape = OnlyShape("<path fill=\"#000\" d=\"M0 0 A50 50 0 0 1 100 0 A50 50 0 0 1 0 0Z\"/>");
        var area = Math.Abs(SignedArea(Dense(shape.contours[0])));
        Assert.Equal(Math.PI * 2500, area, 0.001 * Math.PI * 2500);
        // A radius too small for the chord is scaled up until the arc fits (a half circle here).
        var half = OnlyShape("<path fill=\"#000\" d=\"M0 0 A1 1 0 0 1 100 0Z\"/>");
        // The chord of 100 forces the radius of 1 up to 50, so half of π · 50² remains.
        Assert.Equal(Math.PI * 2500 / 2, Math.Abs(SignedArea(Dense(half.contours[0]))), 0.002 * Math.PI * 2500);
    }

    [Fact]
    public void RoundedRectTakesTheMissingRadiusFromTheOther()
    {
        // Only rx is given, so ry must become 10 as well. Four quarter circles of radius 10
        // replace the corners and remove (4 − π) · 10², about 86, from 5000. Were ry left at 0,
        // the area would be the full 5000.
        var shape = OnlyShape("<rect fill=\"#000\" x=\"10\" y=\"20\" width=\"100\" height=\"50\" rx=\"10\"/>");
        var area = Math.Abs(SignedArea(Dense(shape.contours[0])));
        Assert.Equal(100 * 50 - (4 - Math.PI) * 100, area, 1.0);
        var huge = OnlyShape("<rect fill=\"#000\" width=\"100\" height=\"50\" rx=\"500\" ry=\"500\"/>");
        // Radii clamp to half the sides: an ellipse of 50 × 25.
        Assert.Equal(Math.PI * 50 * 25, Math.Abs(SignedArea(Dense(huge.contours[0]))), 2.0);
    }

    [Theory]
    [InlineData("<circle fill=\"#000\" cx=\"50\" cy=\"50\" r=\"40\"/>", Math.PI * 1600)]
    [InlineData("<ellipse fill=\"#000\" cx=\"50\" cy=\"50\" rx=\"40\" ry=\"20\"/>", Math.PI * 800)]
    [InlineData("<polygon fill=\"#000\" points=\"0,0 100,0 100,100\"/>", 5000)]
    [InlineData("<rect fill=\"#000\" width=\"30\" height=\"20\"/>", 600)]
    public void BasicShapesEncloseTheirArea(string element, double area) =>
        Assert.Equal(area, Math.Abs(SignedArea(Dense(OnlyShape(element).contours[0]))), area * 0.002);

    [Fact]
    public void GroupsKeepTheirOwnTransformsAndShapesBakeTheirs()
    {
        // A group's transform stays on its node, while a shape's transform is applied to its
        // points, so the rect's corner (0, 0) is stored as (5, 0) and the rect needs no node of
        // its own.
        var info = Import("<g transform=\"translate(10,20)\"><g transform=\"scale(2) rotate(90)\">" +
                          "<rect fill=\"#000\" transform=\"translate(5 0)\" width=\"1\" height=\"1\"/></g></g>");
        var outer = Assert.Single(info.scene.root.children);
        Assert.Equal(Matrix2D.Translate(new Vector2(10, 20)), outer.transform);
        var inner = Assert.Single(outer.children);
        // The rightmost transform acts first: rotate(90) takes (1, 0) to (0, 1), then scale(2)
        // gives (0, 2). The rotation goes through sine and cosine, so the comparison allows
        // rounding.
        var p = inner.transform.MultiplyPoint(new Vector2(1, 0));
        Assert.Equal(0, p.X, 4);
        Assert.Equal(2, p.Y, 4);
        var rect = Assert.Single(inner.shapes);
        Assert.Equal(new Vector2(5, 0), rect.contours[0].segments[0].p0);
        // skewX(45) first moves (1, 1) to (2, 1), then the matrix, whose values are listed column
        // by column, gives (10, 14).
        var m = TransformParserProbe("matrix(1 2 3 4 5 6) skewX(45)");
        Assert.Equal(new Vector2(1 * 2 + 3 * 1 + 5, 2 * 2 + 4 * 1 + 6), m.MultiplyPoint(new Vector2(1, 1)));
        // With a centre given, (20, 10) lies 10 to the right of (10, 10) and a quarter turn puts
        // it 10 further along y, at (10, 20).
        var rotated = TransformParserProbe("rotate(90 10 10)").MultiplyPoint(new Vector2(20, 10));
        Assert.Equal(10, rotated.X, 4);
        Assert.Equal(20, rotated.Y, 4);
    }

    /// <summary>
    /// An empty group still becomes a node, so the parsed transform can be read from it without
    /// drawing anything.
    /// </summary>
    static Matrix2D TransformParserProbe(string transform) =>
        Assert.Single(Import($"<g transform=\"{transform}\"/>").scene.root.children).transform;

    [Fact]
    public void StylesCascadeFromSheetsAttributesAndGroups()
    {
        // Each child sets one source of style against another: class against id, inline style
        // against inheritance, class against the element's own attribute, and class against
        // element name. The group supplies whatever a child leaves unset.
        var info = Import("""
            <style>.a { fill: #ff0000 } #b { fill: blue } path.w { stroke-width: 7 } rect { fill: #00ff00 }</style>
            <g fill="#808080" stroke="#000000" stroke-width="4" fill-rule="evenodd" opacity="0.5" stroke-linejoin="bevel">
              <path class="a" d="M0 0h1v1z"/>
              <path class="a" id="b" d="M0 0h1v1z"/>
              <path d="M0 0h1v1z" style="fill:#00FFFF; stroke-linecap: square"/>
              <path class="a w" fill="none" d="M0 0h1v1z"/>
              <path d="M0 0h1v1z" fill-opacity="0.5"/>
              <rect width="1" height="1" class="a"/>
            </g>
            """);
        var shapes = Assert.Single(info.scene.root.children).shapes;
        Color FillOf(int i) => ((SolidFill)shapes[i].fill!).color;
        Assert.Equal(new Color(1, 0, 0, 1), FillOf(0));
        // The id rule outranks the class rule even though both match this path.
        Assert.Equal(new Color(0, 0, 1, 1), FillOf(1));
        Assert.Equal(new Color(0, 1, 1, 1), FillOf(2));
        Assert.Equal(PathEnding.Square, shapes[2].pathProps.head);
        Assert.Equal(PathCorner.Beveled, shapes[2].pathProps.corners);
        // A sheet's class rule beats a presentation attribute, so "none" on the element loses to .a.
        Assert.Equal(new Color(1, 0, 0, 1), FillOf(3));
        // Strokes store half their width: 7 from the path.w rule becomes 3.5, and the inherited 4
        // becomes 2.
        Assert.Equal(3.5f, shapes[3].pathProps.stroke!.halfThickness);
        Assert.Equal(2f, shapes[0].pathProps.stroke!.halfThickness);
        Assert.Equal(FillMode.OddEven, shapes[0].fill!.mode);
        // The group's opacity ends up in the fill of each shape, multiplied by the shape's own
        // fill-opacity: 0.5 alone, then 0.5 · 0.5 = 0.25.
        Assert.Equal(0.5f, shapes[0].fill!.opacity);
        Assert.Equal(0.25f, shapes[4].fill!.opacity);
        Assert.Equal(new Color(0.5019608f, 0.5019608f, 0.5019608f, 1), FillOf(4));
        // .a (class) is more specific than rect (element).
        Assert.Equal(new Color(1, 0, 0, 1), FillOf(5));
    }

    [Fact]
    public void GradientsInheritThroughHrefAndHonourTheirUnits()
    {
        // The three gradients share the stops of "base", found through either spelling of href,
        // and differ only in geometry and units. The last rect needs its stroke, because a shape
        // with neither fill nor stroke is dropped and there would be nothing to inspect.
        var info = Import("""
            <defs>
              <linearGradient id="base"><stop offset="0" stop-color="#000000"/><stop offset="100%" stop-color="#ffffff" stop-opacity="0.5"/></linearGradient>
              <linearGradient id="user" xlink:href="#base" x1="100" y1="0" x2="300" y2="0" gradientUnits="userSpaceOnUse"/>
              <radialGradient id="round" href="#base" cx="0.5" cy="0.5" r="0.5"/>
            </defs>
            <rect fill="url(#base)" x="100" y="0" width="200" height="10"/>
            <rect fill="url(#user)" x="0" y="0" width="400" height="10"/>
            <rect fill="url(#round)" x="0" y="0" width="100" height="100"/>
            <rect fill="url(#missing)" stroke="#000" width="1" height="1"/>
            """);
        var shapes = info.scene.root.shapes;
        // Follows the path of a lookup when drawing: fillTransform takes the shape's point into
        // gradient space, PositionAt turns it into an offset, and Evaluate blends the stops there.
        Color At(int i, float x, float y)
        {
            var g = Assert.IsType<GradientFill>(shapes[i].fill);
            return g.Evaluate(g.PositionAt(shapes[i].fillTransform.MultiplyPoint(new Vector2(x, y))));
        }
        Assert.Equal(Color.black, At(0, 100, 5));
        Assert.Equal(new Color(1, 1, 1, 0.5f), At(0, 300, 5));
        // "base" uses the shape's box by default, so over x 100..300 the point 200 is half way.
        Assert.Equal(0.5f, At(0, 200, 5).r, 3);
        // "user" runs from x 100 to 300 in user space whatever the rect's size; x 50 lies before
        // its start and takes the first stop's colour.
        Assert.Equal(Color.black, At(1, 50, 5));
        Assert.Equal(0.5f, At(1, 200, 5).r, 3);
        Assert.Equal(GradientFillType.Radial, ((GradientFill)shapes[2].fill!).type);
        Assert.Equal(Color.black, At(2, 50, 50));
        // A radius of 0.5 in a box of 100 is 50 units, so x 75 is half way from the centre at 50
        // to the rim at 100.
        Assert.Equal(0.5f, At(2, 75, 50).r, 3);
        Assert.Equal(1f, At(2, 100, 50).r, 3);
        // A reference to an unknown id gives no fill; it neither fails the import nor falls back
        // to black.
        Assert.Null(shapes[3].fill);
    }

    [Fact]
    public void GradientTransformAndBakedElementTransformMoveTheGradient()
    {
        var shape = OnlyShape("""
            <defs><linearGradient id="g" gradientTransform="rotate(90 0.5 0.5)"><stop offset="0" stop-color="#000"/><stop offset="1" stop-color="#fff"/></linearGradient></defs>
            <rect fill="url(#g)" transform="translate(100 0)" width="10" height="10"/>
            """);
        var g = (GradientFill)shape.fill!;
        // The points passed in already include the baked translation, so fillTransform has to undo
        // it before the box-relative gradient is evaluated.
        float T(float x, float y) => g.PositionAt(shape.fillTransform.MultiplyPoint(new Vector2(x, y)));
        // Rotated a quarter turn, the gradient runs down the rect, which now sits at x 100..110.
        Assert.Equal(0f, T(105, 0), 3);
        Assert.Equal(1f, T(105, 10), 3);
    }

    [Fact]
    public void LayersKeepTheirPositionsAroundImagesAndDefinitions()
    {
        var info = SVGParser.ImportSVG(new StringReader(Read("layers_special.svg")), ViewportOptions.OnlyApplyRootViewBox);
        var root = info.scene.root;
        Assert.Equal(new Rect(0, 0, 512, 512), info.sceneViewport);
        // Layers can be addressed by index, so the image has to keep its slot as a child and
        // definitions must not take one.
        Assert.Equal(["image", "g", "g"], root.children.Select(c => c.element));
        Assert.Equal("colors", root.children[1].id);
        var colours = root.children[1];
        Assert.Equal(2, colours.children.Count);
        Assert.IsType<GradientFill>(colours.children[0].shapes[0].fill);
        Assert.Equal(Color.magenta, ((SolidFill)colours.children[0].shapes[1].fill!).color);
        var line = Assert.Single(root.children[2].shapes);
        Assert.Null(line.fill);
        Assert.Equal(1.5f, line.pathProps.stroke!.halfThickness);
        Assert.Equal(2, line.contours.Length);
        // The id map points at the very node in the tree, not at a copy, so a change made through
        // either is seen through both.
        Assert.Same(colours, info.nodeIDs["colors"]);
    }

    [Fact]
    public void ViewBoxMapsOntoTheRootSize()
    {
        var info = SVGParser.ImportSVG("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"10 10 100 50\" width=\"200\" height=\"100\"/>");
        Assert.Equal(new Rect(10, 10, 100, 50), info.sceneViewport);
        // The view box's corner moves to the origin, then 100 × 50 grows to 200 × 100, a factor of
        // 2: (20 − 10, 30 − 10) · 2 = (20, 40). The reported viewport stays in view box units.
        Assert.Equal(new Vector2(20, 40), info.scene.root.transform.MultiplyPoint(new Vector2(20, 30)));
        var kept = SVGParser.ImportSVG("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"10 10 100 50\" width=\"200\" height=\"100\"/>", ViewportOptions.DontPreserve);
        Assert.True(kept.scene.root.transform.isIdentity);
    }

    [Fact]
    public void InternalEntitiesExpand()
    {
        // The entity sits inside an attribute, so it has to be expanded before the colour is
        // parsed.
        var text = "<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY red \"#ff0000\">]>" +
                   "<svg xmlns=\"http://www.w3.org/2000/svg\"><path fill=\"&red;\" d=\"M0 0h1v1z\"/></svg>";
        var shape = Assert.Single(SVGParser.ImportSVG(text).scene.root.shapes);
        Assert.Equal(new Color(1, 0, 0, 1), ((SolidFill)shape.fill!).color);
    }

    [Fact]
    public void AnExternalEntityReadsNothing()
    {
        var secret = Path.GetTempFileName();
        try
        {
            File.WriteAllText(secret, "M0 0h9v9z");
            var text = $"<?xml version=\"1.0\"?><!DOCTYPE svg [<!ENTITY xxe SYSTEM \"file://{secret}\">]>" +
                       "<svg xmlns=\"http://www.w3.org/2000/svg\"><path fill=\"#000\" d=\"M0 0h1v1z&xxe;\"/></svg>";
            // Two outcomes are accepted: the import succeeds without the file's text, or it fails
            // with an SvgImportException. Any other exception fails the test.
            try
            {
                var shapes = SVGParser.ImportSVG(text).scene.root.shapes;
                // If the reader goes on, the entity expanded to nothing: one square of side 1.
                Assert.Single(Assert.Single(shapes).contours);
            }
            catch (SvgImportException ex)
            {
                // The error text must not carry the file's content either; "h9v9" occurs only in
                // the temporary file.
                Assert.DoesNotContain("h9v9", ex.Message, StringComparison.Ordinal);
            }
        }
        finally
        {
            File.Delete(secret);
        }
    }

    [Fact]
    public void ABillionLaughsIsRejected()
    {
        var dtd = "<!ENTITY l0 \"lollollollollol\">";
        // Every level repeats the one below ten times, so l9 would expand from 15 characters to 15
        // · 10⁹.
        for (var i = 1; i < 10; i++) dtd += $"<!ENTITY l{i} \"&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};&l{i - 1};\">";
        var text = $"<?xml version=\"1.0\"?><!DOCTYPE svg [{dtd}]><svg xmlns=\"http://www.w3.org/2000/svg\"><desc>&l9;</desc></svg>";
        var ex = Assert.Throws<SvgImportException>(() => SVGParser.ImportSVG(text));
        // The reader's limit is named in the message, which proves that the expansion was stopped
        // by that limit and not by some other error.
        Assert.Contains("MaxCharactersFromEntities", ex.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("<path fill=\"#000\" d=\"M0 0 L NaN 5\"/>", "path data")]
    [InlineData("<path fill=\"#000\" d=\"M0 0 L 1e39 5\"/>", "out of range")]
    [InlineData("<path fill=\"#000\" d=\"M0 0 L 2e7 5\"/>", "out of range")]
    [InlineData("<rect fill=\"#000\" width=\"Infinity\" height=\"5\"/>", "not a number")]
    [InlineData("<circle fill=\"#000\" r=\"NaN\"/>", "not a number")]
    [InlineData("<g transform=\"scale(1e40)\"/>", "out of range")]
    [InlineData("<path fill=\"#000\" d=\"L0 0\"/>", "must begin with a move")]
    [InlineData("<polygon fill=\"#000\" points=\"0 0 1\"/>", "odd count")]
    [InlineData("<g transform=\"scale(1000) scale(1000) scale(1000)\"/>", "out of range")]
    [InlineData("<path transform=\"scale(1000000)\" fill=\"#000\" d=\"M0 0 L 9000 0 0 1z\"/>", "out of range after its transform")]
    public void BadNumbersAndDataAreRejectedWithTheirReason(string body, string reason)
    {
        // The rows cover separate checks: 1e39 does not fit a float, 2e7 does but is still
        // refused, three scales of 1000 pass one by one while their product of 10⁹ does not, and a
        // valid scale can still push valid points out of range.
        var ex = Assert.Throws<SvgImportException>(() => Import(body));
        Assert.Contains(reason, ex.Message, StringComparison.Ordinal);
        Assert.StartsWith("Line ", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void UnreadableColoursAreIgnoredWithOneLogLine()
    {
        var log = new Huebook.Platform.Diagnostics.RecordingLogSink();
        using (Huebook.Platform.Diagnostics.Debug.Capture(log))
        {
            var info = Import("""
                <g fill="#00ff00" color="#0000ff">
                  <path fill="rgb(oops)" d="M0 0h1v1z"/>
                  <path fill="notacolour" stroke="currentColor" d="M0 0h1v1z"/>
                </g>
                """);
            var shapes = Assert.Single(info.scene.root.children).shapes;
            // An unreadable fill leaves the inherited one, as SVG renderers do.
            Assert.All(shapes, s => Assert.Equal(new Color(0, 1, 0, 1), ((SolidFill)s.fill!).color));
            Assert.Equal(new Color(0, 0, 1, 1), shapes[1].pathProps.stroke!.color);
            // Both bad fills are summed up in a single line that quotes the first, so a file full
            // of them cannot flood the log.
            var line = Assert.Single(log.Lines);
            Assert.Contains("2 unreadable colour", line.Message, StringComparison.Ordinal);
            Assert.Contains("fill=\"rgb(oops)\" on line 2", line.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void LimitsOnDepthAndElementsHold()
    {
        // The groups are properly closed, so only the nesting depth can be the reason for the
        // failure.
        var deep = string.Concat(Enumerable.Repeat("<g>", 100)) + string.Concat(Enumerable.Repeat("</g>", 100));
        Assert.Contains("nested deeper", Assert.Throws<SvgImportException>(() => Import(deep)).Message, StringComparison.Ordinal);
        var many = string.Concat(Enumerable.Repeat("<path fill=\"#000\" d=\"M0 0h1v1z\"/>", 50));
        var limits = new SvgImportLimits { MaxElements = 20 };
        Assert.Contains("more than 20", Assert.Throws<SvgImportException>(() => SVGParser.ImportSVG(Wrap(many), limits: limits)).Message, StringComparison.Ordinal);
        Assert.Throws<SvgImportException>(() => SVGParser.ImportSVG("<html/>"));
        // Malformed XML must arrive as the importer's own exception, so callers need to catch only
        // one type.
        Assert.Throws<SvgImportException>(() => SVGParser.ImportSVG("<svg><path"));
    }

    [Fact]
    public void HiddenAndUndrawnElementsAreLeftOut()
    {
        var info = Import("""
            <g display="none"><path fill="#000" d="M0 0h1v1z"/></g>
            <text x="0" y="0">hello</text>
            <path fill="none" d="M0 0h1v1z"/>
            <path fill="#000" d="none"/>
            <clipPath id="c"><rect width="5" height="5"/></clipPath>
            <path fill="#000" d="M0 0h1v1z"/>
            """);
        // The hidden group leaves no empty node behind, and the rect inside the clip path is not
        // drawn as a shape.
        Assert.Empty(info.scene.root.children);
        Assert.Single(info.scene.root.shapes);
    }

    static string R(string c) => $"<rect fill=\"{c}\" width=\"1\" height=\"1\"/>";

    /// <summary>Shapes by the first letter of their colour name, groups in (), shape runs in {}.</summary>
    static string Tree(SceneNode node)
    {
        // Tells apart only the three pure colours these tests use; whatever is neither red nor
        // blue counts as green.
        static string Letter(Shape s) => ((SolidFill)s.fill!).color is var c && c.r > 0.5f ? "r" : c.b > 0.5f ? "b" : "g";
        var parts = node.shapes.Select(Letter).Concat(node.children.Select(c => c.isShapeRun ? "{" + Tree(c) + "}" : "(" + Tree(c) + ")"));
        return string.Join(" ", parts);
    }

    [Theory]
    [InlineData("shape, group, shape", "<g>#r<g>#g</g>#b</g>", "r (g) {b}")]
    [InlineData("group, shape", "<g><g>#r</g>#b</g>", "(r) {b}")]
    [InlineData("runs between groups", "<g><g>#r</g>#b#g<g>#r</g>#b</g>", "(r) {b g} (r) {b}")]
    [InlineData("nested", "<g><g><g>#r</g>#g</g>#b</g>", "((r) {g}) {b}")]
    [InlineData("after an image", "<g><image/>#r</g>", "() {r}")]
    [InlineData("shapes before groups only", "<g>#r#b<g>#g</g></g>", "r b (g)")]
    [InlineData("nothing drawn after a group", "<g><g>#r</g><rect fill=\"none\" width=\"1\" height=\"1\"/></g>", "(r)")]
    public void ShapesAfterAGroupArePaintedAfterItInDocumentOrder(string name, string body, string tree)
    {
        // In "<g>#r<g>#g</g>#b</g>" the red rect comes before the group and stays in the node's
        // own shapes, while the blue one follows it and goes into a run child: "r (g) {b}". Kept
        // together, blue would be painted before the group.
        var svg = body.Replace("#r", R("#FF0000"), StringComparison.Ordinal).Replace("#g", R("#00FF00"), StringComparison.Ordinal).Replace("#b", R("#0000FF"), StringComparison.Ordinal);
        var node = Assert.Single(Import(svg).scene.root.children);
        Assert.True(tree == Tree(node), $"{name}: {Tree(node)}");
        // A run only fixes the paint order, so it must not move its shapes or carry an id.
        Assert.All(node.children.Where(c => c.isShapeRun), run => Assert.True(run.transform.isIdentity && run.id is null));
    }

    [Fact]
    public void TheRootKeepsItsShapesSoTheLayersKeepTheirPositions()
    {
        // The root is the exception: a run between the two layers would shift "lines" from index 1
        // to 2, so the shape stays with the root.
        var root = Import($"<g id=\"colors\"/>{R("#FF0000")}<g id=\"lines\"/>").scene.root;
        Assert.Equal(["colors", "lines"], root.children.Select(c => c.id));
        Assert.Single(root.shapes);
    }
}
