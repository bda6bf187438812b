/*
 * Regenerates the stress picture from seed 1, compares it with the committed fixture and validates
 * it. A deliberate change to the generator, builder or writer that alters the output needs a new
 * fixture.
 */
using Huebook.Studio.Generators;
using Huebook.Imaging;
using Huebook.Imaging.Pictures;
using Huebook.Studio.Validation;

namespace Huebook.Studio.Tests;

/// <summary>The benchmark's 5,000-region picture: the committed copy is what the generator makes, and it loads in the app.</summary>
public sealed class StressPictureTests
{
    static readonly string Fixture = Path.Combine(Repository.Root, "tests", "Huebook.Studio.Tests", "Fixtures", "stress_5000.svg");

    [Fact]
    public void FixtureIsTheGeneratorsOutputAndValidates()
    {
        var built = PictureBuilder.Build(new StressGenerator { Regions = 5000 }.Generate(new SeededRandom(1), Difficulty.Easy), StressGenerator.MinDiameter);
        var svg = PictureSvgWriter.Write(built);
        // The text must match character for character, line endings included.
        Assert.Equal(File.ReadAllText(Fixture), svg);
        // Regions = 5000 is a target, so the built count may miss it slightly.
        Assert.InRange(built.Regions.Count, 4900, 5200);
        var report = PictureValidator.Validate(svg, "stress_5000.svg");
        Assert.False(report.HasErrors, string.Join("\n", report.Issues));
    }
}
