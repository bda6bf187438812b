using Huebook.Catalogue;
using Huebook.Colouring.Progress;
using Huebook.Platform.Vector;

namespace Huebook.Rendering;

/// <summary>
/// The regions of a colour layer by shape id, numbered as the colouring view numbers them: depth first, a node's
/// own shapes before its children, the layer's children in the order saved with the progress, and only shapes that
/// become regions take an id (no markers; in freestyle no gradients). Anything that replays or redraws a work by
/// the ids of its progress file looks its shapes up here.
/// </summary>
public static class ShapeNumbering
{
    public readonly record struct Region(Shape shape, Matrix2D transform, PictureShapeKind kind);

    public static List<Region> Number(SceneNode layer, PlayerArtworkData? progress, bool freestyle)
    {
        var regions = new List<Region>();
        var reordered = false;
        void Walk(SceneNode node)
        {
            foreach (var shape in node.shapes)
            {
                var kind = PictureLayout.Classify(shape, freestyle);
                if (kind is PictureShapeKind.Solid or PictureShapeKind.Gradient) regions.Add(new Region(shape, node.transform, kind));
            }
            if (node.children.Count == 0) return;
            if (!reordered)
            {
                reordered = true;
                var order = progress?.randomizedOrderList;
                if (!freestyle && order is { Count: > 0 } && order.Count == node.children.Count && order.All(i => i >= 0 && i < order.Count))
                    node.children = Utils.ReapplyShuffle(node.children, order);
            }
            foreach (var child in node.children) Walk(child);
        }
        Walk(layer);
        return regions;
    }
}
