namespace Huebook.Platform.UI.Events;

/// <summary>Called by the event system when the pointer that went down on it is released.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
