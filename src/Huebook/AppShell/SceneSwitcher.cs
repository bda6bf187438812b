using Huebook.Platform.Animation;

namespace Huebook.AppShell;

/// <summary>The full-screen fader every switch between the app's parts goes through.</summary>
public sealed class SceneSwitcher : SingletonPersistent<SceneSwitcher>
{
    public const string FadeOutState = "FadeOut";
    public const string FadeInState = "FadeIn";

    public Animator? animator;
    public string? sceneToLoad = "";

    protected override void Awake()
    {
        base.Awake();
        if (IsDestroyed || sceneObject.IsDestroyed) return;
        animator ??= GetComponent<Animator>();
        animator?.SetEndEvent(FadeOutState, OnFadeOutComplete);
    }

    /// <summary>Covers the screen, then switches; without an animator it switches at once.</summary>
    public void FadeOutToScene(string sceneToLoad)
    {
        this.sceneToLoad = sceneToLoad;
        if (animator is null)
        {
            GlobalSceneManager.Instance.LoadScene(sceneToLoad);
            return;
        }
        animator.Play(FadeOutState, 0, 0f);
    }

    /// <summary>Covers the screen without a switch.</summary>
    public void FadeOut()
    {
        sceneToLoad = null;
        animator?.Play(FadeOutState, 0, 0f);
    }

    public void OnFadeOutComplete()
    {
        if (!string.IsNullOrEmpty(sceneToLoad)) GlobalSceneManager.Instance.LoadScene(sceneToLoad);
    }

    public void LoadScene(string sceneToLoad)
    {
        this.sceneToLoad = sceneToLoad;
        GlobalSceneManager.Instance.LoadScene(sceneToLoad);
    }

    public void FadeIn() => animator?.Play(FadeInState, 0, 0f);
}
