/*
 * Checks the committed catalogue pictures one by one, both as raw text and as a parsed
 * PictureDocument. Pictures supplies the file names, and each theory loads its file through Read.
 * The text checks matter because the app takes the view box and the embedded bitmap straight from
 * fixed places in the text, where equivalent XML laid out otherwise would not do. The parsed
 * checks cover layers, markers, colours, lines and how the regions cover the canvas.
 */
using System.Text.RegularExpressions;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;
using Huebook.Studio.Pictures;
using StbImageSharp;

namespace Huebook.Studio.Tests;

/// <summary>Every committed picture follows the layout the app's importer and colouring engine rely on.</summary>
public sealed partial class PictureLayoutTests
{
    public static TheoryData<string> Pictures()
    {
        var data = new TheoryData<string>();
        // Only the file name is passed on, which keeps test names short; Read puts the folder back
        // in front.
        foreach (var path in Repository.CataloguePictures()) data.Add(Path.GetFileName(path));
        return data;
    }

    static string Read(string name) => File.ReadAllText(Path.Combine(Repository.Catalogue, "pictures", name));

    [Theory]
    [MemberData(nameof(Pictures))]
    public void HeaderViewBoxAndLayerOrder(string name)
    {
        var text = Read(name);
        // Splitting at the line feed alone leaves a carriage return in place, so a file with
        // Windows line ends fails the exact comparison of its first line.
        var lines = text.Split('\n');
        Assert.Equal("<?xml version=\"1.0\" encoding=\"UTF-8\"?>", lines[0]);
        Assert.StartsWith("<svg ", lines[1], StringComparison.Ordinal);
        // The app reads the view box by splitting at single spaces.
        Assert.Contains("viewBox=\"0 0 512 512\"", lines[1], StringComparison.Ordinal);
        var document = PictureDocument.Parse(text);
        var special = name.EndsWith("_special.svg", StringComparison.Ordinal);
        string[] expected = special ? ["image", "g#colors", "g#lines"] : ["g#colors", "g#lines"];
        // Only the leading children have a fixed order. Whatever follows must be defs, and defs
        // must be there exactly when the picture has gradients.
        Assert.Equal(expected, document.RootChildren.Take(expected.Length));
        Assert.All(document.RootChildren.Skip(expected.Length), child => Assert.Equal("defs", child));
        Assert.Equal(document.Gradients.Count > 0, document.RootChildren.Contains("defs"));
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void SpecialBitmapSitsOnTheThirdLine(string name)
    {
        var lines = Read(name).Split('\n');
        if (!name.EndsWith("_special.svg", StringComparison.Ordinal))
        {
            Assert.DoesNotContain("<image", lines[2], StringComparison.Ordinal);
            return;
        }
        // As the app extracts it: the third line, after its first comma, up to the next double quote.
        var third = lines[2];
        // From base64,AAAA" this leaves AAAA. The first comma on the line decides where the data
        // starts, so an attribute holding a comma must not come before it.
        var payload = third[(third.IndexOf(',', StringComparison.Ordinal) + 1)..];
        payload = payload[..payload.IndexOf('"', StringComparison.Ordinal)];
        var image = ImageResult.FromMemory(Convert.FromBase64String(payload), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((512, 512), (image.Width, image.Height));
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void EveryShapeIsFollowedByItsMarkerPlacedInside(string name)
    {
        var document = PictureDocument.Parse(Read(name));
        Assert.NotEmpty(document.Units);
        foreach (var unit in document.Units)
        {
            Assert.True(unit.Count >= 2 && unit.Count % 2 == 0, "A unit holds shape and marker pairs.");
            // The even count checked above makes i + 1 a valid index throughout.
            for (var i = 0; i < unit.Count; i += 2)
            {
                var shape = unit[i];
                var marker = unit[i + 1];
                Assert.False(shape.IsMarker, "A marker came before any shape of its unit.");
                Assert.True(marker.IsMarker, "A shape is not followed by its marker.");
                // The middle of the marker's bounding box stands for its position in the checks
                // that follow.
                var (min, max) = new Shape(marker.Contours).Bounds();
                var centre = (min + max) / 2;
                // The 0.02 leaves room for rounding in the written coordinates.
                Assert.True(max.X - min.X >= 4 - 0.02, $"Marker at {centre} is smaller than 4 units.");
                Assert.True(shape.Contains(centre), $"Marker at {centre} lies outside its region.");
                // The marker sits at the region's widest point, so this is the region's inscribed radius.
                var clearance = Polygon.DistanceToEdges(shape.Contours, centre);
                // A radius of 3 is the six-unit circle a region must hold, less a little for
                // rounding and flattened curves.
                Assert.True(clearance >= 3 - 0.05, $"The region at {centre} holds only a {clearance * 2:0.0}-unit circle.");
                foreach (var corner in marker.Contours[0])
                    Assert.True(shape.Contains(corner), $"Marker at {centre} pokes out of its region.");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void FillsStrokesAndPathDataAreInTheSimpleForm(string name)
    {
        var text = Read(name);
        var document = PictureDocument.Parse(text);
        var regions = document.Shapes.Where(s => !s.IsMarker).ToList();
        // Collects the distinct colours to be numbered. A gradient counts once by its id, and the
        // prefix keeps it apart from plain fills.
        var palette = new HashSet<string>(StringComparer.Ordinal);
        foreach (var region in regions)
        {
            Assert.False(region.HasStroke || region.HasTransform);
            Assert.Matches(AbsolutePathData(), region.PathData);
            // The app gives no collider to a shape whose first outline has fewer than two pieces.
            var firstOutline = region.PathData[..(region.PathData.IndexOf('Z', StringComparison.Ordinal) + 1)];
            // The outline runs up to and including the first Z. M0 0L10 0L5 8Z has two pieces and
            // passes; an outline with no Z gives an empty string and fails.
            Assert.True(firstOutline.Count(c => c is 'L' or 'C' or 'Q' or 'A') >= 2, $"{firstOutline} has a one-piece outline.");
            if (region.GradientId is { } id)
            {
                Assert.True(document.Gradients.TryGetValue(id, out var gradient), $"{region.Fill} names no gradient.");
                Assert.All(gradient.Stops, s => Assert.NotEqual(Rgb.Magenta, s.Colour));
                palette.Add("gradient " + id);
            }
            else
            {
                Assert.Matches(UpperHex(), region.Fill);
                Assert.NotEqual(Rgb.Magenta.Hex, region.Fill);
                // Black and white regions are filled by the app itself and get no number.
                Assert.NotEqual(Rgb.White.Hex, region.Fill);
                Assert.NotEqual(Rgb.Black.Hex, region.Fill);
                palette.Add(region.Fill);
            }
        }
        Assert.InRange(palette.Count, 6, 16);
        Assert.InRange(regions.Count, 40, 1600);

        Assert.NotEmpty(document.Lines);
        foreach (var line in document.Lines)
        {
            Assert.InRange(line.Width, 1.5, 3);
            Assert.True(OkLch.FromRgb(line.Stroke).L < 0.35, "Lines are dark.");
            Assert.NotEqual(Rgb.Magenta, line.Stroke);
        }
        // The parser accepts attributes in any order, but the pattern only one. Equal counts mean
        // that every line was written in that exact form.
        Assert.Equal(document.Lines.Count, LinePath().Count(text));
        // Looks at the line with the svg element, and the next assertion at everything from the
        // colour layer on, so the embedded bitmap between them is not searched.
        Assert.DoesNotMatch(LongDecimals(), text[..Math.Min(text.Length, text.IndexOf("<g id=\"colors\">", StringComparison.Ordinal))].Split('\n')[1]);
        Assert.DoesNotMatch(LongDecimals(), text[text.IndexOf("<g id=\"colors\">", StringComparison.Ordinal)..]);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void RegionsTileThePictureWithoutOverlap(string name)
    {
        var document = PictureDocument.Parse(Read(name));
        var regions = document.Shapes.Where(s => !s.IsMarker).ToList();
        // A grid of 128 by 128 points, 4 units apart, running from 1.748 to 509.748 in both
        // directions.
        const int samples = 128;
        var cover = new int[samples * samples];
        foreach (var region in regions)
        {
            var (min, max) = new Shape(region.Contours).Bounds();
            for (var y = 0; y < samples; y++)
            {
                // Off the 0.1-unit grid the borders are written on, so no sample sits exactly on a border.
                var py = (y + 0.437) * 512 / samples;
                if (py < min.Y || py > max.Y) continue;
                for (var x = 0; x < samples; x++)
                {
                    var px = (x + 0.437) * 512 / samples;
                    // The bounds are tested first because Contains is the costly step and most
                    // points lie far from a given region.
                    if (px >= min.X && px <= max.X && region.Contains(new Vec2(px, py))) cover[y * samples + x]++;
                }
            }
        }
        // Each point must be counted exactly once: 0 is a gap between regions and 2 or more is an
        // overlap.
        var gaps = cover.Count(c => c == 0);
        var overlaps = cover.Count(c => c > 1);
        Assert.True(gaps == 0 && overlaps == 0, $"{gaps} sample points are in no region and {overlaps} in more than one.");
    }

    /// <summary>
    /// Allows absolute commands with plain numbers parted by spaces. Lower-case commands, H, V,
    /// commas and exponents do not match.
    /// </summary>
    [GeneratedRegex(@"^(M[-\d. ]+)([MLCQAZ][-\d. ]*)*$")]
    private static partial Regex AbsolutePathData();

    [GeneratedRegex(@"^#[0-9A-F]{6}$")]
    private static partial Regex UpperHex();

    /// <summary>
    /// Fixes the attribute order and the round joins and caps; the match ends at the first M of the
    /// path data.
    /// </summary>
    [GeneratedRegex(@"<path fill=""none"" stroke=""#[0-9A-F]{6}"" stroke-width=""[\d.]+"" stroke-linejoin=""round"" stroke-linecap=""round"" d=""M")]
    private static partial Regex LinePath();

    /// <summary>
    /// Finds three digits after a point: 12.345 matches and 12.34 does not.
    /// </summary>
    [GeneratedRegex(@"\d\.\d{3}")]
    private static partial Regex LongDecimals();
}
