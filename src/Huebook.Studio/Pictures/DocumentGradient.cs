/*
 * Projects a point onto the gradient's axis and interpolates between the two stops around it,
 * which needs a non-empty list in ascending offset order.
 */
using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;

namespace Huebook.Studio.Pictures;

/// <summary>A linear gradient in picture coordinates.</summary>
public sealed record DocumentGradient(Vec2 From, Vec2 To, IReadOnlyList<(double Offset, Rgb Colour)> Stops)
{
    /// <summary>The colour at <paramref name="point"/>, padded beyond both ends.</summary>
    public Rgb ColourAt(Vec2 point)
    {
        var axis = To - From;
        // 0 at From and 1 at To; a zero-length axis gives 0 instead of dividing by zero.
        var t = axis.LengthSquared > 0 ? Vec2.Dot(point - From, axis) / axis.LengthSquared : 0;
        if (t <= Stops[0].Offset) return Stops[0].Colour;
        for (var i = 1; i < Stops.Count; i++)
        {
            if (t <= Stops[i].Offset)
            {
                var (o0, c0) = Stops[i - 1];
                var (o1, c1) = Stops[i];
                // With stops at 0.2 and 0.6, t = 0.3 mixes a quarter of the way.
                return Rgb.Lerp(c0, c1, o1 > o0 ? (t - o0) / (o1 - o0) : 0);
            }
        }
        return Stops[^1].Colour;
    }
}
