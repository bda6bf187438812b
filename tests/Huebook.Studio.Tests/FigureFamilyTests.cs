/*
 * Draws pictures from the registered figure families and checks them from the generator through to
 * the validator. A seeded generator makes artwork, PictureBuilder turns it into regions,
 * PictureSvgWriter writes those as SVG, and the SVG is validated or parsed again. The tests share
 * no mutable state: each makes its own SeededRandom, so a row depends only on its family, seed and
 * difficulty.
 */
using Huebook.Studio.Generators;
using Huebook.Imaging;
using Huebook.Imaging.Pictures;
using Huebook.Studio.Pictures;
using Huebook.Studio.Validation;

namespace Huebook.Studio.Tests;

/// <summary>The figure families draw valid pictures of the wanted size at every seed, and seeds differ.</summary>
public sealed class FigureFamilyTests
{
    /// <summary>
    /// Each row gives the family name, seed, difficulty and the lowest and highest region count
    /// allowed, both ends included. A change to a generator's drawing order or random draws can
    /// move a count out of its range.
    /// </summary>
    public static TheoryData<string, ulong, Difficulty, int, int> Seeds => new()
    {
        { "cat", 3, Difficulty.Easy, 40, 120 },
        { "fox", 5, Difficulty.Easy, 40, 120 },
        { "owl", 7, Difficulty.Medium, 60, 400 },
        { "fish", 11, Difficulty.Easy, 40, 120 },
        { "bird", 13, Difficulty.Easy, 40, 120 },
        { "turtle", 17, Difficulty.Medium, 40, 400 },
        { "bouquet", 19, Difficulty.Easy, 40, 120 },
        { "underwater", 23, Difficulty.Hard, 200, 900 },
        { "town", 29, Difficulty.Medium, 60, 400 },
        { "harbour", 31, Difficulty.Easy, 40, 120 },
        { "space", 37, Difficulty.Easy, 40, 120 },
        { "stilllife", 41, Difficulty.Medium, 40, 400 },
        { "forest", 43, Difficulty.Easy, 40, 120 },
        // The dense levels: patterned rooms, fields, pebbles, bricks and tiles, extra figures.
        { "cat", 1, Difficulty.Hard, 200, 600 },
        { "cat", 2, Difficulty.Expert, 400, 900 },
        { "fox", 3, Difficulty.Expert, 100, 400 },
        { "owl", 5, Difficulty.Expert, 150, 400 },
        { "fish", 1, Difficulty.Hard, 120, 400 },
        { "bird", 7, Difficulty.Expert, 120, 400 },
        { "turtle", 3, Difficulty.Expert, 120, 400 },
        { "bouquet", 1, Difficulty.Hard, 120, 400 },
        { "underwater", 1, Difficulty.Expert, 450, 900 },
        { "town", 1, Difficulty.Hard, 200, 600 },
        { "town", 2, Difficulty.Expert, 450, 900 },
        { "stilllife", 4, Difficulty.Hard, 200, 600 },
        { "forest", 3, Difficulty.Expert, 120, 400 },
    };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void SeedGivesAValidPictureInRangeWithNoTinyRegions(string family, ulong seed, Difficulty difficulty, int min, int max)
    {
        var generator = GeneratorRegistry.Find(family)!;
        var built = PictureBuilder.Build(generator.Generate(new SeededRandom(seed), difficulty));
        Assert.InRange(built.Regions.Count, min, max);
        // The same limits of 6 to 16 colours that PictureLayoutTests sets for the committed
        // pictures.
        Assert.InRange(built.PaletteHex.Count, 6, 16);
        // The inscribed radius is that of the largest circle the region holds, so twice it is the
        // width to compare with the minimum diameter.
        Assert.All(built.Regions, r => Assert.True(r.InscribedRadius * 2 >= PictureBuilder.MinDiameter, $"region {r.Id} holds only {r.InscribedRadius * 2:0.0} units"));
        // The written SVG is validated, not the built model, so faults of the writer show here
        // too. The name does not end in _special, so the picture is judged as an ordinary one.
        var report = PictureValidator.Validate(PictureSvgWriter.Write(built), $"{family}_{seed}.svg");
        Assert.False(report.HasErrors, string.Join("; ", report.Issues));
    }

    [Theory]
    [InlineData("cat")]
    [InlineData("town")]
    [InlineData("harbour")]
    [InlineData("space")]
    [InlineData("fox")]
    [InlineData("forest")]
    public void TwoSeedsOfAFamilyAreNotNearCopies(string family)
    {
        var generator = GeneratorRegistry.Find(family)!;
        // The signature is taken from the picture written and parsed back, as it would be for a
        // file on disk.
        SimilarityCheck.Signature Of(ulong seed) =>
            SimilarityCheck.SignatureOf(PictureDocument.Parse(PictureSvgWriter.Write(PictureBuilder.Build(generator.Generate(new SeededRandom(seed), Difficulty.Easy)))));
        // A higher score means more alike, so two seeds of one family must stay below the
        // threshold.
        Assert.True(SimilarityCheck.Score(Of(1), Of(2)) < SimilarityCheck.Threshold);
    }
}
