using Huebook.Platform.Animation;
using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>A small component with one clip, played by <see cref="OnTransition"/>; templates bind it to controls.</summary>
public sealed class Transition : Component
{
    const string ClipName = "Transition";

    public AnimationClip? animClip;

    public void OnTransition()
    {
        if (animClip is null) return;
        var player = GetComponent<Animation>() ?? AddComponent<Animation>();
        player.AddClip(animClip, ClipName);
        player.Play(ClipName);
    }
}
