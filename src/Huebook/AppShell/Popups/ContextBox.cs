using Huebook.Platform.Scenes;

namespace Huebook.AppShell.Popups;

/// <summary>Sits on the colouring screen's tap context box so a control or clip of the box can close it.</summary>
public sealed class ContextBox : Component
{
    public void HideContextBox() => sceneObject.SetActive(false);
}
