using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;
using Huebook.Imaging.Pictures;
using Huebook.Platform.Graphics;

namespace Huebook.Imaging.RasterImport;

/// <summary>How the photo's colours are reduced to the palette.</summary>
public enum ColourReduction
{
    /// <summary>k-means in OKLab: colours where the photo has most of them, the usual choice.</summary>
    KMeans,

    /// <summary>Median cut in OKLab: boxes of colour split at their median, which keeps small bright areas.</summary>
    MedianCut,
}

/// <summary>What a raster import asks for.</summary>
public sealed record RasterImportOptions
{
    /// <summary>Palette colours, 2 to 32.</summary>
    public int Colours { get; init; } = 12;

    /// <summary>How the colours are found.</summary>
    public ColourReduction Reduction { get; init; } = ColourReduction.KMeans;

    /// <summary>
    /// Where the square is cut from an image that is not square, along its longer side: 0 at the left or top
    /// edge, 0.5 in the middle, 1 at the right or bottom edge.
    /// </summary>
    public double CropAt { get; init; } = 0.5;

    /// <summary>Keeps the whole image, with a white margin on its short sides, instead of cutting a square.</summary>
    public bool FitWhole { get; init; }

    /// <summary>About how many regions the picture should have at most; facets are merged down to it.</summary>
    public int MaxRegions { get; init; } = 300;

    /// <summary>Side of the square working grid the photo is reduced to; finer keeps more detail but costs time.</summary>
    public int Grid { get; init; } = 256;

    /// <summary>Seed of the k-means start, so one image always gives the same picture.</summary>
    public ulong Seed { get; init; } = 1;
}

/// <summary>The picture made from an image, and how many regions and colours it has.</summary>
public sealed record RasterImportResult(string Svg, int Regions, int Colours, int Facets);

/// <summary>
/// Turns a photo or raster artwork (PNG, JPEG) into a picture: a square of it (the centre one unless asked
/// otherwise, or the whole image on a white margin) is reduced to a working grid, its colours are clustered
/// in OKLab (k-means or median cut), borders are smoothed with a majority filter, facets
/// smaller than a tap or beyond the wanted count join their closest-coloured neighbour, and the label grid
/// is handed to <see cref="PictureBuilder"/>, which traces and fits the borders and puts each number at its
/// region's pole of inaccessibility. No console or file access: callers pass bytes and get text.
/// </summary>
public static class RasterImporter
{
    /// <summary>Decodes PNG or JPEG bytes and imports them. Throws <see cref="FormatException"/> for anything else.</summary>
    public static RasterImportResult Import(byte[] encoded, RasterImportOptions options, StageClock? clock = null)
    {
        // Decoded as the app decodes pictures' images, with its bound on the pixel count.
        if (!Texture2D.TryDecode(encoded, out var width, out var height, out var rgba))
            throw new FormatException($"The image cannot be read as PNG or JPEG of at most {ImageLimits.MaxPixels / 1_000_000} megapixels.");
        clock?.Mark("decode");
        // Reduced straight from the decoder's RGBA: a 12-megapixel copy to RGB would cost 36 MB and a pass.
        return Import(rgba, 4, width, height, options, clock);
    }

    /// <summary>Imports 8-bit RGB pixels, rows from the top.</summary>
    public static RasterImportResult Import(byte[] rgb, int width, int height, RasterImportOptions options, StageClock? clock = null) =>
        Import(rgb, 3, width, height, options, clock);

    static RasterImportResult Import(byte[] pixels, int channels, int width, int height, RasterImportOptions options, StageClock? clock)
    {
        if (options.Colours is < 2 or > 32) throw new ArgumentOutOfRangeException(nameof(options), "Colours must be 2 to 32.");
        if (options.MaxRegions < 2) throw new ArgumentOutOfRangeException(nameof(options), "MaxRegions must be at least 2.");
        if (options.CropAt is < 0 or > 1 || double.IsNaN(options.CropAt)) throw new ArgumentOutOfRangeException(nameof(options), "CropAt must be 0 to 1.");
        if (width < 8 || height < 8) throw new FormatException($"The image is {width} × {height}; at least 8 × 8 is needed.");
        var n = options.Grid;
        var lab = Reduce(pixels, channels, width, height, n, options.FitWhole ? -1 : options.CropAt);
        clock?.Mark("reduce");
        // Two box blurs take out sensor noise and film grain, which would otherwise fray every border.
        lab = Blur(Blur(lab, n), n);
        clock?.Mark("blur");
        var (labels, centres) = options.Reduction == ColourReduction.MedianCut
            ? MedianCut(lab, n, options.Colours)
            : KMeans(lab, n, options.Colours, new SeededRandom(options.Seed));
        clock?.Mark(options.Reduction == ColourReduction.MedianCut ? "median cut" : "k-means");
        for (var pass = 0; pass < 2; pass++) labels = Majority(labels, n);
        clock?.Mark("majority");
        var facets = MergeFacets(labels, lab, centres, n, options.MaxRegions);
        clock?.Mark("facets");

        var palette = centres.Select(c => Palettes.Safe(new OkLch(c.L, Math.Sqrt(c.A * c.A + c.B * c.B), Hue(c)).ToRgb())).ToArray();
        var fine = FineLabels(labels, n);
        var side = 512 * PictureBuilder.PixelsPerUnit;
        var art = new Artwork();
        // The builder asks for each fine pixel's centre; the labels were worked out for all of them at once.
        art.FillCells(Shapes.Canvas(), p =>
        {
            var x = Math.Clamp((int)(p.X * PictureBuilder.PixelsPerUnit), 0, side - 1);
            var y = Math.Clamp((int)(p.Y * PictureBuilder.PixelsPerUnit), 0, side - 1);
            return fine[y * side + x];
        }, k => palette[k], LineWeight.Normal, LineWeight.Normal);
        clock?.Mark("upscale");
        var built = PictureBuilder.Build(art, stageDone: clock is null ? null : clock.Mark);
        var svg = PictureSvgWriter.Write(built);
        clock?.Mark("write");
        return new RasterImportResult(svg, built.Regions.Count, built.PaletteHex.Count, facets);
    }

    /// <summary>
    /// The grid's labels on the builder's fine raster. Each fine pixel takes the label that weighs most among
    /// the four grid pixels round it, so borders follow the grid's diagonals instead of its staircase.
    /// </summary>
    static int[] FineLabels(int[] labels, int n)
    {
        var side = 512 * PictureBuilder.PixelsPerUnit;
        var fine = new int[side * side];
        var scale = n / (double)side;
        Parallel.For(0, side, fy =>
        {
            Span<int> ids = stackalloc int[4];
            Span<double> w = stackalloc double[4];
            var gy = (fy + 0.5) * scale - 0.5;
            var y0 = Math.Clamp((int)Math.Floor(gy), 0, n - 1);
            var y1 = Math.Min(n - 1, y0 + 1);
            var ty = Math.Clamp(gy - y0, 0, 1);
            for (var fx = 0; fx < side; fx++)
            {
                var gx = (fx + 0.5) * scale - 0.5;
                var x0 = Math.Clamp((int)Math.Floor(gx), 0, n - 1);
                var x1 = Math.Min(n - 1, x0 + 1);
                var tx = Math.Clamp(gx - x0, 0, 1);
                ids[0] = labels[y0 * n + x0]; ids[1] = labels[y0 * n + x1]; ids[2] = labels[y1 * n + x0]; ids[3] = labels[y1 * n + x1];
                w[0] = (1 - tx) * (1 - ty); w[1] = tx * (1 - ty); w[2] = (1 - tx) * ty; w[3] = tx * ty;
                var best = ids[0];
                var bestWeight = -1.0;
                for (var i = 0; i < 4; i++)
                {
                    double total = 0;
                    for (var j = 0; j < 4; j++) if (ids[j] == ids[i]) total += w[j];
                    if (total > bestWeight) (best, bestWeight) = (ids[i], total);
                }
                fine[fy * side + fx] = best;
            }
        });
        return fine;
    }

    readonly record struct Lab(double L, double A, double B);

    static double Hue(Lab c)
    {
        var h = Math.Atan2(c.B, c.A) * 180 / Math.PI;
        return h < 0 ? h + 360 : h;
    }

    /// <summary>
    /// A square of the image averaged down to n × n, in OKLab: cut at <paramref name="cropAt"/> along the
    /// longer side, or, when it is negative, the square round the whole image with white beyond its edges.
    /// </summary>
    static Lab[] Reduce(byte[] pixels, int channels, int width, int height, int n, double cropAt)
    {
        var fit = cropAt < 0;
        var side = fit ? Math.Max(width, height) : Math.Min(width, height);
        var left = fit ? (width - side) / 2 : (int)((width - side) * cropAt);
        var top = fit ? (height - side) / 2 : (int)((height - side) * cropAt);
        var sums = new double[n * n * 3];
        var counts = new int[n * n];
        Parallel.For(0, n, gy =>
        {
            var y0 = top + (int)((long)gy * side / n);
            var y1 = top + (int)((long)(gy + 1) * side / n);
            for (var y = y0; y < Math.Max(y1, y0 + 1); y++)
            {
                var row = (long)y * width * channels;
                for (var gx = 0; gx < n; gx++)
                {
                    var x0 = left + (int)((long)gx * side / n);
                    var x1 = Math.Max(left + (int)((long)(gx + 1) * side / n), x0 + 1);
                    if (y < 0 || y >= height || x1 <= 0 || x0 >= width)
                    {
                        // Beyond the image: the margin of a fitted picture is paper white.
                        var margin = gy * n + gx;
                        sums[margin * 3] += 255.0 * (x1 - x0); sums[margin * 3 + 1] += 255.0 * (x1 - x0); sums[margin * 3 + 2] += 255.0 * (x1 - x0);
                        counts[margin] += x1 - x0;
                        continue;
                    }
                    if (x0 < 0 || x1 > width)
                    {
                        var inside = Math.Min(x1, width) - Math.Max(x0, 0);
                        var outside = x1 - x0 - inside;
                        var edge = gy * n + gx;
                        sums[edge * 3] += 255.0 * outside; sums[edge * 3 + 1] += 255.0 * outside; sums[edge * 3 + 2] += 255.0 * outside;
                        counts[edge] += outside;
                        x0 = Math.Max(x0, 0);
                        x1 = Math.Min(x1, width);
                    }
                    long r = 0, g = 0, b = 0;
                    for (var x = x0; x < x1; x++)
                    {
                        var i = row + x * channels;
                        r += pixels[i]; g += pixels[i + 1]; b += pixels[i + 2];
                    }
                    var cell = gy * n + gx;
                    sums[cell * 3] += r; sums[cell * 3 + 1] += g; sums[cell * 3 + 2] += b;
                    counts[cell] += x1 - x0;
                }
            }
        });
        var lab = new Lab[n * n];
        for (var i = 0; i < lab.Length; i++)
        {
            var c = counts[i];
            var lch = OkLch.FromRgb(new Rgb((byte)(sums[i * 3] / c), (byte)(sums[i * 3 + 1] / c), (byte)(sums[i * 3 + 2] / c)));
            var h = lch.H * Math.PI / 180;
            lab[i] = new Lab(lch.L, lch.C * Math.Cos(h), lch.C * Math.Sin(h));
        }
        return lab;
    }

    static double Distance2(Lab a, Lab b) => (a.L - b.L) * (a.L - b.L) + (a.A - b.A) * (a.A - b.A) + (a.B - b.B) * (a.B - b.B);

    /// <summary>
    /// k-means with a k-means++ start; returns each pixel's cluster and the cluster centres. The centres are
    /// found on every other pixel of every other row (the blurred grid changes little from one pixel to the
    /// next) and stop moving once hardly any sample changes cluster; then every pixel takes its nearest centre.
    /// </summary>
    static (int[] Labels, Lab[] Centres) KMeans(Lab[] pixels, int n, int k, SeededRandom random)
    {
        var sample = new Lab[((n + 1) / 2) * ((n + 1) / 2)];
        for (int y = 0, s = 0; y < n; y += 2)
            for (var x = 0; x < n; x += 2) sample[s++] = pixels[y * n + x];
        var centres = new List<Lab> { sample[random.Next(sample.Length)] };
        var nearest = new double[sample.Length];
        for (var i = 0; i < sample.Length; i++) nearest[i] = Distance2(sample[i], centres[0]);
        while (centres.Count < k)
        {
            var total = 0.0;
            foreach (var d in nearest) total += d;
            if (total <= 1e-12) break;
            var pick = random.NextDouble() * total;
            var index = 0;
            for (; index < sample.Length - 1 && pick > nearest[index]; index++) pick -= nearest[index];
            var chosen = sample[index];
            centres.Add(chosen);
            for (var i = 0; i < sample.Length; i++) nearest[i] = Math.Min(nearest[i], Distance2(sample[i], chosen));
        }
        var result = centres.ToArray();
        var sampleLabels = new int[sample.Length];
        var sums = new double[result.Length * 3];
        var counts = new int[result.Length];
        for (var iteration = 0; iteration < 12; iteration++)
        {
            var changed = 0;
            for (var i = 0; i < sample.Length; i++)
            {
                var best = Nearest(sample[i], result);
                if (sampleLabels[i] != best || iteration == 0) { sampleLabels[i] = best; changed++; }
            }
            Array.Clear(sums);
            Array.Clear(counts);
            for (var i = 0; i < sample.Length; i++)
            {
                var c = sampleLabels[i];
                sums[c * 3] += sample[i].L; sums[c * 3 + 1] += sample[i].A; sums[c * 3 + 2] += sample[i].B;
                counts[c]++;
            }
            for (var c = 0; c < result.Length; c++)
                if (counts[c] > 0) result[c] = new Lab(sums[c * 3] / counts[c], sums[c * 3 + 1] / counts[c], sums[c * 3 + 2] / counts[c]);
            // Once one sample in a thousand moves, the centres are as good as the majority filter will notice.
            if (iteration > 0 && changed * 1000 <= sample.Length) break;
        }
        var labels = new int[pixels.Length];
        Parallel.For(0, n, y =>
        {
            for (var i = y * n; i < (y + 1) * n; i++) labels[i] = Nearest(pixels[i], result);
        });
        return (labels, result);
    }

    /// <summary>
    /// Median cut: starting from one box round every colour, the box with the most spread (its widest side
    /// times its pixel count) is split at the median of that side until there are k boxes or none can split.
    /// The boxes' means are the centres, and every pixel takes its nearest one, as after k-means.
    /// </summary>
    static (int[] Labels, Lab[] Centres) MedianCut(Lab[] pixels, int n, int k)
    {
        var boxes = new List<int[]> { Enumerable.Range(0, pixels.Length).ToArray() };
        while (boxes.Count < k)
        {
            var (best, axis, score) = (-1, 0, 0.0);
            for (var b = 0; b < boxes.Count; b++)
            {
                if (boxes[b].Length < 2) continue;
                var (widest, extent) = WidestAxis(pixels, boxes[b]);
                var weight = extent * boxes[b].Length;
                if (weight > score) (best, axis, score) = (b, widest, weight);
            }
            if (best < 0 || score <= 1e-9) break;
            var box = boxes[best];
            // Stable order by the axis, with the index breaking ties, so one image always splits the same way.
            var sorted = box.OrderBy(i => Component(pixels[i], axis)).ThenBy(i => i).ToArray();
            var half = sorted.Length / 2;
            boxes[best] = sorted[..half];
            boxes.Add(sorted[half..]);
        }
        var centres = boxes.Select(box =>
        {
            double l = 0, a = 0, bb = 0;
            foreach (var i in box) { l += pixels[i].L; a += pixels[i].A; bb += pixels[i].B; }
            return new Lab(l / box.Length, a / box.Length, bb / box.Length);
        }).ToArray();
        var labels = new int[pixels.Length];
        Parallel.For(0, n, y =>
        {
            for (var i = y * n; i < (y + 1) * n; i++) labels[i] = Nearest(pixels[i], centres);
        });
        return (labels, centres);
    }

    static double Component(Lab c, int axis) => axis switch { 0 => c.L, 1 => c.A, _ => c.B };

    static (int Axis, double Extent) WidestAxis(Lab[] pixels, int[] box)
    {
        Span<double> low = [double.MaxValue, double.MaxValue, double.MaxValue];
        Span<double> high = [double.MinValue, double.MinValue, double.MinValue];
        foreach (var i in box)
            for (var axis = 0; axis < 3; axis++)
            {
                var v = Component(pixels[i], axis);
                low[axis] = Math.Min(low[axis], v);
                high[axis] = Math.Max(high[axis], v);
            }
        var widest = 0;
        for (var axis = 1; axis < 3; axis++)
            if (high[axis] - low[axis] > high[widest] - low[widest]) widest = axis;
        return (widest, high[widest] - low[widest]);
    }

    static int Nearest(Lab p, Lab[] centres)
    {
        var best = 0;
        var bestDistance = double.MaxValue;
        for (var c = 0; c < centres.Length; c++)
        {
            var d = Distance2(p, centres[c]);
            if (d < bestDistance) (best, bestDistance) = (c, d);
        }
        return best;
    }

    static Lab[] Blur(Lab[] pixels, int n)
    {
        var result = new Lab[pixels.Length];
        Parallel.For(0, n, y =>
        {
            for (var x = 0; x < n; x++)
            {
                double l = 0, a = 0, b = 0;
                var count = 0;
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var (nx, ny) = (x + dx, y + dy);
                        if (nx < 0 || ny < 0 || nx >= n || ny >= n) continue;
                        var p = pixels[ny * n + nx];
                        l += p.L; a += p.A; b += p.B;
                        count++;
                    }
                result[y * n + x] = new Lab(l / count, a / count, b / count);
            }
        });
        return result;
    }

    /// <summary>Each pixel takes the label most of its 3 × 3 neighbourhood has, which rounds off ragged borders.</summary>
    static int[] Majority(int[] labels, int n)
    {
        var result = new int[labels.Length];
        Parallel.For(0, n, y =>
        {
            Span<int> seen = stackalloc int[9];
            Span<int> votes = stackalloc int[9];
            for (var x = 0; x < n; x++)
            {
                var kinds = 0;
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var label = labels[Math.Clamp(y + dy, 0, n - 1) * n + Math.Clamp(x + dx, 0, n - 1)];
                        var at = seen[..kinds].IndexOf(label);
                        if (at < 0) { seen[kinds] = label; votes[kinds++] = 1; }
                        else votes[at]++;
                    }
                var own = labels[y * n + x];
                var best = own;
                var bestVotes = votes[seen[..kinds].IndexOf(own)];
                for (var i = 0; i < kinds; i++)
                    if (votes[i] > bestVotes) (best, bestVotes) = (seen[i], votes[i]);
                result[y * n + x] = best;
            }
        });
        return result;
    }

    /// <summary>
    /// Joins facets (connected areas of one label) into the neighbour closest in colour, smallest first:
    /// every facet too small to tap, then more until at most <paramref name="maxFacets"/> remain. Returns the count left.
    /// </summary>
    static int MergeFacets(int[] labels, Lab[] pixels, Lab[] centres, int n, int maxFacets)
    {
        // A facet should hold about a 12-unit disc, comfortably more than a tap needs; on the grid that is this many pixels.
        var minArea = Math.Max(4, (int)(Math.PI * Math.Pow(6 * n / 512.0, 2) * 1.5));
        while (true)
        {
            var (facet, count, sizes) = Components(labels, n);
            var order = Enumerable.Range(0, count).OrderBy(f => sizes[f]).ToList();
            var excess = count - maxFacets;
            var small = order.TakeWhile(f => sizes[f] < minArea).Count();
            var toMerge = Math.Max(small, excess);
            if (toMerge <= 0) return count;
            // Merge up to a quarter of the facets in one round (never two neighbours at once), then look again.
            var labelOf = new int[count];
            for (var i = 0; i < labels.Length; i++) labelOf[facet[i]] = labels[i];
            var neighbours = new Dictionary<int, int>[count];
            for (var y = 0; y < n; y++)
                for (var x = 0; x < n; x++)
                {
                    var a = facet[y * n + x];
                    if (x + 1 < n) Link(a, facet[y * n + x + 1]);
                    if (y + 1 < n) Link(a, facet[(y + 1) * n + x]);
                }
            var touched = new bool[count];
            var target = new int[count];
            Array.Fill(target, -1);
            var merged = 0;
            foreach (var f in order.Take(Math.Max(1, Math.Min(toMerge, count / 4 + 1))))
            {
                if (touched[f] || neighbours[f] is null) continue;
                var best = -1;
                var bestDistance = double.MaxValue;
                foreach (var (g, _) in neighbours[f])
                {
                    var d = Distance2(centres[labelOf[f]], centres[labelOf[g]]);
                    if (d < bestDistance) (best, bestDistance) = (g, d);
                }
                if (best < 0 || touched[best]) continue;
                target[f] = labelOf[best];
                touched[f] = touched[best] = true;
                merged++;
            }
            if (merged == 0) return count;
            for (var i = 0; i < labels.Length; i++)
                if (target[facet[i]] >= 0) labels[i] = target[facet[i]];

            void Link(int a, int b)
            {
                if (a == b) return;
                (neighbours[a] ??= [])[b] = neighbours[a].GetValueOrDefault(b) + 1;
                (neighbours[b] ??= [])[a] = neighbours[b].GetValueOrDefault(a) + 1;
            }
        }
    }

    static (int[] Facet, int Count, List<int> Sizes) Components(int[] labels, int n)
    {
        var facet = new int[labels.Length];
        Array.Fill(facet, -1);
        var sizes = new List<int>();
        var stack = new Stack<int>();
        for (var start = 0; start < labels.Length; start++)
        {
            if (facet[start] >= 0) continue;
            var id = sizes.Count;
            var size = 0;
            facet[start] = id;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                size++;
                var x = i % n;
                var y = i / n;
                if (x > 0) Visit(i - 1);
                if (x + 1 < n) Visit(i + 1);
                if (y > 0) Visit(i - n);
                if (y + 1 < n) Visit(i + n);
            }
            sizes.Add(size);

            void Visit(int j)
            {
                if (facet[j] >= 0 || labels[j] != labels[start]) return;
                facet[j] = id;
                stack.Push(j);
            }
        }
        return (facet, sizes.Count, sizes);
    }
}
