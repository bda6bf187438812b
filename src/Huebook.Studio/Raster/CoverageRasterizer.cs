using Huebook.Studio.Geometry;

namespace Huebook.Studio.Raster;

/// <summary>
/// Anti-aliased polygon filling: four sample lines per pixel row, each span's horizontal coverage
/// accumulated exactly, so edges get 16+ levels of coverage without a supersampled buffer.
/// </summary>
public static class CoverageRasterizer
{
    const int Samples = 4;

    /// <summary>Receives the coverage (0..1) of every touched pixel of row <paramref name="y"/> in [x0, x1].</summary>
    public delegate void RowHandler(int y, int x0, int x1, float[] coverage);

    /// <summary>Fills <paramref name="contours"/> given in pixel coordinates over a <paramref name="width"/> × <paramref name="height"/> image.</summary>
    public static void Fill(IReadOnlyList<Vec2[]> contours, FillRule rule, int width, int height, RowHandler handler)
    {
        var coverage = new float[width + 1];
        var row = -1;
        int minX = int.MaxValue, maxX = -1;

        void Emit()
        {
            if (row >= 0 && maxX >= minX)
            {
                handler(row, minX, maxX, coverage);
                Array.Clear(coverage, minX, maxX - minX + 1);
            }
            minX = int.MaxValue;
            maxX = -1;
        }

        ScanConverter.Scan(contours, rule, height, Samples, (sample, x0, x1) =>
        {
            var y = sample / Samples;
            if (y != row)
            {
                Emit();
                row = y;
            }
            x0 = Math.Max(0, x0);
            x1 = Math.Min(width, x1);
            if (x1 <= x0) return;
            const float weight = 1f / Samples;
            var i0 = (int)x0;
            var i1 = Math.Min(width - 1, (int)x1);
            if (i0 == i1)
            {
                coverage[i0] += (float)(x1 - x0) * weight;
            }
            else
            {
                coverage[i0] += (float)(i0 + 1 - x0) * weight;
                for (var i = i0 + 1; i < i1; i++) coverage[i] += weight;
                if (i1 < width) coverage[i1] += (float)(x1 - i1) * weight;
            }
            minX = Math.Min(minX, i0);
            maxX = Math.Max(maxX, i1);
        });
        Emit();
    }
}
