/*
 * Draws a harbour scene by painting from back to front: sky, sun, clouds, sea, rocky point,
 * lighthouse and cottage, boats, quay, then gulls. Later shapes cover earlier ones, so the order
 * of the fills is part of the picture. Positions come from the "layout" fork and the dusk and
 * stripe choices from "colours", and moving or adding a draw changes what comes after it in that
 * fork. Most x positions pass through a mirror function, so one set of numbers serves both a
 * left-hand and a right-hand point.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// A lighthouse by the harbour: a striped tower with gallery and lantern on a rocky point, beams of
/// light at dusk, waves, sailing boats and a rowing boat, gulls and clouds. The seed picks day or dusk,
/// which side the point is on, the stripes, and the boats.
/// </summary>
public sealed class HarbourGenerator : IPictureGenerator
{
    public string Family => "harbour";

    /// <summary>
    /// The y of the waterline. Y grows downwards, so land and sky heights are subtracted from it
    /// and depths in the water are added.
    /// </summary>
    const double Sea = 320;

    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var art = new Artwork();
        var layout = random.Fork("layout");
        var colours = random.Fork("colours");
        var dusk = colours.Chance(0.4);
        Rgb[] sky = dusk
            ? [Palettes.FromLch(0.5, 0.1, 285), Palettes.FromLch(0.66, 0.11, 330), Palettes.FromLch(0.82, 0.11, 55)]
            : [Palettes.FromLch(0.78, 0.08, 235), Palettes.FromLch(0.86, 0.06, 225), Palettes.FromLch(0.92, 0.04, 210)];
        // One phase bends the sky bands and also starts the wave crests below, so both move with
        // the same draw.
        var phase = layout.Range(0, 6.3);
        art.FillCells(Shapes.Canvas(), p =>
        {
            // Bending y before comparing it makes the band edges wavy: they wander up to 10 units
            // around 110 and 220.
            var y = p.Y + 10 * Math.Sin(p.X / 80 + phase);
            return y < 110 ? 0 : y < 220 ? 1 : 2;
        }, i => sky[i], LineWeight.Bold);
        var pointLeft = layout.Chance(0.5);
        // Mirrors x about the middle of the 512-wide canvas when the point is on the right, so
        // X(90) is 90 or 422. Shapes that are symmetric about a centre need only that centre
        // mirrored.
        double X(double x) => pointLeft ? x : 512 - x;
        // Each arm makes one height draw, so dusk and day take the same number of layout draws
        // here.
        var sunAt = new Vec2(X(layout.Range(330, 420)), dusk ? layout.Range(250, 280) : layout.Range(70, 110));
        art.Fill(Shapes.Circle(sunAt, dusk ? 40 : 30), dusk ? Palettes.FromLch(0.82, 0.14, 60) : Scenery.Yellow, LineWeight.Bold);
        var clouds = Draw.By(difficulty, 2, 3, 3, 3);
        // Cloud centres are kept so the gulls can avoid them; Remember stores each one while
        // passing it on to the cloud shape.
        var cloudAt = new List<Vec2>();
        for (var i = 0; i < clouds; i++)
            art.Fill(Draw.Cloud(Remember(cloudAt, new Vec2(X(layout.Range(220, 470)), 50 + i * 55 + layout.Range(0, 20))), layout.Range(90, 130)),
                dusk ? Palettes.FromLch(0.84, 0.06, 340) : Scenery.Cloud, LineWeight.Normal, Shapes.Rect(0, 0, 512, Sea));

        // Sea: bands of water with crests.
        var water = dusk ? Palettes.FromLch(0.48, 0.09, 260) : Palettes.FromLch(0.62, 0.11, 225);
        var waterLight = dusk ? Palettes.FromLch(0.62, 0.09, 300) : Palettes.FromLch(0.72, 0.09, 210);
        art.Fill(Shapes.Rect(0, Sea, 512, 192), water, LineWeight.Bold);
        // The crests share 170 units of water from 350 down: with 5 crests they are 34 apart and
        // the last sits at 486. The 1.7 phase step per crest keeps them from lining up.
        var crests = Draw.By(difficulty, 5, 6, 10, 14);
        var crestGroup = art.NewGroup();
        for (var i = 0; i < crests; i++)
            art.Fill(Draw.Stroke(Draw.Wave(Sea + 30 + i * 170.0 / crests, 5, 22, phase + i * 1.7, 0, 512, 30), 4.5), waterLight, LineWeight.Fine, group: crestGroup);

        // The rocky point and the lighthouse.
        var rock = Palettes.FromLch(0.52, 0.03, 60);
        var rockLight = Palettes.FromLch(0.64, 0.03, 70);
        var grass = Scenery.Leaf;
        var pointGroup = art.NewGroup();
        var pointTop = Sea - 40;
        // The outline starts beyond the canvas side and ends at y 520, below the bottom edge, so
        // the rock runs off the picture without a visible end.
        var point = Draw.Smooth(new(X(-40), Sea + 200), new(X(-30), pointTop), new(X(80), pointTop - 14), new(X(170), pointTop + 10), new(X(230), Sea + 40), new(X(200), Sea + 200));
        if (Draw.Dense(difficulty))
            // Harder pictures show the point as a heap of stones.
            art.FillCells(point, Draw.Cobbles(layout.Fork("stones"), Draw.By(difficulty, 0, 0, 24.0, 18)), c => Draw.Hash(c, 3) == 0 ? rockLight : rock,
                LineWeight.Bold, LineWeight.Fine, group: pointGroup);
        else
            art.Fill(point, rock, LineWeight.Bold, group: pointGroup);
        var boulders = Draw.By(difficulty, 4, 5, 8, 10);
        for (var i = 0; i < boulders; i++)
            art.Fill(Draw.Blob(new Vec2(X(layout.Range(20, 200)), Sea + layout.Range(40, 150)), layout.Range(22, 34), layout.Range(16, 24), layout, 0.15), rockLight,
                LineWeight.Normal, group: pointGroup);
        art.Fill(Shapes.Ellipse(new Vec2(X(90), pointTop - 6), 100, 22), grass, LineWeight.Normal, group: pointGroup);

        // The tower stands on the point's flat top at y 280 and is 200 to 230 tall, which puts
        // topY between 50 and 80; the gallery, lantern, roof and beams all hang from topY.
        var towerX = X(layout.Range(85, 105));
        var baseY = pointTop;
        var height = layout.Range(200, 230);
        var topY = baseY - height;
        var red = Palettes.FromLch(0.58, 0.17, colours.Pick(new double[] { 25, 250, 150 }));
        var white = Scenery.Cream;
        var tower = Shapes.Polygon([new(towerX - 36, baseY), new(towerX - 22, topY), new(towerX + 22, topY), new(towerX + 36, baseY)]);
        var stripes = Draw.By(difficulty, 6, 6, 8, 10);
        var houseGroup = art.NewGroup();
        // The beams go in before the tower and lantern, which then cover the place where they
        // meet. Through X the long beam reaches out to sea on either layout and the short one
        // points to the near side.
        if (dusk)
        {
            var beam = Palettes.FromLch(0.92, 0.08, 90);
            art.Fill(Shapes.Polygon([new(towerX, topY - 30), new(X(512), topY - 110), new(X(512), topY + 20)]), beam, LineWeight.Fine, group: houseGroup);
            art.Fill(Shapes.Polygon([new(towerX, topY - 30), new(X(-10), topY - 70), new(X(-10), topY - 10)]), beam, LineWeight.Fine, group: houseGroup);
        }
        var blocks = Draw.By(difficulty, 1, 1, 4, 5);
        // The cell number is stripe times 10 plus column, so dividing by 10 gives back the stripe
        // for its colour; this needs fewer than 10 columns. With height 200 and 8 stripes each is
        // 25 high, so a spot 60 above the base in column 3 is cell 23, stripe 2, red. The clamp
        // keeps a spot on the right edge in the last column.
        art.FillCells(tower, p => (int)((baseY - p.Y) / (height / stripes)) * 10 + (blocks == 1 ? 0 : (int)Math.Clamp((p.X - towerX + 36) / (72.0 / blocks), 0, blocks - 1)),
            k => k / 10 % 2 == 0 ? red : white, LineWeight.Bold, LineWeight.Normal, group: houseGroup);
        art.Fill(Shapes.RoundedRect(towerX - 9, baseY - 40, 18, 40, 9), Palettes.FromLch(0.42, 0.06, 40), LineWeight.Normal, group: houseGroup);
        art.Fill(Shapes.RoundedRect(towerX - 7, topY + height * 0.42, 14, 22, 7), Palettes.FromLch(0.7, 0.06, 230), LineWeight.Fine, group: houseGroup);
        art.Fill(Shapes.Rect(towerX - 34, topY - 12, 68, 14), Scenery.Ink.Lighten(0.12), LineWeight.Normal, group: houseGroup);
        art.Fill(Shapes.Rect(towerX - 18, topY - 46, 36, 34), Palettes.FromLch(0.92, 0.1, 90), LineWeight.Normal, group: houseGroup);
        art.Fill(Shapes.Rect(towerX - 4, topY - 46, 8, 34), Scenery.Ink.Lighten(0.12), LineWeight.Fine, group: houseGroup);
        art.Fill(Shapes.Polygon([new(towerX - 26, topY - 44), new(towerX, topY - 72), new(towerX + 26, topY - 44)]), red, LineWeight.Bold, group: houseGroup);
        // A keeper's cottage at the foot.
        var cottageX = X(160);
        art.Fill(Shapes.Rect(cottageX - 30, baseY - 42, 60, 44), white, LineWeight.Normal, group: houseGroup);
        art.Fill(Shapes.Polygon([new(cottageX - 38, baseY - 40), new(cottageX, baseY - 72), new(cottageX + 38, baseY - 40)]), red, LineWeight.Bold, group: houseGroup);
        art.Fill(Shapes.Rect(cottageX - 10, baseY - 30, 20, 18), Palettes.FromLch(0.7, 0.06, 230), LineWeight.Fine, group: houseGroup);

        // Boats out on the water.
        var boats = Draw.By(difficulty, 3, 3, 3, 4);
        var hulls = new[] { Palettes.FromLch(0.56, 0.12, 30), Palettes.FromLch(0.5, 0.1, 250), Palettes.FromLch(0.7, 0.12, 80) };
        var sail = Palettes.FromLch(0.96, 0.02, 90);
        for (var i = 0; i < boats; i++)
        {
            // Boats spread over 250 units on the open side of the point: three start near 250, 333
            // and 417 before the jitter and the mirroring.
            var x = X(250 + i * 250.0 / boats + layout.Range(-10, 10));
            // Odd-numbered boats sit 70 lower, which makes two rows on the water.
            var y = Sea + 40 + (i % 2) * 70 + layout.Range(0, 20);
            // Boats lower in the picture look nearer, so they grow with y: about 0.93 at y 360 and
            // 1.23 at y 450.
            var s = 0.8 + (y - Sea) / 300;
            var group = art.NewGroup();
            var hull = hulls[i % hulls.Length];
            art.Fill(Shapes.Polygon([new(x - 50 * s, y), new(x + 50 * s, y), new(x + 36 * s, y + 20 * s), new(x - 36 * s, y + 20 * s)]), hull, LineWeight.Bold, group: group);
            // Every third boat stops at the hull and becomes the rowing boat; the rest get a mast
            // and two sails.
            if (i % 3 == 2)
                continue;
            art.Fill(Shapes.Rect(x - 4, y - 110 * s, 8, 110 * s), Palettes.FromLch(0.46, 0.06, 50), LineWeight.Normal, group: group);
            art.Fill(Shapes.Polygon([new(x - 6, y - 104 * s), new(x - 6, y - 8), new(x - 60 * s, y - 8)]), sail, LineWeight.Normal, group: group);
            art.Fill(Shapes.Polygon([new(x + 6, y - 90 * s), new(x + 6, y - 8), new(x + 44 * s, y - 8)]), i % 2 == 0 ? red : sail, LineWeight.Normal, group: group);
        }
        // On harder pictures a stone quay runs along the front.
        if (Draw.Dense(difficulty))
            art.FillCells(Shapes.Rect(0, 468, 512, 44), Draw.Bricks(468, Draw.By(difficulty, 0, 0, 15.0, 11), Draw.By(difficulty, 0, 0, 36.0, 28)),
                c => Draw.Hash(c, 3) == 0 ? rockLight : rock, LineWeight.Bold, LineWeight.Fine);
        // Gulls.
        var gull = Palettes.FromLch(0.96, 0.01, 250);
        var gulls = Draw.By(difficulty, 4, 5, 6, 8);
        var gullGroup = art.NewGroup();
        for (var i = 0; i < gulls; i++)
        {
            var at = new Vec2(X(layout.Range(240, 470)), layout.Range(40, 200));
            // Gulls fly in the open sky, not across the clouds.
            for (var retry = 0; retry < 30 && cloudAt.Any(c => Math.Abs(c.X - at.X) < 80 && Math.Abs(c.Y - at.Y) < 45); retry++)
                at = new Vec2(X(layout.Range(240, 470)), layout.Range(40, 200));
            var w = layout.Range(18, 26);
            art.Fill(Draw.Stroke([at + new Vec2(-w, -4), at + new Vec2(-w / 2, -10), at, at + new Vec2(w / 2, -10), at + new Vec2(w, -4)], 4), gull, LineWeight.Fine, group: gullGroup);
        }
        // The glow sits on the lantern at dusk, at the same height where the beams start, and on
        // the sun by day.
        art.GlowCentre = dusk ? new Vec2(towerX, topY - 30) : sunAt;
        return PaletteLimit.Apply(art, 16);
    }

    /// <summary>
    /// Adds the point and hands it back, so a cloud can be recorded inside the expression that
    /// draws it.
    /// </summary>
    static Vec2 Remember(List<Vec2> list, Vec2 p)
    {
        list.Add(p);
        return p;
    }
}
