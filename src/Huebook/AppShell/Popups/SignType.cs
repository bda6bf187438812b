namespace Huebook.AppShell.Popups;

/// <summary>The sign shown beside a popup's message.</summary>
public enum SignType
{
    None = 0,
    Caution = 1,
}
