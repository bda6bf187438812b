/*
 * Each frame moves the knob part of the way towards the stop that matches the toggle on the same
 * object, while Snap puts it there at once.
 */
using System.Numerics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;

namespace Huebook.AppShell.Views;

/// <summary>Slides a switch's knob to the side its toggle says, quickly but not in a jump.</summary>
internal sealed class SwitchKnob : Component
{
    const float Inset = 32f;
    public RectTransform? knob;

    float Target()
    {
        var on = GetComponent<Toggle>()?.isOn ?? false;
        var width = GetComponent<RectTransform>()?.sizeDelta.X ?? 0f;
        // The stops lie 32 units from either end: a width of 112 gives 32 and 80. Without a Toggle
        // the switch counts as off.
        return on ? width - Inset : Inset;
    }

    public void Snap()
    {
        if (knob is not null) knob.anchoredPosition = new Vector2(Target(), 0);
    }

    protected override void Update()
    {
        if (knob is null) return;
        var x = knob.anchoredPosition.X;
        var step = Math.Clamp(sceneObject.Engine.Time.unscaledDeltaTime * 16f, 0f, 1f);
        var next = x + (Target() - x) * step;
        // Within half a unit the knob lands exactly, since easing alone would only keep getting
        // nearer.
        if (Math.Abs(next - Target()) < 0.5f) next = Target();
        else sceneObject.Engine.MarkAnimating();
        knob.anchoredPosition = new Vector2(next, 0);
    }
}
