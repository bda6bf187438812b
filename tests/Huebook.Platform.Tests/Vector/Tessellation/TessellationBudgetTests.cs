/*
 * Checks that a TessellationBudget limits the work of turning an SVG picture into triangles, and
 * that its counts are right. The tests build small SVG bodies as text, import them and pass one
 * budget object to VectorUtils.TessellateScene, then read the budget's counters or the exception
 * it raised. A budget keeps its counts from call to call, so each test makes its own. The crossing
 * count is checked twice: against shapes whose crossings are known, and against a brute-force
 * count over random paths.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Huebook.Platform.Vector.Tessellation;
using static Huebook.Platform.Tests.Vector.SvgFixtures;

namespace Huebook.Platform.Tests.Vector.Tessellation;

public class TessellationBudgetTests
{
    static readonly VectorUtils.TessellationOptions High = new() { MaxCordDeviation = 0.05f, SamplingStepSize = 0.05f };

    /// <summary>A closed path through <paramref name="points"/> random points of the page: it crosses itself everywhere.</summary>
    static string Scribble(int points, int seed = 1)
    {
        // The seed is fixed, so the same arguments give the same path on each run and in each call
        // within a test.
        var rnd = new Random(seed);
        var d = new StringBuilder("M");
        // Coordinate pairs that follow an M are read as line-tos, so one letter is enough for the
        // whole path. Both coordinates run from 0 to 511.
        for (var i = 0; i < points; i++) d.Append(CultureInfo.InvariantCulture, $"{rnd.Next(512)} {rnd.Next(512)} ");
        return $"<path fill=\"#3366CC\" d=\"{d}Z\"/>";
    }

    /// <summary><paramref name="count"/> small squares, as many shapes.</summary>
    static string Tiles(int count, string attributes = "fill=\"#3366CC\"")
    {
        var sb = new StringBuilder();
        // Tiles sit on a pitch of 5 and are 4 wide, so they neither touch nor overlap. Tile 250
        // lands in column 50 of row 2, at x 250, y 10.
        for (var i = 0; i < count; i++)
            sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{i % 100 * 5}\" y=\"{i / 100 * 5}\" width=\"4\" height=\"4\" {attributes}/>");
        return sb.ToString();
    }

    /// <summary>
    /// Each row names the limit that must trip first, and SmallBudget picks the budget from that
    /// name. The 300 tiles, for example, have 1200 corners against a MaxPoints of 1000.
    /// </summary>
    public static TheoryData<string, string, TessellationLimit> PastTheBudget => new()
    {
        // The first two opened a picture for 12 s and for over 300 s before there was a budget.
        { "a 10,000-point scribble", Scribble(10_000), TessellationLimit.Crossings },
        { "a million-point path", Scribble(1_000_000), TessellationLimit.ContourPoints },
        { "too many points in all", Tiles(300), TessellationLimit.Points },
        { "too many triangles", Tiles(60, "fill=\"none\" stroke=\"#000\" stroke-width=\"3\" stroke-linejoin=\"round\""), TessellationLimit.Triangles },
        { "too much memory", Tiles(100), TessellationLimit.Bytes },
        { "a crossing count past its work", Scribble(300), TessellationLimit.CrossingTests },
    };

    /// <summary>
    /// Only the limit under test is lowered, so a small picture reaches it. For CrossingTests the
    /// cap on crossings is lifted as well, or the scribble could be refused for its crossings
    /// instead. Crossings and ContourPoints fall to the last arm and run against the default
    /// budget, which is why their pictures are so large.
    /// </summary>
    static TessellationBudget SmallBudget(TessellationLimit limit) => limit switch
    {
        TessellationLimit.Points => new TessellationBudget { MaxPoints = 1000 },
        TessellationLimit.Triangles => new TessellationBudget { MaxTriangles = 1000 },
        TessellationLimit.Bytes => new TessellationBudget { MaxBytes = 100 * 1024 },
        TessellationLimit.CrossingTests => new TessellationBudget { MaxCrossings = long.MaxValue, MaxCrossingTests = 1000 },
        _ => new TessellationBudget(),
    };

    [Theory]
    [MemberData(nameof(PastTheBudget))]
    public void PicturePastTheBudgetIsRefusedBeforeAnyClipping(string what, string body, TessellationLimit limit)
    {
        var budget = SmallBudget(limit);
        var refused = Assert.Throws<TessellationBudgetException>(() => VectorUtils.TessellateScene(Import(body).scene, High, budget));
        Assert.True(limit == refused.Limit, $"{what}: refused for {refused.Limit}, not {limit}: {refused.Message}");
        Assert.Equal(limit, budget.Exceeded!.Limit);
        // A count of zero shows the refusal came before a single triangle was added to the budget.
        Assert.Equal(0, budget.Triangles);
        Assert.False(string.IsNullOrWhiteSpace(refused.Message));
    }

    [Fact]
    public void OneBudgetCountsEveryCallAndRefusesOnceFull()
    {
        // Each square makes two triangles, so two calls of 50 squares reach 200. The 100 squares
        // after that would need 400 in all and are refused. The last call would need only 202, so
        // its refusal comes from the earlier one and not from the count.
        var budget = new TessellationBudget { MaxTriangles = 300 };
        VectorUtils.TessellateScene(Import(Tiles(50)).scene, High, budget);
        Assert.Equal(100, budget.Triangles);
        VectorUtils.TessellateScene(Import(Tiles(50)).scene, High, budget);
        Assert.Equal(200, budget.Triangles);
        Assert.Throws<TessellationBudgetException>(() => VectorUtils.TessellateScene(Import(Tiles(100)).scene, High, budget));
        // Once refused, it stays refused.
        Assert.Throws<TessellationBudgetException>(() => VectorUtils.TessellateScene(Import(Tiles(1)).scene, High, budget));
    }

    [Fact]
    public void CancelledBudgetStopsTheTessellation()
    {
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        var budget = new TessellationBudget { Cancellation = cancel.Token };
        // ThrowsAny also accepts types derived from OperationCanceledException; Throws would
        // demand that exact type.
        Assert.ThrowsAny<OperationCanceledException>(() => VectorUtils.TessellateScene(Import(Tiles(100)).scene, High, budget));
        Assert.Equal(0, budget.Triangles);
    }

    [Theory]
    [InlineData("<path d=\"M0 0 H100 V100 H0 Z M25 25 V75 H75 V25 Z\"/>", 0)] // a square with a hole
    [InlineData("<path d=\"M0 0 L100 100 L100 0 L0 100 Z\"/>", 1)] // a bow tie
    [InlineData("<path d=\"M50 0 L79 90 L2 35 L98 35 L21 90 Z\"/>", 5)] // a pentagram
    [InlineData("<path d=\"M0 0 H60 V60 H0 Z M30 30 H90 V90 H30 Z\"/>", 2)] // two overlapping squares
    [InlineData("<path d=\"M0 0 L50 50 L100 0 L100 100 L50 50 L0 100 Z\"/>", 0)] // two triangles touching at a vertex
    public void CrossingsAreCountedWhereEdgesCross(string path, long crossings)
    {
        var budget = new TessellationBudget();
        // The fill is inserted here so the rows above hold bare outlines.
        VectorUtils.TessellateScene(Import(path.Replace("<path ", "<path fill=\"#000\" ", StringComparison.Ordinal)).scene, High, budget);
        Assert.Equal(crossings, budget.Crossings);
    }

    [Theory]
    [InlineData(40, 1)]
    [InlineData(120, 2)]
    [InlineData(150, 3)]
    public void GridCountMatchesEveryPairTested(int points, int seed)
    {
        var body = Scribble(points, seed);
        var budget = new TessellationBudget();
        VectorUtils.TessellateScene(Import(body).scene, High, budget);
        var polyline = new List<Vector2>();
        // The start points alone are enough, since the closing edge is formed by wrapping round to
        // the first point. The body must come from the same seed as the tessellated one.
        foreach (var s in OnlyShape(body).contours[0].segments) polyline.Add(s.p0);
        Assert.Equal(PairwiseCrossings(polyline), budget.Crossings);
    }

    /// <summary>
    /// Tests each pair of edges that share no vertex, treating the points as a closed outline. The
    /// cost grows with the square of the point count, so it suits only short paths.
    /// </summary>
    static long PairwiseCrossings(List<Vector2> p)
    {
        // Twice the signed area of the triangle o, a, b; its sign tells on which side of the line
        // o–a the point b lies.
        static float Orient(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        long found = 0;
        var n = p.Count;
        for (var i = 0; i < n; i++)
            for (var j = i + 2; j < n; j++)
            {
                // Starting j at i + 2 skips the next edge, which shares a vertex with edge i. The
                // first and last edges also meet, at p[0], so that pair is skipped here. Five
                // points leave 5 pairs.
                if (i == 0 && j == n - 1) continue;
                Vector2 a = p[i], b = p[(i + 1) % n], c = p[j], d = p[(j + 1) % n];
                float d1 = Orient(a, b, c), d2 = Orient(a, b, d), d3 = Orient(c, d, a), d4 = Orient(c, d, b);
                // Two edges cross when each has its ends strictly on opposite sides of the other.
                // A touch gives a zero and is not counted.
                if ((d1 > 0 && d2 < 0 || d1 < 0 && d2 > 0) && (d3 > 0 && d4 < 0 || d3 < 0 && d4 > 0)) found++;
            }
        return found;
    }

    [Theory]
    [InlineData("<path fill=\"#000\" d=\"M0 0 C 40 -30 80 30 120 0 S 200 40 240 0 V 80 H 0 Z\"/>")]
    [InlineData("<path fill=\"none\" stroke=\"#000\" stroke-width=\"6\" stroke-linejoin=\"round\" stroke-linecap=\"round\" d=\"M0 0 L50 40 L100 0 L150 60 Q 200 0 250 60\"/>")]
    [InlineData("<path fill=\"none\" stroke=\"#000\" stroke-width=\"6\" stroke-linejoin=\"miter\" stroke-linecap=\"square\" d=\"M0 0 L50 40 L100 0 L102 60 Z\"/>")]
    [InlineData("<path fill=\"#C33\" stroke=\"#000\" stroke-width=\"40\" stroke-linejoin=\"bevel\" d=\"M0 0 L50 5 L100 0 L100 100 L0 100 Z\"/>")]
    [InlineData("<circle cx=\"0\" cy=\"0\" r=\"3\" fill=\"#000\" stroke=\"#000\" stroke-width=\"200\"/>")]
    public void PlannedTrianglesCoverWhatIsMade(string body)
    {
        var budget = new TessellationBudget();
        VectorUtils.TessellateScene(Import(body).scene, High, budget);
        // The lower bound of 1 keeps an empty result from passing; the upper one holds the plan to
        // being no less than what was made.
        Assert.InRange(budget.Triangles, 1, budget.PlannedTriangles);
        Assert.InRange(budget.Bytes, 1, budget.PlannedBytes);
    }
}
