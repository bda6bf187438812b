using Huebook.Platform.UI.Events;

namespace Huebook.Platform.UI.Controls;

/// <summary>A control that raises <see cref="onClick"/> when tapped: pressed and released on it without dragging away.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Raised on each tap while the button is interactable.</summary>
    public event Action? onClick;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Taps the button from code: raises <see cref="onClick"/> when it is interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) onClick?.Invoke();
    }
}
