using System.Collections.Concurrent;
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
public sealed partial class Engine : IDisposable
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

    /// <summary>Queues work for the main thread; it runs early in the next frame, which a sleeping host wakes for. Safe from any thread.</summary>
    public void Post(Action work)
    {
        mainThreadQueue.Enqueue(work);
        WakeRequested?.Invoke();
    }

    public void Dispose()
    {
        foreach (var root in active.roots.ToArray()) DestroyNow(root);
        foreach (var root in persistent.roots.ToArray()) DestroyNow(root);
        Services.LandWrites();
        if (ReferenceEquals(global, this)) global = null;
        if (ReferenceEquals(local.Value, this)) local.Value = null;
    }
}
