using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>Backgrounds the figure families stand their subjects in: a room, a meadow, a night, water, a beach.</summary>
public static class Scenery
{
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
        switch (kind)
        {
            case Kind.Room: Room(art, random, difficulty, ground); break;
            case Kind.Meadow: Meadow(art, random, difficulty, ground); break;
            case Kind.Night: Night(art, random, difficulty, ground); break;
            case Kind.Water: Water(art, random, difficulty); break;
            default: Beach(art, random, difficulty, ground); break;
        }
        return ground;
    }

    /// <summary>A wall with patterned paper, a window on one side and a floor of boards.</summary>
    static void Room(Artwork art, SeededRandom random, Difficulty difficulty, double ground)
    {
        var hue = random.Range(0, 360);
        var wallA = Palettes.FromLch(0.9, 0.04, hue);
        var wallB = Palettes.FromLch(0.82, 0.07, hue);
        var floorA = Palettes.FromLch(0.66, 0.08, 60);
        var floorB = Palettes.FromLch(0.58, 0.08, 50);
        var floorTop = ground - 80;
        var pattern = random.Next(3);
        var stripes = Draw.By(difficulty, 8, 14, 20);
        if (pattern == 0)
            art.FillCells(Shapes.Rect(0, 0, 512, floorTop), p => (int)(p.X / (512.0 / stripes)) % 2, i => i == 0 ? wallA : wallB,
                LineWeight.Bold, LineWeight.Fine);
        else
        {
            art.Fill(Shapes.Rect(0, 0, 512, floorTop), wallA, LineWeight.Bold);
            var pitch = Draw.By(difficulty, 92.0, 62, 46);
            var group = art.NewGroup();
            for (var y = pitch / 2; y < floorTop - 10; y += pitch)
                for (var x = pitch / 2 + (int)(y / pitch) % 2 * pitch / 2; x < 512; x += pitch)
                    art.Fill(pattern == 1 ? Shapes.Circle(new Vec2(x, y), pitch * 0.16) : Shapes.Star(new Vec2(x, y), pitch * 0.2, pitch * 0.1, 4),
                        wallB, LineWeight.Fine, group: group);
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
        if (random.Chance(0.5))
            art.Fill(Shapes.Circle(new Vec2(wx + 85, wy + 40), 20), Yellow, LineWeight.Normal, group: windowGroup);
        else
            art.Fill(Draw.Cloud(new Vec2(wx + 60, wy + 60), 80), Palettes.FromLch(0.97, 0.01, 240), LineWeight.Normal,
                Shapes.Rect(wx, wy, 120, 150), windowGroup);
        art.Fill(Shapes.Rect(wx + 56, wy, 8, 150), frame, LineWeight.Normal, group: windowGroup);
        art.Fill(Shapes.Rect(wx, wy + 71, 120, 8), frame, LineWeight.Normal, group: windowGroup);
        // Floor boards.
        var boards = Draw.By(difficulty, 4, 6, 9);
        art.FillCells(Shapes.Rect(0, floorTop, 512, 512 - floorTop), p => (int)((p.Y - floorTop) / ((512 - floorTop) / boards)) % 2,
            i => i == 0 ? floorA : floorB, LineWeight.Bold, LineWeight.Fine);
        // A rug under the figure.
        var rug = Palettes.FromLch(0.66, 0.13, hue + 180);
        var rugEdge = wallB;
        var rugGroup = art.NewGroup();
        art.Fill(Shapes.Ellipse(new Vec2(256, ground + 4), 190, 40), rugEdge, LineWeight.Bold, group: rugGroup);
        art.Fill(Shapes.Ellipse(new Vec2(256, ground + 4), 160, 28), rug, LineWeight.Normal, group: rugGroup);
    }

    /// <summary>Sky, sun or cloud, two hills and a meadow with a few flowers.</summary>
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
        var cloud = Cloud;
        art.Fill(Draw.Cloud(new Vec2(sunLeft ? random.Range(300, 420) : random.Range(90, 210), random.Range(70, 120)), random.Range(100, 140)), cloud);
        var hillFar = Palettes.FromLch(0.8, 0.09, 140);
        var grass = Palettes.FromLch(0.72, 0.13, 135);
        art.Fill(Shapes.Under(Draw.Wave(ground - 150, 26, 90, random.Range(0, 6.3), steps: 10), 520), hillFar, LineWeight.Bold);
        art.Fill(Shapes.Under(Draw.Wave(ground - 90, 14, 70, random.Range(0, 6.3), steps: 10), 520), grass, LineWeight.Bold);
        var petal = Palettes.FromLch(0.76, 0.13, random.Pick(new double[] { 0, 330, 300, 40 }));
        var centre = Yellow;
        var flowers = Draw.By(difficulty, 6, 9, 14);
        for (var i = 0; i < flowers; i++)
        {
            var x = 30 + (452.0 / Math.Max(1, flowers - 1)) * i + random.Range(-10, 10);
            if (Math.Abs(x - 256) < 110) continue;
            var at = new Vec2(x, ground - random.Range(10, 70));
            var group = art.NewGroup();
            for (var k = 0; k < 5; k++)
                art.Fill(Shapes.Petal(at, k * 2 * Math.PI / 5, 4, 20, 8, 0.55, roundTip: true), petal, LineWeight.Fine, group: group);
            art.Fill(Shapes.Circle(at, 7), centre, LineWeight.Fine, group: group);
        }
    }

    /// <summary>A deep blue night: moon, stars and dark hills.</summary>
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
        art.Fill(Shapes.Circle(moon, 36), moonColour, LineWeight.Bold, Shapes.Canvas().WithHoles(Shapes.Circle(moon + new Vec2(17, -9), 36 * 0.86)), moonGroup);
        var starGroup = art.NewGroup();
        var stars = Draw.By(difficulty, 7, 14, 24);
        var placed = new List<Vec2>();
        for (var attempt = 0; placed.Count < stars && attempt < 600; attempt++)
        {
            var p = new Vec2(random.Range(20, 492), random.Range(20, ground - 180));
            if ((p - moon).Length < 85 || placed.Any(q => (q - p).Length < 46)) continue;
            placed.Add(p);
            var size = random.Range(9, 15);
            art.Fill(Shapes.Star(p, size, size * 0.45, 5, -Math.PI / 2 + random.Range(-0.3, 0.3)), moonColour, LineWeight.Fine, group: starGroup);
        }
        art.Fill(Shapes.Under(Draw.Wave(ground - 130, 30, 85, random.Range(0, 6.3), steps: 10), 520), Palettes.FromLch(0.42, 0.07, 200), LineWeight.Bold);
        art.Fill(Shapes.Under(Draw.Wave(ground - 70, 14, 60, random.Range(0, 6.3), steps: 10), 520), Palettes.FromLch(0.5, 0.08, 160), LineWeight.Bold);
    }

    /// <summary>Water in bands with light rays, a sandy floor, weeds and bubbles.</summary>
    static void Water(Artwork art, SeededRandom random, Difficulty difficulty)
    {
        var hue = random.Range(190, 225);
        Rgb[] bands = [Palettes.FromLch(0.84, 0.07, hue), Palettes.FromLch(0.76, 0.09, hue + 5), Palettes.FromLch(0.68, 0.1, hue + 12)];
        var phase = random.Range(0, 6.3);
        art.FillCells(Shapes.Canvas(), p =>
        {
            var y = p.Y + 12 * Math.Sin(p.X / 60 + phase);
            return y < 150 ? 0 : y < 300 ? 1 : 2;
        }, i => bands[i], LineWeight.Bold);
        var sand = Palettes.FromLch(0.86, 0.07, 80);
        art.Fill(Shapes.Under(Draw.Wave(450, 10, 70, random.Range(0, 6.3), steps: 10), 520), sand, LineWeight.Bold);
        var weed = Palettes.FromLch(0.64, 0.13, 150);
        var weeds = Draw.By(difficulty, 4, 6, 9);
        for (var i = 0; i < weeds; i++)
        {
            var x = random.Chance(0.5) ? random.Range(20, 130) : random.Range(382, 492);
            var h = random.Range(120, 220);
            var sway = random.Range(0, 6.3);
            var points = Enumerable.Range(0, 6).Select(k => new Vec2(x + 16 * Math.Sin(k * 1.1 + sway), 470 - h * k / 5)).ToList();
            art.Fill(Draw.Taper(points, t => 11 * (1 - 0.7 * t)), weed);
        }
        Bubbles(art, random, Draw.By(difficulty, 7, 10, 16), Palettes.FromLch(0.93, 0.04, hue));
    }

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

    /// <summary>Sky, sea with a wave crest, and a beach with shells and a starfish.</summary>
    static void Beach(Artwork art, SeededRandom random, Difficulty difficulty, double ground)
    {
        art.Fill(Shapes.Canvas(), Palettes.FromLch(0.86, 0.06, 225), LineWeight.Bold);
        var sun = new Vec2(random.Chance(0.5) ? random.Range(70, 120) : random.Range(390, 440), random.Range(60, 100));
        art.Fill(Shapes.Circle(sun, 34), Yellow, LineWeight.Bold);
        art.Fill(Draw.Cloud(new Vec2(sun.X < 256 ? random.Range(300, 400) : random.Range(110, 210), random.Range(80, 120)), 120),
            Cloud);
        var sea = Palettes.FromLch(0.64, 0.11, 220);
        var seaLight = Palettes.FromLch(0.74, 0.09, 205);
        var phase = random.Range(0, 6.3);
        art.Fill(Shapes.Under(Draw.Wave(ground - 200, 4, 40, phase, steps: 16), 520), sea, LineWeight.Bold);
        var waves = Draw.By(difficulty, 1, 2, 3);
        for (var i = 0; i < waves; i++)
            art.Fill(Draw.Stroke(Draw.Wave(ground - 175 + i * 30, 6, 30, phase + i, 0, 512, 24), 5), seaLight, LineWeight.Fine);
        var sand = Palettes.FromLch(0.86, 0.08, 80);
        art.Fill(Shapes.Under(Draw.Wave(ground - 80, 12, 60, phase, steps: 12), 520), sand, LineWeight.Bold);
        var shell = Palettes.FromLch(0.78, 0.1, 30);
        var shells = Draw.By(difficulty, 6, 8, 11);
        for (var i = 0; i < shells; i++)
        {
            var at = new Vec2(random.Chance(0.5) ? random.Range(30, 120) : random.Range(392, 482), random.Range(ground - 40, 490));
            var group = art.NewGroup();
            if (i % 2 == 0)
                art.Fill(Shapes.Star(at, 20, 9, 5, random.Range(0, 1)), shell, LineWeight.Normal, group: group);
            else
                art.FillSectors(Shapes.Circle(at, 16).Transform(p => p.Y > at.Y ? new Vec2(p.X, at.Y + (p.Y - at.Y) * 0.3) : p), at + new Vec2(0, 6), 5,
                    Math.PI, k => k % 2 == 0 ? shell : sand, LineWeight.Normal, LineWeight.Fine, group: group);
        }
    }
}
