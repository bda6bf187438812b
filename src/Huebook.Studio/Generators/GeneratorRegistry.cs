/*
 * Builds one shared list of ready-made picture generators at type load and looks them up in it by
 * family name.
 */
namespace Huebook.Studio.Generators;

/// <summary>The picture families by name.</summary>
public static class GeneratorRegistry
{
    /// <summary>
    /// The generators are created once and shared by callers; the fixed-kind animal entries differ
    /// from the plain one only in FixedKind.
    /// </summary>
    public static IReadOnlyList<IPictureGenerator> All { get; } =
    [
        new MandalaGenerator(),
        new StainedGlassGenerator(),
        new QuiltGenerator(),
        new StarTilingGenerator(),
        new LandscapeGenerator(),
        new GardenGenerator(),
        new AnimalGenerator(),
        new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Cat },
        new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Fox },
        new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Owl },
        new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Fish },
        new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Bird },
        new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Turtle },
        new BouquetGenerator(),
        new UnderwaterGenerator(),
        new TownGenerator(),
        new HarbourGenerator(),
        new SpaceGenerator(),
        new StillLifeGenerator(),
        new ForestGenerator(),
        new StressGenerator(),
    ];

    /// <summary>
    /// Scans in list order and ignores case, so the first match wins if two entries share a name;
    /// an unknown name gives null.
    /// </summary>
    public static IPictureGenerator? Find(string family) =>
        All.FirstOrDefault(g => string.Equals(g.Family, family, StringComparison.OrdinalIgnoreCase));
}
