namespace Huebook.Platform.Vector;

/// <summary>The join between two pieces of a stroke: SVG's miter, round and bevel.</summary>
public enum PathCorner { Tipped, Round, Beveled }
