using System.Globalization;

namespace Huebook.Platform.Vector.Tessellation;

/// <summary>
/// Bounds on the work and memory of tessellating one picture. Pictures come from a server, and a few kilobytes of
/// path data can ask for hours of polygon clipping (a path that crosses itself everywhere), so every limit is checked
/// before the clipping starts, from the flattened outlines, and again on what is made as it is made.
/// One budget is shared by everything tessellated for one picture, from any number of threads. The defaults sit
/// far above the catalogue's own pictures: the largest figures of its busiest pictures are given with each.
/// </summary>
public sealed class TessellationBudget
{
    /// <summary>
    /// One contour is clipped and triangulated on one thread, about 7 µs a point, so 100,000 points cost under a
    /// second. The longest contour in the catalogue has 840 points (a mandala ring).
    /// </summary>
    public const int DefaultMaxContourPoints = 100_000;

    /// <summary>
    /// Every point becomes about one triangle of a fill or three of a line. The 5,000-region stress picture, the
    /// busiest we make, flattens to 61,078 points.
    /// </summary>
    public const long DefaultMaxPoints = 1_000_000;

    /// <summary>
    /// Clipping resolves every place where a fill's edges cross each other into new vertices, so crossings, not
    /// points, make a self-intersecting path expensive (a 10,000-point scribble has millions). 20,000 crossings in
    /// one shape cost about 0.2 s and 30 MB. The catalogue's pictures have at most 4.
    /// </summary>
    public const long DefaultMaxCrossings = 20_000;

    /// <summary>
    /// Counting crossings looks at pairs of nearby edges; this bounds the count's own time at a few tenths of a
    /// second. The 5,000-region stress picture needs about 78,000.
    /// </summary>
    public const long DefaultMaxCrossingTests = 20_000_000;

    /// <summary>
    /// Triangles are kept three times (the geometry, the mesh, the collider) and drawn every frame the picture
    /// changes. The 5,000-region stress picture has 174,024.
    /// </summary>
    public const long DefaultMaxTriangles = 2_500_000;

    /// <summary>
    /// What the drawn picture keeps, estimated from <see cref="BytesPerVertex"/>, <see cref="BytesPerTriangle"/> and
    /// <see cref="BytesPerShape"/>. The 5,000-region stress picture comes to about 31 MB.
    /// </summary>
    public const long DefaultMaxBytes = 512L * 1024 * 1024;

    /// <summary>A vertex in the geometry (8), the mesh (12) and its vertex colour (16).</summary>
    public const int BytesPerVertex = 36;

    /// <summary>A triangle's indices in the geometry and the mesh (24) and its world-space copy in a collider (36).</summary>
    public const int BytesPerTriangle = 60;

    /// <summary>What a drawn shape keeps besides its triangles: its object, mesh, material and collider.</summary>
    public const int BytesPerShape = 2048;

    public int MaxContourPoints { get; init; } = DefaultMaxContourPoints;
    public long MaxPoints { get; init; } = DefaultMaxPoints;
    public long MaxCrossings { get; init; } = DefaultMaxCrossings;
    public long MaxCrossingTests { get; init; } = DefaultMaxCrossingTests;
    public long MaxTriangles { get; init; } = DefaultMaxTriangles;
    public long MaxBytes { get; init; } = DefaultMaxBytes;

    /// <summary>Stops the tessellation between shapes and inside the crossing count (the user left).</summary>
    public CancellationToken Cancellation { get; init; }

    long points, crossings, crossingTests, plannedTriangles, plannedBytes, triangles, bytes;
    int longestContour;
    TessellationBudgetException? exceeded;

    /// <summary>Points of the longest contour so far.</summary>
    public int LongestContour => Volatile.Read(ref longestContour);
    /// <summary>Flattened points so far.</summary>
    public long Points => Interlocked.Read(ref points);
    /// <summary>Crossings found so far.</summary>
    public long Crossings => Interlocked.Read(ref crossings);
    /// <summary>Edge pairs the crossing counts looked at so far.</summary>
    public long CrossingTests => Interlocked.Read(ref crossingTests);
    /// <summary>Triangles expected from the outlines checked so far.</summary>
    public long PlannedTriangles => Interlocked.Read(ref plannedTriangles);
    /// <summary>Bytes expected from the outlines checked so far.</summary>
    public long PlannedBytes => Interlocked.Read(ref plannedBytes);
    /// <summary>Triangles made so far.</summary>
    public long Triangles => Interlocked.Read(ref triangles);
    /// <summary>Estimated bytes of what was made so far.</summary>
    public long Bytes => Interlocked.Read(ref bytes);

    /// <summary>The first limit passed, or null.</summary>
    public TessellationBudgetException? Exceeded => Volatile.Read(ref exceeded);

    public bool IsExceeded => Exceeded is not null;

    /// <summary>Throws the refusal of the first limit passed, if any.</summary>
    public void ThrowIfExceeded()
    {
        if (Exceeded is { } e) throw new TessellationBudgetException(e.Limit, e.Message);
    }

    /// <summary>The estimate behind <see cref="MaxBytes"/>.</summary>
    public static long EstimateBytes(long vertices, long triangles, long shapes) =>
        vertices * BytesPerVertex + triangles * BytesPerTriangle + shapes * BytesPerShape;

    /// <summary>Counts one flattened contour; false once a limit is passed.</summary>
    public bool AddContour(int contourPoints)
    {
        for (var longest = LongestContour; contourPoints > longest; longest = LongestContour)
            if (Interlocked.CompareExchange(ref longestContour, contourPoints, longest) == longest) break;
        if (contourPoints > MaxContourPoints)
            return Refuse(TessellationLimit.ContourPoints, $"a contour has more than {N(MaxContourPoints)} points, the limit for one contour");
        var total = Interlocked.Add(ref points, contourPoints);
        if (total > MaxPoints)
            return Refuse(TessellationLimit.Points, $"its outlines have more than {N(MaxPoints)} points, the limit");
        return !IsExceeded;
    }

    /// <summary>Counts crossings found and pairs tested; false once a limit is passed.</summary>
    public bool AddCrossings(long found, long tests)
    {
        var total = Interlocked.Add(ref crossings, found);
        var tested = Interlocked.Add(ref crossingTests, tests);
        if (total > MaxCrossings)
            return Refuse(TessellationLimit.Crossings, $"the edges of its shapes cross each other in more than {N(MaxCrossings)} places, the limit");
        if (tested > MaxCrossingTests)
            return Refuse(TessellationLimit.CrossingTests, $"finding where its edges cross needs more than {N(MaxCrossingTests)} edge pairs, the limit");
        return !IsExceeded;
    }

    /// <summary>Crossings still allowed before the limit.</summary>
    public long CrossingsLeft => Math.Max(0, MaxCrossings - Crossings);

    /// <summary>Edge-pair tests still allowed before the limit.</summary>
    public long CrossingTestsLeft => Math.Max(0, MaxCrossingTests - CrossingTests);

    /// <summary>Counts what the outlines checked are expected to make; false once a limit is passed.</summary>
    public bool Plan(long expectedTriangles, long expectedVertices, int shapes = 1)
    {
        var t = Interlocked.Add(ref plannedTriangles, expectedTriangles);
        var b = Interlocked.Add(ref plannedBytes, EstimateBytes(expectedVertices, expectedTriangles, shapes));
        return CheckMade(t, b, "would make", "would take");
    }

    /// <summary>Counts what was made; false once a limit is passed.</summary>
    public bool AddMade(long madeTriangles, long madeVertices, int shapes = 1)
    {
        var t = Interlocked.Add(ref triangles, madeTriangles);
        var b = Interlocked.Add(ref bytes, EstimateBytes(madeVertices, madeTriangles, shapes));
        return CheckMade(t, b, "made", "took");
    }

    bool CheckMade(long t, long b, string make, string take)
    {
        if (t > MaxTriangles)
            return Refuse(TessellationLimit.Triangles, $"it {make} more than {N(MaxTriangles)} triangles, the limit");
        if (b > MaxBytes)
            return Refuse(TessellationLimit.Bytes, $"it {take} more than {N(MaxBytes / (1024 * 1024))} MB, the limit");
        return !IsExceeded;
    }

    bool Refuse(TessellationLimit limit, string message)
    {
        Interlocked.CompareExchange(ref exceeded, new TessellationBudgetException(limit, message), null);
        return false;
    }

    static string N(long n) => n.ToString("N0", CultureInfo.InvariantCulture);
}
