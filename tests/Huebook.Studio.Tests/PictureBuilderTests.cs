/*
 * Checks how PictureBuilder turns shapes painted over each other into separate regions, markers
 * and border lines. The tests paint an Artwork in order, later fills covering earlier ones, and
 * BuildAndRead builds it, writes it as SVG and parses that back, so the assertions look at what a
 * reader of the file would see. The two refusal tests call the builder directly, because it must
 * throw before there is anything to write.
 */
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;
using Huebook.Studio.Pictures;

namespace Huebook.Studio.Tests;

/// <summary>Painted overlapping shapes become tiling regions with their markers, small slivers and all.</summary>
public sealed class PictureBuilderTests
{
    /// <summary>
    /// The three colours differ from each other and from the marker's magenta, so a fill is enough
    /// to tell which painted shape a region came from.
    /// </summary>
    static readonly Rgb background = Rgb.Parse("#E8D8C0");
    static readonly Rgb red = Rgb.Parse("#D0584A");
    static readonly Rgb blue = Rgb.Parse("#4A78C8");

    static PictureDocument BuildAndRead(Artwork art) => PictureDocument.Parse(PictureSvgWriter.Write(PictureBuilder.Build(art)));

    static List<DocumentShape> Regions(PictureDocument document) => document.Shapes.Where(s => !s.IsMarker).ToList();

    [Fact]
    public void ShapeCutInTwoByALaterShapeGivesTwoRegionsOfItsColour()
    {
        var art = new Artwork();
        art.Fill(Shapes.Canvas(), background);
        art.Fill(Shapes.Circle(new Vec2(256, 256), 150), red);
        // The circle spans x 106 to 406 and the band x 230 to 282, which leaves a red cap 124
        // units wide on either side.
        art.Fill(Shapes.Rect(230, 0, 52, 512), blue);
        var regions = Regions(BuildAndRead(art));
        // The band runs from top to bottom, so it cuts the background in two as well.
        Assert.Equal(2, regions.Count(r => r.Fill == red.Hex));
        Assert.Equal(1, regions.Count(r => r.Fill == blue.Hex));
        Assert.Equal(2, regions.Count(r => r.Fill == background.Hex));
    }

    [Fact]
    public void SliverThinnerThanSixUnitsJoinsItsNeighbour()
    {
        var art = new Artwork();
        art.Fill(Shapes.Canvas(), background);
        // At 4 units high the red bar is under the limit and the 9-unit blue bar is over it.
        // Background surrounds the red bar, so that is the neighbour that takes it in.
        art.Fill(Shapes.Rect(100, 200, 300, 4), red);
        art.Fill(Shapes.Rect(100, 300, 300, 9), blue);
        var regions = Regions(BuildAndRead(art));
        Assert.DoesNotContain(regions, r => r.Fill == red.Hex);
        Assert.Single(regions, r => r.Fill == blue.Hex);
    }

    [Fact]
    public void RingAroundADiscIsOneEvenOddRegionWithAHole()
    {
        var art = new Artwork();
        art.Fill(Shapes.Canvas(), background);
        art.Fill(Shapes.Circle(new Vec2(256, 256), 120), red);
        art.Fill(Shapes.Circle(new Vec2(256, 256), 60), blue);
        var document = BuildAndRead(art);
        var ring = Assert.Single(Regions(document), r => r.Fill == red.Hex);
        Assert.Equal(FillRule.EvenOdd, ring.Rule);
        // One contour is the outer edge and the other the hole; the even-odd rule leaves the disc
        // inside both of them unfilled.
        Assert.Equal(2, ring.Contours.Count);
        Assert.False(ring.Contains(new Vec2(256, 256)));
        // This point is 90 units from the centre, midway between the radii 60 and 120.
        Assert.True(ring.Contains(new Vec2(256, 256 - 90)));
        // The ring's marker sits in the band, not in the hole.
        var unit = document.Units.Single(u => u.Any(s => s.Fill == red.Hex));
        // A shape's marker comes right after it in the unit, hence the next index.
        var marker = unit[unit.FindIndex(s => s.Fill == red.Hex) + 1];
        var (min, max) = new Shape(marker.Contours).Bounds();
        Assert.True(ring.Contains((min + max) / 2));
    }

    [Fact]
    public void SharedBordersAreDrawnOnceInTheLineLayer()
    {
        var art = new Artwork();
        art.Fill(Shapes.Canvas(), background);
        art.Fill(Shapes.Rect(100, 100, 150, 300), red);
        art.Fill(Shapes.Rect(250, 100, 150, 300), blue);
        var document = BuildAndRead(art);
        // The border between red and blue is x = 250 from y = 100 to 400; it may be cut at its ends but not doubled.
        var along = document.Lines.SelectMany(l => l.Polylines)
            .Where(p => p.All(q => Math.Abs(q.X - 250) < 0.01))
            .Sum(p => Math.Abs(p[^1].Y - p[0].Y));
        // Drawn twice, the border would add up to 600. Only polylines lying wholly on x = 250 are
        // summed, so one that ran on round a corner would be left out and the total would fall
        // short.
        Assert.Equal(300, along, 0.5);
    }

    [Fact]
    public void MarkerColourIsRefusedAsAFill()
    {
        var art = new Artwork();
        art.Fill(Shapes.Canvas(), background);
        art.Fill(Shapes.Circle(new Vec2(256, 256), 100), Rgb.Magenta);
        // The refusal comes from Build, not from Fill. A magenta region would be taken for a
        // marker when the picture is read.
        Assert.Throws<InvalidOperationException>(() => PictureBuilder.Build(art));
    }

    [Fact]
    public void UnpaintedCanvasIsRefused()
    {
        var art = new Artwork();
        // Covers y 0 to 300 only, so the lowest 212 units of the canvas have no colour.
        art.Fill(Shapes.Rect(0, 0, 512, 300), background);
        var error = Assert.Throws<InvalidOperationException>(() => PictureBuilder.Build(art));
        Assert.Contains("unpainted", error.Message, StringComparison.Ordinal);
    }
}
