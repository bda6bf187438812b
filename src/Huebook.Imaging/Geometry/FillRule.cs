namespace Huebook.Imaging.Geometry;

/// <summary>How overlapping contours of one shape decide what is inside.</summary>
public enum FillRule
{
    NonZero,
    EvenOdd,
}
