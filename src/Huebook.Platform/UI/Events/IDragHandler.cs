namespace Huebook.Platform.UI.Events;

/// <summary>Called by the event system when a dragging pointer moves.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
