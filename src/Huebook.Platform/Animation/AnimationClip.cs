namespace Huebook.Platform.Animation;

/// <summary>
/// A timed animation for the clip player (<see cref="Animation"/>): a length in seconds and a sampler handed the
/// normalised time (0 at the start, 1 at the end). Clips are authored in code by the template that owns them.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, Action<float>? sample = null)
    {
        this.name = name;
        this.length = Math.Max(0f, length);
        this.sample = sample;
    }

    public string name { get; set; }

    /// <summary>Seconds; 0 plays its last frame at once.</summary>
    public float length { get; set; }

    /// <summary>Applies the clip at a normalised time in 0..1.</summary>
    public Action<float>? sample { get; set; }

    /// <summary>Starts over at the end instead of stopping.</summary>
    public bool loop { get; set; }
}
