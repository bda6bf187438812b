using Huebook.Platform.Scenes;

namespace Huebook.Gallery;

/// <summary>The my-works panel: the user's started and finished works, numbered or freestyle.</summary>
public sealed class MyFeedsScreen : Component
{
    public SceneObject? container;

    public void ActivateContent(bool isActive) => container?.SetActive(isActive);
}
