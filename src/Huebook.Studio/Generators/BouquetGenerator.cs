/*
 * Paints a 512 by 512 indoor still life by adding filled shapes to one Artwork from back to front,
 * so later fills cover the ends and seams of earlier ones. Generate paints the wall and table
 * first, then hands over to either the bouquet or the potted plants, and both draw their blooms
 * through Flower. Two random streams forked from the seed are threaded through the painters, one
 * mainly for shape and placement, the other for colours and patterns. Each draw advances its
 * stream, so adding, removing or reordering draws changes what a given seed produces from that
 * point on. Y grows downwards, which is why upward angles are negative or lie between pi and 2 pi.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// Flowers indoors: either a bouquet in a patterned vase on a table (daisies, roses, tulips and round
/// flowers on a fan of stems, with leaves) or a row of potted plants on a shelf (cactus, rosette,
/// snake plant, flowering plant). The seed picks which, the vase's outline and pattern, the flowers and
/// their colours, and the wallpaper.
/// </summary>
public sealed class BouquetGenerator : IPictureGenerator
{
    public string Family => "bouquet";

    /// <summary>When set, true always draws potted plants and false always a bouquet.</summary>
    public bool? Pots { get; init; }

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var art = new Artwork();
        // Separate forks keep the two kinds of choice apart: an extra draw from layout does not
        // shift the colours, and the reverse.
        var layout = random.Fork("layout");
        var colours = random.Fork("colours");
        // The chance is drawn when Pots is null and skipped otherwise, so forcing a value also
        // leaves layout one draw earlier for everything that follows.
        var pots = Pots ?? layout.Chance(0.4);
        var wallHue = colours.Range(0, 360);
        // The y of the table's top edge, on which the vase or pots stand; a smaller number is
        // higher up, so the shelf sits 20 above the bouquet's table.
        var table = pots ? 400.0 : 420;
        Wall(art, colours, difficulty, table, wallHue);
        if (pots) PottedPlants(art, layout, colours, difficulty, table);
        else Bouquet(art, layout, colours, difficulty, table);
        art.GlowCentre = new Vec2(256, 200);
        // The limit runs last because it has to see the colours of all the fills above.
        return PaletteLimit.Apply(art, 16);
    }

    static void Wall(Artwork art, SeededRandom colours, Difficulty difficulty, double table, double hue)
    {
        var wallA = Palettes.FromLch(0.9, 0.035, hue);
        var wallB = Palettes.FromLch(0.84, 0.05, hue + 10);
        var pattern = colours.Next(3);
        // Eight stripes are 64 wide, so a point at x = 70 falls in cell 1 and takes wallB. The
        // counts are all even, so the first and last stripes differ in colour.
        var stripes = Draw.By(difficulty, 8, 10, 20, 28);
        if (pattern == 0)
            art.FillCells(Shapes.Rect(0, 0, 512, table), p => (int)(p.X / (512.0 / stripes)) % 2, i => i == 0 ? wallA : wallB, LineWeight.Bold, LineWeight.Fine);
        else if (pattern == 1)
        {
            // A dado: plain above, panels below.
            art.Fill(Shapes.Rect(0, 0, 512, table), wallA, LineWeight.Bold);
            var group = art.NewGroup();
            art.Fill(Shapes.Rect(0, table - 130, 512, 14), wallB, LineWeight.Normal, group: group);
            var panels = Draw.By(difficulty, 4, 5, 8, 10);
            // Each panel owns a slot of 500 / panels and is 24 narrower than it. Four panels give
            // slots of 125 and widths of 101, starting at 12, 137, 262 and 387, with the last
            // ending at 488.
            for (var i = 0; i < panels; i++)
                art.Fill(Shapes.RoundedRect(12 + i * 500.0 / panels, table - 104, 500.0 / panels - 24, 88, 6), wallB, LineWeight.Fine, group: group);
        }
        else
        {
            art.Fill(Shapes.Rect(0, 0, 512, table), wallA, LineWeight.Bold);
            var pitch = Draw.By(difficulty, 80.0, 70, 44, 36);
            var group = art.NewGroup();
            // Rows start half a pitch down, so y / pitch is the row number plus a half and the
            // cast recovers the row. Odd rows shift by half a pitch: at pitch 80 even rows begin
            // at x = 40 and odd ones at 80.
            for (var y = pitch / 2; y < table - 20; y += pitch)
                for (var x = pitch / 2 + (int)(y / pitch) % 2 * pitch / 2; x < 512; x += pitch)
                    art.Fill(Shapes.Star(new Vec2(x, y), pitch * 0.26, pitch * 0.12, 4), wallB, LineWeight.Fine, group: group);
        }
        var wood = Palettes.FromLch(0.64, 0.08, 55);
        var edge = Palettes.FromLch(0.56, 0.08, 50);
        // Painted after the wallpaper so that the table covers anything hanging over its edge.
        var tableGroup = art.NewGroup();
        art.Fill(Shapes.Rect(0, table, 512, 512 - table), wood, LineWeight.Bold, group: tableGroup);
        art.Fill(Shapes.Rect(0, table + 30, 512, 14), edge, LineWeight.Normal, group: tableGroup);
    }

    static void Bouquet(Artwork art, SeededRandom layout, SeededRandom colours, Difficulty difficulty, double table)
    {
        var x = 256 + layout.Range(-30, 30);
        var neckY = table - layout.Range(150, 180);
        var widest = layout.Range(52, 78);
        var neck = layout.Range(26, 36);
        // How far down the vase its widest point lies, as a fraction of its height. Within this
        // range the profile's points stay in order from top to bottom, which the outline relies
        // on.
        var belly = layout.Range(0.35, 0.7);
        // The right half of the vase from lip to foot: X is the distance from the centre line,
        // while Y is already a picture coordinate.
        var profile = new List<Vec2>
        {
            new(neck + 8, neckY), new(neck, neckY + 14), new(widest, neckY + (table - neckY) * belly), new(widest * 0.7, table - 6), new(widest * 0.55, table),
        };
        var right = Draw.Spline(profile);
        // Goes down the right side and back up the mirrored left, so the polygon closes without
        // crossing itself. AsEnumerable picks the LINQ Reverse, which yields a new sequence;
        // List's own Reverse works in place and returns nothing.
        var outline = right.Select(p => new Vec2(x + p.X, p.Y)).Concat(right.AsEnumerable().Reverse().Select(p => new Vec2(x - p.X, p.Y))).ToList();
        var vase = Shapes.Polygon(outline);
        var vaseHue = colours.Range(180, 290);
        var vaseColour = Palettes.FromLch(0.64, 0.11, vaseHue);
        var vaseLight = Palettes.FromLch(0.82, 0.07, vaseHue + 20);

        // Stems fan out from the neck to the heads on a dome above it.
        var count = Draw.By(difficulty, 7, 9, 13, 16);
        var heads = new List<Vec2>();
        for (var i = 0; i < count; i++)
        {
            // Runs from 0 at the leftmost head to 1 at the rightmost; the test for one head avoids
            // dividing zero by zero.
            var t = count == 1 ? 0.5 : (double)i / (count - 1);
            // Sweeps from about 194 to 346 degrees, where 270 is straight up, so the heads form a
            // dome that stops short of horizontal at both sides.
            var angle = Math.PI * (1.08 + 0.84 * t) + layout.Range(-0.05, 0.05);
            // Odd heads get 78 per cent of the reach, so neighbours sit in an outer and an inner
            // row instead of crowding along one arc.
            var reach = layout.Range(130, 175) * (i % 2 == 0 ? 1 : 0.78);
            heads.Add(new Vec2(x, neckY + 10) + Vec2.Polar(reach, angle));
        }
        var stem = Palettes.FromLch(0.58, 0.12, 140);
        var leaf = Scenery.Leaf;
        var stems = art.NewGroup();
        // Stems begin 20 below the neck, where the vase painted later hides their ends, and the
        // random nudge at the midpoint bends each one a little.
        foreach (var head in heads)
            art.Fill(Draw.Stroke([new(x, neckY + 20), Vec2.Lerp(new Vec2(x, neckY), head, 0.5) + new Vec2(layout.Range(-8, 8), 0), head], 4.5), stem,
                LineWeight.Fine, group: stems);
        var leaves = Draw.By(difficulty, 5, 6, 10, 12);
        for (var i = 0; i < leaves; i++)
        {
            // Even leaves lean left and odd ones right, each tilted 0.7 to 1.3 radians away from
            // vertical.
            var side = i % 2 == 0 ? -1 : 1;
            var at = new Vec2(x + side * layout.Range(6, 20), neckY - layout.Range(10, 60));
            art.Fill(Shapes.Petal(at, -Math.PI / 2 + side * layout.Range(0.7, 1.3), 0, layout.Range(60, 80), 15), leaf, LineWeight.Normal, group: stems);
        }

        var hue = colours.Pick(new double[] { 0, 20, 340, 300, 40 });
        Rgb[] petals =
        [
            Palettes.FromLch(0.7, 0.15, hue), Palettes.FromLch(0.82, 0.11, hue + 35), Palettes.FromLch(0.62, 0.14, hue - 45),
            Palettes.FromLch(0.92, 0.03, hue + 60),
        ];
        // Largest Y first, so the lowest heads are painted first and higher ones overlap them. The
        // indices are sorted, not the heads, because the index also chooses the colours below.
        var order = Enumerable.Range(0, count).OrderBy(i => heads[i].Y).Reverse().ToList();
        foreach (var i in order)
            Flower(art, heads[i], layout.Range(30, 40), layout.Next(4), petals[(i + layout.Next(2)) % petals.Length], petals[(i + 2) % petals.Length], layout.Range(0, 1), difficulty);

        // The vase comes after stems, leaves and flowers so that it stands in front of them.
        var vaseGroup = art.NewGroup();
        art.Fill(vase, vaseColour, LineWeight.Bold, group: vaseGroup);
        var decoration = colours.Next(3);
        var widestY = neckY + (table - neckY) * belly;
        // Bands are 24 tall and one in three is light: 24 to 48 below the neck, then 96 to 120,
        // and so on. Cell -1 leaves the vase colour showing.
        if (decoration == 0)
            art.FillCells(vase, p => (int)Math.Floor((p.Y - neckY) / 24) % 3 == 1 ? 1 : -1, _ => vaseLight, LineWeight.Bold, LineWeight.Fine, group: vaseGroup);
        else if (decoration == 1)
        {
            // The band is 200 wide, more than the vase's widest setting of 156, and is clipped to
            // the vase so its ends follow the curve.
            art.Fill(Shapes.Rect(x - 100, widestY - 16, 200, 32), vaseLight, LineWeight.Normal, vase, vaseGroup);
            for (var dx = -widest; dx <= widest; dx += 30)
                art.Fill(Shapes.Circle(new Vec2(x + dx, widestY), 8), vaseColour, LineWeight.Fine, Shapes.Rect(x - 100, widestY - 16, 200, 32), vaseGroup);
        }
        else
            art.Fill(Shapes.Heart(new Vec2(x, widestY), 24), vaseLight, LineWeight.Normal, vase, vaseGroup);
        // The lip has the same half-width as the top of the profile, neck + 8, and is painted last
        // to cover the vase's flat upper edge.
        art.Fill(Shapes.Ellipse(new Vec2(x, neckY), neck + 8, 7), vaseLight, LineWeight.Normal, group: vaseGroup);
        if (difficulty != Difficulty.Easy)
        {
            // A fallen petal or two on the table.
            art.Fill(Shapes.Petal(new Vec2(x + widest + 50, table + 60), 0.3, 0, 30, 10, 0.5, roundTip: true), petals[0]);
            art.Fill(Shapes.Petal(new Vec2(x - widest - 70, table + 50), 2.6, 0, 28, 9, 0.5, roundTip: true), petals[1]);
        }
    }

    /// <summary>One flower head: 0 daisy, 1 rose, 2 tulip, 3 round five-petal flower.</summary>
    public static void Flower(Artwork art, Vec2 at, double radius, int kind, Rgb petal, Rgb second, double turn, Difficulty difficulty)
    {
        // Each head has its own group, separate from its stem. Any kind other than 0, 1 or 2 gives
        // the five-petal flower.
        var group = art.NewGroup();
        var yellow = Scenery.Yellow;
        switch (kind)
        {
            case 0:
                var n = Draw.By(difficulty, 10, 12, 14, 16);
                for (var k = 0; k < n; k++)
                    art.Fill(Shapes.Petal(at, turn + k * 2 * Math.PI / n, radius * 0.3, radius, radius * 0.2, roundTip: true), petal, LineWeight.Normal, group: group);
                // The disc must reach past the petals' inner ends: at radius 30 they start at 9
                // and the disc extends to 10.8.
                art.Fill(Shapes.Circle(at, radius * 0.36), yellow, LineWeight.Normal, group: group);
                break;
            case 1:
                art.Fill(Shapes.Circle(at, radius * 0.95), petal, LineWeight.Normal, group: group);
                var rings = Draw.By(difficulty, 2, 3, 3);
                for (var r = 0; r < rings; r++)
                {
                    var rr = radius * (0.72 - r * 0.2);
                    // Nine points 0.7 radians apart cover 5.6 radians, just short of a full turn,
                    // while the radius shrinks to 76 per cent. Each ring is therefore an open
                    // spiral, and the 1.7 offset moves its gap away from the previous ring's.
                    art.Fill(Draw.Stroke(Enumerable.Range(0, 9).Select(k => at + Vec2.Polar(rr * (1 - k * 0.03), turn + r * 1.7 + k * 0.7)).ToList(), 3.8),
                        second, LineWeight.Fine, group: group);
                }
                break;
            case 2:
                // A tulip stays upright and does not use turn. Two petals lean 0.45 radians either
                // way from a base below the centre, and the third is painted last to cover where
                // they meet.
                art.Fill(Shapes.Petal(at + new Vec2(0, radius * 0.5), -Math.PI / 2 - 0.45, 0, radius * 1.2, radius * 0.38, roundTip: true), petal, LineWeight.Normal, group: group);
                art.Fill(Shapes.Petal(at + new Vec2(0, radius * 0.5), -Math.PI / 2 + 0.45, 0, radius * 1.2, radius * 0.38, roundTip: true), petal, LineWeight.Normal, group: group);
                art.Fill(Shapes.Petal(at + new Vec2(0, radius * 0.55), -Math.PI / 2, 0, radius * 1.3, radius * 0.42, roundTip: true), second, LineWeight.Normal, group: group);
                break;
            default:
                for (var k = 0; k < 5; k++)
                    art.Fill(Shapes.Petal(at, turn + k * 2 * Math.PI / 5, radius * 0.2, radius, radius * 0.42, 0.55, roundTip: true), petal, LineWeight.Normal, group: group);
                art.Fill(Shapes.Circle(at, radius * 0.4), second, LineWeight.Normal, group: group);
                art.Fill(Shapes.Circle(at, radius * 0.22), yellow, LineWeight.Fine, group: group);
                break;
        }
    }

    static void PottedPlants(Artwork art, SeededRandom layout, SeededRandom colours, Difficulty difficulty, double shelf)
    {
        var count = Draw.By(difficulty, 3, 3, 4, 4);
        var kinds = new List<int> { 0, 1, 2, 3 };
        // Shuffling and then taking the first few gives each pot a different plant. The list has
        // four kinds, so count must not exceed four.
        layout.Shuffle(kinds);
        var potHue = colours.Range(0, 60);
        Rgb[] potColours = [Palettes.FromLch(0.64, 0.11, potHue + 10), Palettes.FromLch(0.74, 0.09, potHue + 200), Palettes.FromLch(0.7, 0.1, potHue + 120)];
        var rim = Palettes.FromLch(0.8, 0.07, potHue + 20);
        var green = Scenery.Leaf;
        var deep = Palettes.FromLch(0.54, 0.1, 150);
        var flowerHue = colours.Pick(new double[] { 0, 330, 30, 290 });
        for (var i = 0; i < count; i++)
        {
            // The centre of the pot's equal share of the width, plus a small shift: three pots sit
            // near 85, 256 and 427.
            var x = 512.0 * (i + 0.5) / count + layout.Range(-12, 12);
            var potWidth = layout.Range(46, 62) * (count == 2 ? 1.25 : 1);
            var potHeight = layout.Range(80, 110);
            // The height where plants meet the pot. The rim spans top - 4 to top + 20, so plant
            // parts ending within that span are hidden when the pot is painted.
            var top = shelf - potHeight + 8;
            var kind = kinds[i];
            var plant = art.NewGroup();
            switch (kind)
            {
                case 0:
                {
                    // Cactus: a ribbed column with two arms and a flower on top.
                    var h = layout.Range(150, 210);
                    // The column runs 20 below top to end behind the rim, and its corner radius is
                    // half its width, which rounds the top into a dome.
                    var trunk = Shapes.RoundedRect(x - 30, top - h, 60, h + 20, 30);
                    var armL = Draw.Stroke([new(x - 20, top - h * 0.35), new(x - 58, top - h * 0.4), new(x - 60, top - h * 0.7)], 17);
                    var armR = Draw.Stroke([new(x + 20, top - h * 0.5), new(x + 56, top - h * 0.55), new(x + 58, top - h * 0.8)], 15);
                    // Arms go before the trunk, which then covers their inner ends 20 from the
                    // centre, inside its half-width of 30.
                    art.Fill(armL, green, LineWeight.Bold, group: plant);
                    art.Fill(armR, green, LineWeight.Bold, group: plant);
                    art.Fill(trunk, green, LineWeight.Bold, group: plant);
                    // Splits the 60-wide trunk into three strips and darkens the middle one, from
                    // x - 10 to x + 10.
                    art.FillCells(trunk, p => (int)Math.Floor((p.X - x + 30) / 20) == 1 ? 1 : -1, _ => deep, LineWeight.Bold, LineWeight.Fine, group: plant);
                    Flower(art, new Vec2(x, top - h - 4), 20, 3, Palettes.FromLch(0.7, 0.15, flowerHue), Palettes.FromLch(0.84, 0.1, flowerHue + 30), 0.3, Difficulty.Easy);
                    break;
                }
                case 1:
                {
                    // Rosette: rings of fleshy leaves seen from the side.
                    var rings = Draw.By(difficulty, 2, 3, 3);
                    for (var r = 0; r < rings; r++)
                    {
                        var leaves = 5 + r;
                        for (var k = 0; k < leaves; k++)
                        {
                            // Fans the leaves evenly over the pot: five of them point 18, 54, 90,
                            // 126 and 162 degrees above the horizontal. The leaf count starts at
                            // five, so the divisor is at least four.
                            var a = -Math.PI * (0.1 + 0.8 * k / (leaves - 1));
                            // Later rings are shorter, 90, then 68, then 46, and lie in front, so
                            // the longer leaves behind remain visible around them.
                            art.Fill(Shapes.Petal(new Vec2(x, top + 4), a, 0, 90 - r * 22, 18 - r * 2, 0.5), r % 2 == 0 ? deep : green, LineWeight.Normal, group: plant);
                        }
                    }
                    break;
                }
                case 2:
                {
                    // Snake plant: tall upright blades with a yellow edge band.
                    var blades = Draw.By(difficulty, 4, 5, 6, 7);
                    for (var k = 0; k < blades; k++)
                    {
                        // Centres the blades on the pot: four stand at -24, -8, 8 and 24. The
                        // growing multiples of dx further up make them splay outwards.
                        var dx = (k - (blades - 1) / 2.0) * 16;
                        // Outer blades are shorter: at dx = 48, the furthest with seven blades,
                        // the height drops to 60 per cent.
                        var h = layout.Range(140, 200) * (1 - Math.Abs(dx) / 120);
                        var blade = Draw.Taper([new(x + dx, top + 6), new(x + dx * 1.6, top - h * 0.5), new(x + dx * 2.1 + layout.Range(-8, 8), top - h)],
                            t => 13 * (1 - 0.85 * t * t));
                        art.Fill(blade, k % 2 == 0 ? green : deep, LineWeight.Normal, group: plant);
                    }
                    break;
                }
                default:
                {
                    // A flowering plant: leaves and three flowers on stems.
                    for (var k = 0; k < 5; k++)
                        art.Fill(Shapes.Petal(new Vec2(x, top + 4), -Math.PI * (0.15 + 0.7 * k / 4), 0, 66, 17), green, LineWeight.Normal, group: plant);
                    for (var k = 0; k < 3; k++)
                    {
                        // Heads stand 42 apart, with the middle one 40 higher.
                        var head = new Vec2(x + (k - 1) * 42, top - 110 - (k == 1 ? 40 : 0));
                        // The bend is shifted 8 towards the centre on the side stems, so they rise
                        // more steeply before leaning out.
                        art.Fill(Draw.Stroke([new(x, top), Vec2.Lerp(new Vec2(x, top), head, 0.6) + new Vec2((k - 1) * -8, 0), head], 4), deep, LineWeight.Fine, group: plant);
                        Flower(art, head, 26, k == 1 ? 0 : 3, Palettes.FromLch(0.7, 0.15, flowerHue), Palettes.FromLch(0.84, 0.1, flowerHue + 30), k, difficulty);
                    }
                    break;
                }
            }
            // The pot follows its plant so that it covers the roots and stem ends.
            var potGroup = art.NewGroup();
            var pot = Shapes.Polygon([new(x - potWidth, top + 16), new(x + potWidth, top + 16), new(x + potWidth * 0.78, shelf), new(x - potWidth * 0.78, shelf)]);
            // Colour follows the position on the shelf, not the plant, so a fourth pot repeats the
            // first one's colour.
            var colour = potColours[i % potColours.Length];
            art.Fill(pot, colour, LineWeight.Bold, group: potGroup);
            if (difficulty != Difficulty.Easy)
                art.Fill(Shapes.Rect(x - potWidth, top + 46, potWidth * 2, 14), rim, LineWeight.Fine, pot, potGroup);
            // Overhangs the pot by 8 on each side and overlaps its top edge by 4, leaving no gap
            // between them.
            art.Fill(Shapes.RoundedRect(x - potWidth - 8, top - 4, potWidth * 2 + 16, 24, 6), rim, LineWeight.Bold, group: potGroup);
        }
    }
}
