using Huebook.Imaging.Colour;
using Huebook.Imaging.Geometry;

namespace Huebook.Studio.Pictures;

/// <summary>A path of the line layer: its stroke colour and width and its flattened polylines.</summary>
public sealed record DocumentLine(Rgb Stroke, double Width, IReadOnlyList<Vec2[]> Polylines);
