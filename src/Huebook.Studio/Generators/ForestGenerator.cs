/*
 * Paints one forest scene into a new Artwork from back to front, since later fills cover earlier
 * ones: sky and sun, ranks of firs, floor, path or stream, perhaps a cabin, leafy trees, then
 * small plants. Generate does all the drawing and keeps no state between calls. The colours stream
 * decides only the season, while layout supplies the positions, the sizes and the choice of stream
 * and cabin, so adding, dropping or moving a layout draw changes what is drawn after it. Shapes of
 * one rank, tree or plant share a group. The finished artwork passes through PaletteLimit on its
 * way out.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// A forest in depth: ranks of fir trees from pale and far to dark and near, round leafy trees, a path
/// or a stream winding to the front, mushrooms, ferns and flowers on the forest floor, under a day or
/// autumn sky. The seed sets the season, where the path winds, and every tree.
/// </summary>
public sealed class ForestGenerator : IPictureGenerator
{
    public string Family => "forest";

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var art = new Artwork();
        var layout = random.Fork("layout");
        var colours = random.Fork("colours");
        // The seasons exclude each other: autumn takes 40% of the draws, and winter is drawn only
        // from the rest, 0.6 × 0.35 = 21%, which leaves 39% green.
        var autumn = colours.Chance(0.4);
        // Some forests are in snow: pale sky, snowy floor, and snow on every tree.
        var winter = !autumn && colours.Chance(0.35);
        var skyTop = autumn ? Palettes.FromLch(0.8, 0.07, 60) : winter ? Palettes.FromLch(0.78, 0.04, 250) : Palettes.FromLch(0.8, 0.08, 230);
        var skyLow = autumn ? Palettes.FromLch(0.9, 0.06, 80) : winter ? Palettes.FromLch(0.88, 0.03, 240) : Palettes.FromLch(0.9, 0.05, 205);
        var snow = Palettes.FromLch(0.96, 0.015, 250);
        var phase = layout.Range(0, 6.3);
        // Cell 0 is the upper sky. The border between the two bands swings between y 100 and 120,
        // with y running downward.
        art.FillCells(Shapes.Canvas(), p => p.Y < 110 + 10 * Math.Sin(p.X / 60 + phase) ? 0 : 1, k => k == 0 ? skyTop : skyLow, LineWeight.Bold);
        var sun = new Vec2(layout.Range(80, 432), layout.Range(50, 80));
        art.Fill(Shapes.Circle(sun, 30), Scenery.Yellow, LineWeight.Bold);

        // Ranks of firs, far to near: each rank darker, larger and lower.
        var ranks = Draw.By(difficulty, 3, 3, 4, 5);
        var firHue = autumn ? 150.0 : 155;
        for (var r = 0; r < ranks; r++)
        {
            // Depth runs from 0 for the farthest rank to 1 for the nearest, so four ranks give 0,
            // 1/3, 2/3 and 1. The Max keeps the divisor above zero should a rank count of 1 be
            // chosen.
            var depth = (double)r / Math.Max(1, ranks - 1);
            var colour = Palettes.FromLch(0.78 - 0.18 * depth, 0.06 + 0.04 * depth, firHue + 10 * depth);
            var ground = 230 + 50 * depth + layout.Range(-12, 12);
            var size = (60 + 30 * depth) * layout.Range(0.85, 1.15);
            var group = art.NewGroup();
            // The rank's strip of ground goes in before its trees, so it covers the lower part of
            // the ranks behind while its own firs stand on top of it.
            art.Fill(Shapes.Under(Draw.Wave(ground, 8, 50, layout.Range(0, 6.3), steps: 10), 520), colour, LineWeight.Normal, group: group);
            // A fir is 0.84 × size wide at its foot. On easy the closest step is 1.1 × 0.8 = 0.88
            // × size, so neighbours keep a gap; on the other levels they can overlap.
            var spacing = size * Draw.By(difficulty, 1.1, 0.9, 0.75, 0.62);
            for (var x = layout.Range(-10, spacing / 2); x < 530; x += spacing * layout.Range(0.8, 1.2))
            {
                var h = size * layout.Range(1.6, 2.3);
                var tiers = difficulty == Difficulty.Easy || r == 0 ? 1 : 2;
                for (var k = 0; k < tiers; k++)
                {
                    // Tier 1 starts 0.35 h higher and is 0.7 h tall, so its tip reaches 1.05 h,
                    // just above tier 0's tip at h. It is painted second so that it lies over the
                    // lower tier.
                    var bottom = ground + 4 - k * h * 0.35;
                    var half = size * 0.42 * (1 - k * 0.22);
                    var tier = Shapes.Polygon([new(x - half, bottom), new(x, bottom - h * (1 - k * 0.3)), new(x + half, bottom)]);
                    art.Fill(tier, colour, LineWeight.Normal, group: group);
                    // Snow lies on the top tier only, and the farthest rank goes without. The cap
                    // starts at 0.64 of the tier's height with 0.36 of its half width; as 1 - 0.64
                    // = 0.36, its corners fall on the tier's slanted sides.
                    if (winter && r > 0 && k == tiers - 1)
                        art.Fill(Shapes.Polygon([new(x - half * 0.36, bottom - h * (1 - k * 0.3) * 0.64), new(x, bottom - h * (1 - k * 0.3)),
                            new(x + half * 0.36, bottom - h * (1 - k * 0.3) * 0.64)]), snow, LineWeight.Fine, tier, group);
                }
            }
        }

        // The forest floor with a winding path or stream.
        var floorTop = 300.0;
        var floor = autumn ? Palettes.FromLch(0.7, 0.1, 100) : winter ? snow : Palettes.FromLch(0.72, 0.13, 135);
        art.Fill(Shapes.Under(Draw.Wave(floorTop, 6, 60, layout.Range(0, 6.3), steps: 10), 520), floor, LineWeight.Bold);
        var stream = layout.Chance(0.4);
        // The stream test comes first, so water keeps one colour in every season and only a dry
        // path turns pale in snow.
        var pathColour = stream ? Palettes.FromLch(0.72, 0.09, 225) : winter ? Palettes.FromLch(0.86, 0.03, 240) : Palettes.FromLch(0.82, 0.06, 75);
        var start = layout.Range(200, 310);
        var bend = layout.Range(-90, 90);
        // The bend pushes the path one way at y 380 and the other way at 450, and the last point
        // lies below the 512 page so the path runs off it. The spline turns these four points into
        // 3 × 16 + 1 = 49.
        var centre = new List<Vec2> { new(start, floorTop + 4), new(start + bend * 0.5, 380), new(start - bend * 0.3, 450), new(256 + bend * 0.4, 530) };
        var line = Draw.Spline(centre);
        // The half width grows from 6 at the far end to 76 at the near one, measured sideways
        // rather than square to the curve. The right side is reversed so that both lists join into
        // one outline that goes round once.
        var left = line.Select((p, i) => p - new Vec2(6 + 70.0 * i / (line.Count - 1), 0));
        var right = line.Select((p, i) => p + new Vec2(6 + 70.0 * i / (line.Count - 1), 0)).Reverse();
        art.Fill(Shapes.Polygon(left.Concat(right)), pathColour, LineWeight.Bold);
        if (stream)
        {
            var ripple = pathColour.Lighten(0.1);
            var rippleGroup = art.NewGroup();
            for (var k = 1; k < 4; k++)
            {
                var p = line[(int)(line.Count * k / 4.0)];
                art.Fill(Draw.Stroke([p + new Vec2(-16 - 6 * k, 0), p + new Vec2(0, -4), p + new Vec2(16 + 6 * k, 0)], 4), ripple, LineWeight.Fine, group: rippleGroup);
            }
        }
        else
        {
            var pebble = pathColour.Lighten(-0.08);
            var pebbleGroup = art.NewGroup();
            for (var k = 1; k < Draw.By(difficulty, 4, 6, 8); k++)
            {
                // With 8 as divisor, k runs from 1 to 7 and picks line points 6 to 42 of 49,
                // leaving both ends bare. Scatter and pebble width grow with i, as the path does.
                var i = (int)(line.Count * k / (double)Draw.By(difficulty, 4, 6, 8));
                var p = line[i] + new Vec2(layout.Range(-30, 30) * i / line.Count, 0);
                art.Fill(Shapes.Ellipse(p, 12 + 6.0 * i / line.Count, 7), pebble, LineWeight.Fine, group: pebbleGroup);
            }
        }

        // Now and then a log cabin in a clearing beside the path.
        if (layout.Chance(0.4))
        {
            // The cabin stands on the side away from the path's far end.
            var cabinLeft = start > 256;
            var cx = cabinLeft ? layout.Range(120, 170) : layout.Range(342, 392);
            var cy = floorTop + 46;
            var logs = Palettes.FromLch(0.56, 0.08, 55);
            var cabin = art.NewGroup();
            var roofShape = Shapes.Polygon([new(cx - 62, cy - 50), new(cx, cy - 96), new(cx + 62, cy - 50)]);
            art.Fill(roofShape, winter ? snow : Palettes.FromLch(0.48, 0.1, 30), LineWeight.Bold, group: cabin);
            // The cell number is the log's row: 56 units of wall make four logs of 14 on easy and
            // seven of 8 on expert. The logs share one paint, so the fine split lines alone tell
            // them apart.
            art.FillCells(Shapes.Rect(cx - 50, cy - 52, 100, 56), p => (int)((p.Y - cy + 52) / Draw.By(difficulty, 14.0, 11, 9, 8)), _ => logs, LineWeight.Bold, LineWeight.Fine, group: cabin);
            art.Fill(Shapes.Rect(cx - 30, cy - 40, 22, 20), Scenery.Yellow, LineWeight.Normal, group: cabin);
            art.Fill(Shapes.RoundedRect(cx + 8, cy - 36, 22, 40, 6), logs.Lighten(-0.12), LineWeight.Normal, group: cabin);
        }

        // Leafy trees each side of the path, near and large.
        Rgb[] crowns = autumn
            ? [Palettes.FromLch(0.66, 0.15, 45), Palettes.FromLch(0.78, 0.14, 80), Palettes.FromLch(0.58, 0.15, 30)]
            : [Palettes.FromLch(0.6, 0.13, 140), Palettes.FromLch(0.7, 0.14, 125), Palettes.FromLch(0.54, 0.11, 155)];
        var bark = Palettes.FromLch(0.46, 0.06, 50);
        var trees = Draw.By(difficulty, 4, 4, 6, 6);
        for (var i = 0; i < trees; i++)
        {
            var onLeft = i % 2 == 0;
            // Trees alternate sides, and i / 2 is the pair number: each later pair is shifted 10
            // further out and 40 lower, so nearer trees tend to be painted last.
            var x = onLeft ? layout.Range(30, 110) - (i / 2) * 10 : layout.Range(402, 482) + (i / 2) * 10;
            var foot = layout.Range(380, 440) + (i / 2) * 40;
            var group = art.NewGroup();
            art.Fill(Draw.Taper([new Vec2(x, foot), new Vec2(x + layout.Range(-8, 8), foot - 110), new Vec2(x, foot - 170)], t => 16 - 8 * t), bark, LineWeight.Bold, group: group);
            var crown = new Vec2(x, foot - 190);
            var colour = winter ? snow : crowns[i % crowns.Length];
            var puffs = Draw.By(difficulty, 2, 3, 5, 7);
            art.Fill(Draw.Blob(crown, 72, 62, layout, 0.1), colour, LineWeight.Bold, group: group);
            // Puffs are clipped to an even 72 by 62 blob. It gets a generator of its own because
            // Blob draws once per point even at wobble 0, and taking those draws from layout would
            // shift everything after them.
            for (var k = 0; k < puffs - 1; k++)
                art.Fill(Draw.Blob(crown + Vec2.Polar(34, layout.Range(0, 6.3)), 30, 26, layout, 0.1), winter ? Scenery.Cloud : crowns[(i + k + 1) % crowns.Length], LineWeight.Normal,
                    Draw.Blob(crown, 72, 62, new SeededRandom(0), 0), group);
        }

        // Mushrooms, ferns and flowers in the front.
        var cap = Palettes.FromLch(0.6, 0.18, 28);
        var stalk = Scenery.Cream;
        var things = Draw.By(difficulty, 5, 6, 9, 12);
        for (var i = 0; i < things; i++)
        {
            // Side goes by i % 2 and kind by i % 3, so six things in a row show each kind once on
            // each side.
            var x = i % 2 == 0 ? layout.Range(20, 170) : layout.Range(342, 492);
            var y = layout.Range(440, 495);
            var group = art.NewGroup();
            switch (i % 3)
            {
                case 0:
                    art.Fill(Shapes.RoundedRect(x - 9, y - 36, 18, 36, 6), stalk, LineWeight.Normal, group: group);
                    // The angles run from π to 2π, which with y downward is the upper half of a
                    // circle: a dome with a flat underside.
                    var capShape = new Shape([Enumerable.Range(0, 31).Select(k => new Vec2(x, y - 34) + Vec2.Polar(30, Math.PI + Math.PI * k / 30)).ToArray()]);
                    art.Fill(capShape, cap, LineWeight.Bold, group: group);
                    if (difficulty != Difficulty.Easy)
                        foreach (var d in new[] { new Vec2(-14, -44), new Vec2(6, -54), new Vec2(16, -40) })
                            art.Fill(Shapes.Circle(new Vec2(x, y) + d, 5), stalk, LineWeight.Fine, capShape, group);
                    break;
                case 1:
                    for (var k = 0; k < 3; k++)
                        art.Fill(Shapes.Petal(new Vec2(x, y), -Math.PI / 2 + (k - 1) * 0.6, 0, 60, 12), Scenery.Leaf, LineWeight.Normal, group: group);
                    break;
                default:
                    for (var k = 0; k < 5; k++)
                        art.Fill(Shapes.Petal(new Vec2(x, y - 20), k * 2 * Math.PI / 5, 4, 20, 8, 0.55, roundTip: true), Palettes.FromLch(0.8, 0.1, 320), LineWeight.Fine, group: group);
                    art.Fill(Shapes.Circle(new Vec2(x, y - 20), 7), Scenery.Yellow, LineWeight.Fine, group: group);
                    break;
            }
        }
        art.GlowCentre = sun;
        // Add new fills above this call, so that they are in the artwork it is handed.
        return PaletteLimit.Apply(art, 16);
    }
}
