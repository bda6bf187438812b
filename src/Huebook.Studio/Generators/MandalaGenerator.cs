/*
 * Paints a mandala on a 512 by 512 canvas from back to front, later shapes covering earlier ones.
 * Generate picks the colours, fills the background and corners, cuts the radius from 238 down to
 * the inner circle into bands, and gives each band a repeat count, a motif and three colours
 * before DrawBand paints it; the centre flower comes last. The order matters, since the motifs
 * after the first band lay a full disc that hides the inner ends of the band outside it. Moving or
 * adding a random draw changes the pictures existing seeds give.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// Mandalas: concentric bands drawn from the outside in, each a motif repeated with radial symmetry
/// (petals, lotus rows, stars, scallops, dotted and split rings), a flower at the centre and quarter
/// rosettes in the corners.
/// </summary>
public sealed class MandalaGenerator : IPictureGenerator
{
    static readonly Vec2 centre = new(256, 256);

    enum Motif { Crown, Petals, Lotus, Star, Scallops, Dots, Split }

    public string Family => "mandala";

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var art = new Artwork();
        var easy = difficulty == Difficulty.Easy;
        var colourRandom = random.Fork("palette");
        var scheme = colourRandom.Pick([ColourScheme.Analogous, ColourScheme.Complementary, ColourScheme.SplitComplementary]);
        var palette = Palettes.Harmonious(colourRandom, easy ? 8 : 10, colourRandom.Range(0, 360), scheme, 0.58, 0.93, 0.13);
        var byLightness = palette.OrderByDescending(c => OkLch.FromRgb(c).L).ToArray();
        var background = byLightness[0];
        var others = byLightness.Skip(1).ToList();
        var cursor = 0;
        // Deals out the colours in turn through the shared cursor and passes over those in avoid,
        // for at most one full round; if avoid rules out the whole list, the next colour comes
        // back regardless. With three colours and the cursor on the second, avoiding the second
        // returns the third, and the following call starts at the first again.
        Rgb NextColour(params Rgb[] avoid)
        {
            for (var tries = 0; tries < others.Count; tries++)
            {
                var c = others[cursor++ % others.Count];
                if (!avoid.Contains(c)) return c;
            }
            return others[cursor++ % others.Count];
        }

        // Hard and expert mandalas have narrower bands with more repeats; easy and medium stay as they were.
        var fine = difficulty >= Difficulty.Hard;
        var expert = difficulty == Difficulty.Expert;
        var symmetry = easy ? 8 : fine ? random.Pick([16, 24, 24]) : random.Pick([12, 12, 16]);
        var phase = -Math.PI / 2;

        art.Fill(Shapes.Canvas(), background, LineWeight.Bold);
        Corners(art, random.Fork("corners"), NextColour(), NextColour(), NextColour(), easy);

        var outer = 238.0;
        var inner = easy ? 40.0 : 30.0;
        var bandRandom = random.Fork("bands");
        var radii = new List<double> { outer };
        while (true)
        {
            var width = radii.Count == 1 ? bandRandom.Range(50, 62) : easy ? bandRandom.Range(40, 54)
                : expert ? bandRandom.Range(20, 28) : fine ? bandRandom.Range(24, 34) : bandRandom.Range(32, 46);
            var next = radii[^1] - width;
            // Stops once the rest would leave too thin a ring, and the innermost band takes all
            // that is left down to inner. On easy with widths 56, 47 and 47 the radii go 238, 182,
            // 135, 88; another 47 would reach 41, only 1 from inner, so the last band runs from 88
            // to 40.
            if (next - inner < (easy ? 34 : fine ? 22 : 28)) break;
            radii.Add(next);
        }
        radii.Add(inner);

        var motifs = new List<Motif>();
        var previousBase = background;
        for (var b = 0; b + 1 < radii.Count; b++)
        {
            var ro = radii[b];
            var ri = radii[b + 1];
            var mid = (ro + ri) / 2;
            // More repeats on the outer bands, fewer inside, so every piece stays big enough to tap.
            var n = symmetry;
            // The least length, measured on the band's middle circle, that one repeat may take. An
            // expert band with mid 50 and n 24 gives 314 / 24, about 13, which is under 16, so n
            // drops to 12 with 26 each.
            var minArc = easy ? 46 : expert ? 16 : fine ? 20 : 30;
            while (n > 4 && 2 * Math.PI * mid / n < minArc) n /= 2;
            // Doubles at most once, and only if the halved arc still beats the minimum by 40
            // percent. On easy, mid 210 and n 8 give 1319 / 16, about 82, above 64.4, so the band
            // gets 16 repeats.
            if (2 * Math.PI * mid / (n * 2) > minArc * 1.4) n *= 2;

            Motif motif;
            if (b == 0)
            {
                // Crown lays no disc of its own and lets the background show between its petals,
                // so it is offered only here, to the outermost band.
                motif = bandRandom.Chance(0.7) ? Motif.Crown : Motif.Scallops;
            }
            else
            {
                var candidates = new List<Motif> { Motif.Lotus, Motif.Petals, Motif.Petals, Motif.Star, Motif.Scallops, Motif.Dots, Motif.Split };
                // Drops the motif just used, both entries in the case of Petals, and allows Dots,
                // Split and Star once in a mandala. Petals and Scallops can't both be the last
                // motif, so the list never runs empty.
                candidates.RemoveAll(m => m == motifs[^1] || (m is Motif.Dots or Motif.Split or Motif.Star && motifs.Contains(m)));
                if (ro - ri < 30) candidates.Remove(Motif.Lotus);
                motif = bandRandom.Pick(candidates);
            }
            motifs.Add(motif);
            var baseColour = NextColour(previousBase);
            var a = NextColour(baseColour);
            var c = NextColour(baseColour, a);
            // Odd bands are turned by half a repeat, so with equal counts their motifs sit in the
            // gaps of the band outside; for n 8 that is 22.5 degrees.
            var bandPhase = phase + (b % 2 == 1 ? Math.PI / n : 0);
            DrawBand(art, motif, ro, ri, n, bandPhase, baseColour, a, c, bandRandom, easy);
            previousBase = baseColour;
        }

        // The centre flower.
        var core = NextColour(previousBase);
        var coreRing = NextColour(core);
        art.Fill(Shapes.Circle(centre, inner), coreRing, LineWeight.Normal);
        var centrePetals = easy ? 6 : 8;
        art.Fill(Shape.Union(Enumerable.Range(0, centrePetals)
            .Select(i => Shapes.Petal(centre, phase + i * 2 * Math.PI / centrePetals, inner * 0.3, inner * 0.95, inner * 0.36, 0.5, roundTip: true))),
            core, LineWeight.Normal);
        art.Fill(Shapes.Circle(centre, inner * 0.34), NextColour(core), LineWeight.Normal);
        return art;
    }

    static void DrawBand(Artwork art, Motif motif, double ro, double ri, int n, double phase,
        Rgb baseColour, Rgb a, Rgb c, SeededRandom random, bool easy)
    {
        var width = ro - ri;
        var mid = (ro + ri) / 2;
        var step = 2 * Math.PI / n;
        var group = art.NewGroup();
        var round = random.Chance(0.45);
        switch (motif)
        {
            case Motif.Crown:
            {
                // Big petals straight on the background shape the mandala's outline.
                var petals = PetalRow(n, phase, ri * 0.85, ro, 1.12, round);
                // A fullness of 1.12 makes neighbouring petals overlap, and the cuts start half a
                // step off the axes, so each cell holds one petal. The petals begin at 0.85 ri,
                // short of this band's inner edge, and the next band's disc covers their roots.
                art.FillSectors(petals, centre, n, phase - step / 2, _ => baseColour, LineWeight.Bold, LineWeight.Normal, group: group);
                art.Fill(PetalRow(n, phase, ri + width * 0.12, ro - width * 0.14, 0.55, round), a, LineWeight.Normal, group: group);
                if (width > 44)
                    art.Fill(PetalRow(n, phase, ri + width * 0.3, ro - width * 0.33, 0.22, round), c, LineWeight.Fine, group: group);
                break;
            }
            case Motif.Petals:
            {
                art.Fill(Shapes.Circle(centre, ro), baseColour, LineWeight.Bold, group: group);
                var petals = PetalRow(n, phase, ri * 0.97, ro * 0.985, 1.0, round);
                art.FillSectors(petals, centre, n, phase - step / 2, _ => a, LineWeight.Normal, LineWeight.Normal, group: group);
                if (width > (easy ? 36 : 30))
                    art.Fill(PetalRow(n, phase, ri + width * 0.2, ro - width * 0.16, 0.45, round), c, LineWeight.Fine, group: group);
                break;
            }
            case Motif.Lotus:
            {
                // Two rows of overlapping petals; each row is cut into one cell per petal so they stay apart.
                art.Fill(Shapes.Circle(centre, ro), baseColour, LineWeight.Bold, group: group);
                var back = PetalRow(n, phase + step / 2, ri * 0.92, ro * 0.985, 1.15, roundTip: false);
                art.FillSectors(back, centre, n, phase, _ => a, LineWeight.Normal, LineWeight.Normal, group: group);
                var front = PetalRow(n, phase, ri * 0.92, ri + width * 0.78, 0.95, roundTip: true);
                art.FillSectors(front, centre, n, phase - step / 2, _ => c, LineWeight.Normal, LineWeight.Normal, group: group);
                break;
            }
            case Motif.Star:
            {
                art.Fill(Shapes.Circle(centre, ro), baseColour, LineWeight.Bold, group: group);
                art.Fill(Shapes.Star(centre, ro * 0.985, ri + width * 0.25, n, phase), a, LineWeight.Normal, group: group);
                if (width > 34)
                    art.Fill(Shapes.Star(centre, ro - width * 0.32, ri + width * 0.1, n, phase), c, LineWeight.Fine, group: group);
                break;
            }
            case Motif.Scallops:
            {
                art.Fill(Shapes.Circle(centre, ro), baseColour, LineWeight.Bold, group: group);
                // Neighbouring circles on radius at lie 2 * at * sin(step / 2) apart; rho is about
                // 1.3 times half of that, so they overlap into a scalloped edge. Solving rho = k *
                // (ro - rho) gives the second bound. For ro 238, width 56 and n 24, k is 0.17 and
                // rho 34.5, just under the cap of 34.7.
                var k = 1.3 * Math.Sin(step / 2);
                var rho = Math.Min(width * 0.62, k * ro / (1 + k));
                var at = ro - rho - 1;
                var circles = Enumerable.Range(0, n).Select(i => Shapes.Circle(centre + Vec2.Polar(at, phase + (i + 0.5) * step), rho));
                art.FillSectors(Shape.Union(circles), centre, n, phase, i => i % 2 == 0 ? a : c, LineWeight.Normal, LineWeight.Normal, group: group);
                if (rho > 15)
                {
                    var dots = Enumerable.Range(0, n).Select(i => Shapes.Circle(centre + Vec2.Polar(at, phase + (i + 0.5) * step), rho * 0.45));
                    art.Fill(Shape.Union(dots), baseColour, LineWeight.Fine, group: group);
                }
                break;
            }
            case Motif.Dots:
            {
                art.Fill(Shapes.Circle(centre, ro), baseColour, LineWeight.Bold, group: group);
                var radius = Math.Min(width * 0.36, Math.Sin(step / 2) * mid * 0.72);
                var dots = Enumerable.Range(0, n).Select(i => Shapes.Circle(centre + Vec2.Polar(mid, phase + (i + 0.5) * step), radius));
                art.Fill(Shape.Union(dots), a, LineWeight.Normal, group: group);
                if (radius > 13)
                {
                    var rings = Enumerable.Range(0, n).Select(i => Shapes.Circle(centre + Vec2.Polar(mid, phase + (i + 0.5) * step), radius * 0.5));
                    art.Fill(Shape.Union(rings), c, LineWeight.Fine, group: group);
                }
                var diamonds = Enumerable.Range(0, n).Select(i =>
                {
                    var p = centre + Vec2.Polar(mid, phase + i * step);
                    var along = Vec2.Polar(1, phase + i * step);
                    var across = along.Perpendicular;
                    var r = width * 0.34;
                    // Sin(step / 2) * mid is roughly the distance to the dot on either side;
                    // taking off the dot's radius and a tenth keeps the diamond clear of it. With
                    // n 24, mid 120 and width 40 the dot has radius 11.3 and side shrinks from 8.2
                    // to 3.9.
                    var side = Math.Min(r * 0.6, (Math.Sin(step / 2) * mid - radius) * 0.9);
                    return Shapes.Polygon([p + along * r, p + across * side, p - along * r, p - across * side]);
                });
                art.Fill(Shape.Union(diamonds), c, LineWeight.Fine, group: group);
                break;
            }
            default:
            {
                art.FillSectors(Shapes.Circle(centre, ro), centre, n, phase, i => i % 2 == 0 ? baseColour : a,
                    LineWeight.Bold, LineWeight.Normal, group: group);
                var radius = Math.Min(width * 0.28, Math.Sin(step / 2) * mid * 0.55);
                if (radius > 7)
                {
                    var dots = Enumerable.Range(0, n).Select(i => Shapes.Circle(centre + Vec2.Polar(mid, phase + (i + 0.5) * step), radius));
                    art.Fill(Shape.Union(dots), c, LineWeight.Fine, group: group);
                }
                break;
            }
        }
    }

    /// <summary>
    /// <paramref name="n"/> petals about the centre from <paramref name="from"/> to <paramref name="to"/>;
    /// <paramref name="fullness"/> 1 makes neighbours touch at their widest.
    /// </summary>
    static Shape PetalRow(int n, double phase, double from, double to, double fullness, bool roundTip)
    {
        const double bulge = 0.5;
        var widest = from + (to - from) * bulge;
        // Half the gap between neighbouring axes at the widest point, scaled by fullness: with n
        // 16, from 100 to 200 and fullness 1, widest is 150 and halfWidth about 29.
        var halfWidth = Math.Sin(Math.PI / n) * widest * fullness;
        return Shape.Union(Enumerable.Range(0, n)
            .Select(i => Shapes.Petal(centre, phase + i * 2 * Math.PI / n, from, to, halfWidth, bulge, roundTip)));
    }

    /// <summary>
    /// Each circle is centred on a canvas corner, so only a quarter of it shows. The corners are
    /// 362 from the centre, so radius 104 stops at 258, clear of the mandala's 238.
    /// </summary>
    static void Corners(Artwork art, SeededRandom random, Rgb a, Rgb b, Rgb c, bool easy)
    {
        Vec2[] corners = [new(0, 0), new(512, 0), new(512, 512), new(0, 512)];
        var group = art.NewGroup();
        art.Fill(Shape.Union(corners.Select(k => Shapes.Circle(k, 104))), a, LineWeight.Normal, group: group);
        var fan = random.Chance(0.5);
        if (fan && !easy)
        {
            // Three petals fanning out of each corner.
            var petals = new List<Shape>();
            for (var k = 0; k < 4; k++)
            {
                // The angle points from the corner to the centre; half a radian, about 29 degrees,
                // to each side keeps the three petals within the visible quarter. They start at
                // 30, under the circle of radius 38 painted last.
                var towards = Math.Atan2(256 - corners[k].Y, 256 - corners[k].X);
                for (var j = -1; j <= 1; j++)
                    petals.Add(Shapes.Petal(corners[k], towards + j * 0.5, 30, 98, 17, 0.55, roundTip: true));
            }
            art.Fill(Shape.Union(petals), b, LineWeight.Normal, group: group);
        }
        else
        {
            art.Fill(Shape.Union(corners.Select(k => Shapes.Circle(k, 72))), b, LineWeight.Normal, group: group);
        }
        art.Fill(Shape.Union(corners.Select(k => Shapes.Circle(k, 38))), c, LineWeight.Normal, group: group);
    }
}
