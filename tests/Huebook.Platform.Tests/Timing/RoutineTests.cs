/*
 * Tests routines and delayed calls on a manual clock, where a test knows the time and number of
 * each frame. The constructor runs frame 1 at time 0; from then on a step of 0.1 puts frame 2 at
 * 0.1, frame 3 at 0.2 and so on. StartCoroutine runs a routine at once to its first yield, and
 * later frames resume it when its wait is due. The routines write their progress to a shared log,
 * and the assertions compare its entries and their order.
 */
using System.Collections;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;

namespace Huebook.Platform.Tests.Timing;

public sealed class RoutineTests : IDisposable
{
    readonly TestEngine t = new();
    readonly List<string> log = [];
    readonly Host host;

    public RoutineTests()
    {
        host = new SceneObject("host").AddComponent<Host>();
        t.Frame(); // frame 1 at time 0: the first frame has no elapsed time
    }

    public void Dispose() => t.Dispose();

    sealed class Host : Component
    {
        public void Ping() => Log?.Add($"ping@{Time.frameCount}");
        public List<string>? Log;
    }

    IEnumerator Steps()
    {
        log.Add($"start@{Time.frameCount}");
        yield return null;
        log.Add($"frame@{Time.frameCount}");
        yield return new WaitForSeconds(0.45f);
        log.Add($"seconds@{Time.frameCount}");
        yield return new WaitForEndOfFrame();
        log.Add($"eof@{Time.frameCount}");
        yield return Nested();
        log.Add("after-nested");
    }

    IEnumerator Nested()
    {
        log.Add("nested");
        yield return null;
        log.Add("nested-end");
    }

    [Fact]
    public void RunsAtOnceThenResumesOnItsWaits()
    {
        t.Frame(0.1); // frame 2, time 0.1
        host.StartCoroutine(Steps());
        Assert.Equal(["start@2"], log);
        t.Frame(0.1); // 3, 0.2: the wait of 0.45 s is due at 0.65
        Assert.Equal("frame@3", log[^1]);
        t.Frames(4, 0.1); // 4..7, up to 0.6
        Assert.Equal("frame@3", log[^1]);
        t.Frame(0.1); // 8, 0.7
        // Three steps fall into frame 8: the wait due at 0.65 ends at 0.7, the end of that same
        // frame resumes the routine again, and Nested starts at once up to its own yield.
        Assert.Equal(["start@2", "frame@3", "seconds@8", "eof@8", "nested"], log);
        t.Frame(0.1);
        Assert.Equal(["nested-end", "after-nested"], log[^2..]);
    }

    [Fact]
    public void WaitForSecondsFollowsTheTimeScale()
    {
        t.Engine.Time.timeScale = 0.5f;
        host.StartCoroutine(Wait(1f));
        t.Frames(15, 0.1); // 0.75 s of game time
        Assert.Empty(log);
        // Fifteen frames of 0.1 at half speed make 0.75; six more bring 21 × 0.05 = 1.05, past the
        // one second asked for.
        t.Frames(6, 0.1);
        Assert.Equal(["waited"], log);
    }

    IEnumerator Wait(float s)
    {
        yield return new WaitForSeconds(s);
        log.Add("waited");
    }

    [Fact]
    public void StopByNameEndsEveryInstanceAndReleasesResources()
    {
        var released = 0;
        IEnumerator Held()
        {
            try
            {
                yield return new WaitForSeconds(10);
                log.Add("not reached");
            }
            finally
            {
                // Reached without the wait ending: stopping a routine disposes its iterator, which
                // runs the finally around the yield it stands at.
                released++;
            }
        }
        host.StartCoroutine("Load", Held());
        host.StartCoroutine("Load", Held());
        host.StartCoroutine("Other", Wait(0.05f));
        host.StopCoroutine("Load");
        // Checked before another frame runs, so both releases happened inside StopCoroutine.
        Assert.Equal(2, released);
        t.Frames(10);
        Assert.Equal(["waited"], log);
    }

    [Fact]
    public void DisablingOrDestroyingTheOwnerEndsItsRoutines()
    {
        host.StartCoroutine(Wait(0.05f));
        host.enabled = false;
        t.Frames(10);
        Assert.Empty(log);
        // Enabling again does not bring the ended routine back: the last check would see its entry
        // too.
        host.enabled = true;
        host.StartCoroutine(Wait(0.05f));
        Component.Destroy(host.sceneObject);
        t.Frames(10);
        Assert.Empty(log);
    }

    [Fact]
    public void WaitingOnAnotherRoutine()
    {
        IEnumerator Outer()
        {
            yield return host.StartCoroutine(Wait(0.2f));
            log.Add("outer");
        }
        host.StartCoroutine(Outer());
        t.Frames(20, 0.05);
        Assert.Equal(["waited", "outer"], log);
    }

    [Fact]
    public void DelayedAndRepeatingCallsByName()
    {
        host.Log = log;
        host.Invoke(nameof(Host.Ping), 0.25f);
        t.Frames(2, 0.1);
        Assert.True(host.IsInvoking(nameof(Host.Ping)));
        t.Frame(0.1);
        Assert.Equal(["ping@4"], log);
        Assert.False(host.IsInvoking(nameof(Host.Ping)));

        log.Clear();
        host.InvokeRepeating(nameof(Host.Ping), 0.05f, 0.2f);
        t.Frames(6, 0.1); // due 0.35, 0.55, 0.75 of frames at 0.4 … 0.9
        Assert.Equal(3, log.Count);
        host.CancelInvoke(nameof(Host.Ping));
        // Left running, the calls due at 0.95, 1.15 and 1.35 would have raised the count to six.
        t.Frames(6, 0.1);
        Assert.Equal(3, log.Count);
        // A wrong name fails in the call to Invoke itself, not when the delay is over.
        Assert.Throws<MissingMethodException>(() => host.Invoke("NoSuchMethod", 1));
    }

    IEnumerator Loop(string name)
    {
        while (true)
        {
            // Yielding first keeps the start silent, so an entry proves a resume by a frame.
            yield return null;
            log.Add($"{name}@{Time.frameCount}");
        }
    }

    IEnumerator Once(string name, Action then)
    {
        yield return null;
        log.Add($"{name}@{Time.frameCount}");
        then();
    }

    [Fact]
    public void RoutinesStartingAndStoppingOthersMidPassLeaveTheRestOfThePassAlone()
    {
        // In one pass, b stops a (already resumed) and e (not yet), and starts d: c still runs, e does not, and d,
        // which ran to its first wait when started, is resumed from the next frame.
        var a = host.StartCoroutine(Loop("a"));
        // Declared ahead because b's action captures the variable; it is assigned before the frame
        // in which b runs the action.
        Coroutine? e = null;
        host.StartCoroutine(Once("b", () =>
        {
            host.StopCoroutine(a);
            host.StopCoroutine(e);
            host.StartCoroutine(Loop("d"));
        }));
        host.StartCoroutine(Loop("c"));
        e = host.StartCoroutine(Loop("e"));
        t.Frame();
        Assert.Equal(["a@2", "b@2", "c@2"], log);
        log.Clear();
        t.Frame();
        Assert.Equal(["c@3", "d@3"], log);
        // Left are c and d: a and e were stopped and b ran to its end.
        Assert.Equal(2, t.Engine.Routines.Count);
    }

    sealed class Caller : Component
    {
        public readonly List<string> Log = [];
        public void First() => Log.Add("first");
        public void Third() => Log.Add("third");
        public void Fourth() => Log.Add("fourth");

        public void Second()
        {
            Log.Add("second");
            // First has already run in this pass and Third is still to come, which covers
            // cancelling on either side of the current call.
            CancelInvoke(nameof(First));
            CancelInvoke(nameof(Third));
            // Even with no delay, Fourth waits for a later frame instead of joining the pass under
            // way.
            Invoke(nameof(Fourth), 0f);
        }
    }

    [Fact]
    public void DelayedCallsCancellingAndSchedulingOthersMidPassLeaveTheRestOfThePassAlone()
    {
        var caller = host.sceneObject.AddComponent<Caller>();
        caller.InvokeRepeating(nameof(Caller.First), 0.05f, 0.05f);
        caller.Invoke(nameof(Caller.Second), 0.05f);
        caller.Invoke(nameof(Caller.Third), 0.05f);
        t.Frame(0.1);
        Assert.Equal(["first", "second"], caller.Log);
        t.Frames(3, 0.1);
        Assert.Equal(["first", "second", "fourth"], caller.Log);
        Assert.False(caller.IsInvoking(nameof(Caller.First)));
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEnds()
    {
        var sink = new Diagnostics.RecordingLogSink();
        t.Engine.Services.Log = sink;
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("broken step");
        }
        var c = host.StartCoroutine("Bad", Bad());
        // The exception must not escape from Frames; it ends the routine and goes to the log.
        t.Frames(2);
        Assert.True(c.IsFinished);
        Assert.True(sink.Contains("broken step"));
    }
}
