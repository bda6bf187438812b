/*
 * Feeds small hand-written pictures to PictureValidator and checks which rules it reports, how
 * severely, and how many regions it counts. Most fixtures start from the two-halves picture made
 * by Picture, with one part swapped for a faulty one, so the unchanged picture must itself stay
 * free of findings. Region counts are also compared with AppRegionCount, which ties the validator
 * to what the app builds. The last theory runs the same comparison over the committed catalogue.
 */
using Huebook.Platform.Vector;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Raster;
using Huebook.Studio.Raster;
using Huebook.Studio.Validation;

namespace Huebook.Studio.Tests;

/// <summary>Each rule of the validator fails on a small picture that breaks it, and only there.</summary>
public sealed class PictureValidatorTests
{
    /// <summary>
    /// The left half of the canvas, x 0 to 256. Several fixtures replace the text #CC8844 in it, so
    /// changing this colour would turn those replacements into no-ops. The four region and marker
    /// strings must stay const, because the default value of Picture's units parameter is built
    /// from them.
    /// </summary>
    const string LeftRegion = "<path fill=\"#CC8844\" d=\"M0 0L256 0L256 512L0 512Z\"/>";
    /// <summary>
    /// A 16-unit square centred on (128, 258), well inside the left half and outside the right one.
    /// </summary>
    const string LeftMarker = "<path fill=\"#FF00FF\" d=\"M120 250L136 250L136 266L120 266Z\"/>";
    const string RightRegion = "<path fill=\"#4488CC\" d=\"M256 0L512 0L512 512L256 512Z\"/>";
    /// <summary>
    /// The same square moved 256 units to the right, centred on (384, 258), so swapping the two
    /// markers puts each in the wrong half.
    /// </summary>
    const string RightMarker = "<path fill=\"#FF00FF\" d=\"M376 250L392 250L392 266L376 266Z\"/>";
    /// <summary>
    /// The border between the halves, inside a group of its own. A line layer without that inner
    /// group earns a warning.
    /// </summary>
    const string Lines = "<g id=\"lines\"><g><path fill=\"none\" stroke=\"#222222\" stroke-width=\"2\" d=\"M256 0L256 512\"/></g></g>";

    /// <summary>Two halves, each in its own unit and followed by its marker.</summary>
    internal static string Picture(string units = $"<g>{LeftRegion}{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>", string lines = Lines,
        string viewBox = "0 0 512 512", string before = "", string after = "", string prolog = "") =>
        $"<?xml version=\"1.0\" encoding=\"UTF-8\"?>{prolog}\n<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"{viewBox}\">\n"
        + $"{before}<g id=\"colors\">{units}</g>\n{lines}\n{after}</svg>\n";

    static string SpecialPicture(string image) =>
        "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 512 512\">\n"
        + $"{image}\n<g id=\"colors\"><g>{LeftRegion}{LeftMarker}</g><g>{RightRegion}{RightMarker}</g></g>\n{Lines}\n</svg>\n";

    /// <summary>
    /// Makes a one-colour PNG of the given pixel size. The width and height attributes stay at 512
    /// whatever the size, so a small bitmap can be caught only by decoding it.
    /// </summary>
    static string Image(int size)
    {
        var image = new RgbaImage(size, size);
        image.Clear(new Rgb(200, 120, 40));
        return $"<image width=\"512\" height=\"512\" xlink:href=\"data:image/png;base64,{Convert.ToBase64String(image.EncodePngRgb())}\"/>";
    }

    [Fact]
    public void AWellFormedPictureHasNoFindings()
    {
        // This is the baseline for the other fixtures: if the plain halves had a finding, a broken
        // variant could fail for the wrong reason.
        var report = PictureValidator.Validate(Picture(), "halves.svg");
        Assert.Empty(report.Issues);
        Assert.Equal(2, report.Regions);
        // The _special ending makes the validator expect a bitmap; the same image in an ordinary
        // picture is an error of the layer rule.
        Assert.Empty(PictureValidator.Validate(SpecialPicture(Image(512)), "halves_special.svg").Issues);
    }

    /// <summary>
    /// Each row gives a label for the failure message, the SVG and the rule that must report it.
    /// Some rows break more than one rule: the five 100-unit strips share one marker at (128, 258),
    /// which lies inside the second strip only. The sliver is 1 unit high, and its marker is
    /// centred on (345, 10.5) within it, so the region's size is at fault and not the marker's
    /// place.
    /// </summary>
    public static TheoryData<string, string, string> BrokenPictures() => new()
    {
        { "not XML", "<svg><g>", ValidationRules.Xml },
        { "two spaces in the view box", Picture(viewBox: "0 0  512 512"), ValidationRules.ViewBox },
        { "comma-separated view box", Picture(viewBox: "0,0,512,512"), ValidationRules.ViewBox },
        { "view box of another size", Picture(viewBox: "0 0 1024 1024"), ValidationRules.ViewBox },
        { "no line layer", Picture(lines: ""), ValidationRules.Layers },
        { "empty line layer", Picture(lines: "<g id=\"lines\"></g>"), ValidationRules.Layers },
        { "image first in an ordinary picture", Picture(before: Image(512)), ValidationRules.Layers },
        { "marker before every shape", Picture($"<g>{LeftMarker}{LeftRegion}</g><g>{RightRegion}{RightMarker}</g>"), ValidationRules.MarkerFirst },
        { "marker opens the second unit", Picture($"<g>{LeftRegion}</g><g>{LeftMarker}{RightRegion}{RightMarker}</g>"), ValidationRules.MarkerFirst },
        { "marker in the neighbour", Picture($"<g>{LeftRegion}{RightMarker}</g><g>{RightRegion}{LeftMarker}</g>"), ValidationRules.MarkerOutside },
        { "marker too narrow to show", Picture($"<g>{LeftRegion}<path fill=\"#FF00FF\" d=\"M120 250L120.5 250L120.5 266L120 266Z\"/></g><g>{RightRegion}{RightMarker}</g>"), ValidationRules.MarkerSize },
        {
            "sliver a finger cannot hit",
            Picture($"<g>{LeftRegion}{LeftMarker}</g><g>{RightRegion}{RightMarker}<path fill=\"#88CC44\" d=\"M300 10L400 10L400 11L300 11Z\"/><path fill=\"#FF00FF\" d=\"M340 9.5L350 9.5L350 11.5L340 11.5Z\"/></g>"),
            ValidationRules.RegionTooSmall
        },
        {
            "markers piled on one point",
            Picture(string.Concat(Enumerable.Range(0, 5).Select(i => $"<g><path fill=\"#CC8844\" d=\"M{i * 100} 0L{i * 100 + 100} 0L{i * 100 + 100} 512L{i * 100} 512Z\"/>{LeftMarker}</g>"))),
            ValidationRules.MarkersRepeat
        },
        { "marker on a black shape", Picture($"<g>{LeftRegion.Replace("#CC8844", "#000000", StringComparison.Ordinal)}{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>"), ValidationRules.MarkerOnUncoloured },
        { "marker on a shape of unset fill", Picture($"<g><path d=\"M0 0L256 0L256 512L0 512Z\"/>{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>"), ValidationRules.MarkerOnUncoloured },
        { "outline opening with a lone point", Picture($"<g><path fill=\"#CC8844\" d=\"M100 100M0 0L256 0L256 512L0 512Z\"/>{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>"), ValidationRules.OnePieceOutline },
        { "gradient without stops", Picture($"<g>{LeftRegion.Replace("#CC8844", "url(#g1)", StringComparison.Ordinal)}{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>", after: "<defs><linearGradient id=\"g1\"/></defs>"), ValidationRules.Gradient },
        { "gradient that is not there", Picture($"<g>{LeftRegion.Replace("#CC8844", "url(#g9)", StringComparison.Ordinal)}{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>"), ValidationRules.Gradient },
        { "unit with a transform", Picture($"<g transform=\"translate(10 0)\">{LeftRegion}{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>"), ValidationRules.GroupTransform },
        { "linked image", Picture(after: "<image href=\"https://example.org/a.png\" width=\"5\" height=\"5\"/>"), ValidationRules.ExternalReference },
        { "fill from another file", Picture($"<g>{LeftRegion.Replace("#CC8844", "url(other.svg#g1)", StringComparison.Ordinal)}{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>"), ValidationRules.ExternalReference },
        { "outside DTD", Picture(prolog: "\n<!DOCTYPE svg SYSTEM \"http://example.org/svg.dtd\">"), ValidationRules.ExternalReference },
        { "script", Picture(after: "<script>alert(1)</script>"), ValidationRules.ExternalReference },
    };

    [Theory]
    [MemberData(nameof(BrokenPictures))]
    public void EachRuleFailsOnItsFixture(string fault, string svg, string rule)
    {
        var report = PictureValidator.Validate(svg, "picture.svg");
        Assert.True(report.HasErrors, $"{fault}: no error");
        // Other rules may fire as well, but the expected one must be among them as an error; a
        // warning from the same rule does not count.
        Assert.True(report.Issues.Any(i => i.Rule == rule && i.Severity == IssueSeverity.Error),
            $"{fault}: expected {rule}, got {string.Join("; ", report.Issues)}");
    }

    /// <summary>
    /// The rows fail at successive stages: no image, an image of the wrong size, text that is not
    /// base64, base64 whose bytes are no image, and a good image one line too low.
    /// </summary>
    public static TheoryData<string, string> BrokenSpecialPictures() => new()
    {
        { "no bitmap at all", Picture() },
        { "bitmap of 64 pixels", SpecialPicture(Image(64)) },
        { "bitmap that is not base64", SpecialPicture("<image width=\"512\" height=\"512\" xlink:href=\"data:image/png;base64,@@@@\"/>") },
        { "bitmap that is not an image", SpecialPicture($"<image width=\"512\" height=\"512\" xlink:href=\"data:image/png;base64,{Convert.ToBase64String(new byte[64])}\"/>") },
        { "bitmap below line 3", SpecialPicture("\n" + Image(512)) },
    };

    [Theory]
    [MemberData(nameof(BrokenSpecialPictures))]
    public void SpecialBitmapMustDecodeFromTheThirdLine(string fault, string svg)
    {
        // The file name alone selects the special checks, so it must keep its _special ending.
        var report = PictureValidator.Validate(svg, "sunset_special.svg");
        // One rule covers all these faults, so the label is what tells the rows apart in a
        // failure.
        Assert.True(report.Issues.Any(i => i.Rule == ValidationRules.SpecialImage && i.Severity == IssueSeverity.Error),
            $"{fault}: got {string.Join("; ", report.Issues)}");
    }

    [Fact]
    public void ARegionWithoutMarkerIsOnlyAWarning()
    {
        // Only the left marker is dropped. The region can still be drawn but gets no number, which
        // the validator reports without failing the picture.
        var report = PictureValidator.Validate(Picture($"<g>{LeftRegion}</g><g>{RightRegion}{RightMarker}</g>"), "picture.svg");
        Assert.False(report.HasErrors);
        Assert.True(report.Has(ValidationRules.NoNumber));
    }

    /// <summary>
    /// The second gradient has no stops of its own and takes both from the first through href. It
    /// sets only its direction.
    /// </summary>
    const string Gradients = "<defs><linearGradient id=\"base\"><stop offset=\"0\" stop-color=\"#3366CC\"/><stop offset=\"1\" stop-color=\"#66CC99\"/></linearGradient>"
        + "<linearGradient id=\"tilted\" href=\"#base\" x2=\"0\" y2=\"1\"/></defs>";

    [Fact]
    public void GradientStopsInheritedThroughHrefPass()
    {
        // The counterpart of the broken gradient without stops: here the stops are found by
        // following href, so nothing may be reported.
        var report = PictureValidator.Validate(Picture($"<g>{LeftRegion}{LeftMarker}</g><g>{RightRegion.Replace("#4488CC", "url(#tilted)", StringComparison.Ordinal)}{RightMarker}</g>", after: Gradients), "picture.svg");
        Assert.Empty(report.Issues);
        Assert.Equal(2, report.Regions);
    }

    [Fact]
    public void ALineLayerWithoutAGroupPassesWithTheAppsWarning()
    {
        // The path sits directly in the line layer. The layer rule gives a warning for this, but
        // an error when the layer is empty or absent.
        var report = PictureValidator.Validate(Picture(lines: "<g id=\"lines\"><path fill=\"none\" stroke=\"#222222\" stroke-width=\"2\" d=\"M256 0L256 512\"/></g>"), "picture.svg");
        Assert.False(report.HasErrors, string.Join("; ", report.Issues));
        Assert.Contains(report.Issues, i => i.Rule == ValidationRules.Layers && i.Severity == IssueSeverity.Warning);
    }

    /// <summary>Pictures whose regions the app counts otherwise than a reading of the XML would.</summary>
    public static TheoryData<string, string, string, int> RegionCounts() => new()
    {
        { "two halves", Picture(), "picture.svg", 2 },
        { "special picture", SpecialPicture(Image(512)), "halves_special.svg", 2 },
        { "fill from a class rule", Picture($"<g>{LeftRegion.Replace("fill=\"#CC8844\"", "class=\"warm\"", StringComparison.Ordinal)}{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>", before: "<style>.warm { fill: #CC8844 }</style>"), "picture.svg", 2 },
        { "fill inherited from the unit", Picture($"<g fill=\"#CC8844\">{LeftRegion.Replace(" fill=\"#CC8844\"", "", StringComparison.Ordinal)}{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>"), "picture.svg", 2 },
        { "hidden shape", Picture($"<g>{LeftRegion}{LeftMarker}<path fill=\"#88CC44\" style=\"display:none\" d=\"M10 10L90 10L90 90L10 90Z\"/></g><g>{RightRegion}{RightMarker}</g>"), "picture.svg", 2 },
        { "text and use are not drawn", Picture($"<g>{LeftRegion}{LeftMarker}<text fill=\"#88CC44\" x=\"20\" y=\"20\">1</text><use href=\"#x\" fill=\"#88CC44\"/></g><g>{RightRegion}{RightMarker}</g>"), "picture.svg", 2 },
        { "nested group", Picture($"<g>{LeftRegion}{LeftMarker}<g><path fill=\"#88CC44\" d=\"M20 20L120 20L120 120L20 120Z\"/><path fill=\"#FF00FF\" d=\"M60 60L76 60L76 76L60 76Z\"/></g></g><g>{RightRegion}{RightMarker}</g>"), "picture.svg", 3 },
        { "inherited gradient", Picture($"<g>{LeftRegion}{LeftMarker}</g><g>{RightRegion.Replace("#4488CC", "url(#tilted)", StringComparison.Ordinal)}{RightMarker}</g>", after: Gradients), "picture.svg", 2 },
        { "outline of one curve", Picture($"<g><path fill=\"#CC8844\" d=\"M0 0C300 0 300 512 0 512Z\"/>{LeftMarker}</g><g>{RightRegion}{RightMarker}</g>"), "picture.svg", 2 },
        { "white written as rgb()", Picture($"<g>{LeftRegion.Replace("#CC8844", "rgb(255, 255, 255)", StringComparison.Ordinal)}</g><g>{RightRegion}{RightMarker}</g>"), "picture.svg", 1 },
        { "black and white", Picture($"<g>{LeftRegion.Replace("#CC8844", "black", StringComparison.Ordinal)}</g><g>{RightRegion.Replace("#4488CC", "#FFF", StringComparison.Ordinal)}</g>"), "picture.svg", 0 },
    };

    /// <summary>
    /// The rows cover fills that come from a class, a parent group or a gradient, and shapes that
    /// do not count. A hidden path, text and use add nothing, a path in a nested group adds one,
    /// and black or white halves are left out however the colour is written, which is why the last
    /// row expects 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(RegionCounts))]
    public void RegionCountIsWhatTheAppBuilds(string picture, string svg, string fileName, int regions)
    {
        // Checked first, so that the expected number is known to be the app's own before the
        // validator is held to it.
        Assert.Equal(regions, AppRegionCount(svg, fileName));
        // Uses Assert.True so that the row's label appears in the failure message.
        Assert.True(regions == PictureValidator.Validate(svg, fileName).Regions, picture);
    }

    /// <summary>
    /// Shares the count used by the catalogue round-trip tests, so both classes measure against the
    /// same reading.
    /// </summary>
    static int AppRegionCount(string svg, string fileName) => CatalogueRoundTripTests.AppRegionCount(svg, fileName);

    [Fact]
    public void AWhiteRegionIsWarnedAbout()
    {
        // Adds a white square in the right half, clear of the marker there. White gets no number
        // from the app, so the picture still passes but with a warning.
        var report = PictureValidator.Validate(Picture($"<g>{LeftRegion}{LeftMarker}</g><g>{RightRegion}{RightMarker}<path fill=\"#FFFFFF\" d=\"M300 20L400 20L400 120L300 120Z\"/></g>"), "picture.svg");
        Assert.False(report.HasErrors, string.Join("; ", report.Issues));
        Assert.Contains(report.Issues, i => i.Rule == ValidationRules.WhiteRegion && i.Severity == IssueSeverity.Warning);
    }

    [Theory]
    [InlineData("fill from a class rule", "class=\"warm\"")]
    [InlineData("inherited gradient", "fill=\"url(#tilted)\"")]
    public void AnUnlabelledRegionIsWarnedAbout(string fault, string fill)
    {
        // The fill is either a class or a gradient that inherits its stops, so the validator has
        // to resolve it before it can tell that the region needs a number.
        var unlabelled = $"<path {fill} d=\"M300 20L400 20L400 120L300 120Z\"/>";
        // The style rule and the gradients are both included for either row, which lets one
        // picture serve the two kinds of fill.
        var report = PictureValidator.Validate(Picture($"<g>{LeftRegion}{LeftMarker}</g><g>{RightRegion}{RightMarker}{unlabelled}</g>",
            before: "<style>.warm { fill: #CC8844 }</style>", after: Gradients), "picture.svg");
        Assert.False(report.HasErrors, $"{fault}: {string.Join("; ", report.Issues)}");
        // Exactly one warning, since both halves have their markers and only the added square
        // lacks one.
        Assert.Single(report.Issues, i => i.Rule == ValidationRules.NoNumber && i.Severity == IssueSeverity.Warning);
    }

    /// <summary>The two halves and <paramref name="count"/> unnumbered slivers too thin for a finger.</summary>
    internal static string PictureWithSlivers(int count) => Picture($"<g>{LeftRegion}{LeftMarker}</g><g>{RightRegion}{RightMarker}"
        + string.Concat(Enumerable.Range(0, count).Select(i => $"<path fill=\"#88CC44\" d=\"M300 {10 + 2 * i}L400 {10 + 2 * i}L400 {11 + 2 * i}L300 {11 + 2 * i}Z\"/>")) + "</g>");

    [Fact]
    public void ARepeatedFaultIsReportedAFewTimesAndCounted()
    {
        // The slivers are 1 unit high and 2 apart, from y 10 to y 89, so they neither touch each
        // other nor reach the marker at y 250. Each one breaks two rules: too small, an error, and
        // no number, a warning.
        var report = PictureValidator.Validate(PictureWithSlivers(40), "picture.svg");
        var tooSmall = report.Issues.Where(i => i.Rule == ValidationRules.RegionTooSmall).ToList();
        // The list is cut short and its last entry says how many more there were, so its length is
        // not the number of faults.
        Assert.InRange(tooSmall.Count, 2, 20);
        Assert.Contains("more", tooSmall[^1].Message, StringComparison.Ordinal);
        // The totals count all 40 of each kind, including those left out of the list. The command
        // line's summary relies on this.
        Assert.Equal(40, report.Errors);
        Assert.Equal(40, report.Warnings);
    }

    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        foreach (var path in Repository.CataloguePictures()) data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryBundledPictureValidatesWithTheRegionsTheAppBuilds(string name)
    {
        var path = Path.Combine(Repository.Catalogue, "pictures", name);
        var report = PictureValidator.ValidateFile(path);
        // Warnings count too, so a committed picture must have no findings at all.
        Assert.True(report.Issues.Count == 0, string.Join("\n", report.Issues));
        // Compares the validator's count with the app's for the same file, which catches the two
        // drifting apart on real pictures.
        Assert.Equal(AppRegionCount(File.ReadAllText(path), name), report.Regions);
    }
}
