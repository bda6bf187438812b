namespace Huebook.Platform.UI.Events;

/// <summary>Called by the event system when a pointer that went down on it moves past the drag threshold.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
