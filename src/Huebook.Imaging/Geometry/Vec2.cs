namespace Huebook.Imaging.Geometry;

/// <summary>A point or direction in picture units (y grows downwards, as in SVG).</summary>
public readonly record struct Vec2(double X, double Y)
{
    public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
    public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
    public static Vec2 operator -(Vec2 a) => new(-a.X, -a.Y);
    public static Vec2 operator *(Vec2 a, double s) => new(a.X * s, a.Y * s);
    public static Vec2 operator *(double s, Vec2 a) => new(a.X * s, a.Y * s);
    public static Vec2 operator /(Vec2 a, double s) => new(a.X / s, a.Y / s);

    public double Length => Math.Sqrt(X * X + Y * Y);
    public double LengthSquared => X * X + Y * Y;

    /// <summary>The unit vector in this direction, or zero for the zero vector.</summary>
    public Vec2 Normalized()
    {
        var length = Length;
        return length > 1e-12 ? new Vec2(X / length, Y / length) : default;
    }

    /// <summary>This vector turned a quarter turn (clockwise on a y-down screen).</summary>
    public Vec2 Perpendicular => new(-Y, X);

    public static double Dot(Vec2 a, Vec2 b) => a.X * b.X + a.Y * b.Y;
    public static double Cross(Vec2 a, Vec2 b) => a.X * b.Y - a.Y * b.X;
    public static double Distance(Vec2 a, Vec2 b) => (a - b).Length;
    public static Vec2 Lerp(Vec2 a, Vec2 b, double t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>The point at <paramref name="radius"/> and <paramref name="angle"/> (radians) from the origin.</summary>
    public static Vec2 Polar(double radius, double angle) => new(radius * Math.Cos(angle), radius * Math.Sin(angle));

    // Records print every property, and Perpendicular is a Vec2 too; this keeps it to the two numbers.
    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({X:0.##}, {Y:0.##})");

    /// <summary>This point turned by <paramref name="angle"/> radians about <paramref name="centre"/>.</summary>
    public Vec2 RotateAbout(Vec2 centre, double angle)
    {
        var (s, c) = Math.SinCos(angle);
        var d = this - centre;
        return new Vec2(centre.X + d.X * c - d.Y * s, centre.Y + d.X * s + d.Y * c);
    }
}
