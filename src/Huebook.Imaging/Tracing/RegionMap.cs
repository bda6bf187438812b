using Huebook.Imaging.Raster;

namespace Huebook.Imaging.Tracing;

/// <summary>
/// The painted canvas split into connected regions (4-connected pixels of one painted source), with
/// regions too small to tap merged into a neighbour.
/// </summary>
public sealed class RegionMap
{
    RegionMap(int size, int[] regions, List<int> sourceOf)
    {
        Size = size;
        Regions = regions;
        SourceOf = sourceOf;
    }

    public int Size { get; }

    /// <summary>Row-major region id per pixel.</summary>
    public int[] Regions { get; }

    /// <summary>The painted source (label) each region came from.</summary>
    public List<int> SourceOf { get; }

    public int Count => SourceOf.Count;

    /// <summary>Splits <paramref name="labels"/> into connected regions. Every pixel must be painted.</summary>
    public static RegionMap FromLabels(int[] labels, int size)
    {
        var regions = new int[labels.Length];
        Array.Fill(regions, -1);
        var sourceOf = new List<int>();
        var stack = new Stack<int>();
        for (var start = 0; start < labels.Length; start++)
        {
            if (regions[start] >= 0) continue;
            var label = labels[start];
            if (label < 0)
                throw new InvalidOperationException($"The picture leaves pixel ({start % size}, {start / size}) unpainted; a background must cover the canvas.");
            var id = sourceOf.Count;
            sourceOf.Add(label);
            regions[start] = id;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                var x = i % size;
                if (x > 0) Visit(i - 1);
                if (x < size - 1) Visit(i + 1);
                if (i >= size) Visit(i - size);
                if (i + size < labels.Length) Visit(i + size);
            }

            void Visit(int j)
            {
                if (regions[j] < 0 && labels[j] == label)
                {
                    regions[j] = id;
                    stack.Push(j);
                }
            }
        }
        return new RegionMap(size, regions, sourceOf);
    }

    /// <summary>
    /// For each region, the radius (pixels) of the largest disc of its pixels, measured to the nearest
    /// pixel of another region or the canvas edge, and the pixel at its centre.
    /// </summary>
    public (float[] Radius, int[] Centre) InscribedCircles()
    {
        var features = new bool[Regions.Length];
        var size = Size;
        var regions = Regions;
        Parallel.For(0, size, y =>
        {
            for (var x = 0; x < size; x++)
            {
                var i = y * size + x;
                var r = regions[i];
                features[i] = x == 0 || y == 0 || x == size - 1 || y == size - 1
                    || regions[i - 1] != r || regions[i + 1] != r || regions[i - size] != r || regions[i + size] != r;
            }
        });
        var distance = DistanceTransform.Compute(features, size, size);
        var radii = new float[Count];
        var centres = new int[Count];
        for (var i = 0; i < distance.Length; i++)
        {
            var r = Regions[i];
            // A boundary pixel's centre lies half a pixel inside the border.
            var d = distance[i] + 0.5f;
            if (d > radii[r])
            {
                radii[r] = d;
                centres[r] = i;
            }
        }
        return (radii, centres);
    }

    /// <summary>
    /// Merges every region whose inscribed radius is below <paramref name="minRadius"/> pixels into the
    /// neighbour it shares the longest border with, until none is left, then numbers the regions again in
    /// reading order. Returns how many regions were merged away. Regions whose sources share a family
    /// (<paramref name="familyOfSource"/>) are preferred partners.
    /// </summary>
    public int MergeSmall(float minRadius, Func<int, int>? familyOfSource = null)
    {
        var merged = 0;
        for (var round = 0; round < 50; round++)
        {
            var (radii, _) = InscribedCircles();
            var small = new bool[Count];
            var any = false;
            for (var r = 0; r < Count; r++)
            {
                small[r] = radii[r] > 0 && radii[r] < minRadius;
                any |= small[r];
            }
            if (!any) break;

            var shared = new Dictionary<long, int>();
            var size = Size;
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var i = y * size + x;
                    var a = Regions[i];
                    if (x + 1 < size) AddPair(a, Regions[i + 1]);
                    if (y + 1 < size) AddPair(a, Regions[i + size]);
                }
            }

            var target = new int[Count];
            for (var r = 0; r < Count; r++) target[r] = r;
            for (var r = 0; r < Count; r++)
            {
                if (!small[r]) continue;
                var best = -1;
                var bestScore = long.MinValue;
                foreach (var (key, length) in shared)
                {
                    if ((int)(key >> 32) != r) continue;
                    var n = (int)(key & 0xFFFFFFFF);
                    // Prefer a neighbour of the same family (a sliver of a motif stays in the motif), then one
                    // that is big enough itself, then the longest shared border, then the lower id.
                    var sameFamily = familyOfSource is not null && familyOfSource(SourceOf[n]) == familyOfSource(SourceOf[r]);
                    var score = (sameFamily ? 1L << 42 : 0) + (small[n] ? 0L : 1L << 41) + ((long)length << 20) - n;
                    if (score > bestScore) { bestScore = score; best = n; }
                }
                if (best >= 0) target[r] = best;
            }
            // Merging only ever grows the regions that stay, so another round is needed only where a
            // small region went into another small one.
            var again = false;
            for (var r = 0; r < Count; r++)
                if (small[r] && target[r] != r && small[target[r]]) again = true;
            // Two small regions choosing each other: the lower id stays, so the pair still merges.
            for (var r = 0; r < Count; r++)
                if (target[r] != r && target[target[r]] == r && r < target[r])
                    target[r] = r;
            for (var r = 0; r < Count; r++)
            {
                var t = r;
                for (var guard = 0; guard < Count && target[t] != t; guard++) t = target[t];
                if (t != r) merged++;
                target[r] = t;
            }
            for (var i = 0; i < Regions.Length; i++) Regions[i] = target[Regions[i]];
            Renumber();
            if (!again) break;

            void AddPair(int a, int b)
            {
                if (a == b) return;
                if (small[a]) Add(a, b);
                if (small[b]) Add(b, a);
            }

            void Add(int from, int to)
            {
                var key = ((long)from << 32) | (uint)to;
                shared[key] = shared.GetValueOrDefault(key) + 1;
            }
        }
        return merged;
    }

    void Renumber()
    {
        var map = new int[Count];
        Array.Fill(map, -1);
        var sources = new List<int>();
        for (var i = 0; i < Regions.Length; i++)
        {
            var r = Regions[i];
            if (map[r] < 0)
            {
                map[r] = sources.Count;
                sources.Add(SourceOf[r]);
            }
            Regions[i] = map[r];
        }
        SourceOf.Clear();
        SourceOf.AddRange(sources);
    }
}
