/*
 * Paints a flower bed from back to front: sky, sun and cloud, fence, meadow and soil, then the
 * plants and, at the last stage, butterflies. Generate fixes the scene and draws each flower's
 * place, height, kind and tilt; Plant turns those values into shapes for the current Stage, and
 * Butterfly adds one insect. Plant takes no random source and the butterfly draws come last, which
 * keeps the bed identical from stage to stage for one seed and difficulty. Keep that order when
 * adding draws. Colours come from a separate stream, so they do not disturb the layout.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// A flower bed built from simple shapes: a banded sky, a picket fence, a row of flowers (stems, leaf
/// ellipses, petals round a disc) on a meadow, with a sun, and butterflies once the bed is in bloom.
/// <see cref="Stage"/> grows the same bed from seeds to full bloom, so one seed at stages 1 to 6 tells
/// how a garden grows; the layout depends on the seed alone.
/// </summary>
public sealed class GardenGenerator : IPictureGenerator
{
    /// <summary>Last stage: the bed in full bloom with butterflies.</summary>
    public const int FullBloom = 6;

    public string Family => "garden";

    /// <summary>1 seeds, 2 sprouts, 3 young plants, 4 buds, 5 first flowers, 6 full bloom.</summary>
    public int Stage { get; init; } = FullBloom;

    /// <summary>
    /// Affects the sky alone: a smooth blend down to Ground in place of two flat bands.
    /// </summary>
    public bool Gradients { get; init; }

    /// <summary>
    /// The meadow's mean height, where the pickets end and the sky gradient finishes.
    /// </summary>
    const double Ground = 360;

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        // Only easy is told apart here; medium, hard and expert give the same picture.
        var easy = difficulty == Difficulty.Easy;
        var art = new Artwork();
        var layout = random.Fork("layout");
        var colours = random.Fork("palette");
        // Petal hues from reds, pinks and purples: their neighbours at +40 and -50 stay clear of olive.
        var hue = colours.Pick(new double[] { 345, 0, 15, 320, 290 }) + colours.Range(-8, 8);

        var skyTop = Palettes.FromLch(0.8, 0.07, 235);
        var skyLow = Palettes.FromLch(0.92, 0.04, 215);
        var cloud = Palettes.FromLch(0.97, 0.015, 250);
        var sunColour = Palettes.FromLch(0.9, 0.14, 92);
        var halo = Palettes.FromLch(0.95, 0.07, 90);
        var fence = Palettes.FromLch(0.9, 0.03, colours.Pick(new double[] { 70, 20, 250, 160 }));
        var grass = Palettes.FromLch(0.74, 0.13, 135);
        var grassDark = Palettes.FromLch(0.62, 0.12, 145);
        var soil = Palettes.FromLch(0.56, 0.07, 55);
        var stem = Palettes.FromLch(0.6, 0.13, 140);
        var leaf = Palettes.FromLch(0.68, 0.14, 130);
        // The hues are passed on unwrapped and can run from -58 (0 - 8 - 50) to 393 (345 + 8 +
        // 40). Entries 1 and 2 also colour the butterflies' spots and lower wings.
        Rgb[] petals =
        [
            Palettes.FromLch(0.7, 0.15, hue), Palettes.FromLch(0.8, 0.12, hue + 40),
            Palettes.FromLch(0.64, 0.13, hue - 50),
        ];
        var disc = Palettes.FromLch(0.84, 0.14, 80);

        // Sky and sun.
        if (Gradients)
            art.Fill(Shapes.Canvas(), new LinearPaint(new Vec2(0, 0), new Vec2(0, Ground), [skyTop, skyLow]), LineWeight.Bold);
        else
            art.FillCells(Shapes.Canvas(), p => p.Y < 150 + 14 * Math.Sin(p.X / 70) ? 0 : 1, i => i == 0 ? skyTop : skyLow,
                LineWeight.Bold, LineWeight.Fine);
        // The sun takes one side of the sky and the cloud the other.
        var sunLeft = layout.Chance(0.5);
        // The ranges keep sun and cloud apart: a sun on the left reaches at most x 130 + 62 = 192,
        // and the cloud then starts no further left than 300 - 62 = 238. The mirrored case leaves
        // the same gap of 46.
        var sunAt = new Vec2(sunLeft ? layout.Range(70, 130) : layout.Range(382, 442), layout.Range(70, 100));
        var sunGroup = art.NewGroup();
        art.Fill(Shapes.Star(sunAt, 62, 46, 12), halo, LineWeight.Normal, group: sunGroup);
        art.Fill(Shapes.Circle(sunAt, 36), sunColour, LineWeight.Bold, group: sunGroup);
        var cloudAt = new Vec2(sunLeft ? layout.Range(300, 400) : layout.Range(112, 212), layout.Range(70, 110));
        // The union makes the overlapping puffs one shape with a single outline instead of several
        // regions.
        art.Fill(Shape.Union(Shapes.Circle(cloudAt, 30), Shapes.Circle(cloudAt + new Vec2(-34, 12), 22),
            Shapes.Circle(cloudAt + new Vec2(36, 10), 24), Shapes.Ellipse(cloudAt + new Vec2(0, 18), 62, 16)), cloud, LineWeight.Normal);

        // Fence behind the bed: pickets with pointed tops on two rails.
        var fenceGroup = art.NewGroup();
        var pickets = easy ? 8 : 11;
        // Each picket takes 0.6 of the pitch with 0.2 free on both sides: on easy the pitch is 64,
        // so pickets are 38.4 wide and 25.6 apart. The rails go in first so that the pickets cover
        // them.
        var pitch = 512.0 / pickets;
        art.Fill(Shapes.Rect(0, 268, 512, 16), fence, LineWeight.Normal, group: fenceGroup);
        art.Fill(Shapes.Rect(0, 318, 512, 16), fence, LineWeight.Normal, group: fenceGroup);
        for (var i = 0; i < pickets; i++)
        {
            var x = i * pitch + pitch * 0.2;
            var w = pitch * 0.6;
            art.Fill(Shapes.Polygon([new(x, 250), new(x + w / 2, 232), new(x + w, 250), new(x + w, Ground), new(x, Ground)]),
                fence, LineWeight.Normal, group: fenceGroup);
        }

        // Meadow and the soil of the bed.
        var phase = layout.Range(0, 6.3);
        // Nine points 64 apart span the page from 0 to 512, and the front edge below uses the same
        // steps and phase.
        var meadow = Enumerable.Range(0, 9).Select(i => new Vec2(i * 64.0, Ground + 6 * Math.Sin(i * 1.3 + phase))).ToList();
        art.Fill(Shapes.Under(meadow, 520), grass, LineWeight.Bold);
        var front = Enumerable.Range(0, 9).Select(i => new Vec2(i * 64.0, 470 + 8 * Math.Sin(i * 0.9 + phase))).ToList();
        art.Fill(Shapes.Under(front, 520), grassDark, LineWeight.Normal);
        // Painted after the front grass, whose edge it can overlap. Its centre line at y 440 is
        // also where the plants are rooted, so the two must move together.
        art.Fill(Shapes.Ellipse(new Vec2(256, 440), 236, 30), soil, LineWeight.Bold);

        // The flowers, each its own unit so a shuffled palette keeps each plant's numbers together.
        var count = easy ? 4 : 6;
        for (var i = 0; i < count; i++)
        {
            // Centres the row on x 256: six flowers stand 73.3 apart from about 73 to 439, four
            // stand 110 apart from 91 to 421, each nudged by up to 8. All roots stay within the
            // soil, which spans 20 to 492.
            var x = 256 + (i - (count - 1) / 2.0) * (440.0 / count) + layout.Range(-8, 8);
            // Even plants are cut to 0.85 of the drawn height, 127.5 to 178.5 against 150 to 210
            // for odd ones, so neighbours tend to differ.
            var height = layout.Range(150, 210) * (0.85 + 0.15 * (i % 2));
            var kind = layout.Next(3);
            // The second colour passed below is the next entry in the same cycle, so a flower's
            // two colours come from different entries.
            var petalColour = petals[(i + kind) % petals.Length];
            var tilt = layout.Range(-0.12, 0.12);
            Plant(art, new Vec2(x, 440), height, tilt, kind, petalColour, petals[(i + kind + 1) % petals.Length], disc, stem, leaf, fence, easy);
        }

        if (Stage >= FullBloom)
        {
            var wings = Palettes.FromLch(0.76, 0.12, 185);
            // Two butterflies keep their order: the first lies between x 190 and 300, the second
            // between 320 and 430.
            for (var i = 0; i < (easy ? 1 : 2); i++)
                Butterfly(art, new Vec2(easy ? layout.Range(200, 430) : layout.Range(190, 300) + 130 * i, layout.Range(150, 200)), layout.Range(-0.3, 0.3), wings, petals[1], petals[2], soil);
        }
        art.GlowCentre = sunAt;
        return art;
    }

    /// <summary>
    /// Draws one plant upward from its root and returns as soon as the stage has all its parts:
    /// marker at 1, stem and leaves at 2 and 3, bud at 4, open flower from 5. Anything above 6 is
    /// drawn as 6. The shapes share one group, and later ones cover earlier ones.
    /// </summary>
    void Plant(Artwork art, Vec2 root, double height, double tilt, int kind, Rgb petal, Rgb second, Rgb disc, Rgb stem, Rgb leaf, Rgb fence, bool easy)
    {
        var group = art.NewGroup();
        if (Stage == 1)
        {
            // A seed mound with a marker stick.
            art.Fill(Shapes.Ellipse(root + new Vec2(0, -6), 26, 12), leaf, LineWeight.Normal, group: group);
            art.Fill(Shapes.Rect(root.X - 5, root.Y - 62, 10, 54), fence, LineWeight.Normal, group: group);
            // The label takes the petal colour, so the seed stage already shows which colour will
            // bloom there.
            art.Fill(Shapes.RoundedRect(root.X - 18, root.Y - 86, 36, 26, 5), petal, LineWeight.Normal, group: group);
            return;
        }
        var grown = Stage switch { 2 => 0.22, 3 => 0.55, 4 => 0.85, _ => 1.0 };
        // Tilt is in radians from upright, and y is subtracted because it runs downward. A height
        // of 200 at stage 2 gives a stem of 44; fully grown with tilt 0.12 its top is about 24 to
        // the side and 199 up.
        var top = root + new Vec2(Math.Sin(tilt) * height * grown, -Math.Cos(tilt) * height * grown);
        const double half = 5;
        art.Fill(Shapes.Polygon([root + new Vec2(-half, 0), top + new Vec2(-half, 0), top + new Vec2(half, 0), root + new Vec2(half, 0)]),
            stem, LineWeight.Normal, group: group);
        // Leaves low on the stem, one each side.
        var leafLength = Stage == 2 ? 30 : 46;
        // A sprout carries its leaves near the tip because its stem is so short: for height 200
        // they sit 31 up at stage 2, and 38.5 up at stage 3, where the stem is 110.
        var along = Stage == 2 ? 0.7 : 0.35;
        var at = root + (top - root) * along;
        // Both angles point outward and up, π + 0.5 to the left and -0.5 to the right, and the
        // right leaf sits 12 higher so the pair is staggered.
        art.Fill(Shapes.Petal(at + new Vec2(-3, 0), Math.PI + 0.5 + tilt, 0, leafLength, leafLength * 0.3), leaf, LineWeight.Normal, group: group);
        art.Fill(Shapes.Petal(at + new Vec2(3, -12), -0.5 + tilt, 0, leafLength, leafLength * 0.3), leaf, LineWeight.Normal, group: group);
        if (Stage <= 3) return;
        if (Stage == 4)
        {
            // A closed bud.
            art.Fill(Shapes.Petal(top + new Vec2(0, 4), -Math.PI / 2 + tilt, 0, 34, 13, 0.4, roundTip: true), petal, LineWeight.Normal, group: group);
            // The two green leaves lean 0.6 to each side and go in after the bud, so they wrap
            // over its base.
            art.Fill(Shapes.Petal(top + new Vec2(0, 4), -Math.PI / 2 + tilt - 0.6, 0, 20, 7), leaf, LineWeight.Fine, group: group);
            art.Fill(Shapes.Petal(top + new Vec2(0, 4), -Math.PI / 2 + tilt + 0.6, 0, 20, 7), leaf, LineWeight.Fine, group: group);
            return;
        }
        // Only stages from 5 reach this point. The flower parts are multiples of radius, so a
        // first flower is the full bloom at three quarters of its size.
        var radius = Stage == 5 ? 30.0 : 40.0;
        switch (kind)
        {
            case 0:
                // Daisy: many narrow petals.
                var n = easy ? 10 : 14;
                for (var k = 0; k < n; k++)
                    art.Fill(Shapes.Petal(top, tilt + k * 2 * Math.PI / n, radius * 0.3, radius * 1.05, radius * 0.17, roundTip: true),
                        petal, LineWeight.Normal, group: group);
                // The disc must follow the petals: it reaches 0.36 of the radius and hides their
                // inner ends, which start at 0.3.
                art.Fill(Shapes.Circle(top, radius * 0.36), disc, LineWeight.Normal, group: group);
                break;
            case 1:
                // Tulip-like cup of three petals.
                art.Fill(Shapes.Petal(top + new Vec2(0, radius * 0.5), -Math.PI / 2 + tilt - 0.45, 0, radius * 1.2, radius * 0.38, roundTip: true), petal, LineWeight.Normal, group: group);
                art.Fill(Shapes.Petal(top + new Vec2(0, radius * 0.5), -Math.PI / 2 + tilt + 0.45, 0, radius * 1.2, radius * 0.38, roundTip: true), petal, LineWeight.Normal, group: group);
                // The middle petal goes in last, in the second colour, to cover the seam between
                // the outer two. The cup's base lies half a radius below the stem's top, so the
                // flower encloses the tip.
                art.Fill(Shapes.Petal(top + new Vec2(0, radius * 0.55), -Math.PI / 2 + tilt, 0, radius * 1.3, radius * 0.42, roundTip: true), second, LineWeight.Normal, group: group);
                break;
            default:
                // Round flower: five broad petals and a ringed centre.
                for (var k = 0; k < 5; k++)
                    art.Fill(Shapes.Petal(top, tilt + k * 2 * Math.PI / 5, radius * 0.2, radius * 1.05, radius * 0.42, 0.55, roundTip: true),
                        petal, LineWeight.Normal, group: group);
                // The larger disc has to come first; at radius 40 the inner one of 9.6 then leaves
                // a ring out to 16.8.
                art.Fill(Shapes.Circle(top, radius * 0.42), second, LineWeight.Normal, group: group);
                art.Fill(Shapes.Circle(top, radius * 0.24), disc, LineWeight.Fine, group: group);
                break;
        }
    }

    static void Butterfly(Artwork art, Vec2 at, double angle, Rgb wings, Rgb spots, Rgb spots2, Rgb body)
    {
        var group = art.NewGroup();
        // Parts are laid out upright around the centre and each is turned about that same point,
        // so the butterfly tilts as a whole. A new part must go through this too, or it will stay
        // upright.
        Shape Place(Shape s) => s.Rotate(at, angle);
        art.Fill(Place(Shapes.Ellipse(at + new Vec2(-20, -12), 20, 15, 0.4)), wings, LineWeight.Normal, group: group);
        art.Fill(Place(Shapes.Ellipse(at + new Vec2(20, -12), 20, 15, -0.4)), wings, LineWeight.Normal, group: group);
        art.Fill(Place(Shapes.Ellipse(at + new Vec2(-15, 12), 13, 11, -0.3)), spots2, LineWeight.Normal, group: group);
        art.Fill(Place(Shapes.Ellipse(at + new Vec2(15, 12), 13, 11, 0.3)), spots2, LineWeight.Normal, group: group);
        art.Fill(Place(Shapes.Circle(at + new Vec2(-20, -12), 6)), spots, LineWeight.Fine, group: group);
        art.Fill(Place(Shapes.Circle(at + new Vec2(20, -12), 6)), spots, LineWeight.Fine, group: group);
        // The body goes last to cover the middle, where the upper wings meet.
        art.Fill(Place(Shapes.Ellipse(at, 5, 22)), body, LineWeight.Normal, group: group);
    }
}
