using System.Collections;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.UI.Scrolling;

namespace Huebook.Gallery;

/// <summary>Slides a horizontal strip left or right from its two arrow buttons.</summary>
public sealed class ContentMovment : Component
{
    public const string SlideRoutine = "Slide";
    public const int SlideFrames = 50;

    /// <summary>Normalised scroll positions per second.</summary>
    public float speed = 3f;

    public ScrollRect? scroll;

    ScrollRect? Scroll => scroll ??= GetComponent<ScrollRect>();

    public void Right()
    {
        StopCoroutine(SlideRoutine);
        if (Scroll is { } s && s.horizontalNormalizedPosition < 0.9f) StartCoroutine(SlideRoutine, Slide(speed));
    }

    public void Left()
    {
        StopCoroutine(SlideRoutine);
        if (Scroll is { } s && s.horizontalNormalizedPosition > 0.1f) StartCoroutine(SlideRoutine, Slide(-speed));
    }

    IEnumerator Slide(float step)
    {
        for (var i = 0; i < SlideFrames; i++)
        {
            if (Scroll is not { } s) yield break;
            s.horizontalNormalizedPosition += step * Time.deltaTime;
            // Frames are drawn on demand: the slide asks for each of its own.
            sceneObject.Engine.MarkAnimating();
            yield return new WaitForEndOfFrame();
        }
    }
}
