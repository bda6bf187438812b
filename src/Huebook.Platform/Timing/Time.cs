/*
 * Forwards timing reads and time-scale writes to the current engine's clock, holding no state
 * itself.
 */
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Timing;

/// <summary>Static facade over the current engine's <see cref="FrameTime"/>.</summary>
public static class Time
{
    /// <summary>
    /// Looked up anew on each access, so callers follow a change of current engine.
    /// </summary>
    static FrameTime Current => Engine.Current.Time;

    public static float time => Current.time;
    public static float deltaTime => Current.deltaTime;
    public static float unscaledTime => Current.unscaledTime;
    public static float unscaledDeltaTime => Current.unscaledDeltaTime;
    public static float fixedDeltaTime => Current.fixedDeltaTime;
    public static int frameCount => Current.frameCount;
    public static float realtimeSinceStartup => Current.realtimeSinceStartup;

    public static float timeScale
    {
        get => Current.timeScale;
        // Current returns a reference, so this changes that shared clock object, not a copy.
        set => Current.timeScale = value;
    }
}
