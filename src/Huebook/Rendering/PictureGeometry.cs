using System.Numerics;
using Huebook.Colouring;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector;

namespace Huebook.Rendering;

/// <summary>
/// An ordinary picture's triangles, made once and kept: every region and line already triangulated in picture
/// units, so a thumbnail after more colouring is only recoloured and rasterised. It is never changed after it is
/// made, so any thread may read it. Regions are kept in document order with the top-level child of the colour
/// layer each came from, which is all <see cref="ShapeNumbering"/> needs to number them for any saved shuffle.
/// </summary>
public sealed class PictureGeometry
{
    /// <summary>Triangles of one fill or stroke, all of one colour: indices [firstIndex, firstIndex + indexCount).</summary>
    public readonly record struct Piece(int firstIndex, int indexCount, Color color, bool fill);

    /// <summary>A region: its pieces, the layer child it sits in (−1 for the layer's own shapes) and whether its fill is a gradient.</summary>
    public readonly record struct Region(int firstPiece, int pieceCount, int child, bool gradient);

    public Vector2[] points { get; }
    public int[] indices { get; }
    public Piece[] pieces { get; }
    public Region[] regions { get; }

    /// <summary>Where each child of the colour layer starts among <see cref="regions"/> and how many it holds.</summary>
    public (int first, int count)[] children { get; }

    /// <summary>Regions of the layer's own shapes, before every child's.</summary>
    public int ownRegions { get; }

    /// <summary>The line layer's pieces, drawn over every region.</summary>
    public (int first, int count) lines { get; }

    /// <summary>What the arrays take in memory, for the cache's budget.</summary>
    public long Bytes => points.Length * 8L + indices.Length * 4L + pieces.Length * 32L + regions.Length * 16L + children.Length * 8L + 256;

    PictureGeometry(Vector2[] points, int[] indices, Piece[] pieces, Region[] regions, (int, int)[] children, int ownRegions, (int, int) lines)
    {
        this.points = points;
        this.indices = indices;
        this.pieces = pieces;
        this.regions = regions;
        this.children = children;
        this.ownRegions = ownRegions;
        this.lines = lines;
    }

    /// <summary>
    /// Imports and triangulates an ordinary picture (colour layer first, lines second) with the thumbnails'
    /// tessellation. Throws what the importer and the tessellation budget throw; null with a reason when the
    /// picture has no colour layer.
    /// </summary>
    public static PictureGeometry? Build(string svg, out string? problem)
    {
        problem = null;
        var root = PictureLayout.Import(svg).scene.root;
        if (root.children.Count < 1)
        {
            problem = "its picture has no colour layer";
            return null;
        }
        var layer = root.children[0];
        var scenes = new List<VectorScene>();
        var found = new List<(int child, bool gradient)>();
        var children = new (int, int)[layer.children.Count];
        // The same walk as the numbering's: a node's own shapes, then its children, a shape run's shapes with the
        // transform of the node holding the run.
        void Walk(SceneNode node, SceneNode owner, int child)
        {
            foreach (var shape in node.shapes)
            {
                var kind = PictureLayout.Classify(shape);
                if (kind is not (PictureShapeKind.Solid or PictureShapeKind.Gradient)) continue;
                scenes.Add(SVGUtils.OneShapeScene(shape, owner.transform));
                found.Add((child, kind == PictureShapeKind.Gradient));
            }
            foreach (var c in node.children) Walk(c, c.isShapeRun ? owner : c, child);
        }
        foreach (var shape in layer.shapes)
        {
            var kind = PictureLayout.Classify(shape);
            if (kind is not (PictureShapeKind.Solid or PictureShapeKind.Gradient)) continue;
            scenes.Add(SVGUtils.OneShapeScene(shape, layer.transform));
            found.Add((-1, kind == PictureShapeKind.Gradient));
        }
        var own = found.Count;
        for (var k = 0; k < layer.children.Count; k++)
        {
            var first = found.Count;
            var c = layer.children[k];
            Walk(c, c.isShapeRun ? layer : c, k);
            children[k] = (first, found.Count - first);
        }
        var regionCount = scenes.Count;
        if (root.children.Count > 1)
        {
            var lines = new List<Shape>();
            SVGUtils.GetLines(root.children[1], lines, 1.5f);
            var transform = PictureLayout.LineTransform(root.children[1]);
            foreach (var shape in lines) scenes.Add(SVGUtils.OneShapeScene(shape, transform));
        }
        var geometry = ShapeMeshes.TessellateMany(scenes, SVGUtils.GetLowTesselationOptions());

        var points = new List<Vector2>();
        var indices = new List<int>();
        var pieces = new List<Piece>();
        var regions = new Region[regionCount];
        int AddPieces(List<Platform.Vector.Tessellation.VectorUtils.Geometry> geoms)
        {
            var start = pieces.Count;
            foreach (var g in geoms)
            {
                if (g.indices.Length < 3) continue;
                var baseIndex = points.Count;
                var m = g.worldTransform;
                foreach (var v in g.vertices) points.Add(m.MultiplyPoint(v));
                var firstIndex = indices.Count;
                var n = g.indices.Length / 3 * 3;
                for (var i = 0; i < n; i++) indices.Add(g.indices[i] + baseIndex);
                pieces.Add(new Piece(firstIndex, n, g.color, g.fill is not null));
            }
            return pieces.Count - start;
        }
        for (var i = 0; i < regionCount; i++)
        {
            var first = pieces.Count;
            regions[i] = new Region(first, AddPieces(geometry[i]), found[i].child, found[i].gradient);
        }
        var lineFirst = pieces.Count;
        for (var i = regionCount; i < scenes.Count; i++) AddPieces(geometry[i]);
        return new PictureGeometry([.. points], [.. indices], [.. pieces], regions, children, own, (lineFirst, pieces.Count - lineFirst));
    }

    /// <summary>
    /// The regions by shape id, as <see cref="ShapeNumbering"/> numbers them: the layer's own regions, then each
    /// child's in the saved order when it is a whole order of the layer's children (numbered pictures only); in
    /// freestyle gradients take no id.
    /// </summary>
    public List<int> Numbered(IReadOnlyList<int>? order, bool freestyle)
    {
        var ids = new List<int>(regions.Length);
        void Take(int first, int count)
        {
            for (var i = first; i < first + count; i++)
                if (!freestyle || !regions[i].gradient) ids.Add(i);
        }
        Take(0, ownRegions);
        var reorder = !freestyle && order is { Count: > 0 } && order.Count == children.Length && order.All(i => i >= 0 && i < order.Count);
        for (var k = 0; k < children.Length; k++)
        {
            var (first, count) = children[reorder ? order![k] : k];
            Take(first, count);
        }
        return ids;
    }
}
