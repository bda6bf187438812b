using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Animation;

/// <summary>
/// A clip player: clips registered under names, one playing at a time. A played clip shows its first frame at
/// once, advances on scaled time in Update, shows its last frame and stops; <see cref="isPlaying"/> is true from
/// <see cref="Play(string)"/> until then. Deactivating the object freezes the clip where it is.
/// </summary>
public sealed class Animation : Component
{
    readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    AnimationClip? current;
    float elapsed;
    int playedFrame = -1;

    /// <summary>The clip <see cref="Play()"/> plays.</summary>
    public AnimationClip? clip { get; set; }

    /// <summary>Plays <see cref="clip"/> when the component first runs.</summary>
    public bool playAutomatically { get; set; }

    public bool useUnscaledTime { get; set; }

    /// <summary>Whether a clip is playing (and has not reached its end).</summary>
    public bool isPlaying => current is not null;

    /// <summary>The registered clip of that name, or null.</summary>
    public AnimationClip? this[string clipName] => GetClip(clipName);

    public AnimationClip? GetClip(string clipName) => clips.GetValueOrDefault(clipName);

    public int GetClipCount() => clips.Count;

    /// <summary>Registers <paramref name="added"/> under <paramref name="newName"/>, replacing a clip of that name.</summary>
    public void AddClip(AnimationClip added, string newName)
    {
        ArgumentNullException.ThrowIfNull(added);
        clips[newName] = added;
    }

    public void RemoveClip(string clipName)
    {
        if (clips.Remove(clipName, out var c) && ReferenceEquals(c, current)) current = null;
    }

    /// <summary>Plays <see cref="clip"/>; false when there is none.</summary>
    public bool Play() => clip is not null && Start(clip);

    /// <summary>Plays the clip registered under <paramref name="clipName"/> from its start; false when none is.</summary>
    public bool Play(string clipName)
    {
        if (clips.TryGetValue(clipName, out var c)) return Start(c);
        Debug.LogWarning($"Animation on \"{name}\" has no clip \"{clipName}\".");
        return false;
    }

    public bool IsPlaying(string clipName) =>
        current is not null && clips.TryGetValue(clipName, out var c) && ReferenceEquals(c, current);

    /// <summary>Stops where it is, without showing the last frame.</summary>
    public void Stop() => current = null;

    protected internal override void Start()
    {
        if (playAutomatically && current is null) Play();
    }

    protected internal override void Update()
    {
        if (current is null) return;
        var t = sceneObject.Engine.Time;
        if (useUnscaledTime || t.timeScale > 0f) sceneObject.Engine.MarkAnimating();
        if (playedFrame == t.frameCount) return;
        Advance(useUnscaledTime ? t.unscaledDeltaTime : t.deltaTime);
    }

    /// <summary>Moves the playing clip on by <paramref name="seconds"/>; the engine calls it each frame.</summary>
    public void Advance(float seconds)
    {
        var c = current;
        if (c is null) return;
        elapsed += seconds;
        if (c.length > 0f && elapsed < c.length)
        {
            Sample(c, elapsed / c.length);
            return;
        }
        if (c.loop && c.length > 0f)
        {
            elapsed %= c.length;
            Sample(c, elapsed / c.length);
            return;
        }
        Sample(c, 1f);
        if (ReferenceEquals(current, c)) current = null;
    }

    bool Start(AnimationClip c)
    {
        current = c;
        elapsed = 0f;
        playedFrame = sceneObject.Engine.Time.frameCount;
        sceneObject.Engine.MarkAnimating();
        Sample(c, 0f);
        return true;
    }

    void Sample(AnimationClip c, float t)
    {
        try
        {
            c.sample?.Invoke(t);
        }
        #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
        catch (Exception e)
        #pragma warning restore CA1031
        {
            Debug.LogError($"Clip \"{c.name}\" on \"{name}\" failed: {e}");
        }
    }
}
