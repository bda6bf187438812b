namespace Huebook.Platform.Timing;

/// <summary>
/// Per-engine frame timing: scaled and unscaled time, a time scale and the fixed step. The engine
/// advances it once per frame from its <see cref="IClock"/>.
/// </summary>
public sealed class FrameTime
{
    /// <summary>A long stall (a breakpoint, a slow disk) is seen by the game as at most this step.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>The step of the first frame after the host slept through an idle stretch (see <see cref="Advance"/>).</summary>
    public const float IdleResumeDeltaTime = 1f / 60f;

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

    /// <summary>The clock's reading at the last frame; NaN before the first.</summary>
    internal double LastClockSeconds => lastClock;

    /// <summary>
    /// Moves time on to the clock's reading. After an idle stretch (<paramref name="afterIdle"/>: the host slept because
    /// nothing needed a frame) all of the gap counts, so timed waits and delayed calls fall due when the host wakes for
    /// them; but nothing moved meanwhile, so the frame's step is an ordinary one rather than the whole gap.
    /// </summary>
    internal void Advance(IClock clock, bool afterIdle = false)
    {
        var now = clock.Seconds;
        var raw = double.IsNaN(lastClock) ? 0.0 : Math.Max(0.0, now - lastClock);
        lastClock = now;
        realtimeSinceStartup = (float)now;
        var passed = afterIdle ? raw : Math.Min(raw, MaximumDeltaTime);
        unscaledDeltaTime = afterIdle ? (float)Math.Min(raw, IdleResumeDeltaTime) : (float)passed;
        unscaledTime += (float)passed;
        deltaTime = unscaledDeltaTime * scale;
        time += (float)passed * scale;
        frameCount++;
    }
}
