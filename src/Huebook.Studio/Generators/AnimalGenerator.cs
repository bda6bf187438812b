/*
 * Draws one animal scene per call by layering filled shapes into a shared Artwork, where a later
 * fill covers an earlier one. Generate picks the animal, paints the scenery, then adds props and
 * figures through a drawing method for that animal, and finally limits the palette. Those methods
 * work in local units with y growing downwards; most put the origin at the feet, so heights are
 * negative, and Figure carries the shapes to their place, size and facing. Randomness comes from
 * named forks of the seed, and within a fork the order of the draws is part of the result: adding,
 * dropping or swapping one changes the pictures that existing seeds give.
 */
using Huebook.Imaging;
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;

namespace Huebook.Studio.Generators;

/// <summary>
/// Stylised animals built from bold curves: a sitting cat, a sitting fox, an owl on a branch, a striped
/// fish, a songbird on a blossom twig and a turtle. The seed picks the coat, markings, pose (facing,
/// place, size, head tilt), the props and the background, so two seeds of one kind are two pictures.
/// </summary>
public sealed class AnimalGenerator : IPictureGenerator
{
    /// <summary>
    /// Generate picks from these values when no kind is fixed, so adding or reordering members
    /// changes which animal a seed gives. A new member also needs its own case there, or it falls
    /// to the default and comes out as a turtle.
    /// </summary>
    public enum Kind { Cat, Fox, Owl, Fish, Bird, Turtle }

    /// <summary>
    /// The lower-case name of the fixed animal, such as "owl", or "animal" when the seed chooses.
    /// </summary>
    public string Family => FixedKind?.ToString().ToLowerInvariant() ?? "animal";

    /// <summary>When set, every picture shows this animal instead of one the seed picks.</summary>
    public Kind? FixedKind { get; init; }

    /// <summary>
    /// The four forks keep concerns apart: an extra draw for the scene does not move the pose. C#
    /// evaluates arguments from left to right, so the draws written inside the calls below also
    /// happen in reading order.
    /// </summary>
    public Artwork Generate(SeededRandom random, Difficulty difficulty)
    {
        var kind = FixedKind ?? random.Fork("kind").Pick(Enum.GetValues<Kind>());
        var art = new Artwork();
        var pose = random.Fork("pose");
        var looks = random.Fork("looks");
        var scene = random.Fork("scene");
        var mirror = pose.Chance(0.5);
        switch (kind)
        {
            case Kind.Cat:
            {
                // The chance is rolled before the difficulty is looked at, so the scene stream
                // advances equally on every difficulty. Expert cats are indoors whatever the roll.
                var indoors = scene.Chance(0.6) || difficulty == Difficulty.Expert;
                var ground = Scenery.Paint(art, indoors ? Scenery.Kind.Room : Scenery.Kind.Meadow, scene, difficulty);
                var stance = pose.Pick(Enum.GetValues<CatPose>());
                var coat = CoatOf(looks, difficulty);
                // A sitting cat strays up to 50 from the middle, the wider poses up to 20. On
                // Expert the roll then serves to choose a side, and the opposite one at that: a
                // sitting cat rolled at 230 moves to 316, which frees the left for a kitten at 60
                // to 80.
                var x = 256 + pose.Range(-50, 50) * (stance == CatPose.Sitting ? 1 : 0.4);
                // With a kitten beside it, the cat moves over to make room.
                if (difficulty == Difficulty.Expert) x = 256 + (x < 256 ? 1 : -1) * (stance == CatPose.Sitting ? 60 : 50);
                var scale = pose.Range(0.95, 1.08) * (stance == CatPose.Walking ? 0.95 : 1);
                // The curled pose is low, so it is enlarged to fill more of the page: 0.95 to 1.08
                // becomes roughly 1.09 to 1.24.
                if (stance == CatPose.Curled) scale *= 1.15;
                Cat(new Figure(art, new Vec2(x, ground), scale, mirror), coat, looks, difficulty, stance, pose.Range(-0.12, 0.12));
                // The side the cat leaves free is filled by a kitten on Expert, and otherwise, for
                // a sitting cat on a 0.6 chance, by a ball of yarn. With the cat at 230 the yarn
                // lands at 400 to 440.
                if (difficulty == Difficulty.Expert)
                {
                    // A kitten sits beside the cat, in the same coat.
                    var kx = x > 256 ? pose.Range(60, 80) : pose.Range(432, 452);
                    // The kitten reuses the coat but takes its other choices from its own fork. It
                    // is half size, faces the other way and stands 24 lower, which reads as
                    // nearer. Medium detail keeps its small regions from becoming as fine as an
                    // Expert figure's.
                    Cat(new Figure(art, new Vec2(kx, ground + 24), 0.5, !mirror), coat, looks.Fork("kitten"), Difficulty.Medium, CatPose.Sitting, pose.Range(-0.2, 0.2));
                }
                else if (pose.Chance(0.6) && stance == CatPose.Sitting)
                    Yarn(art, new Vec2(x < 256 ? pose.Range(400, 440) : pose.Range(72, 112), ground - 10), looks, difficulty);
                break;
            }
            case Kind.Fox:
            {
                var night = scene.Chance(0.5);
                var ground = Scenery.Paint(art, night ? Scenery.Kind.Night : Scenery.Kind.Meadow, scene, difficulty);
                // The trees go in before the fox so that it stands in front of them, with their
                // feet 90 above its ground line to set them back on the hills.
                Pines(art, scene, difficulty, ground - 90, night);
                var lying = pose.Chance(0.4);
                var x = 256 + pose.Range(-40, 40);
                // As with the Expert cat, the fox crosses to the side opposite its roll: 240
                // becomes 312 and the cub goes to 78, while 270 becomes 200 and the cub goes to
                // 434.
                if (difficulty == Difficulty.Expert) x = 256 + (x < 256 ? 1 : -1) * 56;
                Fox(new Figure(art, new Vec2(x, ground), pose.Range(0.95, 1.05) * (lying ? 1.05 : 1), mirror), looks, difficulty, pose.Range(-0.1, 0.1), lying);
                if (difficulty == Difficulty.Expert)
                    // A cub sitting up beside its mother.
                    Fox(new Figure(art, new Vec2(x > 256 ? 78 : 434, ground + 26), 0.48, !mirror), looks.Fork("cub"), Difficulty.Medium, pose.Range(-0.25, 0.25), false);
                break;
            }
            case Kind.Owl:
            {
                var night = scene.Chance(0.6);
                // The ground height that Paint returns is not needed, because the owl perches on
                // the branch and its height comes from branchY.
                Scenery.Paint(art, night ? Scenery.Kind.Night : Scenery.Kind.Meadow, scene, difficulty);
                var branchY = pose.Range(390, 420);
                var tilt = pose.Range(-0.08, 0.08);
                Branch(art, branchY, tilt, looks, difficulty, blossoms: !night);
                var owlX = 256 + pose.Range(-40, 40);
                // Unlike the cat and the fox, the owl stays on the side it was rolled and is
                // pushed out to 206 or 306. The owlet takes the far side, at 420 or 92.
                if (Draw.Dense(difficulty)) owlX = 256 + (owlX < 256 ? -1 : 1) * 50;
                Owl(new Figure(art, new Vec2(owlX, branchY - 4), pose.Range(1.0, 1.15), mirror), looks, difficulty);
                if (Draw.Dense(difficulty))
                {
                    // An owlet huddled on the branch beside its parent.
                    var chickX = owlX < 256 ? 420.0 : 92;
                    // The owlet sits far from the middle, where the branch has clearly risen or
                    // dropped, so its height repeats the formula of At in Branch; change both
                    // together. At x 420 with a tilt of 0.08 the slope adds about 13.1 and the
                    // wave about 3.9, so it sits about 13 below branchY after the 4 is taken off.
                    Owl(new Figure(art, new Vec2(chickX, branchY - 4 + Math.Tan(tilt) * (chickX - 256) + 6 * Math.Sin(chickX / 60)), 0.55, !mirror),
                        looks.Fork("owlet"), Difficulty.Medium);
                }
                break;
            }
            case Kind.Fish:
            {
                Scenery.Paint(art, Scenery.Kind.Water, scene, difficulty);
                var main = new Figure(art, new Vec2(256 + pose.Range(-25, 25), pose.Range(230, 280)), pose.Range(1.2, 1.4), mirror, pose.Range(-0.15, 0.15));
                Fish(main, looks, difficulty);
                // The small fish come after the main one and so swim in front of it.
                var small = Draw.By(difficulty, 3, 4, 6, 6);
                for (var i = 0; i < small; i++)
                {
                    // Small fish alternate between a top and a bottom band, two to a column, which
                    // keeps them off the main fish's centre. Both i / 2 and (small + 1) / 2 are
                    // whole-number divisions: with six fish there are three columns 124 wide, and
                    // fish 5 falls in column 2 of the bottom band, at x 330 to 430.
                    var at = new Vec2(70 + (i / 2 + pose.Range(0.1, 0.9)) * 372.0 / ((small + 1) / 2), i % 2 == 0 ? pose.Range(60, 100) : pose.Range(400, 430));
                    // Larger shoals get smaller fish. Easy detail holds whatever the picture's
                    // difficulty, as stripes and scales at this size would be too small to colour.
                    // The index in the fork name gives each fish its own looks.
                    Fish(new Figure(art, at, small > 4 ? pose.Range(0.3, 0.34) : pose.Range(0.35, 0.45), pose.Chance(0.5)), looks.Fork($"small {i}"), Difficulty.Easy);
                }
                break;
            }
            case Kind.Bird:
            {
                Scenery.Paint(art, Scenery.Kind.Meadow, scene, difficulty, 470);
                var branchY = pose.Range(360, 400);
                var tilt = pose.Range(-0.1, 0.1);
                Branch(art, branchY, tilt, looks, difficulty, blossoms: true);
                // Since branchY is the middle line of the bark, the bird is raised a little to
                // stand on it and not in it.
                Bird(new Figure(art, new Vec2(256 + pose.Range(-40, 40), branchY - 6), pose.Range(1.25, 1.4), mirror), looks, difficulty);
                break;
            }
            default:
            {
                var ground = Scenery.Paint(art, scene.Chance(0.6) ? Scenery.Kind.Beach : Scenery.Kind.Meadow, scene, difficulty, 450);
                // The turtle's legs reach 10 below its origin (centre -18, radius 28), so the
                // origin is raised by 10 to bring the feet close to the ground line.
                Turtle(new Figure(art, new Vec2(256 + pose.Range(-30, 30), ground - 10), pose.Range(1.1, 1.25), mirror), looks, difficulty);
                break;
            }
        }
        art.GlowCentre = new Vec2(256, 240);
        // The limit has to come last, once all the shapes are in, since a fill added afterwards
        // would not be counted.
        return PaletteLimit.Apply(art, 16);
    }

    /// <summary>How a cat is posed: sitting up, curled asleep, or walking past.</summary>
    public enum CatPose { Sitting, Curled, Walking }

    /// <summary>A cat's colours, picked once so a mother and her kitten can share a coat.</summary>
    sealed record CatCoat(Rgb Fur, Rgb Dark, Rgb Light, Rgb Pink, Rgb Eye, bool Tabby);

    /// <summary>
    /// The first three choices are lightness, chroma and hue, and the fur, dark and light tones
    /// derive from that one pick, so they stay in harmony. The belly tone is 0.2 lighter but capped
    /// at 0.94, which the palest coat needs: 0.86 would otherwise reach 1.06.
    /// </summary>
    static CatCoat CoatOf(SeededRandom looks, Difficulty difficulty)
    {
        var coat = looks.Pick(new[] { (0.72, 0.12, 60.0), (0.66, 0.02, 260.0), (0.4, 0.03, 280.0), (0.86, 0.05, 80.0), (0.6, 0.08, 40.0) });
        var fur = Palettes.FromLch(coat.Item1, coat.Item2, coat.Item3);
        var light = Palettes.FromLch(Math.Min(0.94, coat.Item1 + 0.2), 0.03, coat.Item3);
        var eye = Palettes.FromLch(0.78, 0.14, looks.Pick(new double[] { 130, 95, 200 }));
        // The && binds before the ||, so an Easy cat is striped with a chance of 0.3 and others
        // with 0.6 + 0.4 × 0.3 = 0.72. The second roll happens when the first part fails, so the
        // stream advances by one or two draws.
        var tabby = looks.Chance(0.6) && difficulty != Difficulty.Easy || looks.Chance(0.3);
        return new CatCoat(fur, fur.Lighten(-0.14), light, Palettes.FromLch(0.78, 0.09, 10), eye, tabby);
    }

    /// <summary>
    /// Curled and Walking hand over to their own methods; what follows is the sitting pose. The
    /// curled cat ignores headTilt and picks its own. In all three the head goes on last, over the
    /// body.
    /// </summary>
    static void Cat(Figure f, CatCoat c, SeededRandom looks, Difficulty difficulty, CatPose pose, double headTilt)
    {
        switch (pose)
        {
            case CatPose.Curled: CurledCat(f, c, looks, difficulty); return;
            case CatPose.Walking: WalkingCat(f, c, looks, difficulty, headTilt); return;
        }
        var (fur, dark, light, pink) = (c.Fur, c.Dark, c.Light, c.Pink);

        // Tail first, so the body hides where it starts.
        var curl = looks.Range(-20, 20);
        f.Fill(Draw.Taper([new(60, -14), new(130, -18), new(165, -70), new(150 + curl, -135), new(170 + curl, -175)], t => 16 - 5 * t), fur, LineWeight.Bold);
        // The tip sits on the tail's last point, and its radius of 11 matches the tail's width
        // function at the end (16 - 5). Change the two together or the tip will no longer cap the
        // tail neatly.
        f.Fill(Shapes.Circle(new Vec2(170 + curl, -175), 11), c.Tabby ? dark : fur, LineWeight.Normal);
        var body = Draw.Smooth(new(-82, 0), new(-98, -62), new(-78, -130), new(-44, -185), new(44, -185), new(78, -130), new(98, -62), new(82, 0));
        f.Fill(body, fur, LineWeight.Bold);
        // Stripes start at 110, outside the body's widest point of 98, and are clipped to the
        // body, so they run cleanly off its edge. They end at 48, clear of the chest patch, which
        // is 38 wide on each side.
        if (c.Tabby)
        {
            foreach (var y in Draw.By(difficulty, new[] { -140.0, -90, -40 }, new[] { -150.0, -115, -80, -45 }, new[] { -155.0, -128, -101, -74, -47, -20 }))
                foreach (var side in new[] { -1, 1 })
                    f.Fill(Draw.Stroke([new(side * 110, y), new(side * 70, y + 6), new(side * 48, y + 18)], 6), dark, LineWeight.Fine, body);
        }
        var chest = Shapes.Ellipse(new Vec2(0, -100), 38, 72);
        f.Fill(chest, light, LineWeight.Normal, body);
        if (Draw.Dense(difficulty))
            // A soft ruff of fur down the chest.
            for (var y = -150.0; y < -40; y += 26)
                f.Fill(Draw.Stroke([new(-16, y), new(0, y + 9), new(16, y)], 3.5), fur.Lighten(0.1), LineWeight.Fine, chest);
        // Legs follow the chest so that they stand in front of it, and each paw follows its leg to
        // cover the leg's lower end.
        foreach (var side in new[] { -1, 1 })
        {
            f.Fill(Shapes.RoundedRect(side * 31 - 17, -112, 34, 112, 17), fur, LineWeight.Normal);
            f.Fill(Shapes.Ellipse(new Vec2(side * 31, -10), 22, 13), light, LineWeight.Normal);
            if (Draw.Dense(difficulty))
                foreach (var toe in new[] { -8.0, 8 })
                    f.Fill(Draw.Stroke([new(side * 31 + toe, -20), new(side * 31 + toe, -6)], 2.6), dark, LineWeight.Fine);
        }
        CatHead(f, c, looks, difficulty, new Vec2(0, -218), new Vec2(0, -170), headTilt, asleep: false, 1);
    }

    /// <summary>The round head with ears, eyes, nose and cheeks; the collar goes on below it.</summary>
    static void CatHead(Figure f, CatCoat c, SeededRandom looks, Difficulty difficulty, Vec2 at, Vec2 neck, double tilt, bool asleep, double size)
    {
        // Face points are written as for the sitting cat, whose head centre is (0, -218). P moves
        // them to the real centre, and H then scales about that centre before tilting about the
        // neck, which is not scaled. For the curled cat, at (60, -86) and size 0.78, the nose tip
        // P(0, -189) is (60, -57) and scales to about (60, -63.4) before the tilt.
        Shape H(Shape s) => s.Scale(at, size, size).Rotate(neck, tilt);
        Vec2 P(double x, double y) => at + new Vec2(x, y + 218);
        foreach (var side in new[] { -1, 1 })
        {
            // The ears come before the head so that it hides their bases.
            f.Fill(H(Shapes.Polygon([P(side * 68, -228), P(side * 56, -306), P(side * 12, -262)])), c.Fur, LineWeight.Bold);
            f.Fill(H(Shapes.Polygon([P(side * 58, -242), P(side * 52, -288), P(side * 26, -262)])), c.Pink, LineWeight.Fine);
        }
        // The head is kept after H has been applied because it also clips the forehead stripes,
        // and a clip has to be in the same place as the shapes it cuts.
        var head = H(Shapes.Ellipse(at, 74, 60));
        f.Fill(head, c.Fur, LineWeight.Bold);
        if (c.Tabby)
            foreach (var dx in new[] { -16.0, 0, 16 })
                f.Fill(H(Draw.Stroke([P(dx * 1.2, -276), P(dx, -256)], 4.5)), c.Dark, LineWeight.Fine, head);
        foreach (var side in new[] { -1, 1 })
        {
            if (asleep)
                f.Fill(H(Draw.Stroke([P(side * 40, -226), P(side * 28, -219), P(side * 16, -226)], 3.5)), Scenery.Ink, LineWeight.Fine);
            else
            {
                f.Fill(H(Shapes.Ellipse(P(side * 28, -224), 15, 17)), c.Eye, LineWeight.Normal);
                f.Fill(H(Shapes.Ellipse(P(side * 28, -223), 5, 12)), Scenery.Ink, LineWeight.Fine);
            }
            f.Fill(H(Shapes.Ellipse(P(side * 14, -186), 16, 11)), c.Light, LineWeight.Fine);
        }
        f.Fill(H(Shapes.Polygon([P(-11, -203), P(11, -203), P(0, -189)])), c.Pink, LineWeight.Normal);
        // The roll is made even for a sleeping cat, but the collar colour is drawn when a collar
        // is worn. Yarn later takes its wool from the same stream, so a collar also shifts that
        // choice.
        if (looks.Chance(0.5) && !asleep)
        {
            var collar = Palettes.FromLch(0.6, 0.15, looks.Pick(new double[] { 25, 250, 150 }));
            f.Fill(H(Draw.Stroke([P(-46, -176), P(0, -166), P(46, -176)], 6)), collar, LineWeight.Normal);
            f.Fill(H(Shapes.Circle(P(0, -158), 10)), Scenery.Yellow, LineWeight.Normal);
        }
    }

    /// <summary>A cat curled up asleep: a round loaf of a body, the head on its paws and the tail wrapped round.</summary>
    static void CurledCat(Figure f, CatCoat c, SeededRandom looks, Difficulty difficulty)
    {
        var body = Draw.Smooth(new(-130, -4), new(-142, -60), new(-96, -118), new(0, -132), new(92, -110), new(128, -50), new(110, -4));
        f.Fill(body, c.Fur, LineWeight.Bold);
        // The stripes start above the back and are clipped to the body. The belly is filled after
        // them and covers any part that reaches so low.
        if (c.Tabby)
            foreach (var x in Draw.By(difficulty, new[] { -90.0, -40, 10 }, new[] { -100.0, -64, -28, 8 }, new[] { -110.0, -84, -58, -32, -6, 20 }))
                f.Fill(Draw.Stroke([new(x - 14, -140), new(x, -100), new(x - 6, -60)], 6), c.Dark, LineWeight.Fine, body);
        f.Fill(Shapes.Ellipse(new Vec2(-20, -30), 70, 26), c.Light, LineWeight.Normal, body);
        // The tail comes round the front of the body.
        var tail = Draw.Taper([new(-128, -20), new(-90, 4), new(0, 6), new(70, -4), new(104, -22)], t => 17 - 6 * t);
        f.Fill(tail, c.Fur, LineWeight.Bold);
        // Tail rings are plain upright bars, taller than the tail is thick, which the clip cuts to
        // its curve.
        if (c.Tabby)
            foreach (var x in Draw.By(difficulty, new[] { -40.0, 30 }, new[] { -60.0, -10, 40 }, new[] { -80.0, -45, -10, 25, 60 }))
                f.Fill(Shapes.Rect(x, -40, 12, 60), c.Dark, LineWeight.Fine, tail);
        foreach (var dx in new[] { 30.0, 68 })
            f.Fill(Shapes.Ellipse(new Vec2(dx, -22), 22, 13), c.Light, LineWeight.Normal);
        // The head goes on after the paws at 30 and 68, and so rests on them. Its tilt runs from
        // 0.15 to 0.3 and never reaches zero, so the sleeper's head always leans the same way
        // before mirroring.
        CatHead(f, c, looks, difficulty, new Vec2(60, -86), new Vec2(60, -40), looks.Range(0.15, 0.3), asleep: true, 0.78);
    }

    /// <summary>A cat walking past, seen from the side with its face turned to us and the tail held high.</summary>
    static void WalkingCat(Figure f, CatCoat c, SeededRandom looks, Difficulty difficulty, double headTilt)
    {
        var lift = looks.Range(-15, 15);
        f.Fill(Draw.Taper([new(-100, -120), new(-140, -160), new(-146, -215 + lift), new(-118, -250 + lift)], t => 15 - 4 * t), c.Fur, LineWeight.Bold);
        // Far legs first and darker, so the near ones read in front.
        var stride = looks.Range(12, 22);
        // Near and far legs swing in opposite directions, which makes diagonal pairs step
        // together. With a stride of 20 the far feet land at -42 and 46, and the near ones below
        // at -106 and 104.
        foreach (var (x, swing) in new[] { (-62.0, stride), (66.0, -stride) })
            f.Fill(Draw.Taper([new(x, -90), new(x + swing * 0.4, -46), new(x + swing, -8)], t => 19 - 4 * t), c.Dark, LineWeight.Normal);
        var body = Draw.Smooth(new(-120, -110), new(-84, -164), new(20, -170), new(100, -150), new(122, -100), new(80, -64), new(-30, -62), new(-110, -74));
        f.Fill(body, c.Fur, LineWeight.Bold);
        if (c.Tabby)
            foreach (var x in Draw.By(difficulty, new[] { -70.0, -30, 10 }, new[] { -80.0, -50, -20, 10 }, new[] { -90.0, -66, -42, -18, 6, 30 }))
                f.Fill(Draw.Stroke([new(x - 6, -182), new(x, -146), new(x + 4, -112)], 5.5), c.Dark, LineWeight.Fine, body);
        f.Fill(Shapes.Ellipse(new Vec2(10, -62), 70, 22), c.Light, LineWeight.Normal, body);
        // Near legs go on after the body and belly so that they overlap them, unlike the far pair,
        // whose tops the body hides.
        foreach (var (x, swing) in new[] { (-86.0, -stride), (84.0, stride) })
        {
            f.Fill(Draw.Taper([new(x, -100), new(x + swing * 0.4, -50), new(x + swing, -10)], t => 21 - 4 * t), c.Fur, LineWeight.Normal);
            f.Fill(Shapes.Ellipse(new Vec2(x + swing + 4, -9), 22, 11), c.Light, LineWeight.Normal);
        }
        CatHead(f, c, looks, difficulty, new Vec2(112, -176), new Vec2(100, -130), headTilt, asleep: false, 0.86);
    }

    /// <summary>
    /// The point given is where the ball meets the ground: the centre is 30 higher and the radius
    /// 32. Bands start and end beyond the ball's edge and are clipped to it, while the loose end at
    /// the bottom has no clip because it must trail away.
    /// </summary>
    static void Yarn(Artwork art, Vec2 at, SeededRandom looks, Difficulty difficulty)
    {
        var wool = Palettes.FromLch(0.66, 0.14, looks.Pick(new double[] { 330, 250, 20 }));
        var band = wool.Lighten(0.12);
        var group = art.NewGroup();
        var ball = Shapes.Circle(at + new Vec2(0, -30), 32);
        art.Fill(ball, wool, LineWeight.Bold, group: group);
        var turns = Draw.By(difficulty, 2, 3, 4);
        for (var i = 0; i < turns; i++)
            art.Fill(Draw.Stroke([at + new Vec2(-34, -50 + i * 14), at + new Vec2(0, -38 + i * 14), at + new Vec2(34, -52 + i * 16)], 4.5), band,
                LineWeight.Fine, ball, group);
        art.Fill(Draw.Stroke([at + new Vec2(28, -8), at + new Vec2(60, 8), at + new Vec2(100, 0)], 4.5), wool, LineWeight.Fine, group: group);
    }

    /// <summary>
    /// Trees on the hills behind, kept clear of the middle where the figure sits: firs, or by day sometimes
    /// birches with round crowns; more of them, and in deeper ranks, on harder pictures.
    /// </summary>
    static void Pines(Artwork art, SeededRandom random, Difficulty difficulty, double foot, bool night)
    {
        var needles = night ? Palettes.FromLch(0.42, 0.08, 170) : Palettes.FromLch(0.5, 0.09, 160);
        var trunk = Palettes.FromLch(0.46, 0.06, 50);
        // By night the chance is not rolled at all, so night and day scenes draw different values
        // from here on.
        var birches = !night && random.Chance(0.45);
        var count = Draw.By(difficulty, 6, 6, 8, 10);
        var crown = Palettes.FromLch(0.7, 0.13, random.Pick(new double[] { 125, 95, 60 }));
        for (var i = 0; i < count; i++)
        {
            // Trees alternate left and right, and each group of four forms a rank that is further
            // out, 20% shorter and 26 higher up the page. Tree 8 is on the left in rank 2: x 4 to
            // 114, height 72 to 114, foot 52 higher. The trunks therefore stay out of 130 to 382,
            // where the figure sits.
            var left = i % 2 == 0;
            var rank = i / 4;
            var x = left ? random.Range(20, 130) - rank * 8 : random.Range(382, 492) + rank * 8;
            var h = random.Range(120, 190) * (1 - 0.2 * rank);
            var at = new Vec2(x, foot + random.Range(-10, 20) - rank * 26);
            var group = art.NewGroup();
            if (birches)
            {
                var stem = Shapes.Rect(x - 7, at.Y - h * 0.7, 14, h * 0.7 + 6);
                // The trunk is cut into bands 22 high that alternate in colour. Adding 100 keeps
                // the number positive, so the cast rounds down throughout: 10 above the foot gives
                // band 99 and 3 below it gives 100. Without it the bands on both sides of the foot
                // would merge into one.
                art.FillCells(stem, p => (int)((p.Y - at.Y) / 22 + 100), k => k % 2 == 0 ? Scenery.Cream : Scenery.Cloud, LineWeight.Normal, LineWeight.Fine, group: group);
                var puffs = Draw.By(difficulty, 1, 2, 3, 3);
                art.Fill(Draw.Blob(new Vec2(x, at.Y - h * 0.75), 40, 46, random, 0.12), crown, LineWeight.Normal, group: group);
                // The count includes the main crown, so a count of 1 adds no puffs. They are
                // clipped to a blob of the crown's centre and size that uses a fixed seed and 0
                // where the crown has 0.12, so building the clip takes nothing from the random
                // stream.
                for (var k = 1; k < puffs; k++)
                    art.Fill(Draw.Blob(new Vec2(x + (k % 2 == 0 ? 18 : -18), at.Y - h * 0.75 - 14 + k * 10), 18, 16, random, 0.1), crown.Lighten(0.08),
                        LineWeight.Fine, Draw.Blob(new Vec2(x, at.Y - h * 0.75), 40, 46, new SeededRandom(0), 0), group);
                continue;
            }
            art.Fill(Shapes.Rect(x - 8, at.Y - 24, 16, 30), trunk, LineWeight.Normal, group: group);
            var tiers = Draw.By(difficulty, 2, 3, 3, 4);
            // Tiers rise from the bottom, each narrower and covering the tip of the one below.
            // With three tiers and a height of 160, the bases are 20, 60 and 100 above the foot,
            // the half-widths 46, about 33 and about 19, and each tip is 80 above its base.
            for (var k = 0; k < tiers; k++)
            {
                var bottom = at.Y - 20 - k * h / (tiers + 1.0);
                var width = 46 - k * 40.0 / tiers;
                art.Fill(Shapes.Polygon([new(x - width, bottom), new(x, bottom - h * 0.5), new(x + width, bottom)]), needles, LineWeight.Normal, group: group);
            }
        }
    }

    /// <summary>
    /// The lying pose is drawn and returns early; the rest is the sitting pose. Each ends in
    /// FoxHead, which draws nothing at random, so a fox's variety comes from the coat hue, the
    /// tail's lift and the arguments.
    /// </summary>
    static void Fox(Figure f, SeededRandom looks, Difficulty difficulty, double headTilt, bool lying)
    {
        var coat = Palettes.FromLch(0.66, 0.15, looks.Range(42, 55));
        var dark = Palettes.FromLch(0.36, 0.05, 40);
        var white = Scenery.Cream;
        var deep = coat.Lighten(-0.1);
        var lift = looks.Range(-25, 15);
        // Tail width along its length: 10 at the root, 44 just before the middle and 10 again at
        // the end. Math.Min stops the angle at half a turn, because past it the sine is negative
        // and Math.Pow with exponent 0.8 would return NaN.
        Func<double, double> bushy = t => 10 + 34 * Math.Pow(Math.Sin(Math.PI * Math.Min(1, t * 1.05)), 0.8);
        if (lying)
        {
            // Lying down, awake: a long low body, forepaws out in front and the tail laid round.
            var body = Draw.Smooth(new(-150, -4), new(-150, -58), new(-90, -104), new(10, -112), new(90, -84), new(120, -30), new(100, -2));
            f.Fill(body, coat, LineWeight.Bold);
            if (difficulty != Difficulty.Easy)
                f.Fill(Shapes.Ellipse(new Vec2(-80, -60), 50, 30), deep, LineWeight.Fine, body);
            // Each foreleg runs from dx - 10 to dx + 60, and the dark sock covers the last 30 of
            // it, so the two share their front end.
            foreach (var dx in new[] { 60.0, 112 })
            {
                f.Fill(Shapes.RoundedRect(dx - 10, -26, 70, 26, 13), coat, LineWeight.Normal);
                f.Fill(Shapes.RoundedRect(dx + 30, -26, 30, 26, 13), dark, LineWeight.Normal);
            }
            Vec2[] wrap = [new(-140, -30), new(-170, -4), new(-100, 14), new(0, 12), new(40, 6)];
            var wrapShape = Draw.Taper(wrap, t => 12 + 22 * Math.Sin(Math.PI * Math.Min(1, t * 1.1)));
            f.Fill(wrapShape, coat, LineWeight.Bold);
            // The white circle is centred on the tail's last point and clipped to the tail, which
            // colours the end without spilling over. The sitting fox's tail tip is made the same
            // way.
            f.Fill(Shapes.Circle(wrap[^1], 34), white, LineWeight.Normal, wrapShape);
            FoxHead(f, coat, dark, white, new Vec2(70, -96), new Vec2(70, -60), headTilt, 0.8);
            return;
        }

        // The bushy tail curls round the side, white at its tip.
        Vec2[] tail = [new(50, -10), new(130, -10), new(185, -60 + lift), new(180, -135 + lift), new(150, -175 + lift)];
        // A negative lift raises the tail's outer points, as y grows downwards. The tail is filled
        // before the body, which hides its root.
        var tailShape = Draw.Taper(tail, bushy);
        f.Fill(tailShape, coat, LineWeight.Bold);
        f.Fill(Shapes.Circle(tail[^1], 46), white, LineWeight.Normal, tailShape);
        var sitting = Draw.Smooth(new(-78, 0), new(-92, -60), new(-70, -130), new(-40, -178), new(40, -178), new(70, -130), new(92, -60), new(78, 0));
        f.Fill(sitting, coat, LineWeight.Bold);
        if (difficulty != Difficulty.Easy)
            f.Fill(Shapes.Ellipse(new Vec2(-75, -60), 30, 52), deep, LineWeight.Fine, sitting);
        // The bib starts above the top of the body and is clipped to it, so its upper edge follows
        // the shoulders. The legs then cover its lower part.
        var bib = Draw.Smooth(new(0, -185), new(-34, -130), new(-28, -60), new(0, -36), new(28, -60), new(34, -130));
        f.Fill(bib, white, LineWeight.Normal, sitting);
        if (Draw.Dense(difficulty))
            for (var y = -150.0; y < -50; y += 24)
                f.Fill(Draw.Stroke([new(-14, y), new(0, y + 8), new(14, y)], 3.2), Palettes.FromLch(0.88, 0.03, 70), LineWeight.Fine, bib);
        foreach (var side in new[] { -1, 1 })
        {
            f.Fill(Shapes.RoundedRect(side * 30 - 16, -104, 32, 104, 16), coat, LineWeight.Normal);
            f.Fill(Shapes.RoundedRect(side * 30 - 16, -42, 32, 42, 14), dark, LineWeight.Normal);
        }
        FoxHead(f, coat, dark, white, new Vec2(0, -218), new Vec2(0, -170), headTilt, 1);
    }

    static void FoxHead(Figure f, Rgb coat, Rgb dark, Rgb white, Vec2 at, Vec2 neck, double tilt, double size)
    {
        // These work as in CatHead: points are written for a head at (0, -218), moved to the real
        // centre, scaled about it and then tilted about the unscaled neck.
        Shape H(Shape s) => s.Scale(at, size, size).Rotate(neck, tilt);
        Vec2 P(double x, double y) => at + new Vec2(x, y + 218);
        foreach (var side in new[] { -1, 1 })
        {
            f.Fill(H(Shapes.Polygon([P(side * 74, -238), P(side * 62, -332), P(side * 14, -272)])), coat, LineWeight.Bold);
            f.Fill(H(Shapes.Polygon([P(side * 62, -252), P(side * 58, -310), P(side * 28, -270)])), dark, LineWeight.Fine);
        }
        var head = H(Draw.Smooth(P(-58, -272), P(0, -286), P(58, -272), P(86, -212), P(40, -182), P(0, -150), P(-40, -182), P(-86, -212)));
        f.Fill(head, coat, LineWeight.Bold);
        // The cheeks reach out to 96, past the head's 86, and down below the chin, and are clipped
        // to the head, so white runs right to its outline. The nose comes last and covers the
        // place where they meet.
        foreach (var side in new[] { -1, 1 })
            f.Fill(H(Draw.Smooth(P(side * 96, -222), P(side * 40, -206), P(side * 4, -170), P(side * 2, -140), P(side * 50, -166))), white,
                LineWeight.Normal, head);
        foreach (var side in new[] { -1, 1 })
        {
            f.Fill(H(Shapes.Ellipse(P(side * 30, -226), 13, 10, side * 0.35)), Palettes.FromLch(0.7, 0.13, 80), LineWeight.Normal);
            f.Fill(H(Shapes.Circle(P(side * 30, -226), 5)), dark, LineWeight.Fine);
        }
        f.Fill(H(Shapes.Ellipse(P(0, -160), 13, 9)), dark, LineWeight.Normal);
    }

    static void Owl(Figure f, SeededRandom looks, Difficulty difficulty)
    {
        // One hue sets the whole bird: belly, scallops and face discs shift it by 10 to 30, which
        // keeps the plumage related whichever hue is picked.
        var hue = looks.Pick(new double[] { 55, 40, 70, 250 });
        var feathers = Palettes.FromLch(0.58, 0.07, hue);
        var wing = feathers.Lighten(-0.1);
        var belly = Palettes.FromLch(0.86, 0.05, hue + 20);
        var scallop = Palettes.FromLch(0.76, 0.07, hue + 10);
        var disc = Palettes.FromLch(0.9, 0.04, hue + 30);
        var iris = Palettes.FromLch(0.84, 0.15, looks.Pick(new double[] { 90, 65 }));
        var pupil = Scenery.Ink;
        var beak = Palettes.FromLch(0.74, 0.14, 65);

        foreach (var side in new[] { -1, 1 })
            f.Fill(Shapes.Polygon([new(side * 74, -200), new(side * 88, -262), new(side * 30, -226)]), feathers, LineWeight.Bold);
        var body = Shapes.Ellipse(new Vec2(0, -118), 86, 116);
        f.Fill(body, feathers, LineWeight.Bold);
        var bellyShape = Shapes.Ellipse(new Vec2(0, -88), 58, 80);
        f.Fill(bellyShape, belly, LineWeight.Normal);
        // Breast feathers as scallops: each row half covers the one above.
        var pitch = Draw.By(difficulty, 30.0, 22, 16, 14);
        var row = 0;
        // Rows are 0.8 of a pitch apart, and odd rows start half a pitch to the right, so each
        // feather sits between two above it. On Easy the pitch is 30: rows are 24 apart, which
        // gives six, and odd rows start at -55 instead of -70. The belly shape clips the overhang.
        for (var y = -140.0; y < 0; y += pitch * 0.8, row++)
            for (var x = -70 + row % 2 * pitch / 2; x < 70; x += pitch)
                f.Fill(Shapes.Circle(new Vec2(x, y), pitch * 0.5), row % 2 == 0 ? scallop : belly, LineWeight.Fine, bellyShape);
        foreach (var side in new[] { -1, 1 })
            f.Fill(Draw.Smooth(new(side * 78, -170), new(side * 104, -100), new(side * 90, -26), new(side * 62, -14), new(side * 58, -100)), wing, LineWeight.Normal);
        // The discs have a radius of 40 but are centred 36 from the middle, so they overlap by 8
        // there. The right one covers the left one's edge without reaching its iris, and the beak
        // then sits over part of the join.
        foreach (var side in new[] { -1, 1 })
        {
            f.Fill(Shapes.Circle(new Vec2(side * 36, -176), 40), disc, LineWeight.Normal);
            f.Fill(Shapes.Circle(new Vec2(side * 36, -176), 25), iris, LineWeight.Normal);
            f.Fill(Shapes.Circle(new Vec2(side * 36, -176), 13), pupil, LineWeight.Fine);
            // The highlight moves by +5 on both sides and is not mirrored with side, so the light
            // appears to fall on both eyes from one direction.
            f.Fill(Shapes.Circle(new Vec2(side * 36 + 5, -182), 5), disc, LineWeight.Fine);
        }
        f.Fill(Shapes.Polygon([new(-11, -160), new(11, -160), new(0, -132)]), beak, LineWeight.Normal);
        foreach (var side in new[] { -1, 1 })
            for (var toe = -1; toe <= 1; toe++)
                f.Fill(Shapes.Ellipse(new Vec2(side * 30 + toe * 11, -2), 6, 10), beak, LineWeight.Fine);
    }

    /// <summary>A branch across the picture with leaves, and blossoms when it is day.</summary>
    static void Branch(Artwork art, double y, double tilt, SeededRandom looks, Difficulty difficulty, bool blossoms)
    {
        var bark = Palettes.FromLch(0.46, 0.06, 50);
        var leaf = Scenery.Leaf;
        var petal = Palettes.FromLch(0.86, 0.08, looks.Pick(new double[] { 350, 10, 320 }));
        var heart = Scenery.Yellow;
        // The middle line of the bark: a straight slope through x 256 plus a gentle wave of up to
        // 6. Bark, leaves and flowers all take their height from it, and Generate repeats the
        // formula to seat the owlet.
        Vec2 At(double x) => new(x, y + Math.Tan(tilt) * (x - 256) + 6 * Math.Sin(x / 60));
        art.Fill(Draw.Taper([At(-10), At(130), At(260), At(400), At(530)], t => 16 - 6 * t), bark, LineWeight.Bold);
        var count = Draw.By(difficulty, 12, 14, 18, 22);
        for (var i = 0; i < count; i++)
        {
            var x = 20 + i * 472.0 / (count - 1);
            // Leaves near the middle are left out so that they do not cross the perched figure.
            // With 12 places, about 43 apart, numbers 4 to 7 fall within 70 of the centre and 8
            // leaves remain. The loop skips before any draw, so a skipped place uses no
            // randomness.
            if (Math.Abs(x - 256) < 70) continue;
            var at = At(x);
            var up = i % 2 == 0;
            var group = art.NewGroup();
            // Even leaves point up and odd ones hang down, each leaning up to 0.6 radians from the
            // vertical.
            art.Fill(Shapes.Petal(at, (up ? -1 : 1) * (Math.PI / 2 + looks.Range(-0.6, 0.6)), 6, 58, 15), leaf, LineWeight.Normal, group: group);
            if (Draw.Dense(difficulty))
                // A vein down each leaf.
                art.Fill(Shapes.Petal(at, (up ? -1 : 1) * (Math.PI / 2), 14, 50, 2.8), leaf.Lighten(0.12), LineWeight.Fine, group: group);
            // Blossoms come at every third place, or every second on the harder settings, counting
            // from 1. On Easy that gives places 1, 4, 7 and 10, of which 4 and 7 were skipped
            // above, so two flowers remain.
            if (blossoms && i % Draw.By(difficulty, 3, 3, 2, 2) == 1)
            {
                var flower = at + new Vec2(0, -28);
                for (var k = 0; k < 5; k++)
                    art.Fill(Shapes.Petal(flower, k * 2 * Math.PI / 5 + 0.3, 4, 24, 10, 0.55, roundTip: true), petal, LineWeight.Fine, group: group);
                art.Fill(Shapes.Circle(flower, 7), heart, LineWeight.Fine, group: group);
            }
        }
    }

    /// <summary>A striped fish facing +x, about 340 × 200 at scale 1, centred on the figure's origin.</summary>
    public static void Fish(Figure f, SeededRandom looks, Difficulty difficulty)
    {
        var hue = looks.Pick(new double[] { 40, 20, 200, 280, 95, 330 });
        var body = Palettes.FromLch(0.74, 0.15, hue);
        var stripe = Palettes.FromLch(0.9, 0.06, hue + 40);
        var fin = Palettes.FromLch(0.62, 0.14, hue - 20);
        var eye = Scenery.Cream;
        var pupil = Scenery.Ink;
        var tailSpread = looks.Range(55, 75);

        // Tail and fins go in before the body, which covers their roots.
        f.Fill(Draw.Smooth(new(-100, 0), new(-170, -tailSpread), new(-150, 0), new(-170, tailSpread)), fin, LineWeight.Bold);
        f.Fill(Draw.Smooth(new(-50, -55), new(-10, -105), new(50, -62), new(0, -50)), fin, LineWeight.Normal);
        f.Fill(Draw.Smooth(new(-30, 50), new(0, 92), new(30, 58)), fin, LineWeight.Normal);
        var outline = Draw.Smooth(new(120, 6), new(85, -50), new(10, -72), new(-70, -52), new(-115, -8), new(-115, 10), new(-70, 54), new(10, 74), new(85, 50));
        f.Fill(outline, body, LineWeight.Bold);
        if (difficulty != Difficulty.Easy)
        {
            // Scales in rows of little arcs, under the stripes so the stripes cut them cleanly.
            var scaleRows = Draw.By(difficulty, 0, 1, 3, 4);
            // Odd rows start half a step, 11, further right so that the scales interlock. Each
            // lower row may also run 12 further towards the head. Circles that cross the outline
            // are clipped to it.
            for (var r = 0; r < scaleRows; r++)
                for (var x = -60.0 + r % 2 * 11; x < 40 + r * 12; x += 22)
                    f.Fill(Shapes.Circle(new Vec2(x, -36 + r * 20), 10), body.Lighten(0.08), LineWeight.Fine, outline);
        }
        // This counts coloured stripes. The 170 units from x -110 to 60 are split into twice as
        // many slices, and every second one is coloured, which leaves the head plain. Three bands
        // give slices about 28 wide, the first stripe running from about -82 to -53.
        var bands = Draw.By(difficulty, 3, 3, 4, 5);
        var wave = looks.Range(0, 6.3);
        // The function gives a cell number for each point, and -1 leaves the body and its scales
        // showing. The sine bends the stripe edges by up to 8, and wave, which spans about one
        // full turn, shifts that bend from fish to fish. Points behind -110 give a negative k,
        // whose remainder is never 1, so they stay plain.
        f.FillCells(outline, p =>
        {
            var x = p.X + 8 * Math.Sin(p.Y / 18 + wave);
            var k = (int)Math.Floor((x + 110) / (170.0 / (bands * 2)));
            return k % 2 == 1 && k < bands * 2 ? 1 : -1;
        }, _ => stripe, LineWeight.Normal);
        // The gill line, eye and side fin follow the stripes so that none of them is cut by one.
        f.Fill(Draw.Stroke([new(62, -48), new(48, 0), new(62, 48)], 5), fin, LineWeight.Fine, outline);
        f.Fill(Shapes.Circle(new Vec2(82, -12), 15), eye, LineWeight.Normal);
        f.Fill(Shapes.Circle(new Vec2(86, -12), 8), pupil, LineWeight.Fine);
        f.Fill(Shapes.Ellipse(new Vec2(20, 30), 30, 12, 0.5), fin, LineWeight.Fine);
    }

    static void Bird(Figure f, SeededRandom looks, Difficulty difficulty)
    {
        // Robin, bluebird, goldfinch, cardinal.
        var species = looks.Next(4);
        // Species 3 takes the default arm. The number is tested again below, where 2 gets dark
        // wings of its own colour and 3 gets a crest and a face mask, so reordering the arms means
        // changing those tests too.
        var (back, breast, wingHue) = species switch
        {
            0 => (Palettes.FromLch(0.56, 0.05, 60), Palettes.FromLch(0.7, 0.15, 45), 60.0),
            1 => (Palettes.FromLch(0.6, 0.13, 250), Palettes.FromLch(0.76, 0.11, 50), 255.0),
            2 => (Palettes.FromLch(0.86, 0.16, 100), Palettes.FromLch(0.93, 0.1, 100), 270.0),
            _ => (Palettes.FromLch(0.56, 0.19, 25), Palettes.FromLch(0.66, 0.16, 25), 20.0),
        };
        var wing = species == 2 ? Palettes.FromLch(0.36, 0.02, 260) : back.Lighten(-0.12);
        var beak = Palettes.FromLch(0.8, 0.13, 75);
        var eye = Scenery.Ink;
        var legs = Palettes.FromLch(0.46, 0.06, 50);

        // Legs and tail come first, so the body hides where they join it.
        foreach (var dx in new[] { -10.0, 12 })
            f.Fill(Draw.Stroke([new(dx, -4), new(dx + 2, -34)], 4), legs, LineWeight.Fine);
        f.Fill(Draw.Smooth(new(-50, -50), new(-128, -10), new(-122, 6), new(-40, -24)), wing, LineWeight.Bold);
        var body = Shapes.Ellipse(new Vec2(-4, -66), 72, 52, -0.3);
        f.Fill(body, back, LineWeight.Bold);
        if (species == 3)
            f.Fill(Shapes.Polygon([new(20, -150), new(36, -208), new(66, -150)]), back, LineWeight.Bold);
        var head = Shapes.Circle(new Vec2(46, -128), 42);
        f.Fill(head, back, LineWeight.Bold);
        // The breast colour runs from the body up into the throat, so it is clipped to both shapes
        // joined. Either one alone would cut it off at the neck.
        var front = Shape.Union(body, head);
        f.Fill(Shapes.Ellipse(new Vec2(34, -70), 48, 46), breast, LineWeight.Normal, front);
        // The mask must come after the breast and before the beak and eye, which sit on top of it.
        if (species == 3)
            f.Fill(Shapes.Ellipse(new Vec2(76, -124), 22, 20), Palettes.FromLch(0.32, 0.03, 20), LineWeight.Normal, head);
        f.Fill(Shapes.Petal(new Vec2(6, -100), Math.PI - 0.5, 0, 112, 30, 0.35, roundTip: true), wing, LineWeight.Normal);
        // Wing feathers use the back colour so that they show against the wing, each 26 further
        // back and 14 lower than the one before. Medium gets two and the harder settings three.
        if (difficulty != Difficulty.Easy)
            for (var k = 0; k < Draw.By(difficulty, 0, 2, 3); k++)
                f.Fill(Shapes.Petal(new Vec2(-20 - k * 26, -86 + k * 14), Math.PI - 0.5, 0, 48, 10, 0.4, roundTip: true), back, LineWeight.Fine);
        f.Fill(Shapes.Polygon([new(80, -140), new(116, -128), new(80, -116)]), beak, LineWeight.Normal);
        f.Fill(Shapes.Circle(new Vec2(58, -138), 8), eye, LineWeight.Fine);
        _ = wingHue;
    }

    public static void Turtle(Figure f, SeededRandom looks, Difficulty difficulty)
    {
        var skin = Palettes.FromLch(0.72, 0.12, looks.Range(120, 145));
        var shellA = Palettes.FromLch(0.58, 0.1, looks.Pick(new double[] { 60, 140, 45 }));
        var shellB = shellA.Lighten(0.1);
        var rim = Palettes.FromLch(0.82, 0.09, 85);
        var eye = Scenery.Ink;

        // Legs, tail, neck and head all come before the rim and the shell, which cover the places
        // where they join.
        foreach (var x in new[] { -78.0, 70 })
            f.Fill(Shapes.Ellipse(new Vec2(x, -18), 24, 28), skin, LineWeight.Bold);
        f.Fill(Shapes.Polygon([new(-120, -42), new(-162, -28), new(-118, -22)]), skin, LineWeight.Normal);
        f.Fill(Draw.Taper([new(90, -42), new(124, -56), new(146, -70)], t => 19 - 3 * t), skin, LineWeight.Bold);
        var headShape = Shapes.Ellipse(new Vec2(158, -76), 36, 28, -0.15);
        f.Fill(headShape, skin, LineWeight.Bold);
        f.Fill(Shapes.Circle(new Vec2(170, -84), 7), eye, LineWeight.Fine);
        if (difficulty != Difficulty.Easy)
            foreach (var spot in new[] { new Vec2(146, -66), new Vec2(140, -86) })
                f.Fill(Shapes.Circle(spot, 5.5), skin.Lighten(-0.1), LineWeight.Fine, headShape);

        var centre = new Vec2(0, -44);
        // Builds the dome as the upper half of an ellipse, 118 wide on each side and 104 high,
        // from 81 points on a half circle. It starts at (-118, -44), passes its top at (0, -148)
        // and ends at (118, -44); closing the outline gives the flat base.
        var dome = new Shape([Enumerable.Range(0, 81).Select(i => centre + Vec2.Polar(1, Math.PI + Math.PI * i / 80) * 1)
            .Select(p => new Vec2(centre.X + (p.X - centre.X) * 118, centre.Y + (p.Y - centre.Y) * 104)).ToArray()]);
        // The rim spans y -56 to -30 and the dome's base is at -44, so the dome hides the rim's
        // upper part and leaves a lip below it and at both ends.
        f.Fill(Shapes.RoundedRect(-132, -56, 264, 26, 13), rim, LineWeight.Bold);
        f.Fill(dome, shellA, LineWeight.Bold);
        // Plates: the nearest of a row of centre plates and a ring of side plates, like a real shell.
        var inner = Draw.By(difficulty, 4, 5, 5, 6);
        var outer = Draw.By(difficulty, 7, 8, 10, 12);
        var sites = new List<Vec2>();
        // Plate centres are spread by angle along two arcs, one about half way out and one near
        // the edge, running from left to right. The counts start at 4 and 7, so dividing by one
        // less never divides by zero.
        for (var i = 0; i < inner; i++)
        {
            var a = Math.PI * (0.22 + 0.56 * i / (inner - 1));
            sites.Add(centre + new Vec2(-Math.Cos(a) * 118 * 0.5, -Math.Sin(a) * 104 * 0.52));
        }
        for (var i = 0; i < outer; i++)
        {
            var a = Math.PI * (0.06 + 0.88 * i / (outer - 1));
            sites.Add(centre + new Vec2(-Math.Cos(a) * 118 * 0.92, -Math.Sin(a) * 104 * 0.9));
        }
        // Each point belongs to its nearest plate centre, which gives straight-edged plates with
        // no gaps. The strict comparison leaves a tie with the lower number. Inner centres come
        // first in the list, so k < inner tells the arcs apart, and each arc alternates its two
        // colours along its length.
        f.FillCells(dome, p =>
        {
            var best = 0;
            for (var i = 1; i < sites.Count; i++)
                if ((sites[i] - p).LengthSquared < (sites[best] - p).LengthSquared) best = i;
            return best;
        }, k => (k < inner ? k % 2 == 1 : k % 2 == 0) ? shellB : shellA, LineWeight.Bold, LineWeight.Normal);
        // Harder pictures split the rim into 11 blocks, each 24 wide. Adding 132 makes x start
        // from zero, so the cast rounds down. This is drawn after the dome, so the clip starts at
        // y -44, the dome's base, and keeps the blocks off the shell.
        if (difficulty == Difficulty.Hard || difficulty == Difficulty.Expert)
            f.FillCells(Shapes.RoundedRect(-132, -56, 264, 26, 13).WithHoles(), p => (int)((p.X + 132) / 24), k => k % 2 == 0 ? rim : rim.Lighten(-0.08),
                LineWeight.Bold, LineWeight.Fine, Shapes.Rect(-140, -44, 280, 20));
    }
}
