/*
 * Checks how FreestylePaletteSet turns JSON text into palettes: the size and colours of the
 * bundled set, the forms Parse accepts, and its empty result for unusable text.
 */
using Huebook.ColouringScreen;
using Huebook.Platform.Graphics;

namespace Huebook.Tests.ColouringScreen;

public sealed class FreestylePaletteSetTests
{
    [Fact]
    public void TheBundledPalettesAreEightOrMoreOfTenToTwelveValidColours()
    {
        var set = FreestylePaletteSet.Bundled();
        Assert.True(set.palettes.Count >= 8);
        Assert.All(set.palettes, p => Assert.InRange(p.colors.Count, 10, 12));
        // The palettes hold their colours without a leading #, so it is added for the parser; the
        // colour itself is the failure message.
        Assert.All(set.palettes.SelectMany(p => p.colors), c => Assert.True(Color.TryParseHtml("#" + c, out _), c));
    }

    [Fact]
    public void PalettesKeepTheirOrderAndAlphaForms()
    {
        var set = FreestylePaletteSet.Parse("""
            {"palettes":[{"title":"a","colors":["FF0000","ff000080"],"premium":null,"extra":1},{"title":"b","colors":["00F"]}]}
            """);
        // Six digits give alpha 255, the final 80 of ff000080 gives 128, and 00F is read as
        // 0000FF.
        var colors = set.AllColors().Select(c => c.ToBytes()).ToList();
        Assert.Equal([(255, 0, 0, 255), (255, 0, 0, 128), (0, 0, 255, 255)], colors.Select(c => ((int)c.R, (int)c.G, (int)c.B, (int)c.A)));
    }

    [Fact]
    public void CommentsAndTrailingCommasAreRead()
    {
        var set = FreestylePaletteSet.Parse("""
            { // hand-edited
              "palettes": [ { "title": "a", "colors": [ "FF0000", ], "premium": true, }, ],
            }
            """);
        Assert.Equal(["FF0000"], Assert.Single(set.palettes).colors);
    }

    /// <summary>
    /// Text that is no JSON, a null list and a missing list all end in an empty list, not in an
    /// exception or null.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"palettes\":null}")]
    [InlineData("{}")]
    public void BrokenTextGivesNoPalettes(string json) => Assert.Empty(FreestylePaletteSet.Parse(json).palettes);
}
