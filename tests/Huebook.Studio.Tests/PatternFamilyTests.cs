/*
 * Runs the geometric generators at settings that give many small regions and checks that the
 * pictures stay valid. Each theory row names a preset in the generators table, which is run with
 * the row's seed and difficulty, built into regions, written as SVG and validated. A separate test
 * compares two pane scales of the same window.
 */
using Huebook.Imaging;
using Huebook.Imaging.Pictures;
using Huebook.Studio.Generators;
using Huebook.Studio.Validation;

namespace Huebook.Studio.Tests;

/// <summary>The geometric families at their densest settings still draw valid pictures of the wanted size.</summary>
public sealed class PatternFamilyTests
{
    /// <summary>
    /// The keys must match the first column of Seeds exactly, since a name not found here throws
    /// KeyNotFoundException. The instances are shared by the rows, so a generator must not carry
    /// state from one Generate call to the next.
    /// </summary>
    static readonly Dictionary<string, IPictureGenerator> generators = new()
    {
        ["stars"] = new StarTilingGenerator(),
        ["sun glass, fine panes"] = new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Sun, PaneScale = 0.88 },
        ["flower glass, fine panes"] = new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Flower, PaneScale = 0.92 },
        ["quilt of seven blocks a side"] = new QuiltGenerator { Blocks = 7 },
    };

    public static TheoryData<string, ulong, Difficulty, int, int> Seeds => new()
    {
        { "stars", 3, Difficulty.Expert, 850, 1000 },
        { "sun glass, fine panes", 1, Difficulty.Expert, 750, 1000 },
        { "flower glass, fine panes", 2, Difficulty.Expert, 750, 1000 },
        { "quilt of seven blocks a side", 1, Difficulty.Expert, 500, 1000 },
        { "quilt of seven blocks a side", 2, Difficulty.Easy, 250, 700 },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void DenseSettingGivesAValidPictureInRangeWithNoTinyRegions(string setting, ulong seed, Difficulty difficulty, int min, int max)
    {
        var built = PictureBuilder.Build(generators[setting].Generate(new SeededRandom(seed), difficulty));
        Assert.InRange(built.Regions.Count, min, max);
        Assert.All(built.Regions, r => Assert.True(r.InscribedRadius * 2 >= PictureBuilder.MinDiameter, $"region {r.Id} holds only {r.InscribedRadius * 2:0.0} units"));
        var report = PictureValidator.Validate(PictureSvgWriter.Write(built), $"{setting}_{seed}.svg");
        Assert.False(report.HasErrors, string.Join("; ", report.Issues));
        // Stricter than the figure families, where only errors fail the test: here a warning fails
        // it as well.
        Assert.DoesNotContain(report.Issues, i => i.Severity == IssueSeverity.Warning);
    }

    [Fact]
    public void FinerPanesCutTheSameWindowIntoMoreRegions()
    {
        // Seed, motif and difficulty are held fixed, so the pane scale alone accounts for a
        // difference in the count.
        int Regions(double scale) => PictureBuilder.Build(new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Heart, PaneScale = scale }
            .Generate(new SeededRandom(5), Difficulty.Hard)).Regions.Count;
        // Asks for over a fifth more: if scale 1 gave 200 regions, scale 0.85 would need more than
        // 240.
        Assert.True(Regions(0.85) > Regions(1) * 1.2);
    }
}
