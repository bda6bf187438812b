/*
 * Guards against device settings leaking into stored and received data. One method reads and
 * writes a sample of each kind: progress XML, SVG numbers, a quoted order and dates. It runs once
 * under the culture of the test run and once under the tested one, and the two results must be
 * equal. Fixed values at the end make sure that they do not agree on something wrong.
 */
using Huebook.Catalogue;
using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector.Svg;

namespace Huebook.Tests.Catalogue;

/// <summary>What the app reads from the server and from its own files means the same under every culture of the device.</summary>
public class CultureTests
{
    /// <summary>
    /// Holds decimal points and an exponent, which a culture with a decimal comma, such as German,
    /// would read differently.
    /// </summary>
    const string Svg = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0.5 1.25 512 511.75">
        <g><path fill="#E05A47" d="M10.5 20.25 L100.125 20.25 L100.125 1e2 Z"/></g>
        </svg>
        """;

    /// <summary>
    /// Includes a negative index and a third, whose many digits must survive being written and
    /// read.
    /// </summary>
    static readonly PlayerArtworkData progress = new()
    {
        coloredShapes = [3, -1],
        freestyleColor = ["FF0000"],
        randomizedOrderList = [1, 0],
        randomizardColorList = [new Color(0.5f, 0.1f, 1f / 3f, 1f)],
    };

    /// <summary>
    /// Returns a tuple, which compares by value, so one assertion covers all of its parts.
    /// </summary>
    static (string Xml, Rect ViewBox, float X, int Order, DateTime? Date, string Written) ReadEverything()
    {
        var scene = SVGParser.ImportSVG(Svg, ViewportOptions.DontPreserve).scene;
        var list = CatalogueJson.ParsePictures("""{"HD_WALLPAPER":[{"image_order":" 12 "}]}""")!;
        return (ProgressFile.ToXml(progress), Utils.GetViewBox(Svg), scene.root.children[0].shapes[0].contours[0].segments[1].p0.X,
            list.HD_WALLPAPER[0].image_order, GalleryManager.ParseDate("2026-12-23 07:30:00"),
            GalleryManager.FormatDate(new DateTime(2026, 12, 23, 18, 0, 0)));
    }

    /// <summary>
    /// The Thai, Persian and Saudi cultures have default calendars other than the Gregorian, so a
    /// careless date would get another year; German swaps the decimal point for a comma.
    /// </summary>
    [Theory]
    [InlineData("th-TH")]
    [InlineData("fa-IR")]
    [InlineData("ar-SA")]
    [InlineData("de-DE")]
    public void ServerAndStoredDataReadTheSameInEveryCulture(string culture)
    {
        var expected = ReadEverything();
        using (new CultureScope(culture))
        {
            var read = ReadEverything();
            Assert.Equal(expected, read);
            // Encodes and decodes inside the scope, so both directions run under the tested
            // culture; the colours must come back exactly.
            Assert.True(ProgressFile.TryDecode(ProgressFile.Encode(progress), out var back));
            Assert.Equal(progress.randomizardColorList, back.randomizardColorList);
        }
        Assert.Equal(new DateTime(2026, 12, 23, 7, 30, 0), expected.Date);
        Assert.Equal("2026-12-23 18:00:00", expected.Written);
        Assert.Equal(100.125f, expected.X);
    }
}
