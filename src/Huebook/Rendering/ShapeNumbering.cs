using Huebook.Catalogue;
using Huebook.Colouring.Progress;
using Huebook.Platform.Vector;

namespace Huebook.Rendering;

/// <summary>
/// The regions of a colour layer by shape id, numbered as the colouring view numbers them: depth first in document
/// order (a node's own shapes, then its children, shape runs among them), the layer's children in the order saved
/// with the progress, and only shapes that become regions take an id (no markers; in freestyle no gradients).
/// Anything that replays or redraws a work by the ids of its progress file looks its shapes up here.
/// </summary>
public static class ShapeNumbering
{
    public readonly record struct Region(Shape shape, Matrix2D transform, PictureShapeKind kind);

    public static List<Region> Number(SceneNode layer, PlayerArtworkData? progress, bool freestyle)
    {
        var regions = new List<Region>();
        var reordered = false;
        // A shape run's shapes take the transform of the node holding the run, as the colouring view builds them.
        void Walk(SceneNode node, SceneNode owner)
        {
            foreach (var shape in node.shapes)
            {
                var kind = PictureLayout.Classify(shape, freestyle);
                if (kind is PictureShapeKind.Solid or PictureShapeKind.Gradient) regions.Add(new Region(shape, owner.transform, kind));
            }
            if (node.children.Count == 0) return;
            if (!reordered)
            {
                reordered = true;
                var order = progress?.randomizedOrderList;
                if (!freestyle && order is { Count: > 0 } && order.Count == node.children.Count && order.All(i => i >= 0 && i < order.Count))
                    node.children = Utils.ReapplyShuffle(node.children, order);
            }
            foreach (var child in node.children) Walk(child, child.isShapeRun ? owner : child);
        }
        Walk(layer, layer);
        return regions;
    }
}
