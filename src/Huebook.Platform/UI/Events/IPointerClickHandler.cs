namespace Huebook.Platform.UI.Events;

/// <summary>Called by the event system when the pointer goes down and comes up on it without dragging.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
