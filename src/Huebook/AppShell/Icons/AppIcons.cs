/*
 * Builds a fixed set of vector icons once, when the class is initialised, by chaining strokes,
 * arcs, circles, polygons and cut-outs onto a VectorIcon. Coordinates run from 0 to 24 with y
 * growing downwards, so a smaller y is higher. Outlines too long to type by hand come from
 * BuildCog, Star and RoundedRect. Static initialisers run from top to bottom, so an icon made from
 * another, and the list of them all, must stand below what they read.
 */
using System.Numerics;
using Huebook.Platform.UI.Images;

namespace Huebook.AppShell.Icons;

/// <summary>
/// The app's icons, drawn from our own paths on a 24-unit grid: round strokes of one weight, so they read as one
/// family beside the rounded type and cards.
/// </summary>
public static class AppIcons
{
    /// <summary>
    /// Keeps the path tables short; x grows to the right and y downwards.
    /// </summary>
    static Vector2 P(float x, float y) => new(x, y);

    /// <summary>
    /// The tip points left at mid-height, and both arms end 7.5 units above and below it, so the
    /// arrow is symmetric about y = 12.
    /// </summary>
    public static VectorIcon Back { get; } = new VectorIcon("back").Stroke(2.8f, P(15, 4.5f), P(7.5f, 12), P(15, 19.5f));

    /// <summary>
    /// The bars are 5.5 units apart around y = 12, and pass no width of their own.
    /// </summary>
    public static VectorIcon Menu { get; } = new VectorIcon("menu")
        .Stroke(P(4.5f, 6.5f), P(19.5f, 6.5f))
        .Stroke(P(4.5f, 12), P(19.5f, 12))
        .Stroke(P(4.5f, 17.5f), P(19.5f, 17.5f));

    /// <summary>A light bulb with a glint.</summary>
    public static VectorIcon Hint { get; } = new VectorIcon("hint")
        .Circle(P(12, 9.5f), 6.6f)
        .Polygon(P(8.4f, 12.5f), P(15.6f, 12.5f), P(14.6f, 17), P(9.4f, 17))
        .CutStroke(1.6f, P(9.2f, 9.4f), P(9.6f, 7.6f), P(11, 6.4f))
        .Stroke(2.2f, P(9.6f, 19.3f), P(14.4f, 19.3f))
        .Stroke(2.2f, P(10.8f, 21.8f), P(13.2f, 21.8f));

    /// <summary>
    /// Both lines start and end at circle centres, so the dots cover their ends and the joins do
    /// not show.
    /// </summary>
    public static VectorIcon Share { get; } = new VectorIcon("share")
        .Stroke(2.2f, P(6.5f, 12), P(17.5f, 5.5f))
        .Stroke(2.2f, P(6.5f, 12), P(17.5f, 18.5f))
        .Circle(P(17.5f, 5.5f), 3.1f)
        .Circle(P(6.5f, 12), 3.1f)
        .Circle(P(17.5f, 18.5f), 3.1f);

    /// <summary>Snap to centre: a target with a dot.</summary>
    public static VectorIcon SnapToCentre { get; } = new VectorIcon("snap to centre")
        .Arc(P(12, 12), 7, 0, 360)
        .Circle(P(12, 12), 2.4f)
        .Stroke(P(12, 1.8f), P(12, 5))
        .Stroke(P(12, 19), P(12, 22.2f))
        .Stroke(P(1.8f, 12), P(5, 12))
        .Stroke(P(19, 12), P(22.2f, 12));

    /// <summary>An arrow that turns back to the left.</summary>
    public static VectorIcon Undo { get; } = new VectorIcon("undo")
        .Stroke(P(8.5f, 4.5f), P(4.5f, 8.5f), P(8.5f, 12.5f))
        .Stroke(P(4.5f, 8.5f), P(14, 8.5f))
        .Arc(P(14, 13.75f), 5.25f, -90, 90)
        .Stroke(P(14, 19), P(8, 19));

    /// <summary>
    /// Derived from Undo, so a change there shows here as well. It must stay below Undo, which
    /// would still be null if this ran first.
    /// </summary>
    public static VectorIcon Redo { get; } = Undo.Mirrored("redo");

    /// <summary>
    /// The short arm drops 5 units to the corner at (10, 17.5), and the long one climbs 10.5 from
    /// there.
    /// </summary>
    public static VectorIcon Check { get; } = new VectorIcon("check").Stroke(3f, P(5, 12.5f), P(10, 17.5f), P(19.5f, 7));

    /// <summary>A padlock with a keyhole.</summary>
    public static VectorIcon Lock { get; } = new VectorIcon("lock")
        .Arc(P(12, 10), 4.6f, 180, 360)
        .Stroke(P(7.4f, 10), P(7.4f, 11.5f))
        .Stroke(P(16.6f, 10), P(16.6f, 11.5f))
        .Polygon(RoundedRect(4.5f, 10.8f, 19.5f, 21.5f, 2.2f))
        .CutCircle(P(12, 15.2f), 1.7f)
        .CutStroke(1.5f, P(12, 15.2f), P(12, 18.3f));

    /// <summary>A sparkle for pictures just published.</summary>
    public static VectorIcon New { get; } = new VectorIcon("new")
        .Polygon(Star(P(10.5f, 13), 8.6f, 2.3f, 4))
        .Polygon(Star(P(18.8f, 5.2f), 3.6f, 1.1f, 4));

    /// <summary>A cog with eight teeth.</summary>
    public static VectorIcon Settings { get; } = BuildCog();

    /// <summary>
    /// The stroke retraces the filled triangle and repeats the first point to close it, which
    /// rounds the sharp corners and grows the shape by half the stroke, 1.3 units, on each side.
    /// </summary>
    public static VectorIcon Play { get; } = new VectorIcon("play")
        .Polygon(P(8.5f, 5), P(19, 12), P(8.5f, 19))
        .Stroke(2.6f, P(8.5f, 5), P(19, 12), P(8.5f, 19), P(8.5f, 5));

    /// <summary>A rounded warning triangle with an exclamation mark, for caution notices.</summary>
    public static VectorIcon Caution { get; } = new VectorIcon("caution")
        .Polygon(P(12, 3), P(21.5f, 19.5f), P(2.5f, 19.5f))
        .Stroke(2.6f, P(12, 3), P(21.5f, 19.5f), P(2.5f, 19.5f), P(12, 3))
        .CutStroke(2.4f, P(12, 8.6f), P(12, 13.4f))
        .CutCircle(P(12, 16.6f), 1.35f);

    /// <summary>
    /// The two diagonals cross at the grid's centre, (12, 12).
    /// </summary>
    public static VectorIcon Close { get; } = new VectorIcon("close")
        .Stroke(2.8f, P(6, 6), P(18, 18))
        .Stroke(2.8f, P(18, 6), P(6, 18));

    /// <summary>A magnifying glass.</summary>
    public static VectorIcon Search { get; } = new VectorIcon("search")
        .Arc(P(10.5f, 10.5f), 6.2f, 0, 360, 2.6f)
        .Stroke(2.8f, P(15.2f, 15.2f), P(20, 20));

    /// <summary>An open book, for picture stories.</summary>
    public static VectorIcon Story { get; } = new VectorIcon("story")
        .Stroke(2.2f, P(12, 7), P(7.5f, 5.2f), P(2.8f, 5.8f), P(2.8f, 18.2f), P(7.5f, 17.6f), P(12, 19.4f), P(16.5f, 17.6f), P(21.2f, 18.2f), P(21.2f, 5.8f), P(16.5f, 5.2f), P(12, 7))
        .Stroke(2.2f, P(12, 7), P(12, 19.4f));

    /// <summary>A framed picture with hills and a sun, for the user's own works.</summary>
    public static VectorIcon Works { get; } = new VectorIcon("works")
        .Stroke(2.2f, [.. RoundedRect(3, 4.5f, 21, 19.5f, 2.5f), P(18.5f, 4.5f)])
        .Stroke(2.2f, P(4, 17.5f), P(9.5f, 11.5f), P(13.5f, 15.5f), P(16, 13), P(20, 17))
        .Circle(P(15.5f, 8.6f), 1.9f);

    /// <summary>Every icon, for the showcase and for tests that draw them all.</summary>
    public static IReadOnlyList<VectorIcon> All { get; } = [Back, Menu, Hint, Share, SnapToCentre, Undo, Redo, Check, Lock, New, Settings, Play, Caution, Close, Search, Story, Works];

    /// <summary>
    /// Starts with a round hub, lays eight tapered teeth over its rim and cuts the axle hole last.
    /// </summary>
    static VectorIcon BuildCog()
    {
        var cog = new VectorIcon("settings").Circle(P(12, 12), 7.2f);
        for (var i = 0; i < 8; i++)
        {
            // Eight steps of 45 degrees make the full turn.
            var a = i * MathF.PI / 4f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // The direction turned by a right angle, used to spread a tooth's corners to both
            // sides of its centre line.
            var side = new Vector2(-dir.Y, dir.X);
            // The base lies at 6 units, inside the hub's 7.2, so tooth and hub overlap without a
            // gap. For i = 0 it is (18, 12) and the tip is (22, 12).
            var inner = P(12, 12) + dir * 6f;
            var outer = P(12, 12) + dir * 10f;
            // The tooth narrows from 4.4 units at the base to 3.2 at the tip. The result is not
            // kept, so the loop relies on Polygon adding to cog itself.
            cog.Polygon(inner + side * 2.2f, outer + side * 1.6f, outer - side * 1.6f, inner - side * 2.2f);
        }
        return cog.CutCircle(P(12, 12), 3.1f);
    }

    /// <summary>
    /// Returns two vertices per point, alternating between the outer and inner radius, so 4 points
    /// give 8 vertices set 45 degrees apart.
    /// </summary>
    static Vector2[] Star(Vector2 c, float outer, float inner, int points)
    {
        var pts = new Vector2[points * 2];
        for (var i = 0; i < pts.Length; i++)
        {
            // Starts at -90 degrees, which is straight up with y downwards; the large star of New
            // has its first tip at (10.5, 4.4).
            var a = -MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return pts;
    }

    /// <summary>
    /// Returns 20 points, five per corner, without repeating the first. A polygon needs no more,
    /// but a stroked outline must append (x1 - r, y0) to draw the top edge, as Works does with
    /// (18.5, 4.5). Keep r within half the shorter side, or the corners overlap.
    /// </summary>
    static Vector2[] RoundedRect(float x0, float y0, float x1, float y1, float r)
    {
        var pts = new List<Vector2>();
        void Corner(float cx, float cy, float from)
        {
            // Five points at 22.5 degree steps include both ends of the quarter turn, so the
            // straight sides begin exactly where the arcs stop.
            for (var i = 0; i <= 4; i++)
            {
                var a = (from + i * 22.5f) * MathF.PI / 180f;
                pts.Add(new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r));
            }
        }
        // Top right, bottom right, bottom left, top left: each arc starts at the angle where the
        // one before ended, so the outline runs round once without crossing itself.
        Corner(x1 - r, y0 + r, 270);
        Corner(x1 - r, y1 - r, 0);
        Corner(x0 + r, y1 - r, 90);
        Corner(x0 + r, y0 + r, 180);
        return pts.ToArray();
    }
}
