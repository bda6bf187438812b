namespace Huebook.Platform.Vector.Tessellation;

/// <summary>The bounds of a <see cref="TessellationBudget"/>, named in its refusals.</summary>
public enum TessellationLimit
{
    /// <summary>Points of one flattened contour.</summary>
    ContourPoints,
    /// <summary>Flattened points of everything tessellated under the budget.</summary>
    Points,
    /// <summary>Places where edges of one fill cross each other.</summary>
    Crossings,
    /// <summary>Edge pairs the crossing count may look at.</summary>
    CrossingTests,
    /// <summary>Triangles made.</summary>
    Triangles,
    /// <summary>Memory the triangles and the drawn shapes keep.</summary>
    Bytes,
}
