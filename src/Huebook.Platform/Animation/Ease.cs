namespace Huebook.Platform.Animation;

/// <summary>Easing curves over 0..1.</summary>
public static class Ease
{
    const float BackOvershoot = 1.70158f;

    public static float Linear(float t) => t;

    public static float InOutSine(float t) => -(MathF.Cos(MathF.PI * t) - 1f) / 2f;

    public static float OutCubic(float t)
    {
        var u = 1f - t;
        return 1f - u * u * u;
    }

    /// <summary>Overshoots a little before settling; for things that pop in.</summary>
    public static float OutBack(float t)
    {
        const float c3 = BackOvershoot + 1f;
        var u = t - 1f;
        return 1f + c3 * u * u * u + BackOvershoot * u * u;
    }

    /// <summary>Pulls back a little before leaving; the mirror of <see cref="OutBack"/>, for things that close.</summary>
    public static float InBack(float t)
    {
        const float c3 = BackOvershoot + 1f;
        return c3 * t * t * t - BackOvershoot * t * t;
    }
}
