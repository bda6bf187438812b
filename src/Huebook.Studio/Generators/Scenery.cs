/*
 * Paints a 512 by 512 background in layers, back to front, onto the Artwork it is handed. Paint
 * raises easy to medium, sends the call to one private painter by Kind and returns the ground
 * height it was given. The painters take counts and sizes from Draw.By, switch to finer patterns
 * when Draw.Dense says so, and place things by the random source, so the sequence of draws decides
 * what a seed gives. Flowers, weeds and shells keep clear of the middle, where the figure goes.
 * The scenes share a few static colours and keep nothing else between calls.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>Backgrounds the figure families stand their subjects in: a room, a meadow, a night, water, a beach.</summary>
public static class Scenery
{
    /// <summary>
    /// Beach is painted by the default branch of Paint, so a new member without a case there would
    /// come out as a beach.
    /// </summary>
    public enum Kind { Room, Meadow, Night, Water, Beach }

    // Colours shared by backgrounds and figures, so a picture's palette stays within sixteen.
    public static readonly Rgb Yellow = Palettes.FromLch(0.9, 0.14, 92);
    public static readonly Rgb Ink = Palettes.FromLch(0.27, 0.02, 260);
    public static readonly Rgb Cream = Palettes.FromLch(0.95, 0.02, 80);
    public static readonly Rgb Leaf = Palettes.FromLch(0.66, 0.14, 135);
    public static readonly Rgb Cloud = Palettes.FromLch(0.97, 0.015, 250);

    /// <summary>Paints the background; returns where the ground line is (the figure's feet go there).</summary>
    public static double Paint(Artwork art, Kind kind, SeededRandom random, Difficulty difficulty, double ground = 440)
    {
        // An easy picture keeps its figure simple but not its background, so it is not bare.
        if (difficulty == Difficulty.Easy) difficulty = Difficulty.Medium;
        // From here a scene gets Medium at the least, so an easy picture shows the medium values
        // of each Draw.By call.
        switch (kind)
        {
            case Kind.Room: Room(art, random, difficulty, ground); break;
            case Kind.Meadow: Meadow(art, random, difficulty, ground); break;
            case Kind.Night: Night(art, random, difficulty, ground); break;
            // Water takes no ground: its floor sits at a fixed height of about 450, whatever value
            // the caller passes and gets back.
            case Kind.Water: Water(art, random, difficulty); break;
            default: Beach(art, random, difficulty, ground); break;
        }
        return ground;
    }

    /// <summary>
    /// A wall with patterned paper, a window on one side and a floor of boards. Hard and expert rooms get
    /// harlequin paper, curtains, a framed picture, planks laid in courses and a bordered rug.
    /// </summary>
    static void Room(Artwork art, SeededRandom random, Difficulty difficulty, double ground)
    {
        var hue = random.Range(0, 360);
        var wallA = Palettes.FromLch(0.9, 0.04, hue);
        var wallB = Palettes.FromLch(0.78, 0.08, hue);
        var floorA = Palettes.FromLch(0.66, 0.08, 60);
        var floorB = Palettes.FromLch(0.58, 0.08, 50);
        var floorTop = ground - 80;
        // Drawn before Expert replaces it, and the patterns themselves take no draws, so the
        // window and the furnishings fall at the same point of the random sequence whichever
        // pattern is used.
        var pattern = random.Next(3);
        // Expert rooms are always papered in harlequin, the busiest of the patterns.
        if (difficulty == Difficulty.Expert) pattern = 0;
        var dense = Draw.Dense(difficulty);
        var wall = Shapes.Rect(0, 0, 512, floorTop);
        if (pattern == 0 && dense)
        {
            // Harlequin: diamonds in two shades, every other one with a dot.
            var w = Draw.By(difficulty, 0, 0, 46.0, 26);
            var h = w * 1.3;
            // Two slanted coordinates, u = floor(x/w + y/h) and v = floor(x/w - y/h), name each
            // diamond and are packed as u * 1000 + v. The 200 added to both keeps v positive and
            // leaves the parity of their sum alone. With w 46 and h 59.8 the point (100, 30) has u
            // 2 and v 1, so the cell is 202201, and 202 + 201 is odd, which gives wallB.
            art.FillCells(wall, p => ((int)Math.Floor(p.X / w + p.Y / h) + 200) * 1000 + (int)Math.Floor(p.X / w - p.Y / h) + 200,
                c => (c / 1000 + c % 1000) % 2 == 0 ? wallA : wallB, LineWeight.Bold, LineWeight.Fine);
            var dots = art.NewGroup();
            for (var u = 0; u < 60; u++)
                for (var v = -40; v < 40; v++)
                {
                    if ((u + v) % 2 != 0) continue;
                    // The centre of diamond (u, v) is where both slanted coordinates are half past
                    // their floor; solving for x and y gives this. For u 2, v 0 and w 46 it is
                    // (69, 59.8). Only even sums get here, the wallA diamonds, so a wallB dot
                    // shows up.
                    var centre = new Vec2((u + v + 1) * w / 2, (u - v) * h / 2);
                    if (centre.X < 12 || centre.X > 500 || centre.Y < 12 || centre.Y > floorTop - 12) continue;
                    art.Fill(Shapes.Circle(centre, w * 0.16), wallB, LineWeight.Fine, group: dots);
                }
        }
        else if (pattern == 1 && dense)
        {
            // Stripes, each with a column of dots in the other shade.
            var stripes = Draw.By(difficulty, 0, 0, 16, 24);
            var width = 512.0 / stripes;
            art.FillCells(wall, p => (int)(p.X / width), i => i % 2 == 0 ? wallA : wallB, LineWeight.Bold, LineWeight.Fine);
            var dots = art.NewGroup();
            // Odd stripes start their dots half a spacing lower, so neighbours are staggered: at
            // 16 stripes the width is 32, even columns start at 25.6, odd ones at 51.2, and both
            // step by 51.2.
            for (var i = 0; i < stripes; i++)
                for (var y = width * (0.8 + i % 2 * 0.8); y < floorTop - 12; y += width * 1.6)
                    art.Fill(Shapes.Circle(new Vec2((i + 0.5) * width, y), width * 0.24), i % 2 == 0 ? wallB : wallA, LineWeight.Fine, group: dots);
        }
        else if (pattern == 0)
        {
            var stripes = Draw.By(difficulty, 10, 14, 20);
            art.FillCells(wall, p => (int)(p.X / (512.0 / stripes)) % 2, i => i == 0 ? wallA : wallB,
                LineWeight.Bold, LineWeight.Fine);
        }
        else
        {
            // Dots or little stars; on harder pictures both, the dots between the stars.
            art.Fill(wall, wallA, LineWeight.Bold);
            var pitch = Draw.By(difficulty, 80.0, 62, 48, 40);
            var group = art.NewGroup();
            for (var y = pitch / 2; y < floorTop - 10; y += pitch)
                for (var x = pitch / 2 + (int)(y / pitch) % 2 * pitch / 2; x < 512; x += pitch)
                {
                    art.Fill(pattern == 1 ? Shapes.Circle(new Vec2(x, y), pitch * 0.16) : Shapes.Star(new Vec2(x, y), pitch * (dense ? 0.28 : 0.22), pitch * (dense ? 0.13 : 0.1), 4),
                        wallB, LineWeight.Fine, group: group);
                    // The extra dot goes half a pitch right and down from a star, midway to the
                    // next row, and is left out where it would come too near the canvas edge or
                    // the floor.
                    if (dense && x + pitch / 2 < 506 && y + pitch / 2 < floorTop - 10)
                        art.Fill(Shapes.Circle(new Vec2(x + pitch / 2, y + pitch / 2), pitch * 0.13), wallB, LineWeight.Fine, group: group);
                }
        }
        // The window takes the side the figure leaves free.
        var left = random.Chance(0.5);
        var wx = left ? random.Range(30, 60) : random.Range(342, 372);
        var wy = random.Range(50, 80);
        var frame = Cream;
        var sky = Palettes.FromLch(0.8, 0.08, 230);
        var windowGroup = art.NewGroup();
        art.Fill(Shapes.RoundedRect(wx - 10, wy - 10, 140, 170, 8), frame, LineWeight.Bold, group: windowGroup);
        art.Fill(Shapes.Rect(wx, wy, 120, 150), sky, LineWeight.Normal, group: windowGroup);
        // The sun needs no clip, as it ends at 85 + 20 = 105 of the pane's 120; the cloud is
        // clipped to the pane. Either way the bars are painted afterwards, so that they cross in
        // front.
        if (random.Chance(0.5))
            art.Fill(Shapes.Circle(new Vec2(wx + 85, wy + 40), 20), Yellow, LineWeight.Normal, group: windowGroup);
        else
            art.Fill(Draw.Cloud(new Vec2(wx + 60, wy + 60), 80), Cloud, LineWeight.Normal,
                Shapes.Rect(wx, wy, 120, 150), windowGroup);
        art.Fill(Shapes.Rect(wx + 56, wy, 8, 150), frame, LineWeight.Normal, group: windowGroup);
        art.Fill(Shapes.Rect(wx, wy + 71, 120, 8), frame, LineWeight.Normal, group: windowGroup);
        var curtain = Palettes.FromLch(0.66, 0.13, hue + 180);
        if (difficulty != Difficulty.Easy)
        {
            // Curtains gathered at each side of the window, in folds.
            var folds = Draw.By(difficulty, 1, 3, 4, 5);
            foreach (var side in new[] { -1, 1 })
            {
                // x0 is the curtain's middle, 22 outside the glass on either side. The side * 6
                // terms pull the waist of each curtain 6 towards the window, to the right for the
                // left one and to the left for the right one.
                var x0 = side < 0 ? wx - 22 : wx + 142;
                var drape = Draw.Smooth(new(x0 - 18, wy - 16), new(x0 + 18, wy - 16), new(x0 + 12 - side * 6, wy + 90), new(x0 + 22, wy + 176),
                    new(x0 - 22, wy + 176), new(x0 - 12 - side * 6, wy + 90));
                // The 44 units from x0 - 22 to x0 + 22 are cut into equal folds, and the clamp
                // catches the edges: with 3 folds, x0 + 22 gives 3 and is held to 2, and anything
                // left of x0 - 22 stays in fold 0. The folds share one colour and differ only as
                // cells.
                art.FillCells(drape, p => (int)Math.Clamp((p.X - x0 + 22) / (44.0 / folds), 0, folds - 1), _ => curtain, LineWeight.Normal, LineWeight.Fine,
                    group: windowGroup);
            }
        }
        if (difficulty != Difficulty.Easy)
        {
            // A framed picture of hills on the other side of the wall.
            var fx = left ? random.Range(390, 420) : random.Range(32, 62);
            var fy = random.Range(80, 110);
            var pictureGroup = art.NewGroup();
            var inside = Shapes.Rect(fx + 10, fy + 10, 60, 46);
            art.Fill(Shapes.Rect(fx, fy, 80, 66), floorB, LineWeight.Bold, group: pictureGroup);
            art.Fill(inside, sky, LineWeight.Normal, group: pictureGroup);
            art.Fill(Shapes.Under(Draw.Wave(fy + 40, 5, 12, random.Range(0, 6.3), fx + 10, fx + 70, 8), fy + 60), Leaf, LineWeight.Normal, inside, pictureGroup);
            art.Fill(Shapes.Circle(new Vec2(fx + 52, fy + 24), 7), Yellow, LineWeight.Fine, inside, pictureGroup);
        }
        // Floor boards, laid in courses on harder pictures.
        var boards = Draw.By(difficulty, 5, 6, 8, 10);
        var boardHeight = (512 - floorTop) / boards;
        if (dense)
        {
            var bricks = Draw.Bricks(floorTop, boardHeight, Draw.By(difficulty, 0, 0, 128.0, 76), 0.37);
            art.FillCells(Shapes.Rect(0, floorTop, 512, 512 - floorTop), bricks, c => Draw.Hash(c, 2) == 0 ? floorA : floorB, LineWeight.Bold, LineWeight.Fine);
        }
        else
            art.FillCells(Shapes.Rect(0, floorTop, 512, 512 - floorTop), p => (int)((p.Y - floorTop) / boardHeight) % 2,
                i => i == 0 ? floorA : floorB, LineWeight.Bold, LineWeight.Fine);
        // A rug under the figure, with a border of blocks on harder pictures.
        var rug = Palettes.FromLch(0.66, 0.13, hue + 180);
        var rugEdge = wallB;
        var rugGroup = art.NewGroup();
        var rugCentre = new Vec2(256, ground + 4);
        if (dense)
        {
            // Both counts, and their halves of 14 and 24 for the inner ring, are even, so the two
            // colours alternate all the way round without two alike meeting.
            var blocks = Draw.By(difficulty, 0, 0, 28, 48);
            art.FillSectors(Shapes.Ellipse(rugCentre, 200, 44), rugCentre, blocks, 0, k => k % 2 == 0 ? rugEdge : curtain, LineWeight.Bold, LineWeight.Fine,
                group: rugGroup);
            art.Fill(Shapes.Ellipse(rugCentre, 170, 31), rug, LineWeight.Normal, group: rugGroup);
            art.FillSectors(Shapes.Ellipse(rugCentre, 120, 20).WithHoles(Shapes.Ellipse(rugCentre, 70, 11)), rugCentre, blocks / 2, 0.1,
                k => k % 2 == 0 ? rugEdge : curtain, LineWeight.Normal, LineWeight.Fine, group: rugGroup);
        }
        else
        {
            art.Fill(Shapes.Ellipse(rugCentre, 190, 40), rugEdge, LineWeight.Bold, group: rugGroup);
            art.Fill(Shapes.Ellipse(rugCentre, 160, 28), rug, LineWeight.Normal, group: rugGroup);
        }
    }

    /// <summary>
    /// Sky, sun and clouds, two hills and a meadow with flowers. Hard and expert meadows have fields in a
    /// patchwork on the far hill and more rows of flowers.
    /// </summary>
    static void Meadow(Artwork art, SeededRandom random, Difficulty difficulty, double ground)
    {
        var skyTop = Palettes.FromLch(0.8, 0.08, 230);
        var skyLow = Palettes.FromLch(0.9, 0.05, 210);
        var p1 = random.Range(0, 6.3);
        art.FillCells(Shapes.Canvas(), p => p.Y < 150 + 14 * Math.Sin(p.X / 70 + p1) ? 0 : 1, i => i == 0 ? skyTop : skyLow, LineWeight.Bold);
        var sunLeft = random.Chance(0.5);
        var sun = new Vec2(sunLeft ? random.Range(60, 110) : random.Range(400, 450), random.Range(60, 95));
        var sunGroup = art.NewGroup();
        art.Fill(Shapes.Star(sun, 52, 40, 12), Palettes.FromLch(0.95, 0.07, 90), LineWeight.Normal, group: sunGroup);
        art.Fill(Shapes.Circle(sun, 30), Yellow, LineWeight.Bold, group: sunGroup);
        var cloudX = sunLeft ? random.Range(300, 420) : random.Range(90, 210);
        art.Fill(Draw.Cloud(new Vec2(cloudX, random.Range(70, 120)), random.Range(100, 140)), Cloud);
        if (difficulty != Difficulty.Easy)
            art.Fill(Draw.Cloud(new Vec2(cloudX < 256 ? cloudX + 150 : cloudX - 150, random.Range(40, 60)), random.Range(60, 80)), Cloud);
        var hillFar = Palettes.FromLch(0.8, 0.09, 140);
        var grass = Palettes.FromLch(0.72, 0.13, 135);
        // The shape closes at 520, below the canvas edge at 512, so its bottom outline is out of
        // view.
        var far = Shapes.Under(Draw.Wave(ground - 150, 26, 90, random.Range(0, 6.3), steps: 10), 520);
        if (Draw.Dense(difficulty))
        {
            Rgb[] fields = [hillFar, Palettes.FromLch(0.86, 0.1, 105), Palettes.FromLch(0.74, 0.1, 150)];
            var cells = Draw.Fields(random.Fork("fields"), Draw.By(difficulty, 0, 0, 30.0, 24), Draw.By(difficulty, 0, 0, 120.0, 96), Slant(random));
            art.FillCells(far, cells, c => fields[Draw.Hash(c, 3)], LineWeight.Bold, LineWeight.Fine);
        }
        else
            art.Fill(far, hillFar, LineWeight.Bold);
        art.Fill(Shapes.Under(Draw.Wave(ground - 90, 14, 70, random.Range(0, 6.3), steps: 10), 520), grass, LineWeight.Bold);
        var petal = Palettes.FromLch(0.76, 0.13, random.Pick(new double[] { 0, 330, 300, 40 }));
        var centre = Yellow;
        var flowers = Draw.By(difficulty, 8, 10, 14, 18);
        var rows = Draw.By(difficulty, 1, 1, 2, 3);
        for (var row = 0; row < rows; row++)
            for (var i = 0; i < flowers; i++)
            {
                // Spreads the row from 30 to 482, each later row shifted by half a gap. With 10
                // flowers the gap is 50.2, and in the first row i 3 to 6 land within 110 of the
                // middle and are skipped, which leaves six and keeps the figure's place clear. Max
                // guards the division when there is one flower.
                var x = 30 + (452.0 / Math.Max(1, flowers - 1)) * (i + row * 0.5) + random.Range(-10, 10);
                if (Math.Abs(x - 256) < 110 || x > 500) continue;
                var at = new Vec2(x, ground - 50 + row * 30 - random.Range(-20, 20) * (row == 0 ? 1 : 0.4));
                // Size shrinks by 0.12 a row, but the 2 * row below gives most of it back, so the
                // petals end 20, 19.6 and 19.2 from the flower's centre.
                var size = 1 - 0.12 * row;
                var group = art.NewGroup();
                for (var k = 0; k < 5; k++)
                    art.Fill(Shapes.Petal(at, k * 2 * Math.PI / 5, 4, 20 * size + 2 * row, 8, 0.55, roundTip: true), petal, LineWeight.Fine, group: group);
                art.Fill(Shapes.Circle(at, 7), centre, LineWeight.Fine, group: group);
            }
    }

    /// <summary>Fields follow the slope of the hill one way or the other, so they never line up like bricks.</summary>
    static double Slant(SeededRandom random) => (random.Chance(0.5) ? 1 : -1) * random.Range(0.12, 0.24);

    /// <summary>A deep blue night: moon, stars and dark hills, with fields on the far hill when it is hard.</summary>
    static void Night(Artwork art, SeededRandom random, Difficulty difficulty, double ground)
    {
        var skyTop = Palettes.FromLch(0.32, 0.09, 270);
        var skyLow = Palettes.FromLch(0.44, 0.09, 255);
        var p1 = random.Range(0, 6.3);
        art.FillCells(Shapes.Canvas(), p => p.Y < 190 + 16 * Math.Sin(p.X / 80 + p1) ? 0 : 1, i => i == 0 ? skyTop : skyLow, LineWeight.Bold);
        var moon = new Vec2(random.Chance(0.5) ? random.Range(70, 120) : random.Range(390, 440), random.Range(70, 110));
        var moonColour = Palettes.FromLch(0.93, 0.08, 95);
        var glow = Palettes.FromLch(0.55, 0.08, 250);
        var moonGroup = art.NewGroup();
        art.Fill(Shapes.Circle(moon, 58), glow, LineWeight.Fine, group: moonGroup);
        // Painted after the smaller glow, so a hole of radius 58 in the clip keeps this wider halo
        // from covering it.
        if (difficulty != Difficulty.Easy)
            art.Fill(Shapes.Circle(moon, 80), glow.Lighten(-0.05), LineWeight.Fine, Shapes.Canvas().WithHoles(Shapes.Circle(moon, 58)), moonGroup);
        // The clip leaves out a circle of radius 31 set 17 right and 9 up, so what remains of the
        // disc is a crescent open to the upper right.
        art.Fill(Shapes.Circle(moon, 36), moonColour, LineWeight.Bold, Shapes.Canvas().WithHoles(Shapes.Circle(moon + new Vec2(17, -9), 36 * 0.86)), moonGroup);
        var starGroup = art.NewGroup();
        var stars = Draw.By(difficulty, 10, 14, 26, 36);
        var spacing = Draw.By(difficulty, 46.0, 46, 40, 34);
        var placed = new List<Vec2>();
        // Tries random spots until enough stars are placed, with 900 tries as the limit, so a
        // crowded sky may hold fewer and the loop still ends. Size and tilt are drawn only for
        // accepted spots.
        for (var attempt = 0; placed.Count < stars && attempt < 900; attempt++)
        {
            var p = new Vec2(random.Range(20, 492), random.Range(20, ground - 180));
            // A distance of 100 from the moon clears its halo of 80 plus a star's largest size of
            // 15.
            if ((p - moon).Length < 100 || placed.Any(q => (q - p).Length < spacing)) continue;
            placed.Add(p);
            var size = random.Range(9, 15);
            art.Fill(Shapes.Star(p, size, size * 0.45, 5, -Math.PI / 2 + random.Range(-0.3, 0.3)), moonColour, LineWeight.Fine, group: starGroup);
        }
        var hillFar = Palettes.FromLch(0.42, 0.07, 200);
        var far = Shapes.Under(Draw.Wave(ground - 130, 30, 85, random.Range(0, 6.3), steps: 10), 520);
        if (Draw.Dense(difficulty))
        {
            Rgb[] fields = [hillFar, Palettes.FromLch(0.47, 0.07, 175), Palettes.FromLch(0.38, 0.06, 215)];
            var cells = Draw.Fields(random.Fork("fields"), Draw.By(difficulty, 0, 0, 30.0, 24), Draw.By(difficulty, 0, 0, 120.0, 96), Slant(random));
            art.FillCells(far, cells, c => fields[Draw.Hash(c, 3)], LineWeight.Bold, LineWeight.Fine);
        }
        else
            art.Fill(far, hillFar, LineWeight.Bold);
        art.Fill(Shapes.Under(Draw.Wave(ground - 70, 14, 60, random.Range(0, 6.3), steps: 10), 520), Palettes.FromLch(0.5, 0.08, 160), LineWeight.Bold);
    }

    /// <summary>Water in bands with light rays, a sandy floor (pebbled when hard), weeds and bubbles.</summary>
    static void Water(Artwork art, SeededRandom random, Difficulty difficulty)
    {
        var hue = random.Range(190, 225);
        Rgb[] bands = [Palettes.FromLch(0.84, 0.07, hue), Palettes.FromLch(0.76, 0.09, hue + 5), Palettes.FromLch(0.68, 0.1, hue + 12)];
        var phase = random.Range(0, 6.3);
        // The cell number is the index into bands. Adding the sine to y bends both borders alike,
        // by up to 12: a point at y 145 is in band 1 where the sine term gives 12 and in band 0
        // where it gives 0.
        art.FillCells(Shapes.Canvas(), p =>
        {
            var y = p.Y + 12 * Math.Sin(p.X / 60 + phase);
            return y < 150 ? 0 : y < 300 ? 1 : 2;
        }, i => bands[i], LineWeight.Bold);
        var sand = Palettes.FromLch(0.86, 0.07, 80);
        var floor = Shapes.Under(Draw.Wave(450, 10, 70, random.Range(0, 6.3), steps: 10), 520);
        if (Draw.Dense(difficulty))
        {
            Rgb[] stones = [sand, Palettes.FromLch(0.78, 0.06, 70), Palettes.FromLch(0.7, 0.03, 250)];
            var cobbles = Draw.Cobbles(random.Fork("pebbles"), Draw.By(difficulty, 0, 0, 24.0, 18));
            art.FillCells(floor, cobbles, c => stones[Draw.Hash(c, 3)], LineWeight.Bold, LineWeight.Fine);
        }
        else
            art.Fill(floor, sand, LineWeight.Bold);
        var weed = Palettes.FromLch(0.64, 0.13, 150);
        var weeds = Draw.By(difficulty, 5, 6, 10, 14);
        for (var i = 0; i < weeds; i++)
        {
            var x = random.Chance(0.5) ? random.Range(20, 130) : random.Range(382, 492);
            var h = random.Range(120, 220);
            var sway = random.Range(0, 6.3);
            // Six points climb from 470, below the floor line, to 470 - h, each pushed sideways by
            // a sine for the sway. The width function then narrows the weed from 11 at t 0 to 3.3
            // at t 1.
            var points = Enumerable.Range(0, 6).Select(k => new Vec2(x + 16 * Math.Sin(k * 1.1 + sway), 470 - h * k / 5)).ToList();
            art.Fill(Draw.Taper(points, t => 11 * (1 - 0.7 * t)), weed);
        }
        Bubbles(art, random, Draw.By(difficulty, 9, 10, 18, 26), Palettes.FromLch(0.93, 0.04, hue));
    }

    /// <summary>
    /// Scatters up to count bubbles and gives up after 400 tries, so a large count may not be met.
    /// &amp;&amp; binds before ||, so a spot is refused either for lying within 150 of the middle
    /// and below y 110, or for being within 40 of an earlier one; as radii stay at 14 or less, two
    /// bubbles never touch.
    /// </summary>
    public static void Bubbles(Artwork art, SeededRandom random, int count, Rgb colour)
    {
        var group = art.NewGroup();
        var placed = new List<Vec2>();
        for (var attempt = 0; placed.Count < count && attempt < 400; attempt++)
        {
            var p = new Vec2(random.Range(20, 492), random.Range(20, 380));
            if (Math.Abs(p.X - 256) < 150 && p.Y > 110 || placed.Any(q => (q - p).Length < 40)) continue;
            placed.Add(p);
            art.Fill(Shapes.Circle(p, random.Range(7, 14)), colour, LineWeight.Fine, group: group);
        }
    }

    /// <summary>Sky, sea with wave crests, and a beach with shells and a starfish; a pebbled shore when hard.</summary>
    static void Beach(Artwork art, SeededRandom random, Difficulty difficulty, double ground)
    {
        art.Fill(Shapes.Canvas(), Palettes.FromLch(0.86, 0.06, 225), LineWeight.Bold);
        var sun = new Vec2(random.Chance(0.5) ? random.Range(70, 120) : random.Range(390, 440), random.Range(60, 100));
        art.Fill(Shapes.Circle(sun, 34), Yellow, LineWeight.Bold);
        // The rays come after the disc, so the star has a hole the size of the disc, which keeps
        // the sun in view.
        if (difficulty != Difficulty.Easy)
            art.Fill(Shapes.Star(sun, 50, 40, 14).WithHoles(Shapes.Circle(sun, 34)), Palettes.FromLch(0.95, 0.07, 90), LineWeight.Normal);
        var cloudX = sun.X < 256 ? random.Range(300, 400) : random.Range(110, 210);
        art.Fill(Draw.Cloud(new Vec2(cloudX, random.Range(80, 120)), 120), Cloud);
        if (difficulty != Difficulty.Easy)
            art.Fill(Draw.Cloud(new Vec2(cloudX < 256 ? cloudX + 170 : cloudX - 170, random.Range(40, 60)), 80), Cloud);
        var sea = Palettes.FromLch(0.64, 0.11, 220);
        var seaLight = Palettes.FromLch(0.74, 0.09, 205);
        var phase = random.Range(0, 6.3);
        art.Fill(Shapes.Under(Draw.Wave(ground - 200, 4, 40, phase, steps: 16), 520), sea, LineWeight.Bold);
        var waves = Draw.By(difficulty, 3, 3, 4, 5);
        // Crests are spread over 100 units whatever their number: with 3 waves and ground 440 they
        // lie around 260, 293 and 327. Adding i to phase keeps them from running in parallel.
        for (var i = 0; i < waves; i++)
            art.Fill(Draw.Stroke(Draw.Wave(ground - 180 + i * 100.0 / waves, 6, 30, phase + i, 0, 512, 24), 4.5), seaLight, LineWeight.Fine);
        var sand = Palettes.FromLch(0.86, 0.08, 80);
        var beach = Shapes.Under(Draw.Wave(ground - 80, 12, 60, phase, steps: 12), 520);
        art.Fill(beach, sand, LineWeight.Bold);
        if (difficulty != Difficulty.Easy)
        {
            // Pebbles along the waterline.
            Rgb[] stones = [Palettes.FromLch(0.78, 0.05, 70), Palettes.FromLch(0.7, 0.03, 250), Palettes.FromLch(0.82, 0.06, 40)];
            // The first wave repeats the beach's upper edge, argument for argument, so the pebbles
            // start exactly at the waterline; change one and the other has to follow.
            var shore = Shapes.Between(Draw.Wave(ground - 80, 12, 60, phase, steps: 12), Draw.Wave(ground - 50, 8, 50, phase + 1, steps: 12));
            var cobbles = Draw.Cobbles(random.Fork("pebbles"), Draw.By(difficulty, 0, 26, 20.0, 16));
            art.FillCells(shore, cobbles, c => stones[Draw.Hash(c, 3)], LineWeight.Normal, LineWeight.Fine);
        }
        var shell = Palettes.FromLch(0.78, 0.1, 30);
        var shells = Draw.By(difficulty, 8, 10, 12, 16);
        var placed = new List<Vec2>();
        // Four tries per shell at most, and spots within 40 of an earlier one are dropped, so
        // there may be fewer. Drawing y needs ground - 40 to be under 490.
        for (var i = 0; i < shells * 4 && placed.Count < shells; i++)
        {
            var at = new Vec2(random.Chance(0.5) ? random.Range(30, 130) : random.Range(382, 482), random.Range(ground - 40, 490));
            if (placed.Any(q => (q - at).Length < 40)) continue;
            placed.Add(at);
            var group = art.NewGroup();
            // Starfish and shells alternate, starfish first, since Count already includes this
            // one. For a shell the transform presses the lower half of a circle to 0.3 of its
            // height, so radius 16 ends 4.8 below at; the sectors fan from 6 below, just under
            // that flat edge, like ribs.
            if (placed.Count % 2 == 1)
                art.Fill(Shapes.Star(at, 20, 9, 5, random.Range(0, 1)), shell, LineWeight.Normal, group: group);
            else
                art.FillSectors(Shapes.Circle(at, 16).Transform(p => p.Y > at.Y ? new Vec2(p.X, at.Y + (p.Y - at.Y) * 0.3) : p), at + new Vec2(0, 6), 5,
                    Math.PI, k => k % 2 == 0 ? shell : sand, LineWeight.Normal, LineWeight.Fine, group: group);
        }
    }
}
