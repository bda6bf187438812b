using Huebook.Platform.Scenes;

namespace Huebook.Gallery;

/// <summary>A layout marker kept for elements another platform moves out of its notch; on the desktop nothing moves.</summary>
public sealed class ResizeIOS : Component
{
}
