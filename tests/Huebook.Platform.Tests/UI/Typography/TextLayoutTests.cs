using System.Numerics;
using Huebook.Platform.UI.Typography;

namespace Huebook.Platform.Tests.UI.Typography;

public sealed class TextLayoutTests
{
    readonly ApproximateTextMeasurer measurer = new();

    [Theory]
    [InlineData("No internet connection", 1000f, 1)]
    [InlineData("No internet connection", 200f, 2)]
    [InlineData("one\ntwo\n\nfour", 1000f, 4)]
    [InlineData("Supercalifragilistic", 50f, 4)] // one long word is cut between characters
    public void WrapsAtSpacesAndLineFeeds(string text, float width, int lines)
    {
        var layout = TextLayout.Create(text, 20, FontStyle.Normal, 1f, width, measurer);
        Assert.Equal(lines, layout.Lines.Count);
        Assert.All(layout.Lines, l => Assert.True(l.Width <= width));
        Assert.Equal(text.Replace("\n", "", StringComparison.Ordinal).Replace(" ", "", StringComparison.Ordinal),
            string.Concat(layout.Lines.Select(l => l.Text.Replace(" ", "", StringComparison.Ordinal))));
    }

    [Theory]
    [InlineData("100%", 400f, 200f, 100)]      // plenty of room: the maximum
    [InlineData("Try again", 60f, 200f, 24)]   // wrapped on two lines, limited by the width of "again"
    [InlineData("Try again", 400f, 30f, 25)]   // one line, limited by the height
    [InlineData("Try again", 100f, 60f, 25)]   // two lines, limited by the height
    [InlineData("Try again", 10f, 10f, 10)]    // nothing fits: the minimum
    public void BestFitTakesTheLargestSizeThatFits(string content, float width, float height, int expectedPixels)
    {
        using var ui = new UIFixture(1080, 1920);
        var box = UIFixture.Box(ui.Root, "label", new Vector2(0.5f), new Vector2(0.5f), new Vector2(width, height));
        var text = box.sceneObject.AddComponent<Text>();
        text.text = content;
        text.bestFit = true;
        text.minFontSize = 10;
        text.maxFontSize = 100;
        var layout = text.Layout(width, height, 1f, measurer);
        Assert.Equal(expectedPixels, layout.PixelSize);
    }
}
