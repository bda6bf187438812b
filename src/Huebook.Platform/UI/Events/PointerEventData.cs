using System.Numerics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.UI.Events;

/// <summary>One pointer as the event system follows it: positions in window pixels from the bottom-left.</summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId, Vector2 position)
    {
        this.pointerId = pointerId;
        this.position = position;
        pressPosition = position;
    }

    /// <summary>The finger id (the mouse is finger 0), or -1 for the hovering mouse.</summary>
    public int pointerId { get; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement since the last event of this pointer, in pixels.</summary>
    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel notches this frame (positive y turns away from the user).</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The topmost graphic under the pointer when the event was sent.</summary>
    public Graphic? pointerCurrentRaycast { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), or null.</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object that takes drags of this pointer, or null.</summary>
    public SceneObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>False once the pointer has dragged: its release is no longer a click.</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Set a handler to stop the event going further (unused by the toolkit itself).</summary>
    public bool used { get; set; }

    public void Use() => used = true;
}
