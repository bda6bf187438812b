using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Animation;

/// <summary>
/// A small state machine of timed animations, advanced on scaled time (or unscaled, see
/// <see cref="useUnscaledTime"/>) in its Update. A state is played by name (<see cref="Play"/>) or through a
/// trigger mapped to it (<see cref="SetTrigger"/>); it samples its animation every frame, raises its end event
/// once when it reaches the end, and then holds its last frame or moves on to its next state. One layer (0).
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> triggers = new(StringComparer.Ordinal);
    AnimatorState? currentState;
    float normalized;
    bool ended;
    int playedFrame = -1;

    /// <summary>The state played when the animator first runs without having been told to play one.</summary>
    public string? defaultState { get; set; }

    /// <summary>Multiplies the passing of time.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Runs on unscaled time, so a paused game (time scale 0) still fades.</summary>
    public bool useUnscaledTime { get; set; }

    public IReadOnlyCollection<AnimatorState> States => states.Values;

    /// <summary>Adds (or replaces) a state.</summary>
    public AnimatorState AddState(string name, float duration, Action<float>? sample = null, Action? onEnd = null)
    {
        var state = new AnimatorState(name, duration, sample, onEnd);
        states[name] = state;
        return state;
    }

    public bool HasState(string name) => states.ContainsKey(name);

    public AnimatorState? GetState(string name) => states.GetValueOrDefault(name);

    /// <summary>Sets what happens when a state reaches its end (its animation event).</summary>
    public void SetEndEvent(string stateName, Action? onEnd)
    {
        if (!states.TryGetValue(stateName, out var state))
        {
            Debug.LogWarning($"Animator on \"{name}\" has no state \"{stateName}\" for an end event.");
            return;
        }
        state.OnEnd = onEnd;
    }

    /// <summary>Maps a trigger to the state it plays.</summary>
    public void AddTrigger(string trigger, string stateName) => triggers[trigger] = stateName;

    /// <summary>Plays the state mapped to the trigger; a trigger with no state does nothing.</summary>
    public void SetTrigger(string trigger)
    {
        if (triggers.TryGetValue(trigger, out var stateName)) Play(stateName);
    }

    /// <summary>Triggers act at once, so there is nothing pending to reset.</summary>
    public void ResetTrigger(string trigger) { }

    /// <summary>Starts a state at a normalised time (0 = its start), sampling it at once.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        CheckLayer(layer);
        if (!states.TryGetValue(stateName, out var state))
        {
            Debug.LogWarning($"Animator on \"{name}\" has no state \"{stateName}\".");
            return;
        }
        currentState = state;
        normalized = float.IsNaN(normalizedTime) ? 0f : Math.Max(0f, normalizedTime);
        ended = false;
        playedFrame = sceneObject.Engine.Time.frameCount;
        sceneObject.Engine.MarkAnimating();
        Sample(state, Math.Min(normalized, 1f));
    }

    /// <summary>The name of the state playing (or held) on the layer, or null before any.</summary>
    public string? GetCurrentStateName(int layer = 0)
    {
        CheckLayer(layer);
        return currentState?.Name;
    }

    public bool IsInState(string stateName, int layer = 0) =>
        string.Equals(GetCurrentStateName(layer), stateName, StringComparison.Ordinal);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        CheckLayer(layer);
        return currentState is null ? new AnimatorStateInfo("", 0f, 0f) : new AnimatorStateInfo(currentState.Name, normalized, currentState.Duration);
    }

    /// <summary>Whether the current state has reached its end (and holds its last frame).</summary>
    public bool IsFinished => currentState is null || ended;

    protected internal override void Start()
    {
        if (currentState is null && defaultState is not null) Play(defaultState);
    }

    protected internal override void Update()
    {
        if (currentState is null || ended) return;
        var t = sceneObject.Engine.Time;
        // Playing at a standstill (speed 0, or scaled time stopped) needs no frames.
        if (speed != 0f && (useUnscaledTime || t.timeScale > 0f)) sceneObject.Engine.MarkAnimating();
        // A state started during this frame shows its first frame before time passes.
        if (playedFrame == t.frameCount) return;
        Advance((useUnscaledTime ? t.unscaledDeltaTime : t.deltaTime) * speed);
    }

    /// <summary>Moves the current state on by <paramref name="seconds"/>; the engine calls it each frame.</summary>
    public void Advance(float seconds)
    {
        var state = currentState;
        if (state is null || ended) return;
        normalized += state.Duration <= 0f ? 1f : seconds / state.Duration;
        if (normalized < 1f)
        {
            Sample(state, normalized);
            return;
        }
        if (state.Loop && state.Duration > 0f)
        {
            normalized %= 1f;
            Sample(state, normalized);
            return;
        }
        Sample(state, 1f);
        ended = true;
        try
        {
            state.OnEnd?.Invoke();
        }
        #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
        catch (Exception e)
        #pragma warning restore CA1031
        {
            Debug.LogError($"End event of \"{state.Name}\" on \"{name}\" failed: {e}");
        }
        // The end event may have played another state; otherwise follow on.
        if (ReferenceEquals(currentState, state) && ended && state.Next is { } next) Play(next);
    }

    void Sample(AnimatorState state, float t)
    {
        try
        {
            state.Sample?.Invoke(t);
        }
        #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
        catch (Exception e)
        #pragma warning restore CA1031
        {
            Debug.LogError($"State \"{state.Name}\" on \"{name}\" failed: {e}");
        }
    }

    static void CheckLayer(int layer)
    {
        if (layer is not (0 or -1)) throw new ArgumentOutOfRangeException(nameof(layer), layer, "The animator has one layer (0).");
    }
}
