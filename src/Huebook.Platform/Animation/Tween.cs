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
    public static Coroutine Alpha(CanvasGroup group, float to, float duration, Func<float, float>? ease = null, Action? onComplete = null) =>
        group.StartCoroutine(Then(Run(group.alpha, to, duration, ease, v => group.alpha = v), onComplete));

    /// <summary>Scales an object (through a component on it) to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Coroutine Scale(Component on, Vector3 to, float duration, Func<float, float>? ease = null, Action? onComplete = null)
    {
        var o = on.sceneObject;
        var from = o.localScale;
        return on.StartCoroutine(Then(Run(0f, 1f, duration, ease, t => o.localScale = Vector3.Lerp(from, to, t)), onComplete));
    }

    /// <summary>Moves a rectangle's anchored position to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    public static Coroutine Move(RectTransform rect, Vector2 to, float duration, Func<float, float>? ease = null, Action? onComplete = null)
    {
        var from = rect.anchoredPosition;
        return rect.StartCoroutine(Then(Run(0f, 1f, duration, ease, t => rect.anchoredPosition = Vector2.Lerp(from, to, t)), onComplete));
    }

    /// <summary>Calls <paramref name="call"/> after <paramref name="seconds"/> of scaled time, unless the owner ends first.</summary>
    public static Coroutine DelayedCall(Component owner, float seconds, Action call) =>
        owner.StartCoroutine(Delay(seconds, call));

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
            // Back curves leave 0..1 on purpose; only the time is clamped.
            apply(from + (to - from) * ease(Math.Clamp(elapsed / duration, 0f, 1f)));
        }
    }

    static IEnumerator Then(IEnumerator run, Action? onComplete)
    {
        yield return run;
        onComplete?.Invoke();
    }

    static IEnumerator Delay(float seconds, Action call)
    {
        yield return new WaitForSeconds(seconds);
        call();
    }
}
