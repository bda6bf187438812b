/*
 * Draws small images in memory, encodes them as PNG, runs them through RasterImporter and inspects
 * the SVG that comes back. FlatShapes and TwoDiscsWide have exact colours to look for, while
 * NoisyGradient shows whether noise breaks up the regions. Region counts are held against the
 * app's own count, and fills against the drawn colours. The noise comes from a fixed seed, so the
 * expected counts hold from run to run.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Pictures;
using Huebook.Studio.Pictures;
using Huebook.Imaging.Raster;
using Huebook.Studio.Raster;
using Huebook.Imaging.RasterImport;
using Huebook.Studio.Validation;

namespace Huebook.Studio.Tests;

/// <summary>Images of our own drawing come back as valid pictures with the regions they show.</summary>
public sealed class RasterImportTests
{
    static RgbaImage FlatShapes()
    {
        // A cream page, a red disc, a blue square and a green band: four flat areas.
        var image = new RgbaImage(300, 300);
        image.Clear(new Rgb(240, 232, 210));
        for (var y = 0; y < 300; y++)
            for (var x = 0; x < 300; x++)
            {
                // The shapes do not touch: the disc spans x 31 to 149, the square 171 to 269, and
                // the band starts at row 201. The band must run the full width, since that is what
                // cuts the page in two. A null leaves the cream showing.
                Rgb? c = (x - 90) * (x - 90) + (y - 90) * (y - 90) < 60 * 60 ? new Rgb(200, 60, 50)
                    : x is > 170 and < 270 && y is > 40 and < 140 ? new Rgb(50, 90, 200)
                    : y is > 200 and < 250 ? new Rgb(60, 160, 80) : null;
                if (c is { } colour) Set(image, x, y, colour, 0);
            }
        return image;
    }

    static RgbaImage NoisyGradient()
    {
        // Dark blue to light yellow from left to right, with strong per-pixel noise.
        var image = new RgbaImage(256, 256);
        var random = new SeededRandom(5);
        for (var y = 0; y < 256; y++)
            for (var x = 0; x < 256; x++)
            {
                // Dividing by 255, not 256, lets the last column reach the end colour exactly.
                var t = x / 255.0;
                // One noise value is added to all three channels of a pixel, making it lighter or
                // darker by up to 30 levels.
                Set(image, x, y, Rgb.Lerp(new Rgb(40, 60, 140), new Rgb(250, 230, 120), t), random.Range(-30, 30));
            }
        return image;
    }

    static void Set(RgbaImage image, int x, int y, Rgb c, double noise)
    {
        var i = (y * image.Width + x) * 4;
        // The clamp must come before the cast, because a double outside the byte range has no
        // defined result: 250 + 30 = 280 has to become 255.
        image.Pixels[i] = (byte)Math.Clamp(c.R + noise, 0, 255);
        image.Pixels[i + 1] = (byte)Math.Clamp(c.G + noise, 0, 255);
        image.Pixels[i + 2] = (byte)Math.Clamp(c.B + noise, 0, 255);
        image.Pixels[i + 3] = 255;
    }

    [Theory]
    [InlineData("flat", 4, 300, 5, 5, ColourReduction.KMeans)]      // page split in two by the band, disc, square, band
    [InlineData("gradient", 3, 300, 3, 3, ColourReduction.KMeans)]  // three bands, whatever the noise
    [InlineData("gradient", 6, 4, 2, 4, ColourReduction.KMeans)]    // the region cap wins over the colours
    [InlineData("flat", 4, 300, 5, 5, ColourReduction.MedianCut)]
    [InlineData("gradient", 3, 300, 3, 3, ColourReduction.MedianCut)]
    [InlineData("gradient", 6, 4, 2, 4, ColourReduction.MedianCut)]
    public void ImportGivesTheExpectedRegionsAndAValidFile(string fixture, int colours, int maxRegions, int min, int max, ColourReduction reduction)
    {
        var image = fixture == "flat" ? FlatShapes() : NoisyGradient();
        var result = RasterImporter.Import(image.EncodePngRgb(), new RasterImportOptions { Colours = colours, MaxRegions = maxRegions, Reduction = reduction });
        // Equal bounds demand an exact count; the six-colour gradient under a cap of 4 may give 2
        // to 4.
        Assert.InRange(result.Regions, min, max);
        var report = PictureValidator.Validate(result.Svg, "imported.svg");
        Assert.False(report.HasErrors, string.Join("; ", report.Issues));
        Assert.Equal(result.Regions, CatalogueRoundTripTests.AppRegionCount(result.Svg, "imported.svg"));
    }

    [Fact]
    public void FlatColoursComeBackNearlyExact()
    {
        var result = RasterImporter.Import(FlatShapes().EncodePngRgb(), new RasterImportOptions { Colours = 4 });
        // Markers have a fill that is no colour of the picture, so they are left out before the
        // comparison.
        var fills = PictureDocument.Parse(result.Svg).Shapes.Where(s => !s.IsMarker).Select(s => Rgb.Parse(s.Fill)).Distinct().ToList();
        Assert.Contains(fills, f => Palettes.Distance(f, new Rgb(200, 60, 50)) < 0.02);
        Assert.Contains(fills, f => Palettes.Distance(f, new Rgb(50, 90, 200)) < 0.02);
    }

    static RgbaImage TwoDiscsWide()
    {
        // 400 × 200 grey, a red disc near the left edge and a blue one near the right: the centre square holds neither.
        var image = new RgbaImage(400, 200);
        image.Clear(new Rgb(128, 128, 128));
        for (var y = 0; y < 200; y++)
            for (var x = 0; x < 400; x++)
            {
                // The discs span x 11 to 89 and 311 to 389, so the left 200-pixel square holds
                // only the red one and the right square only the blue.
                if ((x - 50) * (x - 50) + (y - 100) * (y - 100) < 40 * 40) Set(image, x, y, new Rgb(200, 60, 50), 0);
                if ((x - 350) * (x - 350) + (y - 100) * (y - 100) < 40 * 40) Set(image, x, y, new Rgb(50, 90, 200), 0);
            }
        return image;
    }

    [Theory]
    [InlineData(0.0, false, true, false, false)]
    [InlineData(1.0, false, false, true, false)]
    [InlineData(0.5, true, true, true, true)]
    public void TheSquareIsCutWhereAskedOrTheWholeImageKept(double cropAt, bool fitWhole, bool red, bool blue, bool white)
    {
        // A cropAt of 0 expects the left square and 1 the right. With fitWhole both discs must
        // show although cropAt is 0.5, and white appears because a 2:1 image cannot cover a square
        // page.
        var result = RasterImporter.Import(TwoDiscsWide().EncodePngRgb(), new RasterImportOptions { Colours = 6, CropAt = cropAt, FitWhole = fitWhole });
        var fills = PictureDocument.Parse(result.Svg).Shapes.Where(s => !s.IsMarker).Select(s => Rgb.Parse(s.Fill)).Distinct().ToList();
        Assert.True(red == fills.Any(f => Palettes.Distance(f, new Rgb(200, 60, 50)) < 0.05), string.Join(" ", fills));
        Assert.Equal(blue, fills.Any(f => Palettes.Distance(f, new Rgb(50, 90, 200)) < 0.05));
        Assert.Equal(white, fills.Any(f => Palettes.Distance(f, new Rgb(255, 255, 255)) < 0.05));
        Assert.False(PictureValidator.Validate(result.Svg, "framed.svg").HasErrors);
    }

    /// <summary>
    /// Assert.Throws accepts the exact type only, so an exception of the decoder's own kind would
    /// fail the test.
    /// </summary>
    [Fact]
    public void BytesThatAreNoImageAreRefused() =>
        Assert.Throws<FormatException>(() => RasterImporter.Import("not an image"u8.ToArray(), new RasterImportOptions()));
}
