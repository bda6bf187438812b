namespace Huebook.Platform.Timing;

/// <summary>
/// Per-engine frame timing: scaled and unscaled time, a time scale and the fixed step. The engine
/// advances it once per frame from its <see cref="IClock"/>.
/// </summary>
public sealed class FrameTime
{
    /// <summary>A long stall (a breakpoint, a slow disk) is seen by the game as at most this step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    double lastClock = double.NaN;
    float scale = 1f;

    public float time { get; private set; }
    public float deltaTime { get; private set; }
    public float unscaledTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    public float fixedDeltaTime { get; set; } = 0.02f;
    public float fixedTime { get; internal set; }
    public int frameCount { get; private set; }
    public float realtimeSinceStartup { get; private set; }

    public float timeScale
    {
        get => scale;
        set => scale = Math.Max(0f, value);
    }

    internal void Advance(IClock clock)
    {
        var now = clock.Seconds;
        var raw = double.IsNaN(lastClock) ? 0.0 : Math.Max(0.0, now - lastClock);
        lastClock = now;
        realtimeSinceStartup = (float)now;
        unscaledDeltaTime = (float)Math.Min(raw, MaximumDeltaTime);
        unscaledTime += unscaledDeltaTime;
        deltaTime = unscaledDeltaTime * scale;
        time += deltaTime;
        frameCount++;
    }
}
