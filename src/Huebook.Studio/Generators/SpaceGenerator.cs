/*
 * Builds one night-sky picture by painting shapes onto an Artwork from back to front, so later
 * fills cover earlier ones. Positions are settled before painting: the big planet first, then
 * smaller planets tested against it, then stars tested against both. The ringed planet, the small
 * planets and an optional comet or rocket follow. Two random streams feed it, one for layout and
 * one for colours, and the finished artwork goes through a palette limit on return.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// A night sky with planets: a banded planet with a ring, striped and cratered planets, a crescent
/// moon, a comet, a small rocket, and stars of several sizes over soft bands of nebula. The seed places
/// and sizes the planets, picks their colours and stripes, and chooses whether the rocket or comet flies.
/// </summary>
public sealed class SpaceGenerator : IPictureGenerator
{
    public string Family => "space";

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var art = new Artwork();
        // Values come off each stream in call order, so adding, removing or moving a draw changes
        // what follows it on that stream for the same seed. Layout and colours are forked apart so
        // that a new hue draw leaves positions alone.
        var layout = random.Fork("layout");
        var colours = random.Fork("colours");
        var skyHue = colours.Range(250, 290);
        Rgb[] sky = [Palettes.FromLch(0.3, 0.08, skyHue), Palettes.FromLch(0.38, 0.09, skyHue + 15), Palettes.FromLch(0.46, 0.1, skyHue + 35)];
        var angle = layout.Range(-0.5, 0.5);
        var phase = layout.Range(0, 6.3);
        art.FillCells(Shapes.Canvas(), p =>
        {
            // Distance across the tilted bands, bent by a sine wave of 26 units so that the edges
            // ripple.
            var d = p.X * Math.Sin(angle) + p.Y * Math.Cos(angle) + 26 * Math.Sin(p.X / 90 + phase);
            var k = (int)Math.Floor(d / 130);
            // Bands are 130 wide and k goes negative on one side of the origin, so Abs keeps the
            // index within 0 to 2. Adjacent bands still differ: k = -1, 0, 1, 2 gives 1, 0, 1, 2.
            return Math.Abs(k) % 3;
        }, i => sky[i], LineWeight.Bold);

        // Planets: spots for them first, so they never crowd each other.
        var big = new Vec2(layout.Range(190, 320), layout.Range(200, 310));
        var bigRadius = layout.Range(88, 108);
        var others = new List<(Vec2 At, double R)>();
        var wanted = Draw.By(difficulty, 4, 4, 5, 6);
        // The attempt cap ends the search when space runs out, so there can be fewer planets than
        // wanted.
        for (var attempt = 0; others.Count < wanted && attempt < 300; attempt++)
        {
            var r = layout.Range(30, 52);
            // The range shrinks by the radius, which keeps the whole disc at least 14 units inside
            // the 512-unit canvas.
            var at = new Vec2(layout.Range(r + 14, 498 - r), layout.Range(r + 14, 498 - r));
            // The ring reaches 1.85 radii from the big planet, so 1.9 plus r clears it: with radii
            // 100 and 40 the centres are at least 230 apart. Small planets keep a 40-unit gap
            // between their edges.
            if ((at - big).Length < bigRadius * 1.9 + r || others.Any(o => (o.At - at).Length < o.R + r + 40)) continue;
            others.Add((at, r));
        }

        var starColour = Palettes.FromLch(0.93, 0.09, 95);
        var starGroup = art.NewGroup();
        var stars = Draw.By(difficulty, 44, 54, 90, 130);
        var placed = new List<Vec2>();
        for (var attempt = 0; placed.Count < stars && attempt < Draw.By(difficulty, 800, 800, 3000, 4000); attempt++)
        {
            var p = new Vec2(layout.Range(14, 498), layout.Range(14, 498));
            // Stars reach at most 15 units from their centre, so the 18-unit margin keeps them off
            // the small planets, and 2.1 radii keeps them clear of the ring.
            if ((p - big).Length < bigRadius * 2.1 || others.Any(o => (o.At - p).Length < o.R + 18) || placed.Any(q => (q - p).Length < Draw.By(difficulty, 34, 32, 26, 22))) continue;
            placed.Add(p);
            var size = layout.Range(8, 15);
            art.Fill(layout.Chance(0.6) ? Shapes.Star(p, size, size * 0.42, 5, layout.Range(-0.3, 0.3) - Math.PI / 2) : Shapes.Star(p, size, size * 0.3, 4),
                starColour, LineWeight.Fine, group: starGroup);
        }

        // The ringed planet: the ring's far half behind it, its near half in front.
        var hue = colours.Range(20, 70);
        Rgb[] bands = [Palettes.FromLch(0.8, 0.1, hue), Palettes.FromLch(0.7, 0.12, hue - 15), Palettes.FromLch(0.88, 0.07, hue + 20)];
        var ringColour = Palettes.FromLch(0.78, 0.08, hue + 180);
        var tilt = layout.Range(-0.45, -0.15);
        // The hole is wider than the planet (1.35 radii) but flatter (0.26), so the ring stands
        // clear at the sides and crosses the disc in front.
        var ring = Shapes.Ellipse(big, bigRadius * 1.85, bigRadius * 0.46, tilt).WithHoles(Shapes.Ellipse(big, bigRadius * 1.35, bigRadius * 0.26, tilt));
        var group = art.NewGroup();
        // The two clip halves meet along the ring's long axis and turn with it. Their 400-unit
        // reach must stay beyond the ring's outer radius, which is just under 200 at most.
        var farHalf = Shapes.Rect(big.X - 400, big.Y - 400, 800, 400).Rotate(big, tilt);
        var nearHalf = Shapes.Rect(big.X - 400, big.Y, 800, 400).Rotate(big, tilt);
        art.Fill(ring, ringColour, LineWeight.Bold, farHalf, group);
        var planet = Shapes.Circle(big, bigRadius);
        var stripeCount = Draw.By(difficulty, 6, 7, 10, 12);
        art.FillCells(planet, p =>
        {
            // Undoes the tilt, so stripes are measured in the planet's own frame and run parallel
            // to the ring.
            var q = (p - big).RotateAbout(default, -tilt);
            // Stripe number counted from the top, with a slight wave. For radius 100 and 10
            // stripes each is 20 high, so the centre gives 100 / 20 = 5 and colour 5 % 3 = 2. The
            // wave can push the top edge to -1, hence the Abs in the colour lookup.
            return (int)Math.Floor((q.Y + bigRadius) / (2 * bigRadius / stripeCount) + 0.15 * Math.Sin(q.X / 20));
        }, k => bands[Math.Abs(k) % bands.Length], LineWeight.Bold, LineWeight.Normal, group: group);
        if (difficulty == Difficulty.Easy)
            art.Fill(ring, ringColour, LineWeight.Bold, nearHalf, group);
        else
            art.FillCells(ring, p =>
            {
                var q = (p - big).RotateAbout(default, -tilt);
                // Below 1 is inside an ellipse midway between the hole and the outer edge, which
                // splits the near half into two lanes. For radius 100, a point 30 below the centre
                // gives 30 / 36 = 0.83, the inner lane; 40 gives 1.11, the outer.
                var r = Math.Sqrt(q.X * q.X / (bigRadius * bigRadius * 1.6 * 1.6) + q.Y * q.Y / (bigRadius * bigRadius * 0.36 * 0.36));
                return r < 1 ? 0 : 1;
            }, k => k == 0 ? ringColour : ringColour.Lighten(0.1), LineWeight.Bold, LineWeight.Fine, nearHalf, group);

        // Smaller planets: striped, cratered or a crescent moon.
        for (var i = 0; i < others.Count; i++)
        {
            var (at, r) = others[i];
            var g = art.NewGroup();
            // Each planet draws its own offset, so two or more can be the same kind.
            var kind = (i + layout.Next(3)) % 3;
            // Drawn before the kind is examined, so a crescent uses up a hue too, although it is
            // painted in a fixed pale yellow.
            var colour = Palettes.FromLch(0.7, 0.12, colours.Range(0, 360));
            var disc = Shapes.Circle(at, r);
            switch (kind)
            {
                case 0:
                    // Stripes are half a radius high, giving four across the disc in alternating
                    // shades.
                    art.FillCells(disc, p => (int)Math.Floor((p.Y - at.Y + r) / (r * 0.5)) % 2, k => k == 0 ? colour : colour.Lighten(0.12), LineWeight.Bold, LineWeight.Normal, group: g);
                    break;
                case 1:
                    art.Fill(disc, colour, LineWeight.Bold, group: g);
                    // A crater reaches at most 0.55 + 0.26 = 0.81 of the radius, so it stays
                    // within the disc.
                    for (var k = 0; k < Draw.By(difficulty, 2, 3, 5, 6); k++)
                        art.Fill(Shapes.Circle(at + Vec2.Polar(r * layout.Range(0.2, 0.55), layout.Range(0, 6.3)), r * layout.Range(0.16, 0.26)), colour.Lighten(-0.1),
                            LineWeight.Fine, disc, g);
                    break;
                default:
                    // The clip is the canvas minus a circle shifted up and right, so only the
                    // lower-left crescent of the disc is painted.
                    art.Fill(disc, Palettes.FromLch(0.9, 0.06, 95), LineWeight.Bold, Shapes.Canvas().WithHoles(Shapes.Circle(at + new Vec2(r * 0.45, -r * 0.25), r * 0.85)), g);
                    break;
            }
        }

        // A comet or a rocket crossing a free corner.
        var corner = new Vec2(layout.Chance(0.5) ? 90 : 422, layout.Chance(0.5) ? 90 : 422);
        // If the drawn corner is too close to a planet, no other corner is tried and the picture
        // has neither comet nor rocket.
        if ((corner - big).Length > bigRadius * 2 && others.All(o => (o.At - corner).Length > o.R + 60))
        {
            var g = art.NewGroup();
            if (layout.Chance(0.5))
            {
                // The tail points towards the nearest canvas corner: from (90, 90) it ends at (27,
                // 36).
                var tail = corner + new Vec2(corner.X < 256 ? -70 : 70, corner.Y < 256 ? -60 : 60) * 0.9;
                art.Fill(Draw.Taper([tail, corner], t => 3 + 14 * t), Palettes.FromLch(0.8, 0.08, 200), LineWeight.Normal, group: g);
                art.Fill(Shapes.Circle(corner, 16), starColour, LineWeight.Bold, group: g);
            }
            else
            {
                var body = Palettes.FromLch(0.9, 0.02, 250);
                var fin = Palettes.FromLch(0.6, 0.17, 25);
                var rot = layout.Range(-0.6, 0.6);
                // Parts are laid out upright around the corner point and turned by one shared
                // angle, so they stay joined. A part added without R would come loose.
                Shape R(Shape s) => s.Rotate(corner, rot);
                art.Fill(R(Shapes.Polygon([corner + new Vec2(-10, 30), corner + new Vec2(0, 64), corner + new Vec2(10, 30)])), Scenery.Yellow, LineWeight.Normal, group: g);
                art.Fill(R(Shapes.Polygon([corner + new Vec2(-16, 10), corner + new Vec2(-34, 38), corner + new Vec2(-14, 34)])), fin, LineWeight.Normal, group: g);
                art.Fill(R(Shapes.Polygon([corner + new Vec2(16, 10), corner + new Vec2(34, 38), corner + new Vec2(14, 34)])), fin, LineWeight.Normal, group: g);
                // Painted after the flame and fins so that the hull covers their inner edges.
                art.Fill(R(Draw.Smooth(corner + new Vec2(0, -56), corner + new Vec2(17, -20), corner + new Vec2(16, 34), corner + new Vec2(-16, 34), corner + new Vec2(-17, -20))),
                    body, LineWeight.Bold, group: g);
                art.Fill(R(Shapes.Circle(corner + new Vec2(0, -8), 9)), Palettes.FromLch(0.7, 0.08, 220), LineWeight.Normal, group: g);
            }
        }
        art.GlowCentre = big;
        art.GlowRadius = 160;
        // Must come after the last fill, since the small planets add their own hues and shades to
        // the picture.
        return PaletteLimit.Apply(art, 16);
    }
}
