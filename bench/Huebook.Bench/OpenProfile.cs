using System.Diagnostics;
using Huebook.Colouring;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Svg;

namespace Huebook.Bench;

/// <summary>
/// Where an open's time goes, from the outside: the import alone and the colour layer's triangulation alone, each
/// run the way the engine runs them, so the rest of the build frame is the shapes, meshes and colliders.
/// </summary>
public static class OpenProfile
{
    public static (double ImportMs, double TessellateMs, int Triangles) Measure(string svgText)
    {
        var watch = Stopwatch.StartNew();
        VectorScene scene;
        using (var reader = new StringReader(svgText))
            scene = SVGParser.ImportSVG(reader, ViewportOptions.DontPreserve, 0, 1, 0, 0, false).scene;
        var import = watch.Elapsed.TotalMilliseconds;

        var scenes = new List<VectorScene>();
        void Walk(SceneNode node)
        {
            foreach (var shape in node.shapes)
            {
                if (shape.fill is not (SolidFill or GradientFill) || shape.fill is SolidFill { color: var c } && c == Color.magenta) continue;
                var one = new VectorScene();
                one.root.transform = node.transform;
                one.root.shapes.Add(shape);
                scenes.Add(one);
            }
            foreach (var child in node.children) Walk(child);
        }
        if (scene.root.children.Count > 0) Walk(scene.root.children[0]);
        watch.Restart();
        var geometry = ShapeMeshes.TessellateMany(scenes, SVGUtils.GetHighTesselationOptions());
        var tessellate = watch.Elapsed.TotalMilliseconds;
        var triangles = geometry.Sum(list => list.Sum(g => g.indices.Length / 3));
        return (import, tessellate, triangles);
    }
}
