/*
 * Pins down how colours are read from hexadecimal text and how two colours compare. Parsing is
 * checked through the bytes it yields, and comparison through both the operators and Equals, which
 * differ on purpose.
 */
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Tests.Graphics;

public sealed class ColorTests
{
    [Theory]
    [InlineData("FF0000", 255, 0, 0, 255)]
    [InlineData("#ff000080", 255, 0, 0, 128)]
    [InlineData("F80", 255, 136, 0, 255)]
    [InlineData("#F808", 255, 136, 0, 136)]
    [InlineData("#1A2b3C", 26, 43, 60, 255)]
    public void HtmlForms(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHtml(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("GG0000")]
    [InlineData(null)]
    public void BadTextGivesWhite(string? text)
    {
        Assert.False(Color.TryParseHtml(text, out var c));
        // Equals is the exact comparison, so failed parsing must yield precisely white.
        Assert.True(c.Equals(Color.white));
    }

    [Fact]
    public void EqualityIsTolerantButMembershipIsExact()
    {
        var a = new Color(0.5f, 0.25f, 1f);
        var b = new Color(0.5f + 1e-6f, 0.25f, 1f);
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(a != new Color(0.5f, 0.26f, 1f));
    }
}
