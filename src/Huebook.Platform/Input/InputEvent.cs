using System.Numerics;

namespace Huebook.Platform.Input;

/// <summary>What a host reports between frames; the engine turns the queue into this frame's input.</summary>
public abstract record InputEvent
{
    public sealed record PointerMoved(Vector2 Position) : InputEvent;
    public sealed record ButtonDown(int Button) : InputEvent;
    public sealed record ButtonUp(int Button) : InputEvent;
    public sealed record KeyDown(KeyCode Key) : InputEvent;
    public sealed record KeyUp(KeyCode Key) : InputEvent;
    public sealed record Scrolled(Vector2 Delta) : InputEvent;
    /// <summary>Characters typed, as the keyboard layout and input method made them (no control characters).</summary>
    public sealed record TextEntered(string Text) : InputEvent;
    public sealed record TouchDown(int FingerId, Vector2 Position) : InputEvent;
    public sealed record TouchMoved(int FingerId, Vector2 Position) : InputEvent;
    public sealed record TouchUp(int FingerId, Vector2 Position) : InputEvent;
    public sealed record TouchCanceled(int FingerId) : InputEvent;
}
