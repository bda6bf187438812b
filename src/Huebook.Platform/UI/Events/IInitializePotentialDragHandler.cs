namespace Huebook.Platform.UI.Events;

/// <summary>Called by the event system when a pointer goes down on it, before any drag (stop inertia here).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
