using Huebook.Studio.Generators;

namespace Huebook.Studio.Catalogue;

/// <summary>
/// What the bundled catalogue holds: its categories, every picture with the generator and seed that draw
/// it, and the latest, freestyle and daily lists. Each picture's randomness is forked from the catalogue
/// seed by the picture's name, so adding a picture never changes the others.
/// </summary>
public sealed class CataloguePlan
{
    public required IReadOnlyList<PlannedCategory> Categories { get; init; }
    public required IReadOnlyList<PlannedPicture> Pictures { get; init; }
    public required IReadOnlyList<string> Latest { get; init; }
    public required IReadOnlyList<string> LatestFreestyle { get; init; }
    public required IReadOnlyList<string> Daily { get; init; }

    public static CataloguePlan Create(ulong seed)
    {
        var root = new SeededRandom(seed);
        SeededRandom For(string name) => root.Fork(name);

        var mandala = new MandalaGenerator();
        var glass = new StainedGlassGenerator();
        var quilt = new QuiltGenerator();
        var stars = new StarTilingGenerator();

        PlannedPicture Picture(string id, string stem, string cid, string description, Difficulty difficulty,
            IPictureGenerator generator, int order = 0, string? randomName = null) =>
            new(id, stem, [cid], order, description, difficulty,
                attempt => generator.Generate(For(randomName ?? stem).Fork($"attempt {attempt}"), difficulty));

        var pictures = new List<PlannedPicture>
        {
            Picture("101", "mandala_01", "1", "A flower mandala with petals in every ring.", Difficulty.Easy, mandala),
            Picture("102", "mandala_02", "1", "A calm mandala of stars and scallops.", Difficulty.Easy, mandala),
            Picture("103", "mandala_03", "1", "A lotus mandala with many small petals.", Difficulty.Medium, mandala),
            Picture("104", "mandala_04", "1", "A rich mandala for a long, quiet evening.", Difficulty.Medium, mandala),

            Picture("105", "mandala_05", "1", "A sunny little mandala for a short break.", Difficulty.Easy, mandala),
            Picture("106", "mandala_06", "1", "Petals and dots in gentle circles.", Difficulty.Easy, mandala),

            Picture("201", "glass_01", "2", "A stained glass heart full of warm light.", Difficulty.Easy,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Heart }),
            Picture("202", "quilt_01", "2", "A cosy patchwork quilt of simple blocks.", Difficulty.Easy, quilt),
            Picture("203", "glass_02", "2", "A stained glass star in a leaded frame.", Difficulty.Medium,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Star }),
            Picture("204", "quilt_02", "2", "A busy quilt of stars and pinwheels.", Difficulty.Medium, quilt),

            Picture("205", "stars_01", "2", "Six-pointed stars in a honeycomb.", Difficulty.Easy, stars),
            Picture("206", "stars_02", "2", "A field of stars set in hexagons.", Difficulty.Medium, stars),
            Picture("207", "glass_03", "2", "A stained glass sun with bright rays.", Difficulty.Easy,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Sun }),
            Picture("208", "quilt_03", "2", "Patchwork blocks in friendly colours.", Difficulty.Easy, quilt),

            Picture("301", "meadow_01", "3", "Green fields under a soft morning sky.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Morning, Lake = false, Gradients = true }),
            Picture("302", "mountains_01", "3", "Snowy peaks above a bright blue lake.", Difficulty.Medium,
                new LandscapeGenerator { Time = TimeOfDay.Noon, House = false, Gradients = true }),
            Picture("303", "sunset_special", "3", "A glowing sunset: colour it to reveal the painting.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Evening, Mountains = false }),

            Picture("304", "hills_01", "3", "Rolling hills and a little house at noon.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Noon, Lake = false, Mountains = false }),
            Picture("305", "lakeside_01", "3", "A peaceful morning by the water.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Morning, Mountains = false }),

            Picture("401", "free_mandala_01", "20", "A big mandala to paint in any colours you like.", Difficulty.Medium, mandala),
            Picture("402", "free_glass_01", "20", "A stained glass flower for your own colours.", Difficulty.Medium,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Flower }),
            Picture("403", "free_valley_01", "20", "A quiet valley waiting for your palette.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Noon, Lake = false }),
        };

        var times = new[] { TimeOfDay.Morning, TimeOfDay.Noon, TimeOfDay.Evening, TimeOfDay.Night };
        var storyText = new[]
        {
            "Morning mist lifts over the lake.",
            "The lake sparkles under the midday sun.",
            "The sun sinks behind the mountains.",
            "Stars and moonlight over the sleeping lake.",
        };
        for (var i = 0; i < times.Length; i++)
        {
            // One layout seed for all four, so the place stays the same while the light changes.
            var generator = new LandscapeGenerator { Time = times[i] };
            pictures.Add(Picture($"50{i + 1}", $"lake_{i + 1}_{times[i].ToString().ToLowerInvariant()}", "30", storyText[i],
                Difficulty.Easy, generator, order: i + 1, randomName: "lake story"));
        }

        return new CataloguePlan
        {
            Categories =
            [
                new("1", "basic", "Mandalas", "Round patterns to calm the mind.", "mandalas"),
                new("2", "basic", "Patterns", "Quilts, stars and stained glass.", "patterns"),
                new("3", "basic", "Nature", "Hills, lakes and skies to fill with colour.", "nature"),
                new("20", "freestyle", "Free Paint", "Colour anything, any way you like.", "free"),
                new("30", "story", "A Day by the Lake", "One lake from sunrise to starlight.", "lake"),
            ],
            Pictures = pictures,
            Latest = ["206", "303", "104", "204", "302", "103", "203", "301", "101", "201", "102", "202"],
            LatestFreestyle = ["401", "402", "403"],
            // Entry 0 is tomorrow's picture, entry 1 today's, then one a day back.
            Daily = ["105", "207", "304", "208", "106", "305", "205"],
        };
    }
}
