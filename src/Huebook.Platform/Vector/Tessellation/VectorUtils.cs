using System.Numerics;
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector.Tessellation;

/// <summary>
/// Turns vector scenes into triangles (<see cref="TessellateScene"/>), triangles into meshes (<see cref="FillMesh"/>)
/// and gradient fills into textures with matching texture coordinates (<see cref="BuildSprite"/>).
/// </summary>
public static partial class VectorUtils
{
    /// <summary>
    /// How finely curves are flattened. Distances are in the shape's units, the angle in radians;
    /// <see cref="float.MaxValue"/> turns a criterion off. Each curve is sampled every
    /// <see cref="SamplingStepSize"/> of its parameter (0..1), and a sample becomes a vertex as soon as skipping it
    /// would break one of the other three criteria.
    /// </summary>
    public struct TessellationOptions
    {
        public TessellationOptions() { }

        /// <summary>Longest edge of a flattened curve.</summary>
        public float StepDistance { get; set; } = float.MaxValue;
        /// <summary>Largest distance of the curve from its flattened edge.</summary>
        public float MaxCordDeviation { get; set; } = float.MaxValue;
        /// <summary>Largest turn of the curve's tangent along one flattened edge, in radians.</summary>
        public float MaxTanAngleDeviation { get; set; } = float.MaxValue;
        /// <summary>The parameter step (0..1] at which curves are sampled.</summary>
        public float SamplingStepSize { get; set; } = 0.01f;
    }

    /// <summary>Triangles of one fill or one stroke, in the coordinates of the shape they came from.</summary>
    public sealed class Geometry
    {
        public Vector2[] vertices { get; set; } = [];
        /// <summary>Texture coordinates, set by <see cref="BuildSprite"/>; null until then.</summary>
        public Vector2[]? uvs { get; set; }
        /// <summary>Three vertex indices per triangle.</summary>
        public int[] indices { get; set; } = [];
        /// <summary>The vertex colour: the solid colour with the fill's opacity, white for gradients.</summary>
        public Color color { get; set; } = Color.white;
        /// <summary>From the shape's coordinates to the scene's: the transforms of its node and the node's ancestors.</summary>
        public Matrix2D worldTransform { get; set; } = Matrix2D.identity;
        /// <summary>The fill this came from; null for a stroke.</summary>
        public IFill? fill { get; set; }
        /// <summary>The shape's fill transform (shape coordinates to gradient space).</summary>
        public Matrix2D fillTransform { get; set; } = Matrix2D.identity;
    }

    /// <summary>Where a built sprite's pivot lies.</summary>
    public enum Alignment { Center, TopLeft, TopCenter, TopRight, LeftCenter, RightCenter, BottomLeft, BottomCenter, BottomRight, Custom, SVGOrigin }

    /// <summary>
    /// Tessellates every shape of the scene, depth first (a node's own shapes before its children), each shape's
    /// fill before its stroke. Fills go through Clipper2 (fill rule applied, then triangulated); strokes are drawn
    /// directly as quads with joins and caps, which may overlap (meant for opaque line art). Many shapes are
    /// tessellated in parallel; the output order does not depend on it. The scene gets a default budget of its own
    /// (<see cref="TessellationBudget"/>); a scene past it throws <see cref="TessellationBudgetException"/>.
    /// </summary>
    public static List<Geometry> TessellateScene(VectorScene scene, TessellationOptions options) =>
        TessellateScene(scene, options, new TessellationBudget());

    /// <summary>As <see cref="TessellateScene(VectorScene, TessellationOptions)"/>, counted against <paramref name="budget"/>.</summary>
    public static List<Geometry> TessellateScene(VectorScene scene, TessellationOptions options, TessellationBudget budget)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return TessellateMany([scene], options, budget)[0];
    }

    /// <summary>
    /// Tessellates many scenes (a picture's shapes, each with its own transform) against one budget, in two passes:
    /// first every outline is flattened and checked (points, crossings, what it will make), so a picture past the
    /// budget is refused before any clipping; then the shapes are clipped and triangulated, counting what is made
    /// and stopping at the first limit passed. Throws <see cref="TessellationBudgetException"/> for a limit passed
    /// and <see cref="OperationCanceledException"/> when the budget's token is cancelled. Safe off the main thread
    /// as long as nothing else touches the scenes meanwhile.
    /// </summary>
    public static List<Geometry>[] TessellateMany(IReadOnlyList<VectorScene> scenes, TessellationOptions options, TessellationBudget budget)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(budget);
        budget.ThrowIfExceeded();
        var jobs = new List<(int scene, Shape shape, Matrix2D world)>();
        for (var i = 0; i < scenes.Count; i++)
        {
            var found = new List<(Shape, Matrix2D)>();
            Collect(scenes[i].root, Matrix2D.identity, found);
            foreach (var (shape, world) in found) jobs.Add((i, shape, world));
        }
        var cancel = budget.Cancellation;
        var parallel = new ParallelOptions { CancellationToken = cancel };
        var outlines = new List<List<Vector2>>?[jobs.Count];
        void Each(Action<int, ParallelLoopState?> body)
        {
            if (jobs.Count >= 32) Parallel.For(0, jobs.Count, parallel, (i, state) => body(i, state));
            else
                for (var i = 0; i < jobs.Count && !budget.IsExceeded; i++)
                {
                    cancel.ThrowIfCancellationRequested();
                    body(i, null);
                }
            cancel.ThrowIfCancellationRequested();
            budget.ThrowIfExceeded();
        }
        Each((i, state) =>
        {
            outlines[i] = Plan(jobs[i].shape, options, budget);
            if (budget.IsExceeded) state?.Stop();
        });
        var results = new List<Geometry>?[jobs.Count];
        Each((i, state) =>
        {
            var made = TessellateShape(jobs[i].shape, jobs[i].world, options, outlines[i]);
            outlines[i] = null;
            results[i] = made;
            if (!CountMade(made, budget)) state?.Stop();
        });
        var all = new List<Geometry>[scenes.Count];
        for (var i = 0; i < all.Length; i++) all[i] = [];
        for (var i = 0; i < jobs.Count; i++)
            if (results[i] is { } r) all[jobs[i].scene].AddRange(r);
        return all;
    }

    /// <summary>
    /// One shape checked and then made, counted against <paramref name="budget"/>: the triangles of what it draws
    /// (empty once a limit is passed). For shapes tessellated one by one as they arrive (<see cref="TessellationQueue"/>).
    /// </summary>
    internal static List<Geometry> TessellateOne(Shape shape, Matrix2D world, TessellationOptions options, TessellationBudget budget)
    {
        // The outlines are used here and dropped, so they are flattened into the thread's own lists.
        var outlines = Plan(shape, options, budget, reuse: true);
        if (budget.IsExceeded) return [];
        var made = TessellateShape(shape, world, options, outlines);
        CountMade(made, budget);
        return made;
    }

    static bool CountMade(List<Geometry> made, TessellationBudget budget)
    {
        long t = 0, v = 0;
        foreach (var g in made)
        {
            t += g.indices.Length / 3;
            v += g.vertices.Length;
        }
        return budget.AddMade(t, v);
    }

    /// <summary>
    /// Flattens a shape and counts it against the budget: its points, its crossings (fills only) and the triangles
    /// and memory it is expected to make. Null for a shape with nothing to draw.
    /// </summary>
    static List<List<Vector2>>? Plan(Shape shape, TessellationOptions options, TessellationBudget budget, bool reuse = false)
    {
        var stroke = shape.pathProps.stroke is { halfThickness: > 0 } s ? s : null;
        if (shape.fill is null && stroke is null) return null;
        var polylines = Flatten(shape, options, budget.MaxContourPoints, reuse);
        long points = 0;
        foreach (var pl in polylines)
        {
            if (!budget.AddContour(pl.Count)) return polylines;
            points += pl.Count;
        }
        long triangles = 0, vertices = 0;
        if (shape.fill is not null)
        {
            var crossings = SelfCrossings.Count(polylines, budget.CrossingsLeft, budget.CrossingTestsLeft, budget.Cancellation, out var tests);
            if (!budget.AddCrossings(crossings, tests)) return polylines;
            // A polygon of n points with h holes triangulates into n + 2h - 2 triangles, and clipping turns every
            // crossing into a new vertex where two outlines meet.
            var rings = 0;
            foreach (var pl in polylines)
                if (pl.Count >= 3) rings++;
            triangles += Math.Max(0, points + 2L * rings - 4) + 2 * crossings;
            vertices += points + crossings;
        }
        if (stroke is not null)
        {
            var (t, v) = StrokeCost(polylines, shape, stroke, options);
            triangles += t;
            vertices += v;
        }
        budget.Plan(triangles, vertices);
        return polylines;
    }

    static void Collect(SceneNode node, Matrix2D parent, List<(Shape, Matrix2D)> jobs)
    {
        var world = parent * node.transform;
        // Groups nested deep enough can multiply their scales past float range; nothing under them could be drawn.
        if (!Matrix2DChecks.IsUsable(world, float.MaxValue))
        {
            Huebook.Platform.Diagnostics.Debug.LogWarning("Vector: a group's combined transform is out of range; its shapes are left out.");
            return;
        }
        foreach (var s in node.shapes) jobs.Add((s, world));
        foreach (var c in node.children) Collect(c, world, jobs);
    }

    static List<Geometry> TessellateShape(Shape shape, Matrix2D world, TessellationOptions options, List<List<Vector2>>? polylines)
    {
        var list = new List<Geometry>(2);
        if (polylines is null) return list;
        if (shape.fill is { } fill)
        {
            if (FillPolygons(polylines, fill.mode, out var vertices, out var indices, shape) && indices.Length > 0)
            {
                var colour = fill is SolidFill sf ? sf.color.WithAlpha(sf.color.a * sf.opacity) : Color.white.WithAlpha(fill.opacity);
                list.Add(new Geometry
                {
                    vertices = vertices, indices = indices, color = colour, worldTransform = world,
                    fill = fill, fillTransform = shape.fillTransform,
                });
            }
        }
        if (shape.pathProps.stroke is { } stroke && stroke.halfThickness > 0)
        {
            var g = StrokePolylines(polylines, shape, stroke, options);
            if (g.indices.Length > 0)
            {
                g.worldTransform = world;
                list.Add(g);
            }
        }
        return list;
    }
}
