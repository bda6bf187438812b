using Huebook.Platform.Scenes;

namespace Huebook.Platform.UI;

/// <summary>Clips the children of its object to its rectangle, for drawing and for the pointer; for scrolling lists.</summary>
public sealed class RectMask2D : Component
{
    RectTransform? rt;

    public RectTransform rectTransform => rt is { IsDestroyed: false } ? rt : rt = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = rectTransform;
}
