/*
 * Accepts a matrix when its six entries are finite and the four linear ones stay within maxEntry;
 * translations may be any finite size.
 */
namespace Huebook.Platform.Vector;

internal static class Matrix2DChecks
{
    public static bool IsUsable(Matrix2D m, float maxEntry) =>
        Ok(m.m00, maxEntry) && Ok(m.m01, maxEntry) && Ok(m.m02, float.MaxValue) &&
        Ok(m.m10, maxEntry) && Ok(m.m11, maxEntry) && Ok(m.m12, float.MaxValue);

    static bool Ok(float v, float max) => float.IsFinite(v) && MathF.Abs(v) <= max;
}
