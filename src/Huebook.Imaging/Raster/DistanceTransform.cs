namespace Huebook.Imaging.Raster;

/// <summary>Exact Euclidean distance transform (Felzenszwalb and Huttenlocher), in pixels.</summary>
public static class DistanceTransform
{
    /// <summary>For every pixel, the distance to the nearest pixel where <paramref name="isFeature"/> is true.</summary>
    public static float[] Compute(bool[] isFeature, int width, int height)
    {
        const double infinity = 1e20;
        var grid = new double[width * height];
        Parallel.For(0, height, y =>
        {
            for (var i = y * width; i < (y + 1) * width; i++) grid[i] = isFeature[i] ? 0 : infinity;
        });

        // Columns, then rows, each independent of the others, so they run in parallel with identical results.
        Parallel.For(0, width, () => new Buffers(height), (x, _, b) =>
        {
            for (var y = 0; y < height; y++) b.F[y] = grid[y * width + x];
            OneDimension(b.F, height, b.D, b.V, b.Z);
            for (var y = 0; y < height; y++) grid[y * width + x] = b.D[y];
            return b;
        }, _ => { });
        Parallel.For(0, height, () => new Buffers(width), (y, _, b) =>
        {
            Array.Copy(grid, y * width, b.F, 0, width);
            OneDimension(b.F, width, b.D, b.V, b.Z);
            Array.Copy(b.D, 0, grid, y * width, width);
            return b;
        }, _ => { });
        var result = new float[grid.Length];
        Parallel.For(0, height, y =>
        {
            for (var i = y * width; i < (y + 1) * width; i++) result[i] = (float)Math.Sqrt(grid[i]);
        });
        return result;
    }

    sealed class Buffers(int n)
    {
        public readonly double[] F = new double[n];
        public readonly double[] D = new double[n];
        public readonly int[] V = new int[n];
        public readonly double[] Z = new double[n + 1];
    }

    static void OneDimension(double[] f, int n, double[] d, int[] v, double[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Intersection(f, q, v[k]);
            // z[0] is minus infinity, so this stops at k = 0 at the latest.
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var p = v[k];
            d[q] = (q - p) * (double)(q - p) + f[p];
        }
    }

    static double Intersection(double[] f, int q, int p) =>
        ((f[q] + (double)q * q) - (f[p] + (double)p * p)) / (2.0 * q - 2.0 * p);
}
