namespace Huebook.Studio.Generators;

/// <summary>The picture families by name.</summary>
public static class GeneratorRegistry
{
    public static IReadOnlyList<IPictureGenerator> All { get; } =
    [
        new MandalaGenerator(),
        new StainedGlassGenerator(),
        new QuiltGenerator(),
        new StarTilingGenerator(),
        new LandscapeGenerator(),
        new GardenGenerator(),
        new StressGenerator(),
    ];

    public static IPictureGenerator? Find(string family) =>
        All.FirstOrDefault(g => string.Equals(g.Family, family, StringComparison.OrdinalIgnoreCase));
}
