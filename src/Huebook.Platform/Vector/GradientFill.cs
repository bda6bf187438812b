using System.Numerics;
using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector;

/// <summary>
/// A linear or radial gradient. It is defined in gradient space, which the shape's
/// <see cref="Shape.fillTransform"/> maps from the shape's own coordinates: a linear gradient's position is
/// x (0 at its start point, 1 at its end point); a radial one's runs from 0 at the focus
/// (<see cref="radialFocus"/>) to 1 on the unit circle round the origin. Stop percentages are positions.
/// </summary>
public sealed class GradientFill : IFill
{
    public GradientFillType type { get; set; } = GradientFillType.Linear;
    public GradientStop[] stops { get; set; } = [];
    public AddressMode addressing { get; set; } = AddressMode.Clamp;
    /// <summary>The focal point of a radial gradient in gradient space; (0, 0) is the centre.</summary>
    public Vector2 radialFocus { get; set; }
    public float opacity { get; set; } = 1f;
    public FillMode mode { get; set; } = FillMode.NonZero;

    /// <summary>The colour at gradient position <paramref name="t"/> after addressing.</summary>
    public Color Evaluate(float t)
    {
        if (stops.Length == 0) return Color.clear;
        t = addressing switch
        {
            AddressMode.Wrap => t - MathF.Floor(t),
            AddressMode.Mirror => MirrorOf(t),
            _ => Math.Clamp(t, 0f, 1f),
        };
        if (t <= stops[0].stopPercentage) return stops[0].color;
        for (var i = 1; i < stops.Length; i++)
        {
            var b = stops[i];
            if (t <= b.stopPercentage)
            {
                var a = stops[i - 1];
                var span = b.stopPercentage - a.stopPercentage;
                return span <= 0 ? b.color : Color.Lerp(a.color, b.color, (t - a.stopPercentage) / span);
            }
        }
        return stops[^1].color;
    }

    static float MirrorOf(float t)
    {
        var m = t - 2f * MathF.Floor(t / 2f);
        return m > 1f ? 2f - m : m;
    }

    /// <summary>The gradient position of a point in gradient space.</summary>
    public float PositionAt(Vector2 p)
    {
        if (type == GradientFillType.Linear) return p.X;
        if (radialFocus == Vector2.Zero) return p.Length();
        // The position where the ray from the focus through p meets the unit circle is 1.
        var f = radialFocus;
        var d = p - f;
        var len = d.Length();
        if (len < 1e-9f) return 0f;
        var dir = d / len;
        var b = Vector2.Dot(f, dir);
        var c = f.LengthSquared() - 1f;
        var disc = b * b - c;
        if (disc < 0) return 1f;
        var s = -b + MathF.Sqrt(disc);
        return s <= 1e-9f ? 1f : len / s;
    }
}
