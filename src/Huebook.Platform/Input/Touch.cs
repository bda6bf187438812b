using System.Numerics;

namespace Huebook.Platform.Input;

/// <summary>One finger in this frame. Positions are pixels from the bottom-left of the window.</summary>
public struct Touch
{
    public int fingerId { get; set; }
    public TouchPhase phase { get; set; }
    public Vector2 position { get; set; }
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 deltaPosition { get; set; }
    public int tapCount { get; set; }
}
