/*
 * Wraps SVG fragments into documents, imports them and measures the outlines that come back.
 * OnlyShape imports a body and flattens the node tree through Collect; Dense and SignedArea then
 * turn one of its contours into points and an area. Fixture files are found relative to this
 * source file, so the sources must be present where the tests run.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Svg;

namespace Huebook.Platform.Tests.Vector;

/// <summary>Small SVG texts and the fixture folder next to these tests.</summary>
internal static class SvgFixtures
{
    public static string Wrap(string body, string viewBox = "0 0 512 512") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"{viewBox}\">{body}</svg>";

    public static SVGParser.SceneInfo Import(string body) => SVGParser.ImportSVG(Wrap(body));

    /// <summary>
    /// Fails unless the whole tree holds exactly one shape, at whatever depth.
    /// </summary>
    public static Shape OnlyShape(string body)
    {
        var info = Import(body);
        var shapes = new List<Shape>();
        Collect(info.scene.root, shapes);
        return Assert.Single(shapes);
    }

    public static void Collect(SceneNode node, List<Shape> into)
    {
        into.AddRange(node.shapes);
        foreach (var c in node.children) Collect(c, into);
    }

    public static string Read(string name) => File.ReadAllText(Path.Combine(FixtureFolder(), name));

    // The folder is found from this file, wherever the calling test sits.
    static string FixtureFolder([CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "..", "Fixtures", "Svg");

    /// <summary>The contour as a dense polyline (64 points per curve), for areas and bounds.</summary>
    public static List<Vector2> Dense(BezierContour c)
    {
        var pts = new List<Vector2>();
        var s = c.segments;
        // The last segment of an open contour holds only the end point and starts no curve.
        var curves = c.closed ? s.Length : s.Length - 1;
        for (var k = 0; k < curves; k++)
        {
            // The modulo joins a closed contour's last curve to its first point.
            var p3 = s[(k + 1) % s.Length].p0;
            for (var n = 0; n < 64; n++)
            {
                float t = n / 64f, u = 1 - t;
                pts.Add(u * u * u * s[k].p0 + 3 * u * u * t * s[k].p1 + 3 * u * t * t * s[k].p2 + t * t * t * p3);
            }
        }
        // Sampling stops at t = 63/64, so an open contour's end is added here; a closed one ends
        // where it began.
        if (!c.closed) pts.Add(s[^1].p0);
        return pts;
    }

    /// <summary>
    /// Shoelace formula: the last point joins the first, and the sign follows the winding, so
    /// callers take the absolute value.
    /// </summary>
    public static double SignedArea(List<Vector2> pts)
    {
        double a = 0;
        for (var i = 0; i < pts.Count; i++)
        {
            var p = pts[i];
            var q = pts[(i + 1) % pts.Count];
            a += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return a / 2;
    }
}
