using Huebook.Platform.Timing;

namespace Huebook.Platform.Scenes;

public sealed partial class Engine
{
    /// <summary>
    /// Set by a host that runs frames only while <see cref="FrameDemand"/> asks for them and sleeps otherwise: the time
    /// it slept through counts in full towards timed waits and delayed calls (see <see cref="FrameTime"/>). A host that
    /// runs every frame (the headless one) leaves it off.
    /// </summary>
    public bool FramesOnDemand { get; set; }

    /// <summary>
    /// Raised, on the posting thread, when work is queued for the main thread, so a sleeping host can wake for it.
    /// </summary>
    public event Action? WakeRequested;

    /// <summary>
    /// Something drawn changed, or will, outside the part of a frame that the frame's drawing shows (after the
    /// drawing, or between frames): the next frame is needed. Changes made during a frame's updates need no mark, as
    /// that frame is drawn. Safe from any thread.
    /// </summary>
    public void MarkDirty()
    {
        dirty = true;
        if (!IsMainThread) WakeRequested?.Invoke();
    }

    /// <summary>
    /// Something is moving (an animation, a tween, a glide, scrolling inertia, a spinner): the next frame is needed at
    /// once. Call it in every frame of the movement; the mark lasts until the next frame starts.
    /// </summary>
    public void MarkAnimating() => animating = true;

    /// <summary>Whether the engine needs a frame now and, if not, when it will (see <see cref="Scenes.FrameDemand"/>).</summary>
    public FrameDemand FrameDemand
    {
        get
        {
            var reasons = ReasonsBesidesTimers();
            var wake = NextTimedWake();
            if (wake <= Clock.Seconds) reasons |= FrameReasons.Timer;
            return new FrameDemand(reasons, wake);
        }
    }

    FrameReasons ReasonsBesidesTimers()
    {
        var reasons = FrameReasons.None;
        if (dirty) reasons |= FrameReasons.Dirty;
        if (animating) reasons |= FrameReasons.Animating;
        if (followUp) reasons |= FrameReasons.FollowUp;
        if (Input.NeedsFrame) reasons |= FrameReasons.Input;
        if (!mainThreadQueue.IsEmpty) reasons |= FrameReasons.MainThreadWork;
        if (Routines.WantsNextFrame) reasons |= FrameReasons.Routine;
        if (pendingStart.Count > 0 || pendingDestroy.Count > 0 || sceneToLoad is not null) reasons |= FrameReasons.Lifecycle;
        return reasons;
    }

    /// <summary>The clock reading at which the first timed wait or delayed call falls due; infinity when none will.</summary>
    double NextTimedWake()
    {
        var (scaled, unscaled) = Routines.EarliestTimedWake();
        scaled = Math.Min(scaled, Invokes.EarliestDue);
        if (double.IsPositiveInfinity(scaled) && double.IsPositiveInfinity(unscaled)) return double.PositiveInfinity;
        var at = Time.LastClockSeconds;
        if (double.IsNaN(at)) return Clock.Seconds;
        var wake = double.PositiveInfinity;
        // Game time runs at the time scale; a stopped clock (scale 0) brings no scaled wait nearer.
        if (!double.IsPositiveInfinity(scaled) && Time.timeScale > 0f) wake = at + Math.Max(0.0, scaled - Time.time) / Time.timeScale;
        if (!double.IsPositiveInfinity(unscaled)) wake = Math.Min(wake, at + Math.Max(0.0, unscaled - Time.unscaledTime));
        return wake;
    }

    internal Scene ActiveSceneInternal => active;
    public Scene ActiveScene => active;
    public Scene PersistentScene => persistent;

    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return active;
            yield return persistent;
        }
    }
}
