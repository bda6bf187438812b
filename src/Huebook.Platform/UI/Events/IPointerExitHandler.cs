namespace Huebook.Platform.UI.Events;

/// <summary>Called by the event system when the mouse leaves it.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
