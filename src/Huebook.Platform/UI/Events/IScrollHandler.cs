namespace Huebook.Platform.UI.Events;

/// <summary>Called by the event system when the mouse wheel turns over it.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
