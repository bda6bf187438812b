using System.Numerics;
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector;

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
    /// tessellated in parallel; the output order does not depend on it.
    /// </summary>
    public static List<Geometry> TessellateScene(VectorScene scene, TessellationOptions options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var jobs = new List<(Shape shape, Matrix2D world)>();
        Collect(scene.root, Matrix2D.identity, jobs);
        var results = new List<Geometry>?[jobs.Count];
        if (jobs.Count >= 32)
            Parallel.For(0, jobs.Count, i => results[i] = TessellateShape(jobs[i].shape, jobs[i].world, options));
        else
            for (var i = 0; i < jobs.Count; i++) results[i] = TessellateShape(jobs[i].shape, jobs[i].world, options);
        var all = new List<Geometry>();
        foreach (var r in results)
            if (r is not null) all.AddRange(r);
        return all;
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

    static List<Geometry> TessellateShape(Shape shape, Matrix2D world, TessellationOptions options)
    {
        var list = new List<Geometry>(2);
        List<List<Vector2>>? polylines = null;
        if (shape.fill is { } fill)
        {
            polylines = Flatten(shape, options);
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
            polylines ??= Flatten(shape, options);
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
