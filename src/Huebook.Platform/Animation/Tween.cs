using System.Collections;
using System.Numerics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.UI;

namespace Huebook.Platform.Animation;

/// <summary>Routines that ease a value over time; they run on the component they change and end with it.</summary>
public static class Tween
{
    /// <summary>Fades a canvas group to <paramref name="to"/> over <paramref name="duration"/> seconds of scaled time.</summary>
    public static Coroutine Alpha(CanvasGroup group, float to, float duration, Func<float, float>? ease = null) =>
        group.StartCoroutine(Run(group.alpha, to, duration, ease, v => group.alpha = v));

    /// <summary>Scales an object (through a component on it) to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Coroutine Scale(Component on, Vector3 to, float duration, Func<float, float>? ease = null)
    {
        var o = on.sceneObject;
        var from = o.localScale;
        return on.StartCoroutine(Run(0f, 1f, duration, ease, t => o.localScale = Vector3.Lerp(from, to, t)));
    }

    /// <summary>Calls <paramref name="apply"/> with values from <paramref name="from"/> to <paramref name="to"/>, once per frame.</summary>
    public static IEnumerator Run(float from, float to, float duration, Func<float, float>? ease, Action<float> apply)
    {
        ease ??= Ease.InOutSine;
        if (duration <= 0f)
        {
            apply(to);
            yield break;
        }
        var elapsed = 0f;
        apply(from);
        while (elapsed < duration)
        {
            yield return null;
            elapsed += Time.deltaTime;
            apply(from + (to - from) * ease(Math.Clamp(elapsed / duration, 0f, 1f)));
        }
    }
}
