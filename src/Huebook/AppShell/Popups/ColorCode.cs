namespace Huebook.AppShell.Popups;

/// <summary>The colour of a popup button.</summary>
public enum ColorCode
{
    CC_GREEN = 0,
    CC_ORANGE = 1,
    CC_RED = 2,
}
