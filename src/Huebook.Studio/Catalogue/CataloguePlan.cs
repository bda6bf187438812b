/*
 * Builds the whole catalogue as data: Create lists the hand-written pictures, has
 * AddFigurePictures append the figure families, adds the two story series, and returns them with
 * the categories and the latest, freestyle and daily id lists. Nothing is drawn at that point.
 * Each picture carries a delegate that CatalogueBuilder calls later with an attempt number, and
 * which then forks the seed and runs the generator. Ids, stems and category numbers are plain
 * strings that tie these tables together, so a change in one table often needs a matching change
 * in another.
 */
using Huebook.Imaging;
using Huebook.Studio.Generators;

namespace Huebook.Studio.Catalogue;

/// <summary>
/// What the bundled catalogue holds: its categories, every picture with the generator and seed that draw
/// it, and the latest, freestyle and daily lists. Each picture's randomness is forked from the catalogue
/// seed by the picture's name, so adding a picture never changes the others.
/// </summary>
public sealed class CataloguePlan
{
    /// <summary>
    /// Each category needs at least one picture that names its number: CatalogueBuilder.Build takes
    /// the first such picture for the category's icon and throws when there is none.
    /// </summary>
    public required IReadOnlyList<PlannedCategory> Categories { get; init; }
    /// <summary>
    /// Order matters: it is the order in which files are written and results returned, and the
    /// first picture of a category supplies that category's icon. Ids must be unique, because Build
    /// keys its results by id and its ToDictionary call throws on a second picture with the same
    /// one.
    /// </summary>
    public required IReadOnlyList<PlannedPicture> Pictures { get; init; }
    /// <summary>
    /// Picture ids, here from the basic categories only. Create does not look them up in Pictures,
    /// so a picture that is removed or renumbered has to be changed here by hand.
    /// </summary>
    public required IReadOnlyList<string> Latest { get; init; }
    /// <summary>
    /// Picture ids from the two freestyle categories, 20 and 21, kept apart from Latest; the two
    /// lists share no id.
    /// </summary>
    public required IReadOnlyList<string> LatestFreestyle { get; init; }
    /// <summary>
    /// Picture ids by day, where the position is the date: entry n is the picture of n - 1 days
    /// ago, so the last of the thirty, entry 29, belongs to 28 days back. Inserting an id at the
    /// front moves every later one back by a day. As listed, no id is also in Latest.
    /// </summary>
    public required IReadOnlyList<string> Daily { get; init; }

    /// <summary>
    /// The seed reaches only the random streams behind the drawings; ids, texts, difficulties and
    /// lists are the same for every seed. The order of the steps below is the order of Pictures.
    /// </summary>
    public static CataloguePlan Create(ulong seed)
    {
        // The pictures' delegates capture this generator and fork it only when they are drawn,
        // long after Create has returned. CatalogueBuilder draws pictures in parallel and in no
        // fixed order, so repeatable output relies on Fork giving a result that depends on the
        // seed and the name, not on earlier calls.
        var root = new SeededRandom(seed);
        SeededRandom For(string name) => root.Fork(name);

        // One instance of each serves many pictures, possibly on several threads at once, so
        // Generate must not carry state from one call to the next. Pictures that share an instance
        // differ only through their random stream and difficulty.
        var mandala = new MandalaGenerator();
        var glass = new StainedGlassGenerator();
        var quilt = new QuiltGenerator();
        var stars = new StarTilingGenerator();
        var garden = new GardenGenerator();

        // Makes one entry with a single category and a delegate that gives each attempt its own
        // stream. For mandala_01 the first draw uses the fork "mandala_01", then "attempt 0"; if
        // it falls outside the 40 to 120 regions of an easy picture, CatalogueBuilder asks for
        // "attempt 1", and so on up to "attempt 7". A randomName replaces the stem for the stream
        // alone: quilt_05 draws from "quilt_05 c" but keeps its stem. Without one, renaming the
        // stem changes the drawing.
        PlannedPicture Picture(string id, string stem, string cid, string description, Difficulty difficulty,
            IPictureGenerator generator, int order = 0, string? randomName = null) =>
            new(id, stem, [cid], order, description, difficulty,
                attempt => generator.Generate(For(randomName ?? stem).Fork($"attempt {attempt}"), difficulty));

        // Ids need not ascend here, but the first entry of a category decides its icon: 101, 201,
        // 301, 701, 401 and 411 do so for categories 1, 2, 3, 4, 20 and 21. Put new entries after
        // those to keep the icons as they are.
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

            Picture("107", "mandala_07", "1", "Leaves and petals turning round a bright heart.", Difficulty.Easy, mandala),
            Picture("108", "mandala_08", "1", "A detailed rose window of a mandala.", Difficulty.Medium, mandala),
            Picture("109", "mandala_09", "1", "Soft rings of scallops and stars.", Difficulty.Easy, mandala),
            Picture("110", "mandala_10", "1", "A patient mandala with many fine rings.", Difficulty.Medium, mandala),
            Picture("111", "mandala_11", "1", "A sunburst mandala of narrow, busy rings.", Difficulty.Hard, mandala),

            Picture("209", "stars_03", "2", "Bold stars in a sunny honeycomb.", Difficulty.Easy, stars),
            Picture("210", "glass_04", "2", "A stained glass flower in a leaded window.", Difficulty.Easy,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Flower }),
            Picture("211", "quilt_04", "2", "A patchwork quilt for a rainy day.", Difficulty.Medium, quilt),
            Picture("212", "glass_05", "2", "A stained glass heart of many small panes.", Difficulty.Medium,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Heart }),
            Picture("213", "stars_04", "2", "Small stars set close in a busy tiling.", Difficulty.Medium, stars),
            Picture("214", "glass_06", "2", "A stained glass star of hundreds of tiny panes, for experts.", Difficulty.Expert,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Star }),
            Picture("215", "stars_05", "2", "A dense field of little stars for a long evening.", Difficulty.Hard, stars),
            Picture("216", "stars_06", "2", "Rows upon rows of tiny stars, for experts.", Difficulty.Expert, stars,
                randomName: "stars_06 h"),
            Picture("217", "glass_07", "2", "A stained glass sun of countless small panes, for experts.", Difficulty.Expert,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Sun, PaneScale = 0.88 }),
            Picture("218", "glass_08", "2", "A stained glass flower cut into the finest panes, for experts.", Difficulty.Expert,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Flower, PaneScale = 0.92 }),
            Picture("219", "quilt_05", "2", "A great quilt of forty-nine blocks, for experts.", Difficulty.Expert,
                new QuiltGenerator { Blocks = 7 }, randomName: "quilt_05 c"),

            Picture("306", "lakeside_02", "3", "Warm evening light over a quiet lake.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Evening, Mountains = false, Gradients = true }),
            Picture("307", "mountains_02", "3", "Mountains sleeping under the moon and stars.", Difficulty.Medium,
                new LandscapeGenerator { Time = TimeOfDay.Night, House = false }),
            Picture("308", "meadow_02", "3", "A cottage meadow glowing at sunset.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Evening, Lake = false, Gradients = true }),
            Picture("309", "hills_02", "3", "Pink dawn over the hills.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Dawn, Lake = false, Mountains = false }),
            Picture("310", "dawn_special", "3", "A lake at first light: colour it to reveal the painting.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Dawn }),
            Picture("311", "valley_01", "3", "A wide valley under a big blue sky.", Difficulty.Medium,
                new LandscapeGenerator { Time = TimeOfDay.Noon, Gradients = true }),

            Picture("701", "garden_01", "4", "Daisies and tulips by the garden fence.", Difficulty.Easy, garden),
            Picture("702", "garden_02", "4", "A sunny flower bed with a butterfly.", Difficulty.Easy, garden),
            Picture("703", "garden_03", "4", "A row of bright flowers under a soft sky.", Difficulty.Easy,
                new GardenGenerator { Gradients = true }),
            Picture("704", "garden_04", "4", "A wide bed of flowers and two butterflies.", Difficulty.Medium, garden),
            Picture("705", "garden_05", "4", "Buds waiting to open by the fence.", Difficulty.Easy, new GardenGenerator { Stage = 4 }),
            Picture("706", "garden_special", "4", "A summer garden: colour it to reveal the painting.", Difficulty.Easy, garden),
            Picture("707", "garden_06", "4", "Tall flowers nodding in the breeze.", Difficulty.Medium,
                new GardenGenerator { Gradients = true }),
            Picture("708", "garden_07", "4", "The first flowers of the year.", Difficulty.Easy, new GardenGenerator { Stage = 5 }),

            Picture("401", "free_mandala_01", "20", "A big mandala to paint in any colours you like.", Difficulty.Medium, mandala),
            Picture("402", "free_glass_01", "20", "A stained glass flower for your own colours.", Difficulty.Medium,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Flower }),
            Picture("403", "free_valley_01", "20", "A quiet valley waiting for your palette.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Noon, Lake = false }),
            Picture("404", "free_garden_01", "20", "A flower garden for any colours you dream of.", Difficulty.Easy, garden),
            Picture("405", "free_lake_01", "20", "A lake at dawn for your own palette.", Difficulty.Easy,
                new LandscapeGenerator { Time = TimeOfDay.Dawn, House = false }),

            Picture("411", "free_stars_01", "21", "Stars in hexagons, coloured your way.", Difficulty.Easy, stars),
            Picture("412", "free_quilt_01", "21", "A quilt to patch in your favourite colours.", Difficulty.Easy, quilt),
            Picture("413", "free_mandala_02", "21", "A mandala for free colouring.", Difficulty.Easy, mandala),
            Picture("414", "free_glass_02", "21", "A stained glass star to paint as you please.", Difficulty.Easy,
                new StainedGlassGenerator { FixedMotif = StainedGlassGenerator.Motif.Star }),
        };

        // Categories 5 to 11 get their pictures only from this call; without it, Build would find
        // no picture for their icons and throw. Picture is passed as a delegate, which drops its
        // optional parameters, so the callee spells out the order and the random name each time.
        AddFigurePictures(pictures, Picture);

        // Runs parallel to storyText: entry i of one belongs to entry i of the other, so both must
        // grow together. The position also gives the picture its id, its number in the stem and
        // its order.
        var times = new[] { TimeOfDay.Morning, TimeOfDay.Noon, TimeOfDay.Evening, TimeOfDay.Night, TimeOfDay.Dawn };
        var storyText = new[]
        {
            "Morning mist lifts over the lake.",
            "The lake sparkles under the midday sun.",
            "The sun sinks behind the mountains.",
            "Stars and moonlight over the sleeping lake.",
            "A new day dawns pink over the water.",
        };
        // For i = 2 this adds id 503, stem lake_3_evening, order 3. The id is joined as text, so a
        // tenth entry would become 5010 rather than 510.
        for (var i = 0; i < times.Length; i++)
        {
            // One layout seed for all four, so the place stays the same while the light changes.
            var generator = new LandscapeGenerator { Time = times[i] };
            // The shared random name gives every picture of the story the same stream for the same
            // attempt, leaving Time as the only difference. Attempts are counted per picture,
            // though: one that misses its region range at attempt 0 moves on to the stream of
            // attempt 1 while the others stay on the first, so the common layout holds only while
            // they settle on the same attempt.
            pictures.Add(Picture($"50{i + 1}", $"lake_{i + 1}_{times[i].ToString().ToLowerInvariant()}", "30", storyText[i],
                Difficulty.Easy, generator, order: i + 1, randomName: "lake story"));
        }

        // The first item goes into the stem, the second is the description, and the position plus
        // one is the generator's Stage. Inserting an entry in the middle therefore shifts the ids,
        // stems and stages of those after it.
        var growth = new[]
        {
            ("seeds", "Seeds are sown in the new flower bed."),
            ("sprouts", "Tiny green sprouts peek out of the soil."),
            ("leaves", "The young plants grow tall and leafy."),
            ("buds", "Fat buds wait for the sun."),
            ("flowers", "The first flowers open."),
            ("bloom", "The whole bed is in bloom, and the butterflies come."),
        };
        // For i = 3 this adds id 604, stem grow_4_buds, order 4, drawn at Stage 4. Picture 705
        // uses Stage 4 too, but draws from its own stem's stream instead of the story's.
        for (var i = 0; i < growth.Length; i++)
        {
            // One layout seed for the whole series, so the same bed grows from picture to picture.
            pictures.Add(Picture($"60{i + 1}", $"grow_{i + 1}_{growth[i].Item1}", "31", growth[i].Item2, Difficulty.Easy,
                new GardenGenerator { Stage = i + 1 }, order: i + 1, randomName: "garden story"));
        }

        // The first value of each category is the number pictures refer to, so changing one means
        // changing it in the picture tables as well. The three id lists are written out by hand
        // rather than derived from the pictures.
        return new CataloguePlan
        {
            Categories =
            [
                new("1", "basic", "Mandalas", "Round patterns to calm the mind.", "mandalas"),
                new("2", "basic", "Patterns", "Quilts, stars and stained glass.", "patterns"),
                new("3", "basic", "Nature", "Hills, lakes and skies to fill with colour.", "nature"),
                new("4", "basic", "Garden", "Flowers, fences and butterflies.", "garden"),
                new("5", "basic", "Animals", "Cats, foxes, owls, birds and turtles.", "animals"),
                new("6", "basic", "Under the Sea", "Fish, corals and jellyfish.", "sea"),
                new("7", "basic", "Flowers", "Bouquets and potted plants.", "flowers"),
                new("8", "basic", "Towns and Harbours", "Streets of houses, lighthouses and boats.", "towns"),
                new("9", "basic", "Night Sky", "Planets, moons, comets and rockets.", "sky"),
                new("10", "basic", "Still Life", "Teapots, fruit, lanterns and jars.", "still_life"),
                new("11", "basic", "Forest", "Trees, paths, streams and mushrooms.", "forest"),
                new("20", "freestyle", "Free Paint", "Colour anything, any way you like.", "free"),
                new("21", "freestyle", "Free Patterns", "Mandalas, quilts and stars in your own colours.", "free_patterns"),
                new("30", "story", "A Day by the Lake", "One lake from sunrise to starlight and the next dawn.", "lake"),
                new("31", "story", "A Garden Grows", "One flower bed from seeds to full bloom.", "grow"),
            ],
            Pictures = pictures,
            Latest = ["842", "941", "1142", "801", "901", "1001", "1101", "1201", "1301", "1401", "807", "1111", "111", "214", "704", "310", "215", "108", "213", "706", "307", "212", "110", "701", "311", "206", "303", "104", "204", "302", "103"],
            LatestFreestyle = ["421", "431", "422", "432", "414", "405", "413", "404", "412", "411", "401", "402", "403"],
            // Entry 0 is tomorrow's picture, entry 1 today's, then one a day back.
            Daily = ["702", "209", "309", "107", "705", "210", "306", "109", "105", "207", "304", "208", "106", "305", "205", "708",
                "802", "902", "1002", "1102", "1202", "1302", "1402", "808", "903", "1003", "1103", "1203", "1303", "1403"],
        };
    }

    /// <summary>The figure families' pictures: animals, the sea, flowers, towns and harbours, the night sky, still lifes and forests.</summary>
    static void AddFigurePictures(List<PlannedPicture> pictures,
        Func<string, string, string, string, Difficulty, IPictureGenerator, int, string?, PlannedPicture> picture)
    {
        // Appends a run of pictures with consecutive ids and stems that share one generator. The
        // stem also names the random stream, so firstNumber must continue where an earlier run of
        // the same stem ended; repeating a number at the same difficulty and settings would repeat
        // the drawing.
        void Series(string cid, int firstId, string stem, IPictureGenerator generator, string[] descriptions, Difficulty[] difficulties, int firstNumber = 1)
        {
            // The difficulties decide how many pictures there are; descriptions start over when
            // they run out. In the twelve-picture sea series with five texts, index 5 (id 906,
            // sea_06) takes the first text again. At least one description is needed, or the
            // remainder divides by zero.
            for (var i = 0; i < difficulties.Length; i++)
                pictures.Add(picture((firstId + i).ToString(System.Globalization.CultureInfo.InvariantCulture), $"{stem}_{i + firstNumber:00}", cid,
                    descriptions[i % descriptions.Length], difficulties[i], generator, 0, null));
        }
        // Short names keep the difficulty rows below readable, one letter per picture. The level
        // is passed to the generator and also sets the region count that CatalogueBuilder accepts,
        // so changing a letter changes the drawing as well as its label.
        var e = Difficulty.Easy;
        var m = Difficulty.Medium;
        var h = Difficulty.Hard;

        // Animals: ids 801 on, six of each kind.
        var kinds = new (AnimalGenerator.Kind Kind, string Stem, string[] Texts)[]
        {
            (AnimalGenerator.Kind.Cat, "cat", ["A cat sitting pretty at home.", "A tabby cat with a ball of wool.", "A curious cat on the rug.", "A cat in the summer meadow.", "A sleepy cat by the window.", "A proud cat with a bell on its collar."]),
            (AnimalGenerator.Kind.Fox, "fox", ["A red fox under the moon.", "A fox sitting in the meadow.", "A fox with a bushy tail.", "A fox among the fir trees.", "A quiet fox at night.", "A fox in the sunshine."]),
            (AnimalGenerator.Kind.Owl, "owl", ["A wise owl on its branch.", "An owl awake under the stars.", "A fluffy owl with big eyes.", "An owl among the leaves.", "A night owl and the moon.", "An owl with a speckled breast."]),
            (AnimalGenerator.Kind.Bird, "bird", ["A little bird on a blossom twig.", "A songbird in the spring sun.", "A bird resting on a branch.", "A bright bird among the flowers.", "A bird singing in the morning.", "A small bird and the big sky."]),
            (AnimalGenerator.Kind.Turtle, "turtle", ["A turtle on the sandy beach.", "A turtle out for a slow walk.", "A turtle with a patterned shell.", "A turtle by the sea.", "A turtle in the meadow.", "A smiling turtle in the sun."]),
        };
        // Advances by a fixed six for each kind, whatever the length of its row, so each
        // difficulty row must hold six entries or fewer to keep ids apart. The five kinds fill 801
        // to 830; a sixth would start at 831, which owl_special already has.
        var id = 801;
        foreach (var (kind, stem, texts) in kinds)
        {
            // The fox row swaps its third and fourth levels: 809 is easy and 810 medium, where the
            // other kinds have medium and then easy. Each kind still gets four easy pictures and
            // two medium ones.
            Series("5", id, stem, new AnimalGenerator { FixedKind = kind }, texts, stem == "fox" ? [e, e, e, m, m, e] : [e, e, m, e, m, e]);
            id += 6;
        }

        // Takes ids 901 to 912. The two hard pictures, 909 and 910, fall on the fourth and fifth
        // texts, since the texts wrap round after five; reordering either row changes which text
        // goes with which level.
        Series("6", 901, "sea", new UnderwaterGenerator(),
            ["A coral reef full of fish.", "Fish and a jellyfish over the reef.", "A sunny reef under the waves.", "Seaweed, shells and a shoal of fish.",
             "A busy reef for a long evening."], [e, e, m, e, m, e, m, e, h, h, m, e]);
        // Shares category 6 with the reef but starts at 921, leaving 913 to 920 free for the reef
        // series to grow.
        Series("6", 921, "fish", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Fish },
            ["A striped fish among the bubbles.", "A bright fish and its little friends.", "A fish swimming over the sand."], [e, e, m, e, m, e]);

        Series("7", 1001, "bouquet", new BouquetGenerator { Pots = false },
            ["A bouquet in a patterned vase.", "Fresh flowers on the table.", "Roses, daisies and tulips in a vase.", "A bunch of flowers for a friend."],
            [e, e, m, e, m, e, m, e, m, e]);
        // Three texts cover six pictures, so each appears twice: 1021 and 1024 have the same
        // description, one easy and one medium.
        Series("7", 1021, "plants", new BouquetGenerator { Pots = true },
            ["Potted plants on the shelf.", "A cactus in flower and its friends.", "Green plants in bright pots."], [e, m, e, m, e, e]);

        // Twelve pictures, 1101 to 1112. Latest refers to 1111, the eleventh, so shortening this
        // row would leave that id without a picture.
        Series("8", 1101, "town", new TownGenerator(),
            ["A street of colourful houses.", "Town houses with tall windows.", "A little shop on the corner.", "Rooftops and a church spire.", "A lamp-lit street of houses."],
            [e, e, m, e, m, e, m, e, m, e, m, e]);
        // Ends at 1128. Two more pictures would fit before harbour_special at 1131.
        Series("8", 1121, "harbour", new HarbourGenerator(),
            ["A lighthouse above the harbour.", "Sailing boats by the lighthouse.", "The lighthouse at dusk.", "Gulls over the sea and the lighthouse."],
            [e, e, m, e, m, e, m, e]);

        Series("9", 1201, "space", new SpaceGenerator(),
            ["A ringed planet among the stars.", "Planets, moons and a comet.", "A rocket flying past the planets.", "A starry sky with a giant planet."],
            [e, e, m, e, m, e, m, e, m, e, e, m, e, m]);

        Series("10", 1301, "still_life", new StillLifeGenerator(),
            ["A teapot, a lantern and fruit on the table.", "A still life of cups and fruit.", "A candle lantern and a jar of jam.", "Apples and pears on a checked cloth."],
            [e, e, m, e, m, e, m, e, m, e, e, m, e, m]);

        // Fourteen pictures end at 1414, directly before forest_special at 1415, so this row
        // cannot grow without a clash; further forests continue from 1441 below.
        Series("11", 1401, "forest", new ForestGenerator(),
            ["A path winding into the forest.", "A stream through the woods.", "Autumn trees and red mushrooms.", "Fir trees in rows on the hills."],
            [e, e, m, e, m, e, m, e, m, e, e, m, e, m]);

        // Harder pictures of the figure families: patterned rooms and streets, pebbled sea floors, kittens.
        var x = Difficulty.Expert;
        // Number 7 follows cat_01 to cat_06 from the table of kinds, which gives these pictures
        // stems and streams of their own. Ids 841 to 843 are followed at once by the foxes at 844
        // and 845 and the owl at 846, so a fourth cat here would need an id elsewhere.
        Series("5", 841, "cat", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Cat },
            ["A cat at home among patterned paper and a bordered rug.", "A cat and her kitten in a papered room.", "A cat stretching its legs across the room."],
            [h, x, h], 7);
        Series("5", 844, "fox", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Fox },
            ["A fox resting among the trees.", "A fox and her cub under the sky."], [m, m], 7);
        // Continues the twelve reef pictures as sea_13 and sea_14, with ids 941 and 942; the fish
        // below takes 943. Expert asks for 450 to 1600 regions.
        Series("6", 941, "sea", new UnderwaterGenerator(),
            ["A crowded reef over a floor of pebbles, for experts.", "A great shoal over a pebbled reef, for a long evening."], [x, x], 13);
        Series("8", 1141, "town", new TownGenerator(),
            ["A street of brick houses and tiled roofs.", "Brick by brick: a long street for experts."], [h, x], 13);
        Series("5", 846, "owl", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Owl },
            ["An owl and its owlet on a leafy branch."], [h], 7);
        Series("6", 943, "fish", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Fish },
            ["A scaly fish and a school of little ones over the pebbles."], [h], 7);
        Series("8", 1143, "harbour", new HarbourGenerator(),
            ["A lighthouse on a heap of stones above a stone quay."], [h], 9);
        // Number 15 follows the fourteen still lifes above. If that row gains a picture, this
        // number has to move up with it, or two pictures would share the stem still_life_15.
        Series("10", 1341, "still_life", new StillLifeGenerator(),
            ["A still life on a finely checked cloth."], [h], 15);
        Series("11", 1441, "forest", new ForestGenerator(),
            ["Deep ranks of firs and a winding way.", "A forest in many rows of trees."], [m, m], 15);

        // Special pictures of the new subjects.
        pictures.Add(picture("831", "owl_special", "5", "An owl at night: colour it to reveal the painting.", e, new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Owl }, 0, null));
        pictures.Add(picture("1131", "harbour_special", "8", "The harbour light: colour it to reveal the painting.", e, new HarbourGenerator(), 0, null));
        // Like the other special pictures it is added after its family's series, so 1401 remains
        // the first forest picture and keeps supplying the icon of category 11.
        pictures.Add(picture("1415", "forest_special", "11", "A forest glade: colour it to reveal the painting.", e, new ForestGenerator(), 0, null));

        // Freestyle pictures of the new subjects.
        var free = new (string Id, string Stem, string Cid, string Text, IPictureGenerator Generator)[]
        {
            ("421", "free_cat_01", "20", "A cat to paint in any colours you like.", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Cat }),
            ("422", "free_fox_01", "20", "A fox for your own palette.", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Fox }),
            ("423", "free_town_01", "20", "A street of houses in your colours.", new TownGenerator()),
            ("424", "free_harbour_01", "20", "A lighthouse to paint as you please.", new HarbourGenerator()),
            ("425", "free_sea_01", "20", "A reef for your wildest colours.", new UnderwaterGenerator()),
            ("426", "free_forest_01", "20", "A forest in any season you choose.", new ForestGenerator()),
            ("427", "free_bouquet_01", "20", "A bouquet in colours of your own.", new BouquetGenerator { Pots = false }),
            ("428", "free_owl_01", "20", "An owl to colour your way.", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Owl }),
            ("431", "free_space_01", "21", "Planets and stars in your own colours.", new SpaceGenerator()),
            ("432", "free_still_life_01", "21", "A still life for free colouring.", new StillLifeGenerator()),
            ("433", "free_bird_01", "21", "A bird on a twig, coloured your way.", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Bird }),
            ("434", "free_turtle_01", "21", "A turtle for your favourite colours.", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Turtle }),
            ("435", "free_plants_01", "21", "Potted plants to paint as you like.", new BouquetGenerator { Pots = true }),
            ("436", "free_fish_01", "21", "A fish in colours of your own.", new AnimalGenerator { FixedKind = AnimalGenerator.Kind.Fish }),
        };
        // Every row becomes an easy picture, so each must come out at 40 to 120 regions. The
        // settings can match those of a figure series, but the stem differs: free_cat_01 draws
        // from another stream than cat_01. Coming after the hand-written list, these rows leave
        // the icons of categories 20 and 21 to 401 and 411.
        foreach (var (freeId, stem, cid, text, generator) in free)
            pictures.Add(picture(freeId, stem, cid, text, e, generator, 0, null));
    }
}
