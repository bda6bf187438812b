namespace Huebook.AppShell.Popups;

/// <summary>What a popup button means; carried with the button for the caller, not read by the box.</summary>
public enum ActionType
{
    Yes = 0,
    No = 1,
}
