using Huebook.Imaging.Geometry;

namespace Huebook.Imaging.Pictures;

/// <summary>One fill of an <see cref="Artwork"/>.</summary>
public sealed record PaintOperation(Shape Shape, Shape? Clip, Func<Vec2, int>? CellOf, Func<int, Paint> PaintOf,
    double Weight, double SplitWeight, int Group);
