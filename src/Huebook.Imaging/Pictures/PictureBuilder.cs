using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Raster;
using Huebook.Imaging.Tracing;

namespace Huebook.Imaging.Pictures;

/// <summary>
/// Turns an <see cref="Artwork"/> into a picture of regions. The shapes are painted on a fine label
/// raster; connected areas of one fill become regions; regions too small to tap join a neighbour; the
/// borders are traced once and fitted with curves; each region gets its marker at its pole of inaccessibility.
/// Working on a raster makes the regions tile the picture exactly, whatever the generators overlap.
/// </summary>
public static class PictureBuilder
{
    public const int PixelsPerUnit = 4;

    /// <summary>Regions must hold a circle of this diameter (units) to be tapped comfortably.</summary>
    public const double MinDiameter = 6;

    // Merging is decided on the raster with some margin (a radius of 0.6 of the diameter wanted), since
    // fitting moves borders a little.
    const double MergeMargin = 0.6;

    /// <summary>
    /// Builds the picture; regions that cannot hold a circle of <paramref name="minDiameter"/> units join a
    /// neighbour. Only benchmark pictures ask for less than <see cref="MinDiameter"/>. <paramref name="stageDone"/>
    /// hears the name of each stage as it ends, for benchmark figures.
    /// </summary>
    public static BuiltPicture Build(Artwork artwork, double minDiameter = MinDiameter, Action<string>? stageDone = null)
    {
        var canvas = new LabelCanvas(PixelsPerUnit);
        var sources = new List<(int Operation, int Cell)>();
        var sourceIds = new Dictionary<(int, int), int>();
        var operations = artwork.Operations;
        for (var o = 0; o < operations.Count; o++)
        {
            var op = operations[o];
            if (op.Clip is null && op.CellOf is null)
            {
                // A plain fill: one source, whole runs at a time.
                if (!sourceIds.TryGetValue((o, 0), out var only))
                {
                    only = sources.Count;
                    sources.Add((o, 0));
                    sourceIds.Add((o, 0), only);
                }
                canvas.Paint(op.Shape, only);
                continue;
            }
            var clip = op.Clip is null ? null : canvas.Mask(op.Clip);
            var labels = canvas.Labels;
            var size = canvas.Size;
            var index = o;
            int lastCell = int.MinValue, lastId = -1;
            canvas.ForEachPixel(op.Shape, (x, y) =>
            {
                var i = y * size + x;
                if (clip is not null && !clip[i]) return;
                var cell = op.CellOf?.Invoke(canvas.PixelCentre(x, y)) ?? 0;
                if (cell < 0) return;
                if (cell != lastCell)
                {
                    if (!sourceIds.TryGetValue((index, cell), out lastId))
                    {
                        lastId = sources.Count;
                        sources.Add((index, cell));
                        sourceIds.Add((index, cell), lastId);
                    }
                    lastCell = cell;
                }
                labels[i] = lastId;
            });
        }
        stageDone?.Invoke("paint");
        var map = RegionMap.FromLabels(canvas.Labels, canvas.Size);
        map.MergeSmall((float)(minDiameter * MergeMargin * PixelsPerUnit), source => operations[sources[source].Operation].Group);
        stageDone?.Invoke("regions");
        var chains = BorderTracer.Trace(map);
        stageDone?.Invoke("trace");
        var edges = EdgeFitter.Fit(chains, PixelsPerUnit);
        stageDone?.Invoke("fit");
        Paint PaintOf(int region)
        {
            var (op, cell) = sources[map.SourceOf[region]];
            return operations[op].PaintOf(cell);
        }
        int OperationOf(int region) => sources[map.SourceOf[region]].Operation;

        foreach (var edge in edges)
        {
            if (edge.RegionA < 0)
            {
                edge.Weight = LineWeight.Frame;
                continue;
            }
            var a = OperationOf(edge.RegionA);
            var b = OperationOf(edge.RegionB);
            // A border is the outline of the shape painted on top, so it takes that shape's weight.
            edge.Weight = a == b ? operations[a].SplitWeight : operations[Math.Max(a, b)].Weight;
        }

        var incident = new List<int>[map.Count];
        for (var r = 0; r < map.Count; r++) incident[r] = [];
        for (var e = 0; e < edges.Count; e++)
        {
            if (edges[e].RegionA >= 0) incident[edges[e].RegionA].Add(e);
            incident[edges[e].RegionB].Add(e);
        }

        // The raster's deepest pixel is within a pixel or two of the true pole; a local search finds it.
        var (_, deepest) = map.InscribedCircles();
        // Regions are outlined and searched independently of each other, so they run in parallel.
        var found = new (List<RegionLoop> Loops, Vec2 Pole, double Radius)[map.Count];
        Parallel.For(0, map.Count, r =>
        {
            var loops = AssembleLoops(edges, incident[r], r);
            var polygons = loops.Select(l => l.Flatten()).ToList();
            var estimate = canvas.PixelCentre(deepest[r] % map.Size, deepest[r] / map.Size);
            var (pole, radius) = Polylabel.Find(polygons, 0.1, estimate, 3);
            found[r] = (loops, pole, radius);
        });
        var regions = new List<PictureRegion>();
        for (var r = 0; r < map.Count; r++)
        {
            var (loops, pole, radius) = found[r];
            if (radius * 2 < minDiameter)
                throw new InvalidOperationException($"Region {r} holds only a {radius * 2:0.0}-unit circle at {pole}.");
            regions.Add(new PictureRegion(r, PaintOf(r), operations[OperationOf(r)].Group, loops, pole, radius));
        }
        // Units follow the painting order of their groups; regions inside a unit keep reading order.
        var groupOrder = new Dictionary<int, int>();
        foreach (var op in operations) groupOrder.TryAdd(op.Group, groupOrder.Count);
        var ordered = regions.OrderBy(r => groupOrder[r.Group]).ThenBy(r => r.Id).ToList();

        CheckMarkerColour(ordered);
        stageDone?.Invoke("markers");
        return new BuiltPicture(ordered, edges, artwork);
    }

    static List<RegionLoop> AssembleLoops(List<FittedEdge> edges, List<int> incident, int region)
    {
        var used = new HashSet<int>();
        var loops = new List<RegionLoop>();
        var atNode = new Dictionary<long, List<int>>();
        foreach (var e in incident)
        {
            Add(edges[e].StartNode, e);
            if (edges[e].EndNode != edges[e].StartNode) Add(edges[e].EndNode, e);
        }
        foreach (var first in incident)
        {
            if (!used.Add(first)) continue;
            var start = edges[first].StartNode;
            var segments = new List<PathSegment>(edges[first].Segments);
            var current = edges[first].EndNode;
            // Around every corner a region's border passes an even number of times, so the walk always
            // closes; at a corner the region touches twice, any continuation gives the same even-odd area.
            while (current != start)
            {
                var next = atNode[current].FirstOrDefault(e => !used.Contains(e), -1);
                if (next < 0)
                    throw new InvalidOperationException($"The border of region {region} does not close.");
                used.Add(next);
                if (edges[next].StartNode == current)
                {
                    segments.AddRange(edges[next].Segments);
                    current = edges[next].EndNode;
                }
                else
                {
                    segments.AddRange(edges[next].ReversedSegments());
                    current = edges[next].StartNode;
                }
            }
            loops.Add(new RegionLoop(edges[first].Start, segments));
        }
        return loops;

        void Add(long node, int e)
        {
            if (!atNode.TryGetValue(node, out var list)) atNode[node] = list = [];
            list.Add(e);
        }
    }

    static void CheckMarkerColour(List<PictureRegion> regions)
    {
        // A magenta region would be read as a marker and break the numbering of everything after it.
        foreach (var region in regions)
        {
            var stops = region.Paint is LinearPaint g ? g.Stops : [region.Paint.PaletteColour];
            if (stops.Any(c => c == Rgb.Magenta))
                throw new InvalidOperationException($"Region {region.Id} is painted with the marker colour {Rgb.Magenta}.");
        }
    }
}
