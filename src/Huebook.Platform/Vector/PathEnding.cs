namespace Huebook.Platform.Vector;

/// <summary>The cap at an open contour's ends: SVG's butt, round and square.</summary>
public enum PathEnding { Chop, Round, Square }
