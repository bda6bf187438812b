namespace Huebook.Platform.UI.Events;

/// <summary>Called by the event system when the mouse moves onto it.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
