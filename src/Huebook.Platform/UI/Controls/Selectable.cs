using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Events;

namespace Huebook.Platform.UI.Controls;

/// <summary>
/// Base of the controls: whether it reacts (<see cref="interactable"/>, and every canvas group above it), and the
/// tint of its target graphic for the state it is in, eased over <see cref="ColorBlock.fadeDuration"/>.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    Graphic? target;
    Color shownTint = Color.white;
    bool tintApplied;

    public bool interactable { get; set; } = true;

    /// <summary>The graphic the state tint goes to; by default the first graphic on the control's object.</summary>
    public Graphic? targetGraphic
    {
        get => target is { IsDestroyed: false } ? target : target = sceneObject.GetComponent<Graphic>();
        set => target = value;
    }

    public ColorBlock colors { get; set; } = ColorBlock.defaultColorBlock;

    /// <summary>Whether the state tints are applied at all.</summary>
    public bool tintTransition { get; set; } = true;

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    /// <summary>Reacts: <see cref="interactable"/>, active, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && CanvasGroup.AllowsInteraction(sceneObject);

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (isPointerDown) return SelectionState.Highlighted;
            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        isPointerDown = true;
        isPointerInside = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => isPointerDown = false;

    public virtual void OnPointerEnter(PointerEventData eventData) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData eventData) => isPointerInside = false;

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        ApplyTint(instant: true);
    }

    protected internal override void Update() => ApplyTint(instant: false);

    static bool Arrived(Color a, Color b)
    {
        const float Near = 0.25f / 255f;
        return MathF.Abs(a.r - b.r) < Near && MathF.Abs(a.g - b.g) < Near && MathF.Abs(a.b - b.b) < Near && MathF.Abs(a.a - b.a) < Near;
    }

    void ApplyTint(bool instant)
    {
        var g = targetGraphic;
        if (g is null) return;
        if (!tintTransition)
        {
            g.stateColor = Color.white;
            return;
        }
        var c = colors;
        var want = currentSelectionState switch
        {
            SelectionState.Highlighted => c.highlightedColor,
            SelectionState.Pressed => c.pressedColor,
            SelectionState.Disabled => c.disabledColor,
            _ => c.normalColor,
        };
        want = new Color(want.r * c.colorMultiplier, want.g * c.colorMultiplier, want.b * c.colorMultiplier, want.a * c.colorMultiplier);
        if (instant || !tintApplied || c.fadeDuration <= 0f)
        {
            shownTint = want;
            tintApplied = true;
        }
        else
        {
            var step = Math.Clamp(sceneObject.Engine.Time.unscaledDeltaTime / c.fadeDuration, 0f, 1f);
            shownTint = Color.Lerp(shownTint, want, step);
            // The eased tint only ever comes closer; within a fraction of an 8-bit step it has arrived.
            if (Arrived(shownTint, want)) shownTint = want;
            else sceneObject.Engine.MarkAnimating();
        }
        g.stateColor = shownTint;
    }
}
