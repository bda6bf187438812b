using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Huebook.Colouring;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Rendering;

/// <summary>
/// A picture to draw off-screen, gathered first as one-shape scenes (lines and regions with their fills decided),
/// then triangulated together — on any thread, nothing of the scene is touched — and last made into objects under
/// the holder on the main thread. Regions sit at depth 0 and lines at +0.5, nearer the off-screen cameras.
/// </summary>
public sealed class PicturePlan(SceneObject holder, Material solid, Material gradient,
    VectorUtils.TessellationOptions? options = null)
{
    readonly VectorUtils.TessellationOptions options = options ?? SVGUtils.GetLowTesselationOptions();
    readonly List<(VectorScene scene, bool gradient, bool line)> parts = [];
    List<VectorUtils.Geometry>[]? geometry;

    public SceneObject Holder => holder;

    /// <summary>The regions and lines gathered so far.</summary>
    public int Count => parts.Count;

    /// <summary>
    /// Every shape of the line layer with its strokes scaled by <paramref name="thickness"/>, all with the transform
    /// of the layer's line group (its only child, or else its second), as the colouring view draws them.
    /// </summary>
    public void AddLines(SceneNode layer, float thickness)
    {
        var lines = new List<Shape>();
        SVGUtils.GetLines(layer, lines, thickness);
        var transform = PictureLayout.LineTransform(layer);
        foreach (var shape in lines) parts.Add((SVGUtils.OneShapeScene(shape, transform), false, true));
    }

    /// <summary>A region in its current fill; with <paramref name="gradient"/> its gradient is baked into a texture.</summary>
    public void AddShape(Shape shape, Matrix2D transform, bool gradient) =>
        parts.Add((SVGUtils.OneShapeScene(shape, transform), gradient, false));

    public void Tessellate() =>
        geometry = ShapeMeshes.TessellateMany(parts.Select(p => p.scene).ToList(), options);

    /// <summary>The objects under the holder; tessellates first when that has not been done.</summary>
    public SceneObject Attach()
    {
        if (geometry is null) Tessellate();
        for (var i = 0; i < parts.Count; i++) AttachPart(i);
        return holder;
    }

    /// <summary>
    /// The same objects made in a routine, at most about <paramref name="millisecondsPerFrame"/> of work before it
    /// waits a frame; tessellate first.
    /// </summary>
    public IEnumerator AttachOverFrames(double millisecondsPerFrame)
    {
        if (geometry is null) Tessellate();
        var clock = Stopwatch.StartNew();
        for (var i = 0; i < parts.Count; i++)
        {
            if (holder.IsDestroyed) yield break;
            AttachPart(i);
            if (clock.Elapsed.TotalMilliseconds < millisecondsPerFrame) continue;
            yield return null;
            clock.Restart();
        }
    }

    void AttachPart(int i)
    {
        var (_, isGradient, line) = parts[i];
        var o = new SceneObject(line ? "line" : "shape", holder) { localPosition = line ? new Vector3(0, 0, 0.5f) : Vector3.Zero };
        ShapeMeshes.AttachGeometry(o, geometry![i], isGradient ? gradient : solid, isGradient);
    }
}
