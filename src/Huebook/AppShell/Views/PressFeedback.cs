/*
 * Eases a control's scale towards a target that pointer down and pointer up switch between 0.95
 * and 1, while Update does the moving.
 */
using System.Numerics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Events;

namespace Huebook.AppShell.Views;

/// <summary>Shrinks a control a little while it is held and lets it spring back, so a tap feels pressed.</summary>
internal sealed class PressFeedback : Component, IPointerDownHandler, IPointerUpHandler
{
    const float PressedScale = 0.95f;
    const float Speed = 18f;

    float target = 1f;
    float current = 1f;

    public void OnPointerDown(PointerEventData eventData)
    {
        // A control that is not interactable gives no press effect; an object without a Selectable
        // does.
        if (GetComponent<Selectable>() is not { } control || control.IsInteractable()) target = PressedScale;
    }

    public void OnPointerUp(PointerEventData eventData) => target = 1f;

    protected override void OnDisable()
    {
        target = current = 1f;
        sceneObject.localScale = Vector3.One;
    }

    protected override void Update()
    {
        if (Math.Abs(current - target) < 0.0005f) return;
        // At 60 frames a second the step is 0.3, so a press goes from 1 to 0.985 first. The clamp
        // stops a long frame from overshooting.
        var step = Math.Clamp(sceneObject.Engine.Time.unscaledDeltaTime * Speed, 0f, 1f);
        current += (target - current) * step;
        if (Math.Abs(current - target) < 0.001f) current = target;
        else sceneObject.Engine.MarkAnimating();
        sceneObject.localScale = new Vector3(current, current, 1f);
    }
}
