/*
 * Parses small SVG pictures, draws their vector scenes into textures without a camera or an
 * engine, and checks the pixels. Draw wraps a body in an svg element and passes the parsed scene
 * to the rasteriser, and Coverage adds up alpha to measure the painted area. Rows count from the
 * top here, so the tests call GetPixel directly.
 */
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector.Svg;
using Huebook.Platform.Vector.Tessellation;
using Huebook.Platform.Vector;

namespace Huebook.Platform.Tests.Graphics;

/// <summary>Drawing a vector scene straight into a texture, as the picture tools make previews.</summary>
public sealed class SceneDrawingTests
{
    static readonly VectorUtils.TessellationOptions options = new() { MaxCordDeviation = 0.05f, SamplingStepSize = 0.05f };

    static Texture2D Draw(string body, int size = 64, float units = 64) =>
        SoftwareRasterizer.DrawScene(SVGParser.ImportSVG($"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {units} {units}\">{body}</svg>",
            ViewportOptions.DontPreserve).scene, new Rect(0, 0, units, units), size, size, Color.clear, options, 4);

    /// <summary>
    /// Sums alpha as fractions of a pixel, so a half-covered edge pixel adds about 0.5. Alpha is
    /// the fourth byte of each pixel, hence the start at 3 and the step of 4. The sum is an area
    /// because the background is clear and the fills are opaque.
    /// </summary>
    static double Coverage(Texture2D t)
    {
        double sum = 0;
        for (var i = 3; i < t.Pixels.Length; i += 4) sum += t.Pixels[i] / 255.0;
        return sum;
    }

    [Fact]
    public void ARectangleCoversItsAreaWithItsColourTopDown()
    {
        // Edges on quarter pixels meet the 4 × 4 samples' grid exactly.
        var t = Draw("<rect x=\"10.25\" y=\"20.5\" width=\"20.5\" height=\"19.75\" fill=\"#FF0000\"/>");
        // Precision 0 rounds both sides to whole pixels: 20.5 × 19.75 = 404.875 is compared as
        // 405.
        Assert.Equal(20.5 * 19.75, Coverage(t), 0);
        // Rows run from the top, as in the picture: y 30 is row 30.
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), t.GetPixel(20, 30));
        Assert.Equal(0, t.GetPixel(20, 10).a);
    }

    /// <summary>
    /// Both squares run in the same direction, so the inner one has winding number 2. That is even,
    /// which cuts a hole under evenodd (400 − 100 = 300), and not zero, which keeps it filled under
    /// nonzero (400).
    /// </summary>
    [Theory]
    [InlineData("evenodd", 300)]
    [InlineData("nonzero", 400)]
    public void TheFillRuleDecidesTheHole(string rule, double area)
    {
        var t = Draw($"<path fill-rule=\"{rule}\" fill=\"#000000\" d=\"M0 0H20V20H0Z M5 5H15V15H5Z\"/>");
        Assert.Equal(area, Coverage(t), 0);
    }

    [Fact]
    public void AGradientIsDrawnAlongItsAxisAndTheAreaIsScaledToTheImage()
    {
        var t = Draw("<defs><linearGradient id=\"g\" x1=\"0\" y1=\"0\" x2=\"1\" y2=\"0\"><stop offset=\"0\" stop-color=\"#0000FF\"/>"
            + "<stop offset=\"1\" stop-color=\"#FF0000\"/></linearGradient></defs><rect width=\"128\" height=\"128\" fill=\"url(#g)\"/>",
            size: 64, units: 128);
        Assert.Equal(64 * 64, Coverage(t), 0);
        // Pixel 2 has its centre at 2.5 / 64, about 4% along the axis, and pixel 61 at about 96%,
        // so each is nearly a pure end colour.
        var left = t.GetPixel(2, 32);
        var right = t.GetPixel(61, 32);
        Assert.True(left.b > 0.9f && left.r < 0.1f, $"left {left}");
        Assert.True(right.r > 0.9f && right.b < 0.1f, $"right {right}");
    }

    [Fact]
    public void AShapeAfterAGroupIsDrawnOverTheGroup()
    {
        var t = Draw("<g><g><rect width=\"40\" height=\"40\" fill=\"#FF0000\"/></g><rect x=\"20\" y=\"20\" width=\"40\" height=\"40\" fill=\"#0000FF\"/></g>");
        Assert.Equal(Color.FromBytes(255, 0, 0, 255), t.GetPixel(10, 10));
        // The point (30, 30) lies in both squares, so it shows which was drawn last.
        Assert.Equal(Color.FromBytes(0, 0, 255, 255), t.GetPixel(30, 30));
    }
}
