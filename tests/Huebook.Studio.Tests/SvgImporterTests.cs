/*
 * Feeds short SVG strings to SvgImporter and looks at the resulting picture. Svg wraps a body in a
 * root element, and Import converts it, validates the output and parses it into a document.
 * FillsAt then tells which colours cover a given point. Source drawings are 100 units wide unless
 * stated and the page is 512, so tests multiply source coordinates by 5.12 before probing.
 */
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Import;
using Huebook.Imaging.Pictures;
using Huebook.Studio.Pictures;
using Huebook.Studio.Validation;

namespace Huebook.Studio.Tests;

/// <summary>Importing small hand-written illustrations: paint order, holes, specks and too many colours.</summary>
public sealed class SvgImporterTests
{
    static string Svg(string body, string viewBox = "0 0 100 100") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"{viewBox}\">{body}</svg>";

    static (ImportResult Result, PictureDocument Document) Import(string svg, int colours = 16)
    {
        // Each successful import passes through here, so the tests using it also check that the
        // output is valid and that the app counts as many regions as the importer reports.
        var result = SvgImporter.Import(svg, new ImportOptions { MaxColours = colours });
        var report = PictureValidator.Validate(result.Svg, "imported.svg");
        Assert.False(report.HasErrors, string.Join("\n", report.Issues));
        Assert.Equal(result.Regions, CatalogueRoundTripTests.AppRegionCount(result.Svg, "imported.svg"));
        return (result, PictureDocument.Parse(result.Svg));
    }

    /// <summary>The regions holding a point of the 512-unit picture, by fill.</summary>
    static List<string> FillsAt(PictureDocument document, double x, double y) =>
        document.Shapes.Where(s => !s.IsMarker && s.Contains(new Vec2(x, y))).Select(s => s.Fill).ToList();

    [Fact]
    public void LaterShapesCutTheirOutlineOutOfEarlierOnes()
    {
        var (result, document) = Import(Svg(
            "<rect width=\"100\" height=\"100\" fill=\"#F0E0C0\"/>"
            + "<g transform=\"translate(10 10)\"><rect width=\"50\" height=\"50\" style=\"fill:#CC4444\"/></g>"
            + "<circle cx=\"60\" cy=\"60\" r=\"25\" fill=\"#4466CC\"/>"));
        // The square loses a corner to the circle but stays in one piece, as does the background
        // around them.
        Assert.Equal(3, result.Regions);
        // Where the circle covers the square only the circle remains; elsewhere each keeps its own colour.
        Assert.Equal(["#4466CC"], FillsAt(document, 55 * 5.12, 55 * 5.12));
        // Source point (20, 20) lies in the square, which the group's translation moves to 10 to
        // 60, and well clear of the circle.
        Assert.Equal(["#CC4444"], FillsAt(document, 20 * 5.12, 20 * 5.12));
        Assert.Equal(["#F0E0C0"], FillsAt(document, 95 * 5.12, 5 * 5.12));
        // Probes 32 × 32 points over the page. Exactly one fill at each means that cutting the
        // outlines left neither gaps nor overlaps there.
        for (var y = 3.3; y < 512; y += 16)
            for (var x = 3.3; x < 512; x += 16)
                Assert.Single(FillsAt(document, x, y));
    }

    [Fact]
    public void AHoleStaysOpenAndItsMarkerStaysOutOfIt()
    {
        var (_, document) = Import(Svg(
            "<rect width=\"100\" height=\"100\" fill=\"#EEDDCC\"/>"
            + "<path fill=\"#AA3333\" fill-rule=\"evenodd\" d=\"M10 10 H90 V90 H10 Z M30 30 H70 V70 H30 Z\"/>"));
        // The centre of the page, source point (50, 50), lies in the hole that runs from 30 to 70,
        // so the background must show.
        Assert.Equal(["#EEDDCC"], FillsAt(document, 256, 256));
        var ring = document.Units.Single(u => u[0].Fill == "#AA3333");
        // One contour is the outer edge and the other the hole.
        Assert.Equal(2, ring[0].Contours.Count);
        // The background is split into the outer frame and the island in the hole.
        Assert.Equal(2, document.Units.Count(u => u[0].Fill == "#EEDDCC"));
    }

    [Fact]
    public void ASliverTooThinToTapJoinsItsNeighbour()
    {
        // The green sliver is 0.6 units high, about 3 on the page. It lies wholly on the
        // background and away from the blue square, so the background is the only neighbour it can
        // join.
        var (result, document) = Import(Svg(
            "<rect width=\"100\" height=\"100\" fill=\"#EEDDCC\"/>"
            + "<rect x=\"10\" y=\"10\" width=\"40\" height=\"40\" fill=\"#3366AA\"/>"
            + "<rect x=\"60\" y=\"20\" width=\"30\" height=\"0.6\" fill=\"#44AA44\"/>"));
        Assert.DoesNotContain(document.Shapes, s => s.Fill == "#44AA44");
        // The merge message must name both the colour that vanished and the one that took it in.
        Assert.Contains(result.Merged, m => m.Contains("#44AA44", StringComparison.Ordinal) && m.Contains("#EEDDCC", StringComparison.Ordinal));
        Assert.Equal(2, result.Regions);
    }

    [Fact]
    public void ColoursBeyondTheLimitMergeIntoTheNearest()
    {
        // Two reds and two blues are near-twins; merging each pair brings six colours down to the
        // limit of four.
        string[] colours = ["#CC3333", "#D43C3C", "#3355CC", "#3A5CD4", "#33AA55", "#EEDD88"];
        var stripes = string.Concat(colours.Select((c, i) => $"<rect x=\"{i * 100.0 / colours.Length}\" y=\"0\" width=\"{100.0 / colours.Length}\" height=\"100\" fill=\"{c}\"/>"));
        var (result, document) = Import(Svg(stripes), colours: 4);
        Assert.Equal(4, result.Colours);
        Assert.Equal(2, result.Merged.Count(m => m.StartsWith("colour", StringComparison.Ordinal)));
        // The near-twins share a colour now but keep the border between them, which belongs to the drawing.
        Assert.Equal(6, result.Regions);
        // Either red may be the one that survives, so both are counted; what matters is that two
        // red stripes remain.
        Assert.Equal(2, document.Shapes.Count(s => s.Fill == "#CC3333" || s.Fill == "#D43C3C"));
        Assert.Contains(document.Shapes, s => s.Fill == "#33AA55");
        Assert.Contains(document.Shapes, s => s.Fill == "#EEDD88");
    }

    [Fact]
    public void ClassRulesOfAnExportedStyleSheetGiveTheFills()
    {
        // Each rectangle tests one source of colour, and the conflicting ones carry a losing
        // colour too, such as #123456, that would show if the precedence were wrong.
        var (_, document) = Import(Svg(
            "<defs><style>.bg{fill:#EEDDCC;} .a, .b { fill: #3366AA } .red{fill:#AA3333}</style>"
            + "<linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#FF0000\"/><stop offset=\"1\" stop-color=\"#0000FF\"/></linearGradient></defs>"
            + "<rect class=\"bg\" width=\"100\" height=\"100\"/>"
            + "<rect class=\"a\" fill=\"#123456\" x=\"10\" y=\"10\" width=\"30\" height=\"30\"/>"
            + "<rect class=\"red\" style=\"fill:#33AA55\" x=\"60\" y=\"10\" width=\"30\" height=\"30\"/>"
            + "<rect fill=\"url(#g)\" x=\"10\" y=\"60\" width=\"30\" height=\"30\"/>"));
        // A class beats the presentation attribute; an inline style beats the class; a gradient is its stops' average.
        Assert.Equal(["#3366AA"], FillsAt(document, 25 * 5.12, 25 * 5.12));
        Assert.Equal(["#33AA55"], FillsAt(document, 75 * 5.12, 25 * 5.12));
        // The stops FF0000 and 0000FF average to 127.5 in red and blue, which rounds to 128, or 80
        // in hex.
        Assert.Equal(["#800080"], FillsAt(document, 25 * 5.12, 75 * 5.12));
        Assert.Equal(["#EEDDCC"], FillsAt(document, 75 * 5.12, 75 * 5.12));
    }

    [Fact]
    public void WhatCannotBeARegionIsReportedAsDropped()
    {
        // Every element here has something the importer must report: a stroke, text, a use
        // reference, low opacity, or the magenta kept for markers.
        var (result, _) = Import(Svg(
            "<rect width=\"100\" height=\"100\" fill=\"#EEDDCC\" stroke=\"#000000\"/><text x=\"5\" y=\"5\">hi</text>"
            + "<rect x=\"10\" y=\"10\" width=\"30\" height=\"30\" fill=\"#3366AA\" fill-opacity=\"0.2\"/>"
            + "<use href=\"#a\"/><rect x=\"50\" y=\"50\" width=\"20\" height=\"20\" fill=\"none\" stroke=\"#123456\"/>"
            + "<rect x=\"70\" y=\"70\" width=\"20\" height=\"20\" fill=\"#FF00FF\"/>"));
        Assert.Contains(result.Dropped, d => d.StartsWith("<text>", StringComparison.Ordinal));
        Assert.Contains(result.Dropped, d => d.StartsWith("<use>", StringComparison.Ordinal));
        Assert.Contains(result.Dropped, d => d.Contains("opacity", StringComparison.Ordinal));
        Assert.Contains(result.Dropped, d => d.Contains("stroke", StringComparison.Ordinal));
        Assert.Contains(result.Dropped, d => d.Contains("magenta", StringComparison.Ordinal));
        // Only the background remains, and it stays whole because dropped shapes cut nothing out
        // of it.
        Assert.Equal(1, result.Regions);
    }

    [Fact]
    public void AWideIllustrationIsCentredOnThePage()
    {
        // The scale is 512 / 200 = 2.56, so the drawing is 256 high and sits between y 128 and 384
        // on the page.
        var (_, document) = Import(Svg("<rect width=\"200\" height=\"100\" fill=\"#EEDDCC\"/><rect x=\"90\" y=\"40\" width=\"20\" height=\"20\" fill=\"#3366AA\"/>",
            "0 0 200 100"));
        Assert.Equal(["#3366AA"], FillsAt(document, 256, 256));
        // A point at y 60 is above the drawing, where the page must stay empty rather than be
        // filled or stretched over.
        Assert.Empty(FillsAt(document, 256, 60));
    }

    /// <summary>
    /// The cases are broken XML, a root that is not svg, and a drawing without any shape. All must
    /// give exactly FormatException, so the XML reader's own exception may not escape.
    /// </summary>
    [Theory]
    [InlineData("<svg><g>")]
    [InlineData("<html/>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><text>only words</text></svg>")]
    public void InputThatIsNoIllustrationIsRefused(string svg) =>
        Assert.Throws<FormatException>(() => SvgImporter.Import(svg, new ImportOptions()));
}
