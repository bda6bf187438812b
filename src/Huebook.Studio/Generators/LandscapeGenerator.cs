/*
 * Paints a landscape from the sky forwards, each step covering the lower part of the one behind
 * it. Generate picks a time of day, takes the matching colours, and gives each step its own named
 * fork, so the number of draws inside one step does not shift another. Two results link the steps:
 * the sun or moon position, which the stars, clouds, water and glow use, and the meadow's top-edge
 * function, which places the cottage, trees and flowers. So the sun must come before the first
 * group and the meadow before the second.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// Landscapes: banded sky with sun or moon, clouds or stars, mountains with snow, rolling hills, a lake
/// with ripples and reflections, a meadow with a cottage, trees and flowers. The layout comes from the
/// seed alone and the light from <see cref="Time"/>, so one seed painted at four times of day gives the
/// same place from morning to night.
/// </summary>
public sealed class LandscapeGenerator : IPictureGenerator
{
    /// <summary>
    /// The y where the lake begins and the sky gradient ends; hills rise above it and the mountains
    /// reach 30 units below it, so their foot stays hidden.
    /// </summary>
    const double Horizon = 300;

    public string Family => "landscape";

    /// <summary>
    /// Null lets the seed choose among the defined times; a set value skips that draw.
    /// </summary>
    public TimeOfDay? Time { get; init; }
    public bool Lake { get; init; } = true;
    public bool House { get; init; } = true;
    public bool Mountains { get; init; } = true;

    /// <summary>Paint the sky and the lake with linear gradients instead of bands.</summary>
    public bool Gradients { get; init; }

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var easy = difficulty == Difficulty.Easy;
        // The time has its own fork apart from "layout", so fixing it leaves the layout fork's
        // draws alone.
        var time = Time ?? random.Fork("time").Pick(Enum.GetValues<TimeOfDay>());
        var c = LandscapePalette.For(time);
        var art = new Artwork();
        var layout = random.Fork("layout");

        Sky(art, c, layout.Fork("sky"), easy);
        var sun = SunOrMoon(art, c, time, layout.Fork("sun"));
        if (time == TimeOfDay.Night) Stars(art, c, layout.Fork("stars"), sun, easy ? 7 : 12);
        Clouds(art, c, layout.Fork("clouds"), sun, time == TimeOfDay.Night ? 1 : easy ? 2 : 3);
        if (Mountains) MountainRange(art, c, layout.Fork("mountains"), easy);
        Hills(art, c, layout.Fork("hills"), easy);
        if (Lake) Water(art, c, layout.Fork("lake"), sun, easy);
        var meadowTop = Meadow(art, c, layout.Fork("meadow"), easy);
        // The ground is read at 350, the middle of the cottage's 300 to 400 range, and the extra
        // 40 sets the base well inside the meadow rather than on its edge.
        var houseAt = new Vec2(layout.Fork("house").Range(300, 400), meadowTop(350) + 40);
        if (House) Cottage(art, c, houseAt, time);
        // Passing null when there is no cottage frees its place for trees and flowers.
        Trees(art, c, layout.Fork("trees"), meadowTop, House ? houseAt : null, easy);
        Flowers(art, c, layout.Fork("flowers"), meadowTop, House ? houseAt : null, easy ? 3 : 7);

        art.GlowCentre = sun;
        art.GlowRadius = time == TimeOfDay.Night ? 90 : 170;
        art.GlowColour = time switch
        {
            TimeOfDay.Evening => new Rgb(255, 170, 90),
            TimeOfDay.Dawn => new Rgb(255, 196, 150),
            TimeOfDay.Night => new Rgb(235, 230, 200),
            _ => new Rgb(255, 232, 170),
        };
        return art;
    }

    /// <summary>
    /// With Gradients the sky is one region shaded down to the horizon. Otherwise it is three bands
    /// whose wavy edges stay between 93 and 117 and between 195 and 215, so they cannot cross.
    /// </summary>
    void Sky(Artwork art, LandscapePalette c, SeededRandom random, bool easy)
    {
        if (Gradients)
        {
            art.Fill(Shapes.Canvas(), new LinearPaint(new Vec2(0, 0), new Vec2(0, Horizon), [c.SkyTop, c.SkyMiddle, c.SkyLow]),
                LineWeight.Bold);
            return;
        }
        var phase1 = random.Range(0, 6.3);
        var phase2 = random.Range(0, 6.3);
        double First(double x) => 105 + 12 * Math.Sin(x / 80 + phase1);
        double Second(double x) => 205 + 10 * Math.Sin(x / 65 + phase2);
        Rgb[] bands = [c.SkyTop, c.SkyMiddle, c.SkyLow];
        art.FillCells(Shapes.Canvas(), p => p.Y < First(p.X) ? 0 : p.Y < Second(p.X) ? 1 : 2, i => bands[i],
            LineWeight.Bold, LineWeight.Fine);
    }

    /// <summary>
    /// Paints the sun or moon and returns its centre, which later steps keep clear of or mirror in
    /// the lake. The jitter is drawn before the time is looked at, so a seed shifts every time's
    /// position by the same amount.
    /// </summary>
    static Vec2 SunOrMoon(Artwork art, LandscapePalette c, TimeOfDay time, SeededRandom random)
    {
        var jitter = new Vec2(random.Range(-20, 20), random.Range(-10, 10));
        var at = time switch
        {
            TimeOfDay.Morning => new Vec2(130, 215),
            TimeOfDay.Noon => new Vec2(330, 100),
            TimeOfDay.Evening => new Vec2(380, 225),
            // High enough to clear the mountain ridge, so the rising sun reads as a whole disc.
            TimeOfDay.Dawn => new Vec2(120, 165),
            _ => new Vec2(140, 110),
        } + jitter;
        var group = art.NewGroup();
        switch (time)
        {
            case TimeOfDay.Noon:
            {
                const double r = 34;
                // Twelve triangles 30 degrees apart, from 40 to 64 units out, leave a gap of 6
                // around the disc of 34. They are joined so the rays are filled as one shape.
                var rays = Enumerable.Range(0, 12).Select(i =>
                {
                    var a = i * Math.PI / 6;
                    var tip = at + Vec2.Polar(r + 30, a);
                    return Shapes.Polygon([at + Vec2.Polar(r + 6, a - 0.2), tip, at + Vec2.Polar(r + 6, a + 0.2)]);
                });
                art.Fill(Shape.Union(rays), c.Halo, LineWeight.Normal, group: group);
                art.Fill(Shapes.Circle(at, r), c.Sun, LineWeight.Bold, group: group);
                break;
            }
            case TimeOfDay.Night:
            {
                const double r = 36;
                // The crescent is a full disc clipped by the canvas with a smaller circle cut out,
                // up and to the right of the centre.
                var cutter = Shapes.Circle(at + new Vec2(17, -9), r * 0.86);
                art.Fill(Shapes.Circle(at, r), c.Sun, LineWeight.Bold, Shapes.Canvas().WithHoles(cutter), group);
                break;
            }
            default:
            {
                const double r = 38;
                // The rings go in from widest to narrowest, 74, 54 and 38, because each later
                // circle covers the middle of the one before.
                art.Fill(Shapes.Circle(at, r + 36), c.Halo, LineWeight.Fine, group: group);
                art.Fill(Shapes.Circle(at, r + 16), c.SkyLow, LineWeight.Fine, group: group);
                art.Fill(Shapes.Circle(at, r), c.Sun, LineWeight.Bold, group: group);
                break;
            }
        }
        return at;
    }

    static void Stars(Artwork art, LandscapePalette c, SeededRandom random, Vec2 moon, int count)
    {
        var placed = new List<Vec2>();
        var group = art.NewGroup();
        // Random spots are tried until enough fit: at least 80 from the moon and 52 from each
        // other. The cap of 400 tries ends the loop when space runs out, so there may be fewer
        // stars than asked for.
        for (var attempt = 0; placed.Count < count && attempt < 400; attempt++)
        {
            var p = new Vec2(random.Range(24, 488), random.Range(22, 190));
            if ((p - moon).Length < 80 || placed.Any(q => (q - p).Length < 52)) continue;
            placed.Add(p);
            var size = random.Range(12, 16);
            art.Fill(Shapes.Star(p, size, size * 0.45, 5, -Math.PI / 2 + random.Range(-0.3, 0.3)), c.Halo, LineWeight.Fine, group: group);
        }
    }

    static void Clouds(Artwork art, LandscapePalette c, SeededRandom random, Vec2 sun, int count)
    {
        var group = art.NewGroup();
        var placed = new List<Vec2>();
        for (var attempt = 0; placed.Count < count && attempt < 200; attempt++)
        {
            var width = random.Range(90, 140);
            // Half the width is kept free on both sides, so the whole cloud lies between x 40 and
            // 472.
            var at = new Vec2(random.Range(40 + width / 2, 472 - width / 2), random.Range(55, 165));
            // Wider clouds keep further from the sun: a width of 120 needs 155 between centres.
            // Two clouds clash only if they are close both across and down.
            if ((at - sun).Length < 95 + width / 2 || placed.Any(q => Math.Abs(q.X - at.X) < 130 && Math.Abs(q.Y - at.Y) < 70)) continue;
            placed.Add(at);
            // The puffs are clipped here to give a flat underside. At width 100 the right puff
            // would hang 20 below the centre and is cut at 14.
            var bottom = at.Y + width * 0.14;
            var puffs = new List<Shape>
            {
                Shapes.Circle(at + new Vec2(0, -width * 0.06), width * 0.24),
                Shapes.Circle(at + new Vec2(-width * 0.25, width * 0.03), width * 0.16),
                Shapes.Circle(at + new Vec2(width * 0.26, width * 0.02), width * 0.18),
                Shapes.Ellipse(at + new Vec2(0, width * 0.07), width * 0.42, width * 0.09),
            };
            art.Fill(Shape.Union(puffs), c.Cloud, LineWeight.Normal, Shapes.Rect(0, 0, 512, bottom), group);
        }
    }

    static void MountainRange(Artwork art, LandscapePalette c, SeededRandom random, bool easy)
    {
        var peaks = easy ? 2 : 3;
        // The key points alternate valley and peak from x -20 to 532, past both canvas sides.
        // Three peaks start from x 72, 256 and 440 and move by up to 30.
        var keys = new List<Vec2> { new(-20, random.Range(235, 255)) };
        var peakPoints = new List<Vec2>();
        for (var i = 0; i < peaks; i++)
        {
            var x = (i + 0.5) * 552 / peaks - 20 + random.Range(-30, 30);
            var peak = new Vec2(x, random.Range(125, 175));
            keys.Add(peak);
            peakPoints.Add(peak);
            if (i + 1 < peaks) keys.Add(new Vec2(x + 552 / peaks / 2.0 + random.Range(-15, 15), random.Range(215, 240)));
        }
        keys.Add(new Vec2(532, random.Range(230, 255)));
        // A jagged ridge: each slope broken into a few straight pieces.
        var ridge = new List<Vec2> { keys[0] };
        for (var i = 0; i + 1 < keys.Count; i++)
        {
            var a = keys[i];
            var b = keys[i + 1];
            for (var k = 1; k <= 3; k++)
            {
                var t = k / 4.0;
                var p = Vec2.Lerp(a, b, t);
                // Only the points at one, two and three quarters of a slope are shaken. The key
                // points go in unchanged, so the ridge tops still match peakPoints, which the
                // faces and snow rely on.
                ridge.Add(p + new Vec2(random.Range(-6, 6), random.Range(-7, 7)));
            }
            ridge.Add(b);
        }
        var mountain = Shapes.Polygon(ridge.Append(new Vec2(532, Horizon + 30)).Append(new Vec2(-20, Horizon + 30)));
        // Finds the peak nearest in x alone; on a tie the earlier peak keeps the point.
        int PeakOf(Vec2 p)
        {
            var best = 0;
            for (var i = 1; i < peakPoints.Count; i++)
                if (Math.Abs(peakPoints[i].X - p.X) < Math.Abs(peakPoints[best].X - p.X)) best = i;
            return best;
        }
        // Each peak has a sunny and a shaded face, split along a line falling from its top.
        var group = art.NewGroup();
        art.FillCells(mountain, p =>
        {
            var i = PeakOf(p);
            var peak = peakPoints[i];
            // Each peak owns two cells, an even one for light and an odd one for dark. For peak 1
            // at (256, 150), the dividing line at y 200 is at x 271, so a spot at x 280 is in cell
            // 3, the dark face.
            return i * 2 + (p.X > peak.X + (p.Y - peak.Y) * 0.3 ? 1 : 0);
        }, cell => cell % 2 == 0 ? c.MountainLight : c.MountainDark, LineWeight.Normal, LineWeight.Fine, group: group);
        // Snow caps below each peak, edged with a zigzag.
        var snow = new List<Shape>();
        foreach (var peak in peakPoints)
        {
            var depth = 34 + random.Range(0, 8);
            var edge = new List<Vec2>();
            for (var k = 0; k <= 6; k++)
            {
                var x = peak.X - depth * 1.3 + k * depth * 2.6 / 6;
                // Seven points run across the cap and every second one is raised by 12, which
                // makes the zigzag.
                edge.Add(new Vec2(x, peak.Y + depth + (k % 2 == 0 ? 0 : -12)));
            }
            // The top edge runs left to right, so the zigzag is reversed to run back right to
            // left; otherwise the outline would cross itself.
            snow.Add(Shapes.Polygon(new[] { new Vec2(peak.X - depth * 1.3, peak.Y - 20), new Vec2(peak.X + depth * 1.3, peak.Y - 20) }
                .Concat(Enumerable.Reverse(edge))));
        }
        // The mountain itself is filled again, clipped to the caps, so the snow follows the jagged
        // ridge and does not spill into the sky.
        art.Fill(mountain, c.Cloud, LineWeight.Normal, Shape.Union(snow), group);
    }

    /// <summary>
    /// Both hills are filled down to y 520, below the canvas, and later steps cover their lower
    /// parts. The near hill is split into fields only when there is no lake and the picture is not
    /// easy.
    /// </summary>
    void Hills(Artwork art, LandscapePalette c, SeededRandom random, bool easy)
    {
        var group = art.NewGroup();
        var far = Enumerable.Range(0, 6).Select(i => new Vec2(-20 + i * 110, random.Range(246, 272))).ToList();
        art.Fill(Shapes.Under(far, 520), c.HillFar, LineWeight.Normal, group: group);
        var near = Enumerable.Range(0, 5).Select(i => new Vec2(-20 + i * 138, random.Range(270, 290))).ToList();
        var nearHill = Shapes.Under(near, 520);
        if (Lake || easy)
        {
            art.Fill(nearHill, c.HillNear, LineWeight.Normal, group: group);
        }
        else
        {
            // Without a lake the hills come forward as fields.
            var phase = random.Range(0, 6.3);
            art.FillCells(nearHill, p =>
            {
                // The sideways sway is zero at y 280 and grows downwards, so the field borders
                // bend more towards the front.
                var x = p.X + (p.Y - 280) * 0.8 * Math.Sin(p.Y / 40 + phase);
                // Floor is needed because the sway can push x below -40: x -60 gives field -1,
                // while a plain cast would give 0 and merge two fields.
                return (int)Math.Floor((x + 40) / 110);
            }, i => i % 2 == 0 ? c.HillNear : c.Meadow, LineWeight.Normal, LineWeight.Fine, group: group);
        }
    }

    static void Water(Artwork art, LandscapePalette c, SeededRandom random, Vec2 sun, bool easy)
    {
        var group = art.NewGroup();
        var top = Enumerable.Range(0, 6).Select(i => new Vec2(-20 + i * 110, Horizon + random.Range(-2, 2))).ToList();
        var shore = Enumerable.Range(0, 6).Select(i => new Vec2(-20 + i * 110, random.Range(395, 420))).ToList();
        var lake = Shapes.Between(top, shore);
        var phase = random.Range(0, 6.3);
        // The band edges lie near y 326, 356 and 386 and sway by 5, so they keep their order and
        // the loop below can count how many lie above a point. At y 340 one does, giving band 1.
        double Band(int k, double x) => Horizon + 26 + k * 30 + 5 * Math.Sin(x / 50 + phase + k);
        art.FillCells(lake, p =>
        {
            var k = 0;
            while (k < 3 && p.Y > Band(k, p.X)) k++;
            return k;
        }, k => k % 2 == 0 ? c.Water : c.SkyMiddle, LineWeight.Bold, LineWeight.Fine, group: group);

        // Ripples, and the sun's (or moon's) reflection straight below it.
        var ripples = new List<Shape>();
        for (var i = 0; i < (easy ? 3 : 6); i++)
        {
            var length = random.Range(34, 60);
            var at = new Vec2(random.Range(30, 482 - length), Horizon + 14 + i * 14 + random.Range(0, 6));
            // Ripples within 70 of the sun's x are dropped, not moved, to leave room for the
            // reflection, so fewer may appear than the loop runs.
            if (Math.Abs(at.X + length / 2 - sun.X) < 70) continue;
            ripples.Add(Shapes.RoundedRect(at.X, at.Y, length, 9, 4.5));
        }
        art.Fill(Shape.Union(ripples), c.SkyLow, LineWeight.Fine, group: group);
        var glints = new List<Shape>();
        for (var k = 0; k < 3; k++)
        {
            // The three glints are 70, 52 and 34 wide, narrowing towards the viewer, and each is
            // centred under the sun.
            var w = 70 - k * 18;
            glints.Add(Shapes.RoundedRect(sun.X - w / 2, Horizon + 10 + k * 20, w, 10, 5));
        }
        art.Fill(Shape.Union(glints), c.Halo, LineWeight.Fine, group: group);
    }

    /// <summary>
    /// Paints the meadow and returns a function giving the y of its top edge at any x. The edge
    /// points are 110 apart from x -20.
    /// </summary>
    Func<double, double> Meadow(Artwork art, LandscapePalette c, SeededRandom random, bool easy)
    {
        var points = Enumerable.Range(0, 6).Select(i => new Vec2(-20 + i * 110, random.Range(400, 425))).ToList();
        // Without a lake the meadow rises by 30; the returned function reads these raised points,
        // so whatever stands on it rises too.
        if (!Lake) points = points.Select(p => p with { Y = p.Y - 30 }).ToList();
        var meadow = Shapes.Under(points, 520);
        var phase = random.Range(0, 6.3);
        var group = art.NewGroup();
        art.FillCells(meadow, p =>
        {
            var x = p.X + 40 * Math.Sin(p.Y / 35 + phase);
            // The strips are 190 wide, and the clamp folds the thin leftovers at both sides into
            // the first and last strip, giving at most four cells.
            return easy ? (x < 250 ? 0 : 1) : (int)Math.Clamp(Math.Floor((x + 30) / 190), 0, 3);
        }, i => i % 2 == 0 ? c.Meadow : c.HillNear, LineWeight.Bold, LineWeight.Fine, group: group);
        // The meadow's top edge, for placing things on it.
        return x =>
        {
            // The 20 and 110 must match the spacing of the points above. For x 150 the segment is
            // 1, starting at x 90, and t is 60 / 110, about 0.55. The clamp keeps the next point's
            // index valid, and an x outside the points extends the end segment.
            var i = Math.Clamp((int)Math.Floor((x + 20) / 110), 0, points.Count - 2);
            var t = (x - points[i].X) / (points[i + 1].X - points[i].X);
            return points[i].Y + (points[i + 1].Y - points[i].Y) * t;
        };
    }

    /// <summary>
    /// The given point is the middle of the cottage's bottom edge, and all parts are measured from
    /// it.
    /// </summary>
    static void Cottage(Artwork art, LandscapePalette c, Vec2 baseCentre, TimeOfDay time)
    {
        var group = art.NewGroup();
        const double width = 84, height = 52;
        var x0 = baseCentre.X - width / 2;
        var y0 = baseCentre.Y - height;
        var lit = time is TimeOfDay.Evening or TimeOfDay.Night or TimeOfDay.Dawn;
        // The chimney goes in before the roof, which then hides its foot.
        art.Fill(Shapes.Rect(baseCentre.X + 14, y0 - 44, 13, 30), c.Wood, LineWeight.Normal, group: group);
        art.Fill(Shapes.Rect(x0, y0, width, height), c.Wall, LineWeight.Bold, group: group);
        art.Fill(Shapes.Polygon([new Vec2(x0 - 10, y0 + 2), new Vec2(baseCentre.X, y0 - 42), new Vec2(x0 + width + 10, y0 + 2)]),
            c.Roof, LineWeight.Bold, group: group);
        art.Fill(Shapes.Rect(baseCentre.X - 8, baseCentre.Y - 30, 16, 30), c.Wood, LineWeight.Normal, group: group);
        var glass = lit ? c.Halo : c.SkyLow;
        foreach (var wx in new[] { x0 + 8, x0 + width - 28 })
        {
            var window = Shapes.Rect(wx, y0 + 11, 20, 20);
            // Four panes per window.
            art.FillCells(window, p => (p.X < wx + 10 ? 0 : 1) + (p.Y < y0 + 21 ? 0 : 2), _ => glass,
                LineWeight.Normal, LineWeight.Fine, group: group);
        }
    }

    static void Trees(Artwork art, LandscapePalette c, SeededRandom random, Func<double, double> ground, Vec2? house, bool easy)
    {
        var group = art.NewGroup();
        var spots = new List<double>();
        var wanted = easy ? 3 : 6;
        // Trees keep 80 from the cottage and 58 from each other, measured in x only. After 300
        // tries the loop settles for the trees it has.
        for (var attempt = 0; spots.Count < wanted && attempt < 300; attempt++)
        {
            var x = random.Range(30, 482);
            if (house is { } h && Math.Abs(x - h.X) < 80) continue;
            if (spots.Any(s => Math.Abs(s - x) < 58)) continue;
            spots.Add(x);
        }
        // Sorting paints the trees from left to right, so where crowns overlap the right-hand one
        // is on top.
        spots.Sort();
        foreach (var x in spots)
        {
            var baseY = ground(x) + random.Range(8, 20);
            var size = random.Range(0.85, 1.15);
            if (random.Chance(0.6))
            {
                art.Fill(Shapes.Rect(x - 5, baseY - 16 * size, 10, 16 * size + 2), c.Wood, LineWeight.Normal, group: group);
                // Three tiers, the lowest first so each upper tier sits on the one below.
                for (var t = 0; t < 3; t++)
                {
                    var w = (44 - t * 9) * size;
                    // At size 1 the tiers start 14, 38 and 62 above the base and each is 38 tall,
                    // so each tier begins 14 below the tip of the one under it.
                    var bottom = baseY - (14 + t * 24) * size;
                    var top = bottom - 38 * size;
                    art.Fill(Shapes.Polygon([new Vec2(x - w / 2, bottom), new Vec2(x, top), new Vec2(x + w / 2, bottom)]),
                        t % 2 == 0 ? c.Tree : c.HillNear, LineWeight.Normal, group: group);
                }
            }
            else
            {
                art.Fill(Shapes.Rect(x - 5, baseY - 30 * size, 10, 30 * size + 2), c.Wood, LineWeight.Normal, group: group);
                var crownAt = new Vec2(x, baseY - 54 * size);
                var crown = Shape.Union(
                    Shapes.Circle(crownAt, 24 * size),
                    Shapes.Circle(crownAt + new Vec2(-16, 10) * size, 17 * size),
                    Shapes.Circle(crownAt + new Vec2(16, 9) * size, 18 * size));
                // The crown is split at the trunk's x into a light left half and a dark right
                // half.
                art.FillCells(crown, p => p.X < x ? 0 : 1, i => i == 0 ? c.HillNear : c.Tree, LineWeight.Normal, LineWeight.Fine, group: group);
            }
        }
    }

    static void Flowers(Artwork art, LandscapePalette c, SeededRandom random, Func<double, double> ground, Vec2? house, int count)
    {
        var group = art.NewGroup();
        var placed = new List<Vec2>();
        for (var attempt = 0; placed.Count < count && attempt < 400; attempt++)
        {
            var x = random.Range(24, 488);
            // Flowers stay at least 40 below the meadow's edge and never above y 455. The edge is
            // at most 425, so the lower limit is at most 465 and the range up to 492 is never
            // empty.
            var p = new Vec2(x, random.Range(Math.Max(ground(x) + 40, 455), 492));
            // Spots beside or behind the cottage are refused, but those 20 or more below its base
            // are allowed, as they lie in front of it.
            if (house is { } h && Math.Abs(p.X - h.X) < 60 && p.Y < h.Y + 20) continue;
            // A flower reaches 17.5 from its centre, so a spacing of 44 keeps two from touching.
            if (placed.Any(q => (q - p).Length < 44)) continue;
            placed.Add(p);
            var petals = Enumerable.Range(0, 5).Select(i => Shapes.Circle(p + Vec2.Polar(10, -Math.PI / 2 + i * 2 * Math.PI / 5), 7.5));
            // The first petal points straight up and petals are 72 degrees apart; starting the
            // sectors 36 degrees earlier puts each border between two petals.
            var phase = -Math.PI / 2 - Math.PI / 5;
            // The count already includes this flower, so the first takes the wall colour, the
            // second the roof colour, and so on in turn.
            var colour = placed.Count % 2 == 0 ? c.Roof : c.Wall;
            art.FillSectors(Shape.Union(petals), p, 5, phase, _ => colour, LineWeight.Normal, LineWeight.Fine, group: group);
            art.Fill(Shapes.Circle(p, 5.5), c.Sun, LineWeight.Fine, group: group);
        }
    }
}
