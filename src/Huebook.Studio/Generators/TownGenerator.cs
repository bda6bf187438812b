/*
 * Builds a street on a 512-unit page from back to front, so later fills cover earlier ones: sky,
 * sun and cloud, the pale town behind, house fronts from left to right, then pavement, road, trees
 * and lamps. Generate does it in one pass, with left carrying the running edge from house to
 * house. The evening flag sets the sky, the sun, the distant roofs and the glass shared by windows
 * and lamps. Layout and colours are separate random streams, so an added or skipped draw shifts
 * later values on its own stream only.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// A street of houses: a row of narrow town houses of different widths, heights and colours, each with
/// a gabled, stepped, flat or round roof, windows with frames, a door and perhaps a shop awning or a
/// chimney; paler roofs of the town behind, trees and lamp posts on the pavement, cobbles in the road.
/// </summary>
public sealed class TownGenerator : IPictureGenerator
{
    public string Family => "town";

    /// <summary>
    /// Y of the ground line. Heights are subtracted from it; the pavement takes the 32 units below
    /// and the road the rest, from 444 to 512.
    /// </summary>
    const double Pavement = 412;

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var art = new Artwork();
        var layout = random.Fork("layout");
        var colours = random.Fork("colours");
        var evening = colours.Chance(0.3);
        var skyTop = evening ? Palettes.FromLch(0.62, 0.1, 300) : Palettes.FromLch(0.8, 0.08, 230);
        var skyLow = evening ? Palettes.FromLch(0.8, 0.1, 40) : Palettes.FromLch(0.9, 0.05, 210);
        var phase = layout.Range(0, 6.3);
        art.FillCells(Shapes.Canvas(), p => p.Y < 120 + 12 * Math.Sin(p.X / 70 + phase) ? 0 : 1, i => i == 0 ? skyTop : skyLow, LineWeight.Bold);
        var sun = new Vec2(layout.Range(60, 452), layout.Range(50, 80));
        art.Fill(Shapes.Circle(sun, 28), evening ? Palettes.FromLch(0.8, 0.14, 60) : Scenery.Yellow, LineWeight.Bold);
        art.Fill(Draw.Cloud(new Vec2(sun.X < 256 ? layout.Range(300, 420) : layout.Range(90, 210), layout.Range(60, 95)), 110), Scenery.Cloud);

        // The town behind: pale roofs and a church spire.
        var far = Palettes.FromLch(0.8, 0.04, evening ? 300 : 230);
        var back = art.NewGroup();
        // Starts off the page at -20 and steps by random widths, so the number of roofs varies;
        // running on past 512 leaves no hole at the right edge.
        for (var x = -20.0; x < 530;)
        {
            var w = layout.Range(40, 70);
            var h = layout.Range(150, 210);
            art.Fill(Shapes.Polygon([new(x, Pavement), new(x, Pavement - h), new(x + w / 2, Pavement - h - 26), new(x + w, Pavement - h), new(x + w, Pavement)]), far,
                LineWeight.Fine, group: back);
            x += w;
        }
        var spire = layout.Range(60, 452);
        art.Fill(Shapes.Polygon([new(spire - 16, Pavement), new(spire - 16, Pavement - 250), new(spire, Pavement - 320), new(spire + 16, Pavement - 250), new(spire + 16, Pavement)]),
            far, LineWeight.Fine, group: back);

        // The street front.
        var hueBase = colours.Range(0, 360);
        // Five hues 72 degrees apart go once round the circle. The houses take them in the
        // shuffled colourOrder, so neighbours differ; a sixth house repeats the first one's
        // colour.
        var walls = Enumerable.Range(0, 5).Select(i => Palettes.FromLch(0.8 - 0.04 * (i % 3), 0.08, hueBase + i * 72)).ToArray();
        var roofColour = Palettes.FromLch(0.55, 0.11, 30);
        var frame = Scenery.Cream;
        var glass = evening ? Palettes.FromLch(0.88, 0.12, 85) : Palettes.FromLch(0.7, 0.06, 230);
        var door = Palettes.FromLch(0.48, 0.08, 40);
        var houses = Draw.By(difficulty, 5, 5, 6, 7);
        var widths = Enumerable.Range(0, houses).Select(_ => layout.Range(0.8, 1.2)).ToArray();
        // Turns the random weights into widths that add up to 512, so the street fills the page:
        // five weights of 1 give houses of 102.4.
        var scale = 512 / widths.Sum();
        var left = 0.0;
        var colourOrder = Enumerable.Range(0, walls.Length).ToList();
        colours.Shuffle(colourOrder);
        for (var i = 0; i < houses; i++)
        {
            var w = widths[i] * scale;
            var h = layout.Range(170, 250);
            var top = Pavement - h;
            var group = art.NewGroup();
            var wall = walls[colourOrder[i % walls.Length]];
            var roof = layout.Next(4);
            // Roofs are painted before the front, whose top edge covers the 2 units by which the
            // gable and the flat roof dip below top, and the lower half of the round one.
            switch (roof)
            {
                case 0:
                    var gable = Shapes.Polygon([new(left - 6, top + 2), new(left + w / 2, top - w * 0.45), new(left + w + 6, top + 2)]);
                    // Relies on Draw.Dense being false for the levels given 0 here. Tile shades
                    // come from a hash of the cell, which leaves the random streams untouched.
                    if (Draw.Dense(difficulty))
                        // Tiles in courses.
                        art.FillCells(gable, Draw.Bricks(top - w * 0.45, Draw.By(difficulty, 0, 0, 14.0, 11), Draw.By(difficulty, 0, 0, 26.0, 20)),
                            c => Draw.Hash(c, 3) == 0 ? roofColour.Lighten(-0.06) : roofColour, LineWeight.Bold, LineWeight.Fine, group: group);
                    else
                        art.Fill(gable, roofColour, LineWeight.Bold, group: group);
                    if (layout.Chance(0.6))
                        art.Fill(Shapes.Rect(left + w * 0.68, top - w * 0.4, 16, w * 0.3), roofColour.Lighten(-0.08), LineWeight.Normal, group: group);
                    break;
                case 1:
                    // A stepped gable.
                    var steps = 3;
                    var pts = new List<Vec2> { new(left, top) };
                    // Walks up the left half in pairs of points: with w = 120 the treads run from
                    // 0 to 20, 20 to 40 and 40 to 60, at 22, 44 and 66 above top.
                    for (var s = 0; s < steps; s++)
                    {
                        var inset = w * 0.5 * s / steps;
                        var y = top - 22 * (s + 1);
                        pts.Add(new Vec2(left + inset, y));
                        pts.Add(new Vec2(left + inset + w * 0.5 / steps, y));
                    }
                    // Mirrors the left half about the middle of the house, from the top step down.
                    // Skip(1) leaves out the bottom corner, whose twin is added afterwards, and
                    // ToList takes a copy before the loop appends to the same list.
                    foreach (var p in pts.Skip(1).Reverse().ToList()) pts.Add(new Vec2(2 * left + w - p.X, p.Y));
                    pts.Add(new Vec2(left + w, top));
                    art.Fill(Shapes.Polygon(pts), wall, LineWeight.Bold, group: group);
                    break;
                case 2:
                    art.Fill(Shapes.Rect(left - 4, top - 14, w + 8, 16), roofColour, LineWeight.Bold, group: group);
                    break;
                default:
                    art.Fill(Shapes.Ellipse(new Vec2(left + w / 2, top), w / 2, w * 0.32), wall, LineWeight.Bold, group: group);
                    art.Fill(Shapes.Circle(new Vec2(left + w / 2, top - w * 0.1), Math.Min(14, w * 0.12)), glass, LineWeight.Normal, group: group);
                    break;
            }
            if (Draw.Dense(difficulty) && (difficulty == Difficulty.Expert || i % 2 == 0))
                // Brick fronts on harder pictures: every other house, or every house for experts.
                art.FillCells(Shapes.Rect(left, top, w, h), Draw.Bricks(top, Draw.By(difficulty, 0, 0, 20.0, 9), Draw.By(difficulty, 0, 0, 44.0, 19)),
                    _ => wall, LineWeight.Bold, LineWeight.Fine, group: group);
            else
                art.Fill(Shapes.Rect(left, top, w, h), wall, LineWeight.Bold, group: group);

            // Windows in rows, a door at the bottom and perhaps a shop awning.
            var columns = w > 95 ? 3 : 2;
            // One row per pitch of height above the lowest 90 units, and at least one. For h = 250
            // at pitch 44, 160 / 44 gives 3 rows, 50 apart, with windows 35 high.
            var rows = Math.Max(1, (int)((h - 90) / Draw.By(difficulty, 70.0, 58, 48, 44)));
            var ww = w / columns * 0.5;
            var wh = Math.Min(42, (h - 100) / rows * 0.7);
            for (var r = 0; r < rows; r++)
                for (var c = 0; c < columns; c++)
                {
                    var cx = left + w * (c + 0.5) / columns;
                    var cy = top + 22 + r * (h - 100) / rows;
                    art.Fill(Shapes.Rect(cx - ww / 2 - 4, cy - 4, ww + 8, wh + 8), frame, LineWeight.Normal, group: group);
                    if (difficulty == Difficulty.Easy)
                        art.Fill(Shapes.Rect(cx - ww / 2, cy, ww, wh), glass, LineWeight.Fine, group: group);
                    else
                        // Sash windows; an expert's have four panes.
                        art.FillCells(Shapes.Rect(cx - ww / 2, cy, ww, wh), p => (p.Y < cy + wh * 0.45 ? 0 : 1) + (difficulty == Difficulty.Expert && p.X > cx ? 2 : 0),
                            _ => glass, LineWeight.Fine, LineWeight.Fine, group: group);
                }
            var doorX = left + w * layout.Range(0.3, 0.7);
            // The chance is drawn before the width test, so narrow houses use up a layout value
            // too; swapping the two would change the houses after them. A shop also replaces the
            // random doorX, which has been drawn by then.
            var shop = layout.Chance(0.35) && w > 80;
            if (shop)
            {
                var awning = Palettes.FromLch(0.68, 0.14, colours.Pick(new double[] { 20, 150, 250 }));
                art.FillCells(Shapes.Polygon([new(left + 6, Pavement - 88), new(left + w - 6, Pavement - 88), new(left + w + 4, Pavement - 62), new(left - 4, Pavement - 62)]),
                    p => (int)((p.X - left) / 18) % 2, k => k == 0 ? awning : frame, LineWeight.Normal, LineWeight.Fine, group: group);
                art.Fill(Shapes.Rect(left + 10, Pavement - 58, w * 0.45, 50), glass, LineWeight.Normal, group: group);
                // Clears the shop window: with w = 100 the window ends 55 from the left and the
                // door starts at 59.
                doorX = left + w * 0.75;
            }
            art.Fill(Shapes.RoundedRect(doorX - 16, Pavement - 62, 32, 62, 14), door, LineWeight.Normal, group: group);
            left += w;
        }

        // Pavement, trees and lamps, and the cobbled road.
        var stone = Palettes.FromLch(0.78, 0.02, 80);
        var road = Palettes.FromLch(0.66, 0.02, 260);
        art.Fill(Shapes.Rect(0, Pavement, 512, 32), stone, LineWeight.Bold);
        var cobble = Draw.By(difficulty, 44.0, 36, 30, 17);
        // Keys are row * 1000 + column, with odd rows shifted by half a cobble. At size 44, X 30
        // and Y 480 lie in row 1, column 1: key 1001. As 1000 is even, k + k / 1000 has the parity
        // of column plus row, which alternates the shades.
        art.FillCells(Shapes.Rect(0, Pavement + 32, 512, 512 - Pavement - 32), p =>
        {
            var row = (int)((p.Y - Pavement - 32) / (cobble * 0.6));
            return row * 1000 + (int)((p.X + row % 2 * cobble / 2) / cobble);
        }, k => (k + k / 1000) % 2 == 0 ? road : road.Lighten(0.06), LineWeight.Bold, LineWeight.Fine);
        var lamp = Palettes.FromLch(0.36, 0.02, 260);
        var trees = Draw.By(difficulty, 2, 3, 4, 4);
        for (var i = 0; i < trees; i++)
        {
            var x = 512.0 * (i + 0.5) / trees + layout.Range(-20, 20);
            var group = art.NewGroup();
            // Trees and lamps take turns. Trunk and post both end 24 units below the ground line,
            // inside the 32-unit pavement strip.
            if (i % 2 == 0)
            {
                art.Fill(Shapes.Rect(x - 6, Pavement - 70, 12, 94), Palettes.FromLch(0.46, 0.06, 50), LineWeight.Normal, group: group);
                art.Fill(Draw.Blob(new Vec2(x, Pavement - 100), 40, 44, layout, 0.12), Scenery.Leaf, LineWeight.Bold, group: group);
            }
            else
            {
                art.Fill(Shapes.Rect(x - 4, Pavement - 110, 8, 134), lamp, LineWeight.Normal, group: group);
                art.Fill(Shapes.Polygon([new(x - 14, Pavement - 112), new(x + 14, Pavement - 112), new(x + 9, Pavement - 140), new(x - 9, Pavement - 140)]), glass, LineWeight.Normal, group: group);
                art.Fill(Shapes.Polygon([new(x - 16, Pavement - 140), new(x + 16, Pavement - 140), new(x, Pavement - 156)]), lamp, LineWeight.Normal, group: group);
            }
        }
        art.GlowCentre = sun;
        // Comes last so that the fills above all go through it.
        return PaletteLimit.Apply(art, 16);
    }
}
