namespace Huebook.Platform.Animation;

/// <summary>
/// One state of an <see cref="Animator"/>: it runs for <see cref="Duration"/> seconds, handing
/// <see cref="Sample"/> the normalised time (0 at the start, 1 at the end) every frame, and on reaching the end
/// raises <see cref="OnEnd"/> once and moves on to <see cref="Next"/> when one is set.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, float duration, Action<float>? sample, Action? onEnd)
    {
        Name = name;
        Duration = Math.Max(0f, duration);
        Sample = sample;
        OnEnd = onEnd;
    }

    public string Name { get; }

    /// <summary>Length in seconds; 0 ends at once.</summary>
    public float Duration { get; set; }

    /// <summary>Applies the animation at a normalised time in 0..1.</summary>
    public Action<float>? Sample { get; set; }

    /// <summary>Raised once each time the state reaches its end (an animation event at the last frame).</summary>
    public Action? OnEnd { get; set; }

    /// <summary>The state played when this one ends, or null to hold the last frame.</summary>
    public string? Next { get; set; }

    /// <summary>Starts over at the end instead of ending; looping states never raise <see cref="OnEnd"/>.</summary>
    public bool Loop { get; set; }
}
