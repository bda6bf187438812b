/*
 * Checks the two answers the engine gives a host that sleeps between frames: the reasons for a
 * frame now, and the clock time at which the next timer falls due. The constructor settles the
 * engine, so whatever it then asks for comes from the test's own set-up. Most situations are rows
 * of a table, run one by one through a single theory that compares the exact set of reasons and
 * the wake time. The remaining tests follow the engine over several frames: a post from a worker,
 * movement that ends, and long jumps of the clock. Time is the host's own clock, moved by the
 * tests, so no wait takes real time.
 */
using System.Collections;
using System.Numerics;
using Huebook.Platform.Animation;
using Huebook.Platform.Hosting;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.UI;

namespace Huebook.Platform.Tests.Scenes;

/// <summary>What the engine tells a host that sleeps between frames: whether a frame is needed now, and when the next timer is due.</summary>
public sealed class FrameDemandTests : IDisposable
{
    readonly HeadlessHost host = new(64, 64);
    readonly Owner owner;

    public FrameDemandTests()
    {
        owner = new SceneObject("owner").AddComponent<Owner>();
        host.Frames(2); // built, started and drawn: nothing is left to do
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Runs the coroutines and delayed calls of the cases. It has no Start of its own, which the
    /// last case of the table relies on.
    /// </summary>
    sealed class Owner : Component
    {
        public int Pings;
        /// <summary>
        /// Invoke is given this method's name as a string, so it has to stay a method without
        /// arguments.
        /// </summary>
        public void Ping() => Pings++;
    }

    sealed class Starting : Component
    {
        /// <summary>
        /// Empty on purpose of the case: merely overriding Start makes the engine hold a start
        /// pending, which adds Lifecycle to the reasons.
        /// </summary>
        protected override void Start() { }
    }

    sealed class NeverDone : IAsyncOperation
    {
        /// <summary>
        /// Stays false, so a routine waiting on it remains suspended. The engine is expected to ask
        /// for no frames meanwhile, unlike for a WaitUntil, whose condition has to be polled.
        /// </summary>
        public bool isDone => false;
    }

    /// <summary>
    /// Wraps a wait in a one-step coroutine. A null wait means the next frame.
    /// </summary>
    static IEnumerator Yield(object? wait)
    {
        yield return wait;
    }

    /// <summary>A case: what is set up after the engine has settled, what it asks for, and in how many seconds its timer is due (null: none).</summary>
    sealed record Case(Action<FrameDemandTests> Setup, FrameReasons Reasons, double? WakeIn);

    /// <summary>
    /// Shared by all instances, so each set-up is handed the test it acts on. Reasons are compared
    /// exactly: a set-up that leaves an extra one behind fails, which is why some rows run frames
    /// before they end.
    /// </summary>
    static readonly Dictionary<string, Case> cases = new()
    {
        ["idle"] = new(_ => { }, FrameReasons.None, null),
        ["routine waiting for the next frame"] = new(t => t.owner.StartCoroutine(Yield(null)), FrameReasons.Routine, null),
        ["routine waiting for the end of the frame"] = new(t => t.owner.StartCoroutine(Yield(new WaitForEndOfFrame())), FrameReasons.Routine, null),
        ["routine polling a condition"] = new(t => t.owner.StartCoroutine(Yield(new WaitUntil(() => false))), FrameReasons.Routine, null),
        ["routine waiting on a request in flight"] = new(t => t.owner.StartCoroutine(Yield(new NeverDone())), FrameReasons.None, null),
        ["WaitForSeconds(2)"] = new(t => t.owner.StartCoroutine(Yield(new WaitForSeconds(2))), FrameReasons.None, 2),
        ["WaitForSeconds(2) at half speed"] = new(t =>
        {
            // WaitForSeconds counts scaled time: 2 seconds at half speed take 2 / 0.5 = 4 seconds
            // of the clock.
            t.host.Engine.Time.timeScale = 0.5f;
            t.owner.StartCoroutine(Yield(new WaitForSeconds(2)));
        }, FrameReasons.None, 4),
        ["WaitForSeconds(2) with time stopped"] = new(t =>
        {
            // Scaled time stands still, so the wait never falls due and there is no wake time to
            // report.
            t.host.Engine.Time.timeScale = 0f;
            t.owner.StartCoroutine(Yield(new WaitForSeconds(2)));
        }, FrameReasons.None, null),
        ["WaitForSecondsRealtime(2) at half speed"] = new(t =>
        {
            // The realtime wait ignores the scale and stays at 2 seconds.
            t.host.Engine.Time.timeScale = 0.5f;
            t.owner.StartCoroutine(Yield(new WaitForSecondsRealtime(2)));
        }, FrameReasons.None, 2),
        ["the earliest of two waits"] = new(t =>
        {
            // Routines and delayed calls share one wake time, the smaller of 3 and 1.5.
            t.owner.StartCoroutine(Yield(new WaitForSeconds(3)));
            t.owner.Invoke(nameof(Owner.Ping), 1.5f);
        }, FrameReasons.None, 1.5),
        ["delayed call due"] = new(t =>
        {
            t.owner.Invoke(nameof(Owner.Ping), 0.5f);
            // Due at 0.5 with the clock at 0.6: the wake time is kept, now 0.1 in the past, and
            // the overdue timer becomes a reason for a frame now.
            t.host.Clock.Advance(0.6); // the host slept through it
        }, FrameReasons.Timer, -0.1),
        ["delayed call made in the last frame"] = new(t =>
        {
            t.owner.Invoke(nameof(Owner.Ping), 0f);
            // The call is made in this frame, so no timer is left, only the request for one more
            // frame to follow it up.
            t.host.Frame();
        }, FrameReasons.FollowUp, null),
        ["tween running"] = new(t =>
        {
            Tween.Alpha(t.owner.sceneObject.AddComponent<CanvasGroup>(), 0f, 1f);
            // By now the traces of adding the component are used up and only the running tween
            // still asks.
            t.host.Frames(3);
        }, FrameReasons.Routine | FrameReasons.FollowUp, null),
        ["animator playing"] = new(t =>
        {
            var animator = t.owner.sceneObject.AddComponent<Animator>();
            animator.AddState("fade", 1f, _ => { });
            animator.Play("fade");
            t.host.Frame();
        }, FrameReasons.Animating, null),
        ["animator playing at speed 0"] = new(t =>
        {
            var animator = t.owner.sceneObject.AddComponent<Animator>();
            animator.AddState("fade", 1f, _ => { });
            animator.speed = 0f;
            animator.Play("fade");
            // An animator that cannot advance asks for nothing, once these frames have dealt with
            // its set-up.
            t.host.Frames(2);
        }, FrameReasons.None, null),
        ["input event"] = new(t => t.host.Engine.Input.Enqueue(new InputEvent.PointerMoved(new Vector2(3, 3))), FrameReasons.Input, null),
        ["pointer moved and applied"] = new(t =>
        {
            t.host.Engine.Input.Enqueue(new InputEvent.PointerMoved(new Vector2(3, 3)));
            // The frame takes the event off the queue, and a pointer resting in its new place is
            // no reason for another.
            t.host.Frame();
        }, FrameReasons.None, null),
        ["button held"] = new(t =>
        {
            t.host.Engine.Input.Enqueue(new InputEvent.ButtonDown(0));
            // No release is sent, so the button still counts as input after three frames.
            t.host.Frames(3);
        }, FrameReasons.Input, null),
        ["key released in the last frame"] = new(t =>
        {
            t.host.Key(KeyCode.H);
        }, FrameReasons.Input, null),
        ["main-thread queue item from a worker"] = new(t => Task.Run(() => t.host.Engine.Post(() => { })).Wait(), FrameReasons.MainThreadWork, null),
        ["marked dirty"] = new(t => t.host.Engine.MarkDirty(), FrameReasons.Dirty, null),
        ["object destroyed between frames"] = new(t => Component.Destroy(t.owner.sceneObject), FrameReasons.Lifecycle, null),
        ["object destroyed at the end of a frame"] = new(t =>
        {
            Component.Destroy(t.owner.sceneObject);
            // The destruction is carried out as this frame ends, so Lifecycle is settled and Dirty
            // remains, asking for a frame without the object.
            t.host.Frame();
        }, FrameReasons.Dirty, null),
        ["component added between frames"] = new(t => t.owner.sceneObject.AddComponent<Starting>(), FrameReasons.Dirty | FrameReasons.Lifecycle, null),
        // Nothing waits for the Start of a type without one; the frame is still asked for, to draw it.
        ["component without a Start added between frames"] = new(t => t.owner.sceneObject.AddComponent<Owner>(), FrameReasons.Dirty, null),
    };

    /// <summary>
    /// Only the names go to xUnit. They label the runs, whereas a Case holds a delegate, which
    /// cannot be serialised.
    /// </summary>
    public static TheoryData<string> CaseNames => new(cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void TellsWhetherAFrameIsNeededAndWhenToWake(string name)
    {
        var c = cases[name];
        c.Setup(this);
        var demand = host.Engine.FrameDemand;
        Assert.Equal(c.Reasons, demand.Reasons);
        Assert.Equal(c.Reasons != FrameReasons.None, demand.Now);
        // WakeAt is a point on the host's clock, so the present time is taken off to get seconds
        // from now. No timer is given as positive infinity.
        if (c.WakeIn is { } seconds) Assert.Equal(seconds, demand.WakeAt - host.Clock.Seconds, 3);
        else Assert.True(double.IsPositiveInfinity(demand.WakeAt), $"wakes at {demand.WakeAt - host.Clock.Seconds:F3} s from now");
    }

    [Fact]
    public void PostingFromAWorkerWakesTheHost()
    {
        var wakes = 0;
        // Counted with Interlocked because the event may be raised on the posting thread.
        host.Engine.WakeRequested += () => Interlocked.Increment(ref wakes);
        Task.Run(() => host.Engine.Post(() => owner.Ping())).Wait();
        Assert.Equal(1, wakes);
        host.Frame();
        // The posted call waits for a frame and does not run on the worker.
        Assert.Equal(1, owner.Pings);
        // Work done in a frame earns one further frame, after which the engine is idle.
        Assert.Equal(FrameReasons.FollowUp, host.Engine.FrameDemand.Reasons);
        host.Frame();
        Assert.False(host.Engine.FrameDemand.Now);
    }

    [Fact]
    public void OnceMovementEndsTheEngineGoesIdle()
    {
        Tween.Alpha(owner.sceneObject.AddComponent<CanvasGroup>(), 0f, 0.2f);
        var animator = owner.sceneObject.AddComponent<Animator>();
        animator.AddState("intro", 0.3f, _ => { });
        animator.Play("intro");
        var frames = 0;
        // Runs as a host on demand would, for as long as a frame is wanted. The cap keeps the test
        // finite if the engine never goes idle.
        while (host.Engine.FrameDemand.Now && frames < 100)
        {
            host.Frame();
            frames++;
        }
        Assert.InRange(frames, 18, 22); // the animator's 0.3 s at 60 frames a second, and a frame for it to end
        Assert.True(animator.IsFinished);
    }

    [Fact]
    public void AHostThatSleptThroughAWaitFindsItDueOnWaking()
    {
        // With this on, a long gap counts as sleep; the last test leaves it off and sees the same
        // kind of gap treated as a stall.
        host.Engine.FramesOnDemand = true;
        var resumed = false;
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(2);
            resumed = true;
        }
        owner.StartCoroutine(Wait());
        host.Frame();
        var wake = host.Engine.FrameDemand.WakeAt;
        host.Clock.Advance(wake - host.Clock.Seconds); // asleep until the wait runs out
        // The clock stands right at the wake time, so a wait must count as due at that instant and
        // not only after it.
        host.Engine.RunFrame();
        Assert.True(resumed);
        // Nothing moved while it slept: the waking frame is an ordinary step, not the whole gap.
        Assert.Equal(FrameTime.IdleResumeDeltaTime, host.Engine.Time.deltaTime, 5);
    }

    [Fact]
    public void AHostThatRunsEveryFrameKeepsLongStallsShort()
    {
        host.Engine.Time.timeScale = 1f;
        var before = host.Engine.Time.time;
        host.Clock.Advance(5);
        host.Engine.RunFrame();
        // Five seconds pass on the clock, but game time moves by the maximum step only. At scale 1
        // the two can be compared directly.
        Assert.Equal(FrameTime.MaximumDeltaTime, host.Engine.Time.time - before, 5);
    }
}
