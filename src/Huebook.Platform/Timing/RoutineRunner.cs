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
    readonly List<Coroutine> running = [];

    internal RoutineRunner(FrameTime time) => this.time = time;

    public int Count => running.Count;

    public Coroutine Start(Component? owner, string? name, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var c = new Coroutine(owner, name, routine);
        running.Add(c);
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
        for (var i = running.Count - 1; i >= 0; i--)
        {
            var c = running[i];
            if (!ReferenceEquals(c.Owner, owner)) continue;
            if (name is not null && c.Name != name) continue;
            Finish(c);
        }
    }

    public bool IsRunning(Component owner, string name) =>
        running.Any(c => ReferenceEquals(c.Owner, owner) && c.Name == name);

    /// <summary>Resumes routines whose frame, time, operation or awaited routine is due.</summary>
    internal void ResumeFramePhase()
    {
        foreach (var c in running.ToArray())
        {
            if (c.IsFinished || !IsDue(c)) continue;
            Step(c);
        }
    }

    internal void ResumeEndOfFrame(int frame)
    {
        foreach (var c in running.ToArray())
        {
            if (c.IsFinished || c.wait != Coroutine.WaitKind.EndOfFrame || c.resumeFrame > frame) continue;
            Step(c);
        }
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
            catch (Exception e)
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
        c.IsFinished = true;
        running.Remove(c);
        while (c.stack.Count > 0)
        {
            if (c.stack.Pop() is IDisposable d)
            {
                try { d.Dispose(); }
                catch (Exception e) { Debug.LogError($"Routine {c.Name} failed while stopping: {e}"); }
            }
        }
    }

    bool inEndOfFrame;

    internal void EndOfFramePhase(int frame)
    {
        inEndOfFrame = true;
        try { ResumeEndOfFrame(frame); }
        finally { inEndOfFrame = false; }
    }
}
