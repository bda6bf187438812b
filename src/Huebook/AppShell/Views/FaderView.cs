using Huebook.Platform.Animation;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;

namespace Huebook.AppShell.Views;

/// <summary>
/// The full-screen cover every switch fades through, on a canvas above all others. "FadeOut" covers the screen,
/// "FadeIn" uncovers it; its end event is set with <see cref="Animator.SetEndEvent"/>. Transparent, it lets every
/// tap through; while it shows, it takes them.
/// </summary>
public static class FaderView
{
    public const string FadeOutState = "FadeOut";
    public const string FadeInState = "FadeIn";

    public static (SceneObject Root, Animator Animator) Build(SceneObject parent)
    {
        var canvas = ViewKit.CanvasRoot("Fader", parent, Theme.FaderSortingOrder);
        var root = canvas.sceneObject;
        var group = root.AddComponent<CanvasGroup>();
        ViewKit.Fill(root.GetComponent<RectTransform>()!, Theme.Fade, raycast: true);
        SetCover(group, 0f);

        var animator = root.AddComponent<Animator>();
        animator.AddState(FadeOutState, Theme.FadeSeconds, t => SetCover(group, Ease.InOutSine(t)));
        animator.AddState(FadeInState, Theme.FadeSeconds, t => SetCover(group, 1f - Ease.InOutSine(t)));
        return (root, animator);
    }

    static void SetCover(CanvasGroup group, float alpha)
    {
        group.alpha = alpha;
        group.blocksRaycasts = alpha > 0.001f;
    }
}
