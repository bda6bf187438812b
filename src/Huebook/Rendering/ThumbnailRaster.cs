using System.Numerics;
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;

namespace Huebook.Rendering;

/// <summary>
/// Paints a thumbnail straight from a picture's kept triangles, on any thread: the regions in shape-id order in
/// their colours of the moment (white, the picture's own, or a freestyle colour), the lines over them, on white,
/// each pixel supersampled on an n × n grid. The 512-unit picture fills the square image with its y running down,
/// as the off-screen camera frames it. Flat colours are all it draws: a coloured gradient is left to the
/// object path, which bakes gradients into textures.
/// </summary>
public static class ThumbnailRaster
{
    public const float PictureUnits = 512f;

    /// <summary>Samples per axis: 4 a pixel, as the window's multisampled capture takes.</summary>
    public const int SamplesPerAxis = 2;

    /// <summary>True when the picture shows a coloured gradient, which only the object path draws.</summary>
    public static bool NeedsTextures(PictureGeometry geometry, List<int> ids, HashSet<int> coloured, bool freestyle)
    {
        if (freestyle) return false;
        for (var id = 0; id < ids.Count; id++)
            if (geometry.regions[ids[id]].gradient && coloured.Contains(id)) return true;
        return false;
    }

    /// <summary>
    /// The thumbnail as RGBA rows from the top, opaque; null when a coloured gradient needs the object path.
    /// Freestyle regions show the latest colour saved for them, as the colouring view does.
    /// </summary>
    public static byte[]? Paint(PictureGeometry geometry, PlayerArtworkData? record, bool freestyle, int size)
    {
        var ids = geometry.Numbered(freestyle ? null : record?.randomizedOrderList, freestyle);
        var coloured = record is null ? [] : new HashSet<int>(record.coloredShapes);
        if (NeedsTextures(geometry, ids, coloured, freestyle)) return null;
        Dictionary<int, Color>? saved = freestyle && record is not null ? FreestyleColours(record) : null;

        var draws = new List<(int firstIndex, int count, uint colour)>(geometry.pieces.Length);
        for (var id = 0; id < ids.Count; id++)
        {
            var region = geometry.regions[ids[id]];
            Color? fill = null;
            if (freestyle) fill = saved is not null && saved.TryGetValue(id, out var c) ? c : Color.white;
            else if (!coloured.Contains(id)) fill = Color.white;
            for (var p = region.firstPiece; p < region.firstPiece + region.pieceCount; p++)
            {
                var piece = geometry.pieces[p];
                draws.Add((piece.firstIndex, piece.indexCount, Pack(piece.fill && fill is { } f ? f : piece.color)));
            }
        }
        for (var p = geometry.lines.first; p < geometry.lines.first + geometry.lines.count; p++)
        {
            var piece = geometry.pieces[p];
            draws.Add((piece.firstIndex, piece.indexCount, Pack(piece.color)));
        }
        return Rasterise(geometry.points, geometry.indices, draws, size, SamplesPerAxis);
    }

    /// <summary>Each freestyle region's latest parseable colour; later visits append their pairs.</summary>
    static Dictionary<int, Color> FreestyleColours(PlayerArtworkData record)
    {
        var colours = new Dictionary<int, Color>();
        var n = Math.Min(record.coloredShapes.Count, record.freestyleColor.Count);
        for (var i = n - 1; i >= 0; i--)
        {
            var id = record.coloredShapes[i];
            if (colours.ContainsKey(id)) continue;
            try { colours[id] = SVGUtils.HexToColor(record.freestyleColor[i]); }
            catch (FormatException) { colours[id] = Color.white; }
        }
        return colours;
    }

    /// <summary>Premultiplied RGBA in one word, red lowest.</summary>
    static uint Pack(Color c)
    {
        var a = Math.Clamp(c.a, 0f, 1f);
        static uint B(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
        return B(c.r * a) | B(c.g * a) << 8 | B(c.b * a) << 16 | B(a) << 24;
    }

    /// <summary>
    /// Draws the triangle runs in order over white; rows of the image are cut into bands drawn side by side, each
    /// band taking every triangle that reaches it in the same order, so the result does not depend on the bands.
    /// </summary>
    public static byte[] Rasterise(Vector2[] points, int[] indices, List<(int firstIndex, int count, uint colour)> draws, int size, int n, int bands = 0)
    {
        var side = size * n;
        var scale = side / PictureUnits;
        var xs = new float[points.Length];
        var ys = new float[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            xs[i] = points[i].X * scale;
            ys[i] = points[i].Y * scale;
        }
        var samples = new uint[side * side];
        Array.Fill(samples, 0xFFFFFFFFu);
        // Bands pay only for many triangles; a few thousand are quicker on one thread than waking others.
        if (bands <= 0) bands = indices.Length / 3 < 20_000 ? 1 : Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
        var bandRows = (side + bands - 1) / bands;
        Parallel.For(0, bands, b =>
        {
            var top = b * bandRows;
            var bottom = Math.Min(side, top + bandRows) - 1;
            foreach (var (first, count, colour) in draws)
                for (var t = first; t < first + count; t += 3)
                    Triangle(samples, side, top, bottom, xs, ys, indices[t], indices[t + 1], indices[t + 2], colour);
        });
        var rgba = new byte[size * size * 4];
        var inv = 1f / (n * n);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                uint r = 0, g = 0, bl = 0;
                for (var j = 0; j < n; j++)
                {
                    var row = (y * n + j) * side + x * n;
                    for (var i = 0; i < n; i++)
                    {
                        var s = samples[row + i];
                        r += s & 0xFF;
                        g += (s >> 8) & 0xFF;
                        bl += (s >> 16) & 0xFF;
                    }
                }
                var o = (y * size + x) * 4;
                rgba[o] = (byte)(r * inv + 0.5f);
                rgba[o + 1] = (byte)(g * inv + 0.5f);
                rgba[o + 2] = (byte)(bl * inv + 0.5f);
                rgba[o + 3] = 255;
            }
        return rgba;
    }

    static void Triangle(uint[] samples, int side, int top, int bottom, float[] xs, float[] ys, int i0, int i1, int i2, uint colour)
    {
        float x0 = xs[i0], y0 = ys[i0], x1 = xs[i1], y1 = ys[i1], x2 = xs[i2], y2 = ys[i2];
        var minY = Math.Max(top, (int)MathF.Floor(MathF.Min(y0, MathF.Min(y1, y2))));
        var maxY = Math.Min(bottom, (int)MathF.Ceiling(MathF.Max(y0, MathF.Max(y1, y2))));
        if (minY > maxY) return;
        var area = (x1 - x0) * (y2 - y0) - (y1 - y0) * (x2 - x0);
        if (area == 0 || !float.IsFinite(area)) return;
        if (area < 0) (x1, y1, x2, y2) = (x2, y2, x1, y1);
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(x0, MathF.Min(x1, x2))));
        var maxX = Math.Min(side - 1, (int)MathF.Ceiling(MathF.Max(x0, MathF.Max(x1, x2))));
        if (minX > maxX) return;
        // Edge functions stepped per sample; samples on a right or bottom edge belong to the neighbour, so a
        // shared edge is covered once and a see-through colour is not blended twice there.
        float a0 = y1 - y2, b0 = x2 - x1, a1 = y2 - y0, b1 = x0 - x2, a2 = y0 - y1, b2 = x1 - x0;
        bool t0 = (a0 == 0 && b0 < 0) || a0 > 0, t1 = (a1 == 0 && b1 < 0) || a1 > 0, t2 = (a2 == 0 && b2 < 0) || a2 > 0;
        float sx = minX + 0.5f, sy = minY + 0.5f;
        var row0 = (x2 - x1) * (sy - y1) - (y2 - y1) * (sx - x1);
        var row1 = (x0 - x2) * (sy - y2) - (y0 - y2) * (sx - x2);
        var row2 = (x1 - x0) * (sy - y0) - (y1 - y0) * (sx - x0);
        var opaque = colour >> 24 == 255;
        var keep = 255 - (colour >> 24);
        for (var y = minY; y <= maxY; y++)
        {
            // Only the run of samples between the edges is visited: the slivers a large region with many holes
            // triangulates into span the picture, and their boxes would cost far more than their area.
            float lo = minX, hi = maxX;
            if (!Span(row0, a0, minX, ref lo, ref hi) || !Span(row1, a1, minX, ref lo, ref hi) || !Span(row2, a2, minX, ref lo, ref hi)) goto next;
            var start = Math.Max(minX, (int)MathF.Floor(lo) - 1);
            var end = Math.Min(maxX, (int)MathF.Ceiling(hi) + 1);
            float w0 = row0 + a0 * (start - minX), w1 = row1 + a1 * (start - minX), w2 = row2 + a2 * (start - minX);
            var line = y * side;
            for (var x = start; x <= end; x++)
            {
                if ((w0 > 0 || (w0 == 0 && t0)) && (w1 > 0 || (w1 == 0 && t1)) && (w2 > 0 || (w2 == 0 && t2)))
                {
                    ref var dst = ref samples[line + x];
                    dst = opaque ? colour : Blend(colour, dst, keep);
                }
                w0 += a0;
                w1 += a1;
                w2 += a2;
            }
        next:
            row0 += b0;
            row1 += b1;
            row2 += b2;
        }
    }

    /// <summary>
    /// Narrows the sample columns [lo, hi] to where one edge function, <paramref name="atLeft"/> at column
    /// <paramref name="left"/> and growing by <paramref name="step"/> a column, is not negative; false when nothing is left.
    /// </summary>
    static bool Span(float atLeft, float step, int left, ref float lo, ref float hi)
    {
        if (step == 0) return atLeft >= 0;
        var zero = left - atLeft / step;
        if (step > 0) lo = MathF.Max(lo, zero);
        else hi = MathF.Min(hi, zero);
        return lo <= hi + 2;
    }

    static uint Blend(uint src, uint dst, uint keep)
    {
        uint result = 0;
        for (var shift = 0; shift < 32; shift += 8)
        {
            var v = ((src >> shift) & 0xFF) + (((dst >> shift) & 0xFF) * keep + 127) / 255;
            result |= Math.Min(v, 255u) << shift;
        }
        return result;
    }
}
