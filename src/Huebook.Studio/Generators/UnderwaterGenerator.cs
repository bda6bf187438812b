/*
 * Paints a reef scene onto one Artwork from back to front: water, rays, sand, growths, starfish,
 * jellyfish, fish, then bubbles. Places come from the layout stream and most colours from the
 * colours stream, so adding or moving a draw changes the later values of that stream. The
 * jellyfish's position and the list of fish centres are kept because later fish and bubbles are
 * tested against them, which fixes the order of those steps. Coral is a recursive helper that
 * shares the layout stream, and the palette limit runs once the picture is complete.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// A reef under water: banded water with rays of light, a sandy floor with rocks, branching corals,
/// seaweed, a starfish and shells, a jellyfish, bubbles, and a shoal of striped fish. The seed places
/// the reef, chooses which corals grow where, and how many fish swim which way.
/// </summary>
public sealed class UnderwaterGenerator : IPictureGenerator
{
    public string Family => "underwater";

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var art = new Artwork();
        var layout = random.Fork("layout");
        var colours = random.Fork("colours");
        var hue = colours.Range(195, 230);
        Rgb[] water = [Palettes.FromLch(0.84, 0.07, hue), Palettes.FromLch(0.74, 0.09, hue + 6), Palettes.FromLch(0.64, 0.1, hue + 12)];
        var phase = layout.Range(0, 6.3);
        art.FillCells(Shapes.Canvas(), p =>
        {
            // The sine moves the band borders by up to 10 units, so they wave across the picture.
            // Where the sine is 1, a cell at Y 135 counts as 145 and lands in band 1 instead of
            // band 0.
            var y = p.Y + 10 * Math.Sin(p.X / 55 + phase);
            return y < 140 ? 0 : y < 280 ? 1 : 2;
        }, i => water[i], LineWeight.Bold);
        var rays = art.NewGroup();
        var light = Palettes.FromLch(0.9, 0.05, hue - 10);
        for (var i = 0; i < Draw.By(difficulty, 2, 3, 4, 5); i++)
        {
            var x = layout.Range(40, 470);
            // Each ray leans right: it is 36 wide at the top and 40 wide at y 330, with its middle
            // shifted by 50.
            art.Fill(Shapes.Polygon([new(x - 18, -2), new(x + 18, -2), new(x + 70, 330), new(x + 30, 330)]), light, LineWeight.Fine, group: rays);
        }

        var sand = Palettes.FromLch(0.86, 0.07, 80);
        var sandDark = Palettes.FromLch(0.78, 0.08, 70);
        var floor = 420 + layout.Range(-15, 15);
        var sandShape = Shapes.Under(Draw.Wave(floor, 14, 70, layout.Range(0, 6.3), steps: 12), 520);
        if (difficulty == Difficulty.Expert)
        {
            // A floor of pebbles for experts.
            Rgb[] stones = [sand, sandDark, Palettes.FromLch(0.7, 0.03, 250)];
            // The stone colour comes from a hash of the cell, not from a stream, so it costs no
            // draw. The 3 has to match the length of stones.
            art.FillCells(sandShape, Draw.Cobbles(layout.Fork("pebbles"), 10.5), c => stones[Draw.Hash(c, 3)], LineWeight.Bold, LineWeight.Fine);
        }
        else
            art.Fill(sandShape, sand, LineWeight.Bold);
        // Built at every difficulty, so its layout draw is taken even when Expert leaves the strip
        // unpainted.
        var under = Shapes.Under(Draw.Wave(floor + 50, 8, 50, layout.Range(0, 6.3), steps: 12), 520);
        if (difficulty != Difficulty.Expert) art.Fill(under, sandDark, LineWeight.Normal);

        // Rocks and corals on the floor, kept to the sides and the back.
        var rock = Palettes.FromLch(0.56, 0.04, 250);
        var coralHues = new[] { 20.0, 350, 320, 40 };
        colours.Shuffle(coralHues);
        var growths = Draw.By(difficulty, 4, 6, 11, 14);
        for (var i = 0; i < growths; i++)
        {
            // Spreads the growths evenly from x 30 to 482 before the jitter: four of them stand
            // near 30, 181, 331 and 482. The division needs at least two growths.
            var x = 30 + i * 452.0 / (growths - 1) + layout.Range(-15, 15);
            var at = new Vec2(x, floor + layout.Range(4, 24));
            var kind = (i + layout.Next(3)) % 3;
            // The four shuffled hues are dealt in turn, so growth 4 repeats the hue of growth 0.
            // Seaweed ignores this colour.
            var colour = Palettes.FromLch(0.7, 0.14, coralHues[i % coralHues.Length]);
            var group = art.NewGroup();
            switch (kind)
            {
                case 0:
                    // The angle -π/2 points up because y grows downwards. Depth 3 gives 1 + 2 + 4
                    // + 8 = 15 strokes.
                    Coral(art, at, -Math.PI / 2, layout.Range(60, 90), 11, 3, layout, colour, group);
                    break;
                case 1:
                    art.Fill(Draw.Blob(at + new Vec2(0, -20), 46, 30, layout, 0.15), rock, LineWeight.Bold, group: group);
                    art.Fill(Draw.Blob(at + new Vec2(24, -44), 26, 22, layout, 0.15), colour, LineWeight.Normal, group: group);
                    break;
                default:
                    for (var k = 0; k < 3; k++)
                    {
                        var sway = layout.Range(0, 6.3);
                        var h = layout.Range(110, 180);
                        // Six points climb from the floor to height h while the sine shifts them
                        // sideways by up to 14.
                        var pts = Enumerable.Range(0, 6).Select(j => at + new Vec2((k - 1) * 14 + 14 * Math.Sin(j * 1.1 + sway), -h * j / 5)).ToList();
                        art.Fill(Draw.Taper(pts, t => 10 * (1 - 0.6 * t)), Scenery.Leaf, LineWeight.Normal, group: group);
                    }
                    break;
            }
        }
        var star = Palettes.FromLch(0.72, 0.15, 45);
        art.Fill(Shapes.Star(new Vec2(layout.Range(150, 360), floor + layout.Range(45, 60)), 26, 11, 5, layout.Range(0, 1)), star, LineWeight.Normal);

        // A jellyfish drifting on one side.
        var jellyHue = colours.Pick(new double[] { 300, 330, 270 });
        var jelly = Palettes.FromLch(0.8, 0.09, jellyHue);
        var jellyAt = new Vec2(layout.Chance(0.5) ? layout.Range(70, 120) : layout.Range(392, 442), layout.Range(90, 150));
        var jellyGroup = art.NewGroup();
        // Tentacles are filled before the dome so that the dome covers their upper ends.
        for (var k = 0; k < 4; k++)
        {
            var x0 = jellyAt.X - 24 + k * 16;
            art.Fill(Draw.Stroke(Enumerable.Range(0, 5).Select(j => new Vec2(x0 + 6 * Math.Sin(j * 1.4 + k), jellyAt.Y + j * 22)).ToList(), 4), jelly.Lighten(-0.1),
                LineWeight.Fine, group: jellyGroup);
        }
        // The outline runs over the top in a half circle of radius 36, from left to right, then
        // back along a hem whose seven points alternate between 6 and 0 below the centre.
        var dome = new Shape([Enumerable.Range(0, 41).Select(i => jellyAt + Vec2.Polar(36, Math.PI + Math.PI * i / 40)).Concat(
            Enumerable.Range(0, 7).Select(i => jellyAt + new Vec2(36 - 12 * i, i % 2 == 0 ? 6 : 0))).ToArray()]);
        art.Fill(dome, jelly, LineWeight.Bold, group: jellyGroup);

        // The shoal: one big fish and smaller ones, all swimming the same way.
        var facing = layout.Chance(0.5);
        var looks = colours.Fork("fish");
        var big = new Figure(art, new Vec2(256 + layout.Range(-40, 40), layout.Range(240, 290)), layout.Range(0.62, 0.75), facing, layout.Range(-0.1, 0.1));
        AnimalGenerator.Fish(big, looks.Fork("big"), difficulty);
        var small = Draw.By(difficulty, 3, 5, 12, 18);
        // Entry 0 has to stay the big fish, because both spacing tests below give that entry a
        // wider margin.
        var placed = new List<Vec2> { big.Map(default) };
        for (var i = 0; i < small && placed.Count < small + 1; i++)
        {
            // A fish that finds no free spot in 60 tries is left out, so the shoal can be smaller
            // than asked.
            for (var attempt = 0; attempt < 60; attempt++)
            {
                var at = new Vec2(layout.Range(60, 452), layout.Range(60, floor - 60));
                // Two fish clash only when they are close on both axes. An offset of 100 across
                // and 60 down is fine beside a small fish but too near the big one, whose box is
                // 130 by 90.
                if (placed.Any(q => Math.Abs(q.X - at.X) < (q == placed[0] ? 130 : 90) && Math.Abs(q.Y - at.Y) < (q == placed[0] ? 90 : 50)) || (at - jellyAt).Length < 100) continue;
                placed.Add(at);
                AnimalGenerator.Fish(new Figure(art, at, layout.Range(0.28, 0.36), facing ^ layout.Chance(0.2)), looks.Fork($"small {i % 3}"),
                    difficulty == Difficulty.Easy ? Difficulty.Easy : Difficulty.Medium);
                break;
            }
        }
        // Bubbles rise in the open water between the fish, never across one.
        var bubbleColour = Palettes.FromLch(0.93, 0.04, hue);
        var bubbleGroup = art.NewGroup();
        var bubbles = new List<Vec2>();
        var wantedBubbles = Draw.By(difficulty, 4, 7, 20, 24);
        // The 600 tries are shared by all the bubbles, so a crowded picture ends with fewer of
        // them instead of looping on.
        for (var attempt = 0; bubbles.Count < wantedBubbles && attempt < 600; attempt++)
        {
            var p = new Vec2(layout.Range(16, 496), layout.Range(16, floor - 40));
            // Bubble radii stay within 12, so centres more than 34 apart leave a gap of at least
            // 10. A fish is cleared as soon as one axis is far enough: 80 to the side of a small
            // fish passes at the same height.
            var clear = bubbles.All(q => (q - p).Length > 34) && (p - jellyAt).Length > 60
                && placed.Select((q, k) => k == 0 ? Math.Abs(q.X - p.X) > 150 || Math.Abs(q.Y - p.Y) > 100 : Math.Abs(q.X - p.X) > 70 || Math.Abs(q.Y - p.Y) > 42).All(ok => ok);
            if (!clear) continue;
            bubbles.Add(p);
            art.Fill(Shapes.Circle(p, layout.Range(6, 12)), bubbleColour, LineWeight.Fine, group: bubbleGroup);
        }
        art.GlowCentre = new Vec2(256, 80);
        // Has to come last, so that it sees the colours of every fill above.
        return PaletteLimit.Apply(art, 16);
    }

    /// <summary>
    /// Draws one branch and then two shorter ones from its tip. Length shrinks by 0.68 a level, and
    /// the half width goes 11, 8.58, 6.69, 5.22, with 5 as its lower limit. The recursion draws
    /// from the caller's stream, so a change of depth moves everything placed afterwards.
    /// </summary>
    static void Coral(Artwork art, Vec2 from, double angle, double length, double halfWidth, int depth, SeededRandom random, Rgb colour, int group)
    {
        var to = from + Vec2.Polar(length, angle);
        art.Fill(Draw.Stroke([from, Vec2.Lerp(from, to, 0.5) + Vec2.Polar(random.Range(-8, 8), angle + Math.PI / 2), to], halfWidth), colour, LineWeight.Normal, group: group);
        // Tested after the stroke, so depth 0 still draws a twig.
        if (depth == 0) return;
        foreach (var turn in new[] { -0.55, 0.5 })
            Coral(art, to, angle + turn + random.Range(-0.15, 0.15), length * 0.68, Math.Max(5, halfWidth * 0.78), depth - 1, random, colour, group);
    }
}
