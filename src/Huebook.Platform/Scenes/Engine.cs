using System.Collections.Concurrent;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Input;
using Huebook.Platform.Timing;

namespace Huebook.Platform.Scenes;

/// <summary>
/// One running world: the loaded scenes and their objects, the frame clock, routines, delayed calls, input and
/// the main-thread queue. A host creates one, makes it <see cref="Current"/>, and calls <see cref="RunFrame"/> once
/// per frame. Each test creates its own and disposes it, so no state outlives a test.
/// </summary>
/// <remarks>
/// A frame: time advances → the main-thread queue runs (finished requests) → fixed steps → pending Starts →
/// Update → delayed calls → routines due this frame → LateUpdate → the host draws → end-of-frame routines →
/// objects destroyed this frame go → a requested scene load happens.
/// A host may run frames only when the engine needs them (<see cref="FrameDemand"/>, <see cref="FramesOnDemand"/>):
/// what moves calls <see cref="MarkAnimating"/> in each frame it moves, what changes the picture after it was drawn
/// calls <see cref="MarkDirty"/>, and <see cref="WakeRequested"/> tells the host that work was queued from another thread.
/// </remarks>
public sealed class Engine : IDisposable
{
    // Tests run side by side, each with its own engine: the engine made current in a flow of work wins over the
    // process-wide one the desktop host sets.
    static readonly AsyncLocal<Engine?> local = new();
    static Engine? global;

    readonly List<Component> behaviours = [];
    readonly List<Component> pendingStart = [];
    readonly List<Component> startBatch = [];
    readonly List<Component> deferred = [];
    readonly List<object> pendingDestroy = [];
    readonly ConcurrentQueue<Action> mainThreadQueue = new();
    readonly Dictionary<string, Action<Scene>> sceneBuilders = new(StringComparer.Ordinal);
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    readonly Scene persistent = new("DontDestroyOnLoad", persistent: true);
    Scene active = new("", persistent: false);
    string? sceneToLoad;
    int deferDepth;
    // Components of each phase in registration order; destroyed ones stay marked until the next compaction.
    readonly List<Component> fixedList = [];
    readonly List<Component> updateList = [];
    readonly List<Component> lateList = [];
    int destroyedSinceCompaction;
    int iterating;
    // Nothing has been drawn yet.
    volatile bool dirty = true;
    bool animating;
    bool followUp;
    bool idleAfterLastFrame;

    public Engine(IClock clock)
    {
        Clock = clock;
        Time = new FrameTime();
        Routines = new RoutineRunner(Time);
        Invokes = new InvokeScheduler(Time);
        Input = new InputState();
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The engine the static facades talk to.</summary>
    public static Engine Current
    {
        get => local.Value ?? global ?? throw new InvalidOperationException("No engine is running.");
        set => global = value;
    }

    public static bool HasCurrent => (local.Value ?? global) is not null;

    internal static Engine? CurrentOrNull => local.Value ?? global;

    /// <summary>Makes this engine current for the calling flow of work (a test, a tool).</summary>
    public void MakeCurrent() => local.Value = this;

    public IClock Clock { get; }
    public FrameTime Time { get; }
    public RoutineRunner Routines { get; }
    public InvokeScheduler Invokes { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; } = new();

    /// <summary>Services the platform offers to the app (preferences, network, …), set up by the host.</summary>
    public EngineServices Services { get; } = new();
    public int MainThreadId { get; }

    /// <summary>Raised after a scene has been loaded and built.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Set by <see cref="Quit"/>; the host ends the run when it sees it.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Draws the cameras; the host sets it. Called once per frame between LateUpdate and end-of-frame routines.</summary>
    public Action? Render { get; set; }

    // ---- frames on demand ----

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

    // ---- scenes and templates ----

    /// <summary>Registers how to build a scene by name.</summary>
    public void RegisterScene(string name, Action<Scene> build) => sceneBuilders[name] = build;

    public bool HasScene(string name) => sceneBuilders.ContainsKey(name);

    /// <summary>Registers a template under a resource path such as "Prefabs/UI/Screens/StartScreen".</summary>
    public void RegisterTemplate(string path, Func<SceneObject?, SceneObject> build) =>
        templates[path] = new Template(path, build, this);

    public Template? LoadTemplate(string path) => templates.GetValueOrDefault(path);

    /// <summary>Asks for a scene to replace the current one after this frame.</summary>
    public void LoadScene(string name)
    {
        if (!sceneBuilders.ContainsKey(name)) throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        sceneToLoad = name;
    }

    /// <summary>Replaces the current scene at once; for the host's first scene.</summary>
    public void LoadSceneNow(string name)
    {
        if (!sceneBuilders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        foreach (var root in active.roots.ToArray()) DestroyNow(root);
        active.isLoaded = false;
        active = new Scene(name, persistent: false);
        dirty = true;
        RunBatch(() => build(active));
        SceneLoaded?.Invoke(active, LoadSceneMode.Single);
    }

    internal void MakePersistent(SceneObject root)
    {
        if (ReferenceEquals(root.scene, persistent)) return;
        root.MoveToScene(persistent);
    }

    /// <summary>Runs <paramref name="build"/> with lifecycle calls held back, then delivers them in creation order,
    /// so that components see the fields their builder set before their Awake and OnEnable.</summary>
    public void RunBatch(Action build)
    {
        deferDepth++;
        try
        {
            build();
        }
        finally
        {
            deferDepth--;
            if (deferDepth == 0) FlushDeferred();
        }
    }

    void FlushDeferred()
    {
        while (deferred.Count > 0)
        {
            var batch = deferred.ToArray();
            deferred.Clear();
            foreach (var c in batch)
            {
                c.queuedDeferred = false;
                RefreshEnabled(c);
            }
        }
    }

    // ---- lifecycle ----

    internal void Register(Component c)
    {
        behaviours.Add(c);
        var overrides = PhaseOverrides.Of(c.GetType());
        if (overrides.Fixed) fixedList.Add(c);
        if (overrides.Update) updateList.Add(c);
        if (overrides.Late) lateList.Add(c);
        RefreshEnabled(c);
    }

    internal void RefreshSubtree(SceneObject o)
    {
        foreach (var c in o.components.ToArray()) RefreshEnabled(c);
        foreach (var child in o.children.ToArray()) RefreshSubtree(child);
    }

    internal void RefreshEnabled(Component c)
    {
        if (deferDepth > 0)
        {
            if (!c.queuedDeferred)
            {
                c.queuedDeferred = true;
                deferred.Add(c);
            }
            return;
        }
        if (c.IsDestroyed) return;
        if (!c.awoken && c.sceneObject.activeInHierarchy)
        {
            c.awoken = true;
            c.Awake();
            if (c.IsDestroyed) return;
        }
        var want = c.isActiveAndEnabled;
        if (want != c.enabledCalled) dirty = true; // something appears or goes
        if (want && !c.enabledCalled)
        {
            c.enabledCalled = true;
            c.OnEnable();
            if (!c.started && !c.queuedForStart)
            {
                c.queuedForStart = true;
                pendingStart.Add(c);
            }
        }
        else if (!want && c.enabledCalled)
        {
            c.enabledCalled = false;
            Routines.StopAll(c);
            c.OnDisable();
        }
    }

    /// <summary>Destroys an object or a component at the end of the frame.</summary>
    public void Destroy(object target)
    {
        switch (target)
        {
            case SceneObject o when !o.IsDestroyed && !o.pendingDestroy:
                o.pendingDestroy = true;
                pendingDestroy.Add(o);
                break;
            case Component c when !c.IsDestroyed && !c.queuedDestroy:
                c.queuedDestroy = true;
                pendingDestroy.Add(c);
                break;
        }
    }

    /// <summary>Destroys at once: OnDisable and OnDestroy run now, children first for each object's components.</summary>
    public void DestroyNow(object target)
    {
        dirty = true;
        if (target is Component c)
        {
            DestroyComponent(c);
            return;
        }
        DestroyTree((SceneObject)target, detach: true);
    }

    void DestroyTree(SceneObject o, bool detach)
    {
        if (o.IsDestroyed) return;
        // Descendants of a dying object are not detached one by one: the whole child list goes with it.
        foreach (var child in o.Children.ToArray()) DestroyTree(child, detach: false);
        foreach (var comp in o.components.ToArray()) DestroyComponent(comp);
        o.IsDestroyed = true;
        o.ClearChildren();
        if (detach) o.Detach();
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledCalled)
        {
            c.enabledCalled = false;
            Routines.StopAll(c);
            c.OnDisable();
        }
        Routines.StopAll(c);
        Invokes.Cancel(c);
        c.IsDestroyed = true;
        if (c.awoken) c.OnDestroy();
        c.sceneObject.components.Remove(c);
        // Left in the lists (and the start queue) marked destroyed; passes skip it and the next one compacts.
        destroyedSinceCompaction++;
    }

    // ---- queries ----

    /// <summary>The first component of kind T on an active object of a loaded scene, in creation order.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in behaviours)
        {
            if (c is T t && !c.IsDestroyed && (includeInactive || c.sceneObject.activeInHierarchy)) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        behaviours.Where(c => !c.IsDestroyed && (includeInactive || c.sceneObject.activeInHierarchy)).OfType<T>().ToList();

    // ---- threads ----

    /// <summary>Queues work for the main thread; it runs early in the next frame, which a sleeping host wakes for. Safe from any thread.</summary>
    public void Post(Action work)
    {
        mainThreadQueue.Enqueue(work);
        WakeRequested?.Invoke();
    }

    // ---- the frame ----

    public void Quit() => QuitRequested = true;

    /// <summary>True on the thread that runs the frames.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public void RunFrame()
    {
        local.Value = this;
        {
            animating = false;
            Time.Advance(Clock, afterIdle: FramesOnDemand && idleAfterLastFrame);
            Input.BeginFrame(Time.frameCount);
            // Work that ran on its own (queued results, delayed calls, routines) gets a frame after this one, for
            // whatever reacts to it a frame later.
            var ranOnItsOwn = DrainMainThreadQueue();
            RunFixedSteps();
            RunPendingStarts();
            ForEachActive(Phase.Update, static c => c.Update());
            ranOnItsOwn |= Invokes.Run();
            ranOnItsOwn |= Routines.ResumeFramePhase();
            ForEachActive(Phase.LateUpdate, static c => c.LateUpdate());
            // What the drawing shows is drawn; whatever changes from here on asks for another frame.
            dirty = false;
            Render?.Invoke();
            followUp = ranOnItsOwn;
            if (Routines.EndOfFramePhase(Time.frameCount)) dirty = true;
            if (ProcessDestroys()) dirty = true;
            if (sceneToLoad is { } next)
            {
                sceneToLoad = null;
                LoadSceneNow(next);
            }
            idleAfterLastFrame = ReasonsBesidesTimers() == FrameReasons.None;
        }
    }

    /// <summary>Tells every component the app is paused or resumed; a pause returns once pending file writes are on disk.</summary>
    public void SendApplicationPause(bool paused)
    {
        MarkDirty();
        ForEachActive(Phase.All, c => c.OnApplicationPause(paused));
        if (paused) Services.Files?.Writer.Flush();
    }

    /// <summary>Tells every component the app ends; returns once pending file writes are on disk.</summary>
    public void SendApplicationQuit()
    {
        ForEachActive(Phase.All, static c => c.OnApplicationQuit());
        Services.Files?.Writer.Flush();
    }

    /// <summary>Runs the work queued for the main thread; true when there was any.</summary>
    bool DrainMainThreadQueue()
    {
        var any = false;
        while (mainThreadQueue.TryDequeue(out var work))
        {
            any = true;
            try
            {
                work();
            }
            #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
            catch (Exception e)
            #pragma warning restore CA1031
            {
                Debug.LogError($"Main-thread work failed: {e}");
            }
        }
        return any;
    }

    void RunFixedSteps()
    {
        var steps = 0;
        while (Time.fixedTime + Time.fixedDeltaTime <= Time.time && steps < 8)
        {
            RunPendingStarts();
            Time.fixedTime += Time.fixedDeltaTime;
            ForEachActive(Phase.FixedUpdate, static c => c.FixedUpdate());
            steps++;
        }
        // Past a long stall the fixed clock jumps rather than running a burst of steps.
        if (steps == 8) Time.fixedTime = Time.time;
    }

    void RunPendingStarts()
    {
        // A Start may enable more components; go on until none is waiting. One that went inactive before its
        // Start leaves the queue and joins it again when it is enabled, so thousands of hidden labels are not
        // copied every frame.
        while (pendingStart.Count > 0)
        {
            startBatch.AddRange(pendingStart);
            pendingStart.Clear();
            foreach (var c in startBatch)
            {
                c.queuedForStart = false;
                if (c.started || c.IsDestroyed || !c.isActiveAndEnabled) continue;
                c.started = true;
                Guard(c, static x => x.Start());
            }
            startBatch.Clear();
        }
    }

    enum Phase { All, FixedUpdate, Update, LateUpdate }

    // A picture holds thousands of components that never update; only those that override a phase are called in it.
    void ForEachActive(Phase phase, Action<Component> call)
    {
        // Compacting in place (no copies: a picture's lists hold thousands) only when no pass is walking them.
        if (iterating == 0 && destroyedSinceCompaction > 0)
        {
            behaviours.RemoveAll(static c => c.IsDestroyed);
            fixedList.RemoveAll(static c => c.IsDestroyed);
            updateList.RemoveAll(static c => c.IsDestroyed);
            lateList.RemoveAll(static c => c.IsDestroyed);
            destroyedSinceCompaction = 0;
        }
        var list = phase switch
        {
            Phase.FixedUpdate => fixedList,
            Phase.Update => updateList,
            Phase.LateUpdate => lateList,
            _ => behaviours,
        };
        // Components registered during the pass are appended and wait for the next one.
        var count = list.Count;
        iterating++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = list[i];
                if (c.IsDestroyed || !c.started || !c.isActiveAndEnabled) continue;
                Guard(c, call);
            }
        }
        finally
        {
            iterating--;
        }
    }

    static void Guard(Component c, Action<Component> call)
    {
        try
        {
            call(c);
        }
        #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
        catch (Exception e)
        #pragma warning restore CA1031
        {
            Debug.LogError($"{c.GetType().Name} on \"{c.sceneObject.name}\" failed: {e}");
        }
    }

    /// <summary>Destroys what was asked to go during the frame; true when anything went.</summary>
    bool ProcessDestroys()
    {
        var any = false;
        while (pendingDestroy.Count > 0)
        {
            any = true;
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var target in batch) DestroyNow(target);
        }
        return any;
    }

    public void Dispose()
    {
        foreach (var root in active.roots.ToArray()) DestroyNow(root);
        foreach (var root in persistent.roots.ToArray()) DestroyNow(root);
        Services.Files?.Writer.Flush();
        if (ReferenceEquals(global, this)) global = null;
        if (ReferenceEquals(local.Value, this)) local.Value = null;
    }
}
