using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI;

namespace Huebook.Gallery;

/// <summary>A ring that grows and shrinks round its centre while something loads.</summary>
public sealed class Spinner : Component
{
    public Image arc = null!;
    float t;

    protected override void Update()
    {
        t += sceneObject.Engine.Time.unscaledDeltaTime;
        var phase = t * 1.6f % 1f;
        arc.fillAmount = 0.12f + 0.72f * MathF.Sin(phase * MathF.PI);
        arc.fillOrigin = (int)(t * 1.6f) % 4;
        sceneObject.Engine.MarkAnimating();
    }
}
