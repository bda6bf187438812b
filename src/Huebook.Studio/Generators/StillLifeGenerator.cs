/*
 * Paints a 512-unit page from back to front, since later fills cover earlier ones: wallpaper down
 * to the table edge, the cloth below it, then the objects from left to right. Generate shuffles
 * the kinds, spaces the chosen ones by the slots from Width and hands a foot point and colour to
 * DrawThing, which adds one group of fills to the same Artwork. Placing and colouring use two
 * forked random streams, so an added or reordered draw changes the later values on its stream.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// A still life on a table: three to five objects chosen from a mug, a teapot, a bowl of fruit, an apple,
/// a pear, a lantern with a candle and a jar, set in a row before a papered wall on a checked or
/// striped cloth. The seed chooses the objects, their order, sizes and colours.
/// </summary>
public sealed class StillLifeGenerator : IPictureGenerator
{
    public string Family => "stilllife";

    /// <summary>
    /// Generate shuffles the members read from this enum, so a new one joins the draw by itself;
    /// until Width and DrawThing name it, it gets a slot of 80 and is drawn as a jar.
    /// </summary>
    enum Thing { Mug, Teapot, FruitBowl, Apple, Pear, Lantern, Jar }

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var art = new Artwork();
        var layout = random.Fork("layout");
        var colours = random.Fork("colours");
        var table = layout.Range(330, 360);
        var wallHue = colours.Range(0, 360);
        var wall = Palettes.FromLch(0.88, 0.04, wallHue);
        var wallB = Palettes.FromLch(0.82, 0.05, wallHue + 15);
        if (colours.Chance(0.5))
            art.FillCells(Shapes.Rect(0, 0, 512, table), p => (int)(p.X / (512.0 / Draw.By(difficulty, 10, 12, 16, 24))) % 2, k => k == 0 ? wall : wallB, LineWeight.Bold, LineWeight.Fine);
        else
        {
            art.Fill(Shapes.Rect(0, 0, 512, table), wall, LineWeight.Bold);
            var g = art.NewGroup();
            var pitch = Draw.By(difficulty, 72.0, 60, 44, 34);
            // Odd rows start half a pitch further right. At pitch 72 the first row (Y 36) begins
            // at X 36, the second (Y 108) at 72. Stopping 20 above the table leaves room for the
            // largest dot radius, about 10.
            for (var y = pitch / 2; y < table - 20; y += pitch)
                for (var x = pitch / 2 + (int)(y / pitch) % 2 * pitch / 2; x < 512; x += pitch)
                    art.Fill(Shapes.Circle(new Vec2(x, y), pitch * 0.14), wallB, LineWeight.Fine, group: g);
        }
        // The cloth: checks or stripes, with a hem.
        var clothHue = colours.Range(0, 360);
        var clothA = Palettes.FromLch(0.74, 0.1, clothHue);
        var clothB = Scenery.Cream;
        var check = Draw.By(difficulty, 44.0, 36, 28, 22);
        var checks = colours.Chance(0.5);
        // A check's key packs column and row, and the colour callback unpacks them: column 2, row
        // 3 gives 102003, then 102 + 3 is odd, so clothB. Adding 100 keeps the column's parity,
        // and rows must stay below 1000. Stripes are coloured by column alone, so the lengths of
        // one woven stripe match.
        art.FillCells(Shapes.Rect(0, table, 512, 512 - table), p =>
        {
            var cx = (int)Math.Floor(p.X / check);
            var cy = (int)Math.Floor((p.Y - table) / (check * 0.6));
            // Harder stripes are woven: each stripe is cut into lengths too.
            return checks || Draw.Dense(difficulty) ? (cx + 100) * 1000 + cy : cx;
        }, k => (checks ? (k / 1000 + k % 1000) % 2 : Draw.Dense(difficulty) ? k / 1000 % 2 : k % 2) == 0 ? clothA : clothB, LineWeight.Bold, LineWeight.Fine);

        var things = Enum.GetValues<Thing>().ToList();
        layout.Shuffle(things);
        var count = Draw.By(difficulty, 4, 4, 5, 5);
        var chosen = things.Take(count).ToList();
        var widths = chosen.Select(Width).ToList();
        // Spreads what the slots leave of 480 units over count + 1 gaps, inside margins of 16.
        // Four slots of 80 leave 160, so the gaps are 32 and the first slot starts at X 48. Slots
        // adding up to more than 480 make the gap negative and overlap: teapot, bowl, mug and two
        // of 80 give -20.
        var gap = (480 - widths.Sum()) / (count + 1);
        var x0 = 16 + gap;
        var hue = colours.Range(0, 360);
        for (var i = 0; i < count; i++)
        {
            var centre = x0 + widths[i] / 2;
            // Odd places stand 30 units lower, which staggers the row. The lowest foot is 360 + 70
            // + 30 = 460, still on the cloth.
            var foot = table + layout.Range(34, 70) + (i % 2) * 30;
            var colour = Palettes.FromLch(0.68, 0.12, hue + i * 97);
            DrawThing(art, chosen[i], new Vec2(centre, foot), colour, layout, difficulty);
            x0 += widths[i] + gap;
        }
        art.GlowCentre = new Vec2(256, 200);
        return PaletteLimit.Apply(art, 16);
    }

    /// <summary>
    /// Slot widths used for spacing, not measured outlines: the jar's lid is 84 wide in a slot of
    /// 80. Resizing a shape in DrawThing calls for a look here too. Apple and pear take the
    /// default.
    /// </summary>
    static double Width(Thing thing) => thing switch
    {
        Thing.Teapot => 170,
        Thing.FruitBowl => 160,
        Thing.Mug => 110,
        Thing.Lantern => 80,
        Thing.Jar => 80,
        _ => 80,
    };

    /// <summary>
    /// Draws one object standing on the point at, the middle of its foot; Y grows downwards, so
    /// heights are negative offsets. A shape passed after the line weight clips the fill. The mug,
    /// teapot and bowl are painted in colour and the jar uses it for its lid, while apple, pear and
    /// lantern bring their own.
    /// </summary>
    static void DrawThing(Artwork art, Thing thing, Vec2 at, Rgb colour, SeededRandom random, Difficulty difficulty)
    {
        var g = art.NewGroup();
        var light = colour.Lighten(0.14);
        var shadow = colour.Lighten(-0.12);
        var detailed = difficulty != Difficulty.Easy;
        switch (thing)
        {
            case Thing.Mug:
            {
                art.Fill(Shapes.Ring(at + new Vec2(40, -58), 14, 28).Transform(p => p), colour, LineWeight.Bold, Shapes.Rect(at.X + 30, 0, 100, 600), g);
                var mug = Shapes.RoundedRect(at.X - 44, at.Y - 110, 88, 110, 12);
                art.Fill(mug, colour, LineWeight.Bold, group: g);
                art.Fill(Shapes.Rect(at.X - 50, at.Y - 80, 100, 20), light, LineWeight.Normal, mug, g);
                if (detailed) art.Fill(Shapes.Heart(at + new Vec2(0, -38), 14), light, LineWeight.Fine, group: g);
                // Steam.
                foreach (var dx in new[] { -14.0, 14 })
                    art.Fill(Draw.Stroke([at + new Vec2(dx, -120), at + new Vec2(dx + 8, -140), at + new Vec2(dx - 6, -160), at + new Vec2(dx + 4, -180)], 4.5),
                        Scenery.Cloud, LineWeight.Fine, group: g);
                break;
            }
            case Thing.Teapot:
            {
                var body = Shapes.Ellipse(at + new Vec2(0, -64), 66, 58);
                // Spout and handle come before the body, which hides their roots. The spout
                // narrows from 14 to 6 as t runs from 0 to 1.
                art.Fill(Draw.Taper([at + new Vec2(50, -60), at + new Vec2(88, -80), at + new Vec2(100, -112)], t => 14 - 8 * t), colour, LineWeight.Bold, group: g);
                art.Fill(Shapes.Ring(at + new Vec2(-66, -70), 16, 30), colour, LineWeight.Bold, Shapes.Rect(at.X - 120, 0, 54, 600), g);
                art.Fill(body, colour, LineWeight.Bold, group: g);
                art.Fill(Shapes.Rect(at.X - 70, at.Y - 78, 140, 20), light, LineWeight.Normal, body, g);
                if (detailed)
                    for (var k = -2; k <= 2; k++)
                        art.Fill(Shapes.Circle(at + new Vec2(k * 24, -30), 7), light, LineWeight.Fine, body, g);
                art.Fill(Shapes.Ellipse(at + new Vec2(0, -120), 36, 10), shadow, LineWeight.Normal, group: g);
                art.Fill(Shapes.Circle(at + new Vec2(0, -136), 10), light, LineWeight.Normal, group: g);
                art.Fill(Shapes.Ellipse(at + new Vec2(0, -4), 40, 8), shadow, LineWeight.Normal, group: g);
                break;
            }
            case Thing.FruitBowl:
            {
                var apple = Palettes.FromLch(0.62, 0.17, 28);
                var orange = Palettes.FromLch(0.76, 0.15, 60);
                var grape = Palettes.FromLch(0.5, 0.12, 310);
                var fruit = new[] { (new Vec2(-44, -74), 30.0, orange), (new Vec2(40, -74), 30.0, apple), (new Vec2(0, -94), 32.0, Scenery.Yellow) };
                if (detailed)
                    for (var k = 0; k < 6; k++)
                        art.Fill(Shapes.Circle(at + new Vec2(52 + (k % 3) * 14 - 14, -100 + k / 3 * 14), 9), grape, LineWeight.Fine, group: g);
                foreach (var (offset, r, c) in fruit)
                    art.Fill(Shapes.Circle(at + offset, r), c, LineWeight.Bold, group: g);
                art.Fill(Shapes.Petal(at + new Vec2(0, -124), -1.1, 0, 30, 9), Scenery.Leaf, LineWeight.Fine, group: g);
                // The lower half of an ellipse, in 41 points from the right rim (i = 0) through
                // the bottom, 4 above the foot (i = 20), to the left rim (i = 40); closing the
                // shape draws the flat rim. Painted after the fruit, it hides their lower parts.
                var bowl = new Shape([Enumerable.Range(0, 41).Select(i => at + new Vec2(0, -60) + new Vec2(80 * Math.Cos(Math.PI * i / 40), 56 * Math.Sin(Math.PI * i / 40))).ToArray()]);
                art.Fill(bowl, colour, LineWeight.Bold, group: g);
                art.Fill(Shapes.Rect(at.X - 90, at.Y - 44, 180, 14), light, LineWeight.Normal, bowl, g);
                art.Fill(Shapes.RoundedRect(at.X - 30, at.Y - 10, 60, 12, 5), shadow, LineWeight.Normal, group: g);
                break;
            }
            case Thing.Apple:
            {
                // Holds hue 25 or 130, whatever its name says, picked from the layout stream that
                // also places the later objects.
                var red = Palettes.FromLch(0.6, 0.17, random.Pick(new double[] { 25, 130 }));
                art.Fill(Shapes.Rect(at.X - 3.5, at.Y - 104, 8, 22), Palettes.FromLch(0.46, 0.06, 50), LineWeight.Normal, group: g);
                art.Fill(Shapes.Petal(at + new Vec2(4, -96), -0.6, 0, 34, 10), Scenery.Leaf, LineWeight.Normal, group: g);
                art.Fill(Shape.Union(Shapes.Circle(at + new Vec2(-18, -46), 38), Shapes.Circle(at + new Vec2(18, -46), 38)), red, LineWeight.Bold, group: g);
                if (detailed) art.Fill(Shapes.Ellipse(at + new Vec2(-24, -58), 9, 15, 0.4), red.Lighten(0.14), LineWeight.Fine, group: g);
                break;
            }
            case Thing.Pear:
            {
                var pear = Palettes.FromLch(0.82, 0.13, 110);
                art.Fill(Shapes.Rect(at.X - 3.5, at.Y - 142, 8, 22), Palettes.FromLch(0.46, 0.06, 50), LineWeight.Normal, group: g);
                art.Fill(Draw.Smooth(at + new Vec2(0, -124), at + new Vec2(18, -100), at + new Vec2(38, -40), at + new Vec2(0, 0), at + new Vec2(-38, -40), at + new Vec2(-18, -100)),
                    pear, LineWeight.Bold, group: g);
                if (detailed) art.Fill(Shapes.Ellipse(at + new Vec2(-16, -46), 8, 14, 0.3), pear.Lighten(0.08), LineWeight.Fine, group: g);
                break;
            }
            case Thing.Lantern:
            {
                var metal = Palettes.FromLch(0.4, 0.03, 250);
                var glow = Palettes.FromLch(0.94, 0.09, 90);
                art.Fill(Shapes.Ring(at + new Vec2(0, -176), 10, 18), metal, LineWeight.Normal, group: g);
                art.Fill(Shapes.Polygon([at + new Vec2(-40, -140), at + new Vec2(0, -172), at + new Vec2(40, -140)]), metal, LineWeight.Bold, group: g);
                art.Fill(Shapes.Rect(at.X - 36, at.Y - 142, 72, 128), metal, LineWeight.Bold, group: g);
                // Order matters: the pane leaves 8 units of frame at either side, the bar splits
                // it, and candle and flame cover the bar. The base comes last, over the frame's
                // lower end.
                art.Fill(Shapes.Rect(at.X - 28, at.Y - 132, 56, 108), glow, LineWeight.Normal, group: g);
                art.Fill(Shapes.Rect(at.X - 4, at.Y - 132, 8, 108), metal, LineWeight.Fine, group: g);
                art.Fill(Shapes.RoundedRect(at.X - 14, at.Y - 66, 28, 42, 4), Scenery.Cream, LineWeight.Normal, group: g);
                art.Fill(Shapes.Petal(at + new Vec2(0, -68), -Math.PI / 2, 0, 30, 9, 0.35, roundTip: true), Palettes.FromLch(0.78, 0.15, 60), LineWeight.Fine, group: g);
                art.Fill(Shapes.Rect(at.X - 42, at.Y - 16, 84, 16), metal, LineWeight.Bold, group: g);
                break;
            }
            default:
            {
                var glass = Palettes.FromLch(0.86, 0.04, 200);
                var jam = Palettes.FromLch(0.56, 0.16, random.Pick(new double[] { 15, 330, 60 }));
                var jar = Shapes.RoundedRect(at.X - 38, at.Y - 110, 76, 110, 16);
                art.Fill(jar, glass, LineWeight.Bold, group: g);
                // The jam is 80 wide against the jar's 76, so the clip gives it the jar's sides
                // and rounded bottom corners.
                art.Fill(Shapes.Rect(at.X - 40, at.Y - 76, 80, 76), jam, LineWeight.Normal, jar, g);
                art.Fill(Shapes.RoundedRect(at.X - 26, at.Y - 66, 52, 34, 6), Scenery.Cream, LineWeight.Normal, group: g);
                art.Fill(Shapes.RoundedRect(at.X - 42, at.Y - 128, 84, 22, 6), colour, LineWeight.Bold, group: g);
                break;
            }
        }
    }
}
