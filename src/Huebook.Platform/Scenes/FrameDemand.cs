namespace Huebook.Platform.Scenes;

/// <summary>Why the engine wants a frame now (see <see cref="Engine.FrameDemand"/>).</summary>
[Flags]
public enum FrameReasons
{
    None = 0,

    /// <summary>Something drawn changed after the last frame was drawn (<see cref="Engine.MarkDirty"/>).</summary>
    Dirty = 1,

    /// <summary>Something moved in the last frame and goes on moving (<see cref="Engine.MarkAnimating"/>).</summary>
    Animating = 2,

    /// <summary>Input events wait, or a press, release, wheel turn or held button or finger is in play.</summary>
    Input = 4,

    /// <summary>Work queued for the main thread (<see cref="Engine.Post"/>: a finished request, a worker's result).</summary>
    MainThreadWork = 8,

    /// <summary>A routine waits for the next frame, for the end of a frame or on a polled condition.</summary>
    Routine = 16,

    /// <summary>A timed wait or a delayed call is due.</summary>
    Timer = 32,

    /// <summary>Components wait for their Start, objects to be destroyed, or a scene to be loaded.</summary>
    Lifecycle = 64,

    /// <summary>
    /// Work ran on its own in the last frame (queued work, a delayed call, a routine): one more frame, so that whatever
    /// reacts to it a frame later is drawn too.
    /// </summary>
    FollowUp = 128,
}

/// <summary>
/// What the engine needs from its host: a frame now (<see cref="Reasons"/> not empty), and otherwise the clock reading
/// (<see cref="Engine.Clock"/> seconds) at which a timed wait or a delayed call falls due, infinity when none will.
/// </summary>
public readonly record struct FrameDemand(FrameReasons Reasons, double WakeAt)
{
    public bool Now => Reasons != FrameReasons.None;
}
