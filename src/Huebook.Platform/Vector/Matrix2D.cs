using System.Numerics;

namespace Huebook.Platform.Vector;

/// <summary>
/// A 2 × 3 affine transform: x' = m00·x + m01·y + m02, y' = m10·x + m11·y + m12.
/// <c>a * b</c> applies <c>b</c> first, as SVG transform lists compose.
/// </summary>
public readonly record struct Matrix2D(float m00, float m01, float m02, float m10, float m11, float m12)
{
    public static Matrix2D identity => new(1, 0, 0, 0, 1, 0);

    public static Matrix2D Translate(Vector2 t) => new(1, 0, t.X, 0, 1, t.Y);

    public static Matrix2D Scale(Vector2 s) => new(s.X, 0, 0, 0, s.Y, 0);

    /// <summary>Rotation by <paramref name="radians"/>; positive turns +x towards +y.</summary>
    public static Matrix2D Rotate(float radians)
    {
        var c = MathF.Cos(radians);
        var s = MathF.Sin(radians);
        return new(c, -s, 0, s, c, 0);
    }

    public static Matrix2D SkewX(float radians) => new(1, MathF.Tan(radians), 0, 0, 1, 0);

    public static Matrix2D SkewY(float radians) => new(1, 0, 0, MathF.Tan(radians), 1, 0);

    public static Matrix2D operator *(Matrix2D a, Matrix2D b) => new(
        a.m00 * b.m00 + a.m01 * b.m10, a.m00 * b.m01 + a.m01 * b.m11, a.m00 * b.m02 + a.m01 * b.m12 + a.m02,
        a.m10 * b.m00 + a.m11 * b.m10, a.m10 * b.m01 + a.m11 * b.m11, a.m10 * b.m02 + a.m11 * b.m12 + a.m12);

    public Vector2 MultiplyPoint(Vector2 p) => new(m00 * p.X + m01 * p.Y + m02, m10 * p.X + m11 * p.Y + m12);

    public Vector2 MultiplyVector(Vector2 v) => new(m00 * v.X + m01 * v.Y, m10 * v.X + m11 * v.Y);

    public float determinant => m00 * m11 - m01 * m10;

    public bool isIdentity => this == identity;

    /// <summary>The inverse, or identity for a singular matrix (nothing sensible can be drawn through it anyway).</summary>
    public Matrix2D Inverse()
    {
        var det = determinant;
        if (det == 0 || !float.IsFinite(det)) return identity;
        var inv = 1f / det;
        var a = m11 * inv;
        var b = -m01 * inv;
        var c = -m10 * inv;
        var d = m00 * inv;
        return new(a, b, -(a * m02 + b * m12), c, d, -(c * m02 + d * m12));
    }
}
