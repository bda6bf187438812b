/*
 * Checks the helpers for view boxes, HTML colours, midpoints, connection errors and files in the
 * data folder. Bad text must give a fallback value and a log line, not an exception. Tests that
 * read the log or touch files open a TempDataFolder first, because it makes an engine with a
 * recording log and its own folder current until it is disposed.
 */
using System.Numerics;
using Huebook.Catalogue;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;

namespace Huebook.Tests.Catalogue;

public class UtilsTests
{
    /// <summary>
    /// Covers negative and fractional values and exponents in either case: "1e1" is 10 and "5E2" is
    /// 500.
    /// </summary>
    public static TheoryData<string, Rect> ViewBoxes => new()
    {
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1024 768\" width=\"10\">", new Rect(0, 0, 1024, 768) },
        { "<svg viewBox=\"-10.5 2.25 300.75 400\"><path d=\"M0 0\"/></svg>", new Rect(-10.5f, 2.25f, 300.75f, 400) },
        { "<svg viewBox=\"1e1 0 5E2 6\">", new Rect(10, 0, 500, 6) },
        // Without a view box attribute the reading starts at the beginning of the text.
        { "1 2 3 4\" rest", new Rect(1, 2, 3, 4) },
    };

    [Theory]
    [MemberData(nameof(ViewBoxes))]
    public void GetViewBoxReadsFourSpaceSeparatedNumbers(string svg, Rect expected) =>
        Assert.Equal(expected, Utils.GetViewBox(svg));

    [Fact]
    public void GetViewBoxReadsDecimalPointsUnderACommaCulture()
    {
        // In this culture the point groups digits, so a culture-bound parse would read "1.25" as
        // 125.
        using var culture = new CultureScope("de-DE");
        Assert.Equal(new Rect(0.5f, 1.25f, 100.5f, 200.75f), Utils.GetViewBox("<svg viewBox=\"0.5 1.25 100.5 200.75\">"));
    }

    /// <summary>
    /// Doubled spaces, commas, a missing closing quote, text that stops early and a missing
    /// attribute all end in the same empty rectangle with a warning.
    /// </summary>
    [Theory]
    [InlineData("<svg viewBox=\"0  0 100 100\">")]
    [InlineData("<svg viewBox=\"0,0,100,100\" width=\"1\">")]
    [InlineData("<svg viewBox=\"0,0 100 100\">")]
    [InlineData("<svg viewBox=\"0 0 100 100")]
    [InlineData("<svg viewBox=\"")]
    [InlineData("<svg viewBox=")]
    [InlineData("")]
    [InlineData("<svg width=\"100\" height=\"100\">")]
    public void GetViewBoxOnMalformedNumbersLogsAndGivesAnEmptyRect(string svg)
    {
        using var folder = new TempDataFolder();
        Assert.Equal(default, Utils.GetViewBox(svg));
        Assert.Contains(folder.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("view box", StringComparison.Ordinal));
    }

    /// <summary>
    /// Six digits mean full opacity; in eight the last two are alpha, so 80 is 128 / 255. Letter
    /// case does not matter, and 0x33 is 51 / 255 = 0.2.
    /// </summary>
    [Theory]
    [InlineData("#FF0000", 1f, 0f, 0f, 1f)]
    [InlineData("#00ff0080", 0f, 1f, 0f, 128 / 255f)]
    [InlineData("#336699", 0.2f, 0.4f, 0.6f, 1f)]
    public void GetColorFromHexParsesHtmlColours(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Utils.GetColorFromHex(hex));

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    public void GetColorFromHexOnBadTextLogsAndGivesWhite(string hex)
    {
        using var folder = new TempDataFolder();
        Assert.Equal(Color.white, Utils.GetColorFromHex(hex));
        // Every line contains the empty string, so for empty text the check looks for the message
        // instead.
        Assert.True(folder.Log.Contains(hex.Length == 0 ? "Not an HTML colour" : hex));
    }

    [Fact]
    public void GetMidPointIsMovedByDirectionCrossXAxis()
    {
        // Along y: (0,1,0) × (1,0,0) = (0,0,-1).
        Assert.Equal(new Vector3(0, 2, -1), Utils.GetMidPoint(new Vector3(0, 0, 0), new Vector3(0, 4, 0)));
        // Along x the cross product vanishes.
        Assert.Equal(new Vector3(3, 0, 0), Utils.GetMidPoint(new Vector3(2, 0, 0), new Vector3(4, 0, 0)));
        // Along z: (0,0,1) × (1,0,0) = (0,1,0).
        Assert.Equal(new Vector3(1, 2, 5), Utils.GetMidPoint(new Vector3(1, 1, 0), new Vector3(1, 1, 10)));
    }

    /// <summary>
    /// The direction between equal points has length zero, and normalising it would divide zero by
    /// zero.
    /// </summary>
    [Fact]
    public void GetMidPointOfCoincidentPointsIsThePointNotNaN() =>
        Assert.Equal(new Vector3(1, 2, 3), Utils.GetMidPoint(new Vector3(1, 2, 3), new Vector3(1, 2, 3)));

    [Fact]
    public void UnableToConnectLogsAddressAndMessage()
    {
        using var folder = new TempDataFolder();
        Utils.UnableToConnect("https://h/huevault/api.php?latest", "HTTP 404");
        Assert.Contains((LogLevel.Warning, "https://h/huevault/api.php?latest / error -HTTP 404"), folder.Log.Lines);
    }

    [Fact]
    public void FileFunctionsWorkInTheDataFolder()
    {
        using var folder = new TempDataFolder();
        // Before the file exists, each function answers with false or null and does not throw.
        Assert.False(Utils.FileExist("rose.svg"));
        Assert.Null(Utils.GetSvgData("rose.svg"));
        Assert.False(Utils.DeleteSave("rose.svg"));

        // The letters outside ASCII show that the text is read back with the encoding it was
        // written in.
        File.WriteAllText(Path.Combine(folder.Path, "rose.svg"), "<svg>ünïcode</svg>");
        Assert.True(Utils.FileExist("rose.svg"));
        Assert.Equal("<svg>ünïcode</svg>", Utils.GetSvgData("rose.svg"));
        Assert.True(Utils.DeleteSave("rose.svg"));
        Assert.False(Utils.FileExist("rose.svg"));
    }
}
