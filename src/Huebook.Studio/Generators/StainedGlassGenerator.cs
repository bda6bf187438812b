/*
 * Builds a stained glass window in layers, each painted over the last: background panes, motif,
 * jewel, then frame. Background and motif follow the same path: scatter sites, turn them into
 * Voronoi cells with neighbour lists, choose a colour index per cell, and fill. Motif cells are
 * clipped to the motif's outline, and a sun gets rays first and has only its disc cut into panes.
 * Separately named random forks feed the steps, while difficulty and PaneScale set the pane size.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// Stained glass windows: a leaded border, a background of Voronoi panes in cool colours, and a motif
/// (heart, flower, star or sun) cut into smaller panes of warm colours.
/// </summary>
public sealed class StainedGlassGenerator : IPictureGenerator
{
    /// <summary>
    /// Sun is handled by the default arms of the shape and jewel switches, so a new member would
    /// take the sun's outline without its rays. It would also enter the random pick at once.
    /// </summary>
    public enum Motif { Heart, Flower, Star, Sun }

    /// <summary>
    /// Set 6 units below the canvas middle; the motif, jewel, rays and glow are placed from it.
    /// </summary>
    static readonly Vec2 centre = new(256, 262);

    public string Family => "glass";

    /// <summary>When set, every picture uses this motif instead of a random one.</summary>
    public Motif? FixedMotif { get; init; }

    /// <summary>Scales every pane spacing: below 1 cuts the window into more, smaller panes.</summary>
    public double PaneScale { get; init; } = 1;

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var easy = difficulty == Difficulty.Easy;
        var art = new Artwork();
        // The random pick is evaluated only when FixedMotif is null.
        var motif = FixedMotif ?? random.Fork("motif").Pick(Enum.GetValues<Motif>());
        var colours = random.Fork("palette");
        var coolHue = colours.Range(180, 260);
        var warmHue = colours.Range(0, 50);
        var cool = new[]
        {
            Palettes.FromLch(0.62, 0.11, coolHue), Palettes.FromLch(0.74, 0.09, coolHue + 25),
            Palettes.FromLch(0.84, 0.06, coolHue - 20), Palettes.FromLch(0.68, 0.08, coolHue + 60),
        };
        // Rays and jewel use indexes 0 to 2 directly, so this array needs at least three entries.
        // The pane colouring follows its length by itself.
        var warm = new[]
        {
            Palettes.FromLch(0.66, 0.17, warmHue), Palettes.FromLch(0.76, 0.14, warmHue + 30),
            Palettes.FromLch(0.86, 0.13, warmHue + 62),
        };
        var frameColours = new[] { Palettes.FromLch(0.5, 0.1, coolHue - 15), Palettes.FromLch(0.86, 0.1, warmHue + 58) };
        var detail = Palettes.FromLch(0.7, 0.13, warmHue + 300);

        const double border = 26;
        // The area inside the frame, 26 to 486 on both axes.
        var inner = (Min: new Vec2(border, border), Max: new Vec2(512 - border, 512 - border));
        var motifShape = MotifShape(motif, easy);

        // Background panes.
        var backgroundSites = Voronoi.Sites(random.Fork("background"), inner.Min, inner.Max, Spacing(difficulty, 74, 50, 22, 14));
        // Cells, neighbour lists and paint share one index: cells[i] is filled with
        // cool[paint[i]].
        var (cells, neighbours) = Voronoi.Cells(backgroundSites, inner.Min, inner.Max);
        var paint = GreedyColours(cells.Count, neighbours, cool.Length, random.Fork("background colours"));
        var backgroundGroup = art.NewGroup();
        // A base coat under the panes, so a gap between them would show glass colour rather than
        // bare canvas.
        art.Fill(Shapes.Canvas(), cool[0], LineWeight.Bold, group: backgroundGroup);
        for (var i = 0; i < cells.Count; i++)
            art.Fill(new Shape([cells[i]]), cool[paint[i]], LineWeight.Normal, group: backgroundGroup);

        // Motif panes, cut by their own finer Voronoi and kept inside the motif.
        var (mMin, mMax) = motifShape.Bounds();
        // Contains restricts the sites to the motif, so no pane is seeded in the empty corners of
        // its bounding box.
        var motifSites = Voronoi.Sites(random.Fork("motif panes"), mMin, mMax, Spacing(difficulty, 48, 34, 18, 13), motifShape.Contains);
        // The box is widened by one unit on each side so that cells run past the motif's edge; the
        // clip in the fill loop then gives the true outline.
        var (motifCells, motifNeighbours) = Voronoi.Cells(motifSites, mMin - new Vec2(1, 1), mMax + new Vec2(1, 1));
        var motifPaint = GreedyColours(motifCells.Count, motifNeighbours, warm.Length, random.Fork("motif colours"));
        var motifGroup = art.NewGroup();
        art.Fill(motifShape, warm[0], LineWeight.Bold, group: motifGroup);
        if (motif == Motif.Sun)
        {
            // Rays are single panes; only the disc is cut into smaller ones.
            var rays = easy ? 10 : 14;
            // Starting half a sector early centres each sector on a ray tip: with 10 rays the
            // first runs from -108 to -72 degrees, around the tip at -90.
            art.FillSectors(motifShape, centre, rays, -Math.PI / 2 - Math.PI / rays, i => warm[i % 2 == 0 ? 0 : 2],
                LineWeight.Bold, LineWeight.Normal, group: motifGroup);
            // The radius matches the disc in MotifShape. Reassigning the shape, cells and paint
            // together makes the loop below cut and clip only the disc, leaving the rays whole.
            motifShape = Shapes.Circle(centre, 128);
            (mMin, mMax) = motifShape.Bounds();
            motifSites = Voronoi.Sites(random.Fork("sun panes"), mMin, mMax, Spacing(difficulty, 48, 34, 18, 13), motifShape.Contains);
            (motifCells, motifNeighbours) = Voronoi.Cells(motifSites, mMin - new Vec2(1, 1), mMax + new Vec2(1, 1));
            motifPaint = GreedyColours(motifCells.Count, motifNeighbours, warm.Length, random.Fork("sun colours"));
            art.Fill(motifShape, warm[1], LineWeight.Bold, group: motifGroup);
        }
        // Here motifShape is the clip: the whole motif for heart, flower and star, but just the
        // disc for the sun.
        for (var i = 0; i < motifCells.Count; i++)
            art.Fill(new Shape([motifCells[i]]), warm[motifPaint[i]], LineWeight.Normal, motifShape, motifGroup);

        // A jewel in the middle of the motif.
        var jewel = motif switch
        {
            Motif.Heart => Shapes.Heart(centre + new Vec2(0, -4), easy ? 40 : 34),
            Motif.Flower => Shapes.Circle(centre, easy ? 46 : 40),
            Motif.Star => Shapes.RegularPolygon(centre, easy ? 50 : 42, 5),
            _ => Shapes.Circle(centre, easy ? 62 : 56),
        };
        var jewelGroup = art.NewGroup();
        art.Fill(jewel, detail, LineWeight.Bold, group: jewelGroup);
        // On Easy the jewel stays one solid pane; otherwise sectors are painted over it.
        if (!easy)
            art.FillSectors(jewel, centre, motif == Motif.Star ? 5 : 6, -Math.PI / 2, i => i % 2 == 0 ? detail : warm[2],
                LineWeight.Bold, LineWeight.Normal, group: jewelGroup);

        // The leaded frame: strips cut into panes, square blocks at the corners.
        var frameGroup = art.NewGroup();
        var segments = easy ? 5 : 8;
        // The side between the corner blocks is 460 long, so a strip pane is 92 on Easy and 57.5
        // otherwise.
        var length = (512 - 2 * border) / segments;
        for (var s = 0; s < segments; s++)
        {
            // Runs from 26 up to the last pane, which ends at 486, leaving the corners free. On
            // Easy, s = 2 starts at 26 + 184 = 210.
            var at = border + s * length;
            // One colour serves all four sides at the same step, so opposite strips mirror each
            // other.
            var colour = frameColours[s % 2];
            art.Fill(Shapes.Rect(at, 0, length, border), colour, LineWeight.Bold, group: frameGroup);
            art.Fill(Shapes.Rect(at, 512 - border, length, border), colour, LineWeight.Bold, group: frameGroup);
            art.Fill(Shapes.Rect(0, at, border, length), colour, LineWeight.Bold, group: frameGroup);
            art.Fill(Shapes.Rect(512 - border, at, border, length), colour, LineWeight.Bold, group: frameGroup);
        }
        foreach (var corner in new[] { new Vec2(0, 0), new Vec2(512 - border, 0), new Vec2(0, 512 - border), new Vec2(512 - border, 512 - border) })
        {
            art.Fill(Shapes.Rect(corner.X, corner.Y, border, border), detail, LineWeight.Bold, group: frameGroup);
        }
        art.GlowCentre = centre;
        art.GlowRadius = 200;
        art.GlowColour = new Rgb(255, 240, 200);
        return art;
    }

    /// <summary>Pane spacing by difficulty: finer panes, more regions.</summary>
    double Spacing(Difficulty difficulty, double easy, double medium, double hard, double expert) => PaneScale * difficulty switch
    {
        Difficulty.Easy => easy,
        Difficulty.Medium => medium,
        Difficulty.Hard => hard,
        _ => expert,
    };

    /// <summary>
    /// Unions give one outline for the bounds, site test, fill and clip. Flower petals are evenly
    /// spaced, 45 degrees apart when there are eight, around a core of radius 70. The sun's disc of
    /// 128 is larger than the star's inner radius of 112, so it covers the notches and only the ray
    /// tips stand out.
    /// </summary>
    static Shape MotifShape(Motif motif, bool easy) => motif switch
    {
        Motif.Heart => Shapes.Heart(centre + new Vec2(0, -8), 168),
        Motif.Flower => Shape.Union(Enumerable.Range(0, easy ? 6 : 8)
            .Select(i => Shapes.Petal(centre, -Math.PI / 2 + i * 2 * Math.PI / (easy ? 6 : 8), 20, 196, easy ? 70 : 56, 0.55, roundTip: true))
            .Append(Shapes.Circle(centre, 70))),
        Motif.Star => Shapes.Star(centre + new Vec2(0, 8), 206, 92, 5),
        _ => Shape.Union(Shapes.Star(centre, 206, 112, easy ? 10 : 14, -Math.PI / 2), Shapes.Circle(centre, 128)),
    };

    /// <summary>Colours cells so neighbours differ where the palette allows, picking at random among the free colours.</summary>
    static int[] GreedyColours(int count, List<List<int>> neighbours, int colours, SeededRandom random)
    {
        var result = new int[count];
        // Zero is a real colour index, so -1 marks cells that have no colour yet.
        Array.Fill(result, -1);
        for (var i = 0; i < count; i++)
        {
            // Cells are coloured in index order, so only neighbours already done restrict the
            // choice; later ones adapt to this cell in turn. The neighbour list must have an entry
            // for each of the count cells.
            var used = neighbours[i].Where(j => result[j] >= 0).Select(j => result[j]).ToHashSet();
            var free = Enumerable.Range(0, colours).Where(c => !used.Contains(c)).ToList();
            // With three colours and neighbours holding 0 and 2, only 1 is free and is taken. When
            // the neighbours use up the whole palette, a random colour is chosen and will match
            // one of them.
            result[i] = free.Count > 0 ? random.Pick(free) : random.Next(colours);
        }
        return result;
    }
}
