using System.Numerics;

namespace Huebook.Platform.Vector;

internal static class VectorMath
{
    public static Vector2 Eval(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var u = 1 - t;
        return u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
    }

    public static Vector2 Tangent(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        var u = 1 - t;
        var d = 3 * u * u * (p1 - p0) + 6 * u * t * (p2 - p1) + 3 * t * t * (p3 - p2);
        // At an end whose control coincides with it, the direction comes from the next control.
        if (d.LengthSquared() < 1e-20f) d = t < 0.5f ? p2 - p0 : p3 - p1;
        if (d.LengthSquared() < 1e-20f) d = p3 - p0;
        return d;
    }

    /// <summary>Distance from p to the segment a–b.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 <= 0 ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
        return Vector2.Distance(p, a + ab * t);
    }
}
