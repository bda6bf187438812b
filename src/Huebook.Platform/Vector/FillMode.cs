namespace Huebook.Platform.Vector;

/// <summary>Which points a set of contours covers: SVG's "nonzero" and "evenodd" fill rules.</summary>
public enum FillMode { NonZero, OddEven }
