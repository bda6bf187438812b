using System.Collections;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Timing;

/// <summary>
/// Runs resumable routines on the main thread. A routine runs at once up to its first wait when started;
/// afterwards the engine resumes it in its frame phase (after Update) or at the end of the frame.
/// Yielding null waits one frame; an <see cref="IEnumerator"/> runs nested; a <see cref="Coroutine"/> waits for it.
/// </summary>
public sealed class RoutineRunner
{
    readonly FrameTime time;
    // Finished routines stay in the list, marked, while a pass walks it, and go at the next compaction; so the passes
    // walk the list itself rather than a copy each frame, and routines may start and stop others as they run.
    readonly List<Coroutine> running = [];
    int walking;
    int finishedInList;
    int live;

    internal RoutineRunner(FrameTime time) => this.time = time;

    /// <summary>How many routines are running.</summary>
    public int Count => live;

    public Coroutine Start(Component? owner, string? name, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(owner, name, routine);
        running.Add(c);
        live++;
        Step(c);
        return c;
    }

    public void Stop(Coroutine? c)
    {
        if (c is null || c.IsFinished) return;
        Finish(c);
    }

    /// <summary>Stops every routine of the owner, or only those started under <paramref name="name"/>.</summary>
    public void StopAll(Component owner, string? name = null)
    {
        // Stopping runs the routines' finally blocks, which may stop others: the list holds still meanwhile.
        walking++;
        try
        {
            for (var i = running.Count - 1; i >= 0; i--)
            {
                var c = running[i];
                if (c.IsFinished || !ReferenceEquals(c.Owner, owner)) continue;
                if (name is not null && c.Name != name) continue;
                Finish(c);
            }
        }
        finally
        {
            walking--;
        }
        Compact();
    }

    public bool IsRunning(Component owner, string name)
    {
        foreach (var c in running)
        {
            if (!c.IsFinished && ReferenceEquals(c.Owner, owner) && c.Name == name) return true;
        }
        return false;
    }

    /// <summary>Resumes routines whose frame, time, operation or awaited routine is due; true when any was.</summary>
    internal bool ResumeFramePhase()
    {
        var any = false;
        walking++;
        try
        {
            // Routines started during the pass have just run to their first wait; they are left for the next one.
            var count = running.Count;
            for (var i = 0; i < count; i++)
            {
                var c = running[i];
                if (c.IsFinished || !IsDue(c)) continue;
                any = true;
                Step(c);
            }
        }
        finally
        {
            walking--;
        }
        Compact();
        return any;
    }

    /// <summary>Resumes the routines waiting for the end of <paramref name="frame"/>; true when any ran.</summary>
    internal bool ResumeEndOfFrame(int frame)
    {
        var any = false;
        walking++;
        try
        {
            var count = running.Count;
            for (var i = 0; i < count; i++)
            {
                var c = running[i];
                if (c.IsFinished || c.wait != Coroutine.WaitKind.EndOfFrame || c.resumeFrame > frame) continue;
                any = true;
                Step(c);
            }
        }
        finally
        {
            walking--;
        }
        Compact();
        return any;
    }

    void Compact()
    {
        if (walking > 0 || finishedInList == 0) return;
        running.RemoveAll(static c => c.IsFinished);
        finishedInList = 0;
    }

    /// <summary>
    /// Whether a routine has to run in the next frame whatever the time: it waits for a frame, for the end of one, or on
    /// a condition that can only be polled.
    /// </summary>
    internal bool WantsNextFrame
    {
        get
        {
            foreach (var c in running)
            {
                if (!c.IsFinished && c.wait is Coroutine.WaitKind.NextFrame or Coroutine.WaitKind.EndOfFrame or Coroutine.WaitKind.Custom) return true;
            }
            return false;
        }
    }

    /// <summary>When the first timed wait ends, in scaled and in unscaled seconds; infinity when none waits.</summary>
    internal (double Scaled, double Unscaled) EarliestTimedWake()
    {
        double scaled = double.PositiveInfinity, unscaled = double.PositiveInfinity;
        foreach (var c in running)
        {
            if (c.IsFinished) continue;
            if (c.wait == Coroutine.WaitKind.ScaledTime) scaled = Math.Min(scaled, c.resumeTime);
            else if (c.wait == Coroutine.WaitKind.UnscaledTime) unscaled = Math.Min(unscaled, c.resumeTime);
        }
        return (scaled, unscaled);
    }

    bool IsDue(Coroutine c) => c.wait switch
    {
        Coroutine.WaitKind.NextFrame => time.frameCount >= c.resumeFrame,
        Coroutine.WaitKind.ScaledTime => time.frameCount >= c.resumeFrame && time.time >= c.resumeTime,
        Coroutine.WaitKind.UnscaledTime => time.frameCount >= c.resumeFrame && time.unscaledTime >= c.resumeTime,
        Coroutine.WaitKind.Custom => !((CustomYieldInstruction)c.waitOn!).keepWaiting,
        Coroutine.WaitKind.Operation => ((IAsyncOperation)c.waitOn!).isDone,
        Coroutine.WaitKind.Routine => ((Coroutine)c.waitOn!).IsFinished,
        _ => false,
    };

    void Step(Coroutine c)
    {
        c.wait = Coroutine.WaitKind.None;
        c.waitOn = null;
        while (!c.IsFinished)
        {
            var top = c.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
            catch (Exception e)
            #pragma warning restore CA1031
            {
                Debug.LogError($"Routine {c.Name ?? top.GetType().Name} of {c.Owner?.GetType().Name ?? "engine"} failed: {e}");
                Finish(c);
                return;
            }
            if (c.IsFinished) return; // stopped from inside itself
            if (!moved)
            {
                c.stack.Pop();
                if (c.stack.Count == 0)
                {
                    Finish(c);
                    return;
                }
                continue;
            }
            if (Classify(c, top.Current)) return;
        }
    }

    /// <summary>Sets the coroutine's wait from what it yielded; false when it can go on at once.</summary>
    bool Classify(Coroutine c, object? yielded)
    {
        switch (yielded)
        {
            case null:
                c.wait = Coroutine.WaitKind.NextFrame;
                c.resumeFrame = time.frameCount + 1;
                return true;
            case WaitForSeconds w:
                c.wait = Coroutine.WaitKind.ScaledTime;
                c.resumeFrame = time.frameCount + 1;
                c.resumeTime = time.time + w.Seconds;
                return true;
            case WaitForSecondsRealtime w:
                c.wait = Coroutine.WaitKind.UnscaledTime;
                c.resumeFrame = time.frameCount + 1;
                c.resumeTime = time.unscaledTime + w.Seconds;
                return true;
            case WaitForEndOfFrame:
                c.wait = Coroutine.WaitKind.EndOfFrame;
                c.resumeFrame = inEndOfFrame ? time.frameCount + 1 : time.frameCount;
                return true;
            case Coroutine other:
                if (other.IsFinished) return false;
                c.wait = Coroutine.WaitKind.Routine;
                c.waitOn = other;
                return true;
            case IEnumerator nested:
                c.stack.Push(nested);
                return false;
            case CustomYieldInstruction custom:
                if (!custom.keepWaiting) return false;
                c.wait = Coroutine.WaitKind.Custom;
                c.waitOn = custom;
                return true;
            case IAsyncOperation op:
                if (op.isDone) return false;
                c.wait = Coroutine.WaitKind.Operation;
                c.waitOn = op;
                return true;
            default:
                // Anything else waits a frame, as a plain value would.
                c.wait = Coroutine.WaitKind.NextFrame;
                c.resumeFrame = time.frameCount + 1;
                return true;
        }
    }

    /// <summary>Ends a routine and disposes its iterators, so their <c>using</c> and <c>finally</c> blocks run
    /// (a stopped download releases its request).</summary>
    void Finish(Coroutine c)
    {
        if (c.IsFinished) return;
        c.IsFinished = true;
        live--;
        finishedInList++;
        while (c.stack.Count > 0)
        {
            if (c.stack.Pop() is IDisposable d)
            {
                try { d.Dispose(); }
                #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
                catch (Exception e) { Debug.LogError($"Routine {c.Name} failed while stopping: {e}"); }
                #pragma warning restore CA1031
            }
        }
    }

    bool inEndOfFrame;

    /// <summary>The end-of-frame pass; true when any routine ran in it (after the frame was drawn).</summary>
    internal bool EndOfFramePhase(int frame)
    {
        inEndOfFrame = true;
        try { return ResumeEndOfFrame(frame); }
        finally { inEndOfFrame = false; }
    }
}
