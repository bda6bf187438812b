using System.Collections;
using Huebook.Platform.Timing;

namespace Huebook.Platform.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>.
/// Lifecycle, in the order the engine calls it: Awake (once, when the object is first active),
/// OnEnable (each time it becomes active and enabled), Start (once, before its first FixedUpdate or Update),
/// FixedUpdate / Update / LateUpdate (each frame while active and enabled), OnDisable (when it stops being so),
/// OnDestroy (once, when it or its object is destroyed). A component's routines end when it is disabled or destroyed.
/// </summary>
public abstract class Component
{
    bool isEnabled = true;

    public SceneObject sceneObject { get; internal set; } = null!;

    internal bool awoken;
    internal bool started;
    // Nothing of its type runs at or after Start (see PhaseOverrides.Starts).
    internal bool startless;
    internal bool enabledCalled;
    // Queue memberships, kept as flags so that a picture of thousands of components is set up in linear time.
    internal bool queuedForStart;
    internal bool queuedDeferred;
    internal bool queuedDestroy;

    /// <summary>True once it or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    public string name => sceneObject.name;

    /// <summary>Sets the flag of a component not yet attached, so that it is attached disabled.</summary>
    internal void StartDisabled() => isEnabled = false;

    public bool enabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            sceneObject.Engine.RefreshEnabled(this);
        }
    }

    /// <summary>Active and enabled: it receives updates.</summary>
    public bool isActiveAndEnabled => isEnabled && !IsDestroyed && sceneObject.activeInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>The app is being paused (true) or resumed (false); the window losing or regaining focus.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    protected internal virtual void OnApplicationQuit() { }

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => sceneObject.AddComponent<T>();

    // Routines

    public Coroutine StartCoroutine(IEnumerator routine) => StartCoroutine(null, routine);

    /// <summary>Starts a routine under a name, so that <see cref="StopCoroutine(string)"/> can end every instance of it.</summary>
    public Coroutine StartCoroutine(string? name, IEnumerator routine)
    {
        if (IsDestroyed || !sceneObject.activeInHierarchy)
        {
            Diagnostics.Debug.LogWarning($"Routine {name ?? routine.GetType().Name} not started: {GetType().Name} on \"{this.name}\" is inactive.");
            var done = new Coroutine(this, name, routine) { IsFinished = true };
            return done;
        }
        return sceneObject.Engine.Routines.Start(this, name, routine);
    }

    public void StopCoroutine(string name) => sceneObject.Engine.Routines.StopAll(this, name);

    public void StopCoroutine(Coroutine? routine) => sceneObject.Engine.Routines.Stop(routine);

    public void StopAllCoroutines() => sceneObject.Engine.Routines.StopAll(this);

    // Delayed calls by method name

    public void Invoke(string methodName, float delay) => sceneObject.Engine.Invokes.Invoke(this, methodName, delay);

    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        sceneObject.Engine.Invokes.Invoke(this, methodName, delay, Math.Max(repeatRate, 1e-4f));

    public void CancelInvoke() => sceneObject.Engine.Invokes.Cancel(this);

    public void CancelInvoke(string methodName) => sceneObject.Engine.Invokes.Cancel(this, methodName);

    public bool IsInvoking(string methodName) => sceneObject.Engine.Invokes.IsInvoking(this, methodName);

    /// <summary>Destroys an object at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => obj?.Engine.Destroy(obj);

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? component) => component?.sceneObject.Engine.Destroy(component);
}
