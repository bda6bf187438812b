using System.Collections;
using Huebook.Platform.Animation;
using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>
/// Base of every full screen, shown and hidden by name through <see cref="UIScreenManager"/>. A screen's name is
/// its object's name. Screens override <see cref="Show"/> and <see cref="OnBack"/> to add their own work.
/// Lifecycle, in the order the engine and the manager call it: Awake (once, when created from the template),
/// Show (each time it is asked for; the manager makes it visible and plays the enter clip), OnBack (back key or
/// button), Hide (by the manager), OnDestroy (non-root screens after a hide, others when a root screen shows).
/// </summary>
public abstract class AScreen : Component
{
    public const string CLIP_ENTER_NAME = "ClipEnter";
    public const string CLIP_EXIT_NAME = "ClipExit";

    public bool isModal;
    public bool isRootScreen;
    public bool isSwitch;

    /// <summary>Played when the screen enters; may be missing.</summary>
    public AnimationClip? enterClip;

    /// <summary>Played when the screen leaves by back; may be missing.</summary>
    public AnimationClip? exitClip;

    /// <summary>The screen's clip player, added on first use.</summary>
    public Animation? assignedAnimation;

    /// <summary>Set while the exit clip plays, so a second back press does not start a second exit.</summary>
    public bool isExiting;

    public string ScreenName => sceneObject.name;
    public bool IsModal => isModal;
    public bool IsRootScreen => isRootScreen;
    public bool IsSwitch => isSwitch;

    protected override void OnDestroy()
    {
        if (UIScreenManager.HasInstance) UIScreenManager.Instance.Remove(this);
    }

    public virtual void Show()
    {
        var manager = UIScreenManager.Instance;
        manager.ShowHidden(ScreenName);
        if (!manager.IsVisible(ScreenName)) return;
        // A kept (root) screen that left through its exit clip must answer back again once it is back.
        isExiting = false;
        if (enterClip is null) return;
        var player = EnsureAnimation();
        if (player.GetClip(CLIP_ENTER_NAME) is null) player.AddClip(enterClip, CLIP_ENTER_NAME);
        player.Play(CLIP_ENTER_NAME);
    }

    public virtual void Hide() => UIScreenManager.Instance.Hide(ScreenName);

    public virtual void Hide(Action? hideCallback) => UIScreenManager.Instance.Hide(ScreenName, hideCallback);

    public virtual void OnBack()
    {
        if (exitClip is null)
        {
            if (isSwitch) UIScreenManager.Instance.ForceBackHidden(ScreenName);
            else UIScreenManager.Instance.BackHidden();
            return;
        }
        if (isExiting) return;
        isExiting = true;
        StartCoroutine(Exit());
    }

    /// <summary>Plays the exit clip while the previous screen is already shown, then hides this one.</summary>
    IEnumerator Exit()
    {
        var player = EnsureAnimation();
        if (player.GetClip(CLIP_EXIT_NAME) is null) player.AddClip(exitClip!, CLIP_EXIT_NAME);
        player.Play(CLIP_EXIT_NAME);
        UIScreenManager.Instance.ExecuteHideCallback();
        while (player.isPlaying && !player.IsDestroyed) yield return null;
        UIScreenManager.Instance.Hide(ScreenName);
    }

    Animation EnsureAnimation()
    {
        if (assignedAnimation is { IsDestroyed: false }) return assignedAnimation;
        assignedAnimation = GetComponent<Animation>() ?? AddComponent<Animation>();
        return assignedAnimation;
    }

    public virtual void OnPointerClick() { }
}
