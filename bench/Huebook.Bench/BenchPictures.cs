using Huebook.Studio;
using Huebook.Studio.Generators;
using Huebook.Imaging;
using Huebook.Imaging.Pictures;

namespace Huebook.Bench;

/// <summary>The stress pictures the benchmark opens, made by the studio's generator with a fixed seed.</summary>
public static class BenchPictures
{
    /// <summary>The seed and difficulty of the committed 5,000-region fixture, so that size is the same picture.</summary>
    public const ulong Seed = 1;

    /// <summary>Writes the picture of about <paramref name="regions"/> regions into <paramref name="folder"/>; its file name and region count.</summary>
    public static (string FileName, int Regions) Write(int regions, string folder)
    {
        var built = PictureBuilder.Build(new StressGenerator { Regions = regions }.Generate(new SeededRandom(Seed), Difficulty.Easy), StressGenerator.MinDiameter);
        var fileName = $"stress_{regions}_{Seed}.svg";
        File.WriteAllText(Path.Combine(folder, fileName), PictureSvgWriter.Write(built));
        return (fileName, built.Regions.Count);
    }
}
