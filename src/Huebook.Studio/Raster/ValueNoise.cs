/*
 * Fills a 64 by 64 table once from the caller's random source, then answers each query by blending
 * the four lattice values around the point. Queries only read the table.
 */
using Huebook.Imaging;

namespace Huebook.Studio.Raster;

/// <summary>Smooth value noise in -1..1 on a lattice of the given spacings, from a seeded table.</summary>
public sealed class ValueNoise
{
    const int Period = 64;
    readonly double[] lattice = new double[Period * Period];
    readonly double spacingX;
    readonly double spacingY;

    public ValueNoise(SeededRandom random, double spacingX, double spacingY)
    {
        this.spacingX = spacingX;
        this.spacingY = spacingY;
        for (var i = 0; i < lattice.Length; i++) lattice[i] = random.Range(-1, 1);
    }

    public double At(double x, double y)
    {
        var fx = x / spacingX;
        var fy = y / spacingY;
        var ix = (int)Math.Floor(fx);
        var iy = (int)Math.Floor(fy);
        var tx = Fade(fx - ix);
        var ty = Fade(fy - iy);
        // The second remainder brings negative indices back into the table: -1 gives -1, then 63,
        // so the noise repeats every 64 cells in both directions.
        double L(int a, int b) => lattice[(((b % Period) + Period) % Period) * Period + ((a % Period) + Period) % Period];
        var top = L(ix, iy) + (L(ix + 1, iy) - L(ix, iy)) * tx;
        var bottom = L(ix, iy + 1) + (L(ix + 1, iy + 1) - L(ix, iy + 1)) * tx;
        return top + (bottom - top) * ty;
    }

    static double Fade(double t) => t * t * (3 - 2 * t);
}
