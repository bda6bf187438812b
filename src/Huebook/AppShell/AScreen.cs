using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>
/// Base of every full screen, shown and hidden by name through <see cref="UIScreenManager"/>. A screen's name is
/// its object's name. Screens override <see cref="Show"/> and <see cref="OnBack"/> to add their own work.
/// </summary>
public abstract class AScreen : Component
{
    public bool isModal;
    public bool isRootScreen;
    public bool isSwitch;
    public bool isExiting;

    public string ScreenName => sceneObject.name;
    public bool IsModal => isModal;
    public bool IsRootScreen => isRootScreen;
    public bool IsSwitch => isSwitch;

    protected override void OnDestroy()
    {
        if (UIScreenManager.HasInstance) UIScreenManager.Instance.Remove(this);
    }

    public virtual void Show() => UIScreenManager.Instance.ShowHidden(ScreenName);

    public virtual void Hide() => UIScreenManager.Instance.Hide(ScreenName);

    public virtual void Hide(Action? hideCallback) => UIScreenManager.Instance.Hide(ScreenName, hideCallback);

    public virtual void OnBack()
    {
        if (isSwitch) UIScreenManager.Instance.ForceBackHidden(ScreenName);
        else UIScreenManager.Instance.BackHidden();
    }

    public virtual void OnPointerClick() { }
}
