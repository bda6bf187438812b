/*
 * Builds catalogue pictures from a seed and compares them with a second build, with a build from
 * another seed, and with the committed catalogue. The committed comparison first matches the file
 * lists, then the bytes, and falls back to decoded pixels where PNG compression may differ.
 * SamePixels does that for PNG files, and SameSpecialPicture for SVG files that embed a PNG on
 * their third line.
 */
using Huebook.Studio.Catalogue;
using StbImageSharp;

namespace Huebook.Studio.Tests;

/// <summary>A seed always gives the same files, and the committed catalogue is what its seed gives.</summary>
public sealed class ReproducibilityTests
{
    static FreshCatalogue Fresh => FreshCatalogue.Shared;

    const ulong CatalogueSeed = FreshCatalogue.Seed;

    [Theory]
    [InlineData("mandala_03")]
    [InlineData("sunset_special")]
    [InlineData("grow_6_bloom")]
    public void SameSeedGivesSameBytes(string stem)
    {
        // Single also fails the test if the plan has no picture of this stem, or more than one.
        var planned = CataloguePlan.Create(CatalogueSeed).Pictures.Single(p => p.Stem == stem);
        var first = CatalogueBuilder.BuildPicture(planned, CatalogueSeed);
        var second = CatalogueBuilder.BuildPicture(planned, CatalogueSeed);
        Assert.Equal(first.Svg, second.Svg);
        Assert.Equal(first.Preview, second.Preview);
    }

    [Fact]
    public void OtherSeedGivesOtherPictures()
    {
        var a = CataloguePlan.Create(CatalogueSeed).Pictures.Single(p => p.Stem == "mandala_01");
        // The changed seed goes into both the plan and the build, while the stem stays the same,
        // so the two pictures hold the same place in their catalogues.
        var b = CataloguePlan.Create(CatalogueSeed + 1).Pictures.Single(p => p.Stem == "mandala_01");
        Assert.NotEqual(CatalogueBuilder.BuildPicture(a, CatalogueSeed).Svg, CatalogueBuilder.BuildPicture(b, CatalogueSeed + 1).Svg);
    }

    [Fact]
    public void CommittedCatalogueMatchesItsSeed()
    {
        // The value is discarded, so the read matters only for what it sets off; keep it ahead of
        // listing the folder.
        _ = Fresh.Pictures;
        var folder = Fresh.Folder;
        var committed = Repository.Catalogue;
        var files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(folder, p)).Order(StringComparer.Ordinal).ToList();
        // Comparing whole lists catches missing and surplus files alike, and ensures that each
        // path read in the loop exists on both sides.
        Assert.Equal(files, Directory.EnumerateFiles(committed, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(committed, p)).Order(StringComparer.Ordinal));
        foreach (var file in files)
        {
            var fresh = File.ReadAllBytes(Path.Combine(folder, file));
            var kept = File.ReadAllBytes(Path.Combine(committed, file));
            if (fresh.AsSpan().SequenceEqual(kept)) continue;
            // Deflate output may differ between runtime builds; what must not differ is the pixels.
            if (file.EndsWith(".png", StringComparison.Ordinal))
                Assert.True(SamePixels(fresh, kept), $"{file} differs from a fresh build; run build-catalogue again.");
            else if (file.EndsWith("_special.svg", StringComparison.Ordinal))
                Assert.True(SameSpecialPicture(fresh, kept), $"{file} differs from a fresh build; run build-catalogue again.");
            else
                Assert.Fail($"{file} differs from a fresh build; run build-catalogue again.");
        }
    }

    static bool SamePixels(byte[] a, byte[] b)
    {
        // Decoding both to RGBA makes the comparison independent of how each file stores its
        // colours.
        var x = ImageResult.FromMemory(a, ColorComponents.RedGreenBlueAlpha);
        var y = ImageResult.FromMemory(b, ColorComponents.RedGreenBlueAlpha);
        // The sizes are needed as well as the data: a 2 × 8 and a 4 × 4 image of one colour have
        // identical bytes.
        return x.Width == y.Width && x.Height == y.Height && x.Data.AsSpan().SequenceEqual(y.Data);
    }

    static bool SameSpecialPicture(byte[] a, byte[] b)
    {
        var x = System.Text.Encoding.UTF8.GetString(a).Split('\n');
        var y = System.Text.Encoding.UTF8.GetString(b).Split('\n');
        // Index 2 is the line with the embedded PNG; the rest must match exactly.
        if (x.Length != y.Length || !x.Where((line, i) => i != 2).SequenceEqual(y.Where((line, i) => i != 2))) return false;
        // Takes what lies between the first comma and the last double quote of the line, so
        // base64,QUJD" yields QUJD. A comma earlier in the line would break the decoding.
        static byte[] Png(string line) => Convert.FromBase64String(line[(line.IndexOf(',', StringComparison.Ordinal) + 1)..line.LastIndexOf('"')]);
        return SamePixels(Png(x[2]), Png(y[2]));
    }
}
