using Huebook.Platform.Graphics;

namespace Huebook.Platform.Vector;

/// <summary>A colour at a position 0..1 along a gradient.</summary>
public record struct GradientStop(Color color, float stopPercentage);
