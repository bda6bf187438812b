namespace Huebook.Platform.Vector;

/// <summary>What a gradient shows past its ends (SVG's spreadMethod pad, repeat, reflect).</summary>
public enum AddressMode { Clamp, Wrap, Mirror }
