namespace Huebook.Platform.UI.Events;

/// <summary>Called by the event system when the pointer goes down on it.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
