namespace Huebook.Platform.UI.Events;

/// <summary>Marks components that receive pointer events; the event system looks for them from the hit object up.</summary>
public interface IEventSystemHandler
{
}
