namespace Huebook.Platform.UI.Events;

/// <summary>Called by the event system when a dragging pointer is released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
