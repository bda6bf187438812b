using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;

namespace Huebook.Colouring;

public sealed partial class SVGManager
{
    /// <summary>How many on-screen inner points of one region are hit-tested before it counts as out of reach.</summary>
    const int TargetTries = 12;

    /// <summary>
    /// The regions a tap would reach now, each with a window point (pixels from the bottom-left) where the tap test
    /// itself finds that region: inside the window, above the palette bar, not under the interface, and no other
    /// region on top. Numbered pictures list the unfilled regions; freestyle ones every region, since any can be
    /// painted again. The point is the region's number label when that works, else the middle of the widest
    /// triangle of its mesh that does. With <paramref name="only"/>, just that shape id.
    /// </summary>
    public List<(int ShapeID, Vector2 Pixels)> RegionTargets(int? only = null)
    {
        var found = new List<(int, Vector2)>();
        if (!isActiveAndEnabled || cam?.cam is not { } camera) return found;
        var events = UIContext.Of(sceneObject.Engine).EventSystem;
        var freestyle = IsFreestyle;
        foreach (var shape in shapes)
        {
            var id = shape.shapeID;
            if (only is { } wanted && id != wanted) continue;
            if (shape.IsDestroyed || !shape.isActiveAndEnabled || shape.collider is not { isActiveAndEnabled: true, sharedMesh: { } mesh }) continue;
            if (!freestyle && (id < 0 || id >= scObjects.Count || scObjects[id].done)) continue;
            var tries = 0;
            foreach (var world in InnerPoints(shape, mesh))
            {
                var s = camera.WorldToScreenPoint(world);
                var p = new Vector2(s.X, s.Y);
                if (p.X < 0 || p.Y < 0 || p.X >= Screen.width || p.Y >= Screen.height || OverPalette(p)) continue;
                if (tries++ >= TargetTries) break;
                if (events?.Raycast(p) is not null || ShapeOn(camera.ScreenPointToRay(p)) != shape) continue;
                found.Add((id, p));
                break;
            }
        }
        return found;
    }

    /// <summary>The label's place first, then the incentres of the mesh's triangles, widest first.</summary>
    static IEnumerable<Vector3> InnerPoints(SVGShape shape, Mesh mesh)
    {
        if (NumbersManager.HasInstance && NumbersManager.Instance.GetNumberBuId(shape.shapeID) is { } label)
            yield return label.GetWorldPosition();
        var v = mesh.vertices;
        var t = mesh.triangles;
        var centres = new List<(float Radius, Vector3 At)>(t.Length / 3);
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = shape.sceneObject.TransformPoint(v[t[i]]);
            var b = shape.sceneObject.TransformPoint(v[t[i + 1]]);
            var c = shape.sceneObject.TransformPoint(v[t[i + 2]]);
            float la = Vector3.Distance(b, c), lb = Vector3.Distance(c, a), lc = Vector3.Distance(a, b);
            var perimeter = la + lb + lc;
            if (perimeter <= 0) continue;
            var area = Vector3.Cross(b - a, c - a).Length() / 2f;
            centres.Add((2f * area / perimeter, (a * la + b * lb + c * lc) / perimeter));
        }
        centres.Sort((x, y) => y.Radius.CompareTo(x.Radius));
        foreach (var (_, at) in centres) yield return at;
    }
}
