namespace Huebook.Platform.Scenes;

/// <summary>How an object shows in tools and whether it is ever saved; the engine never saves objects, so this is informative.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    HideAndDontSave = HideInHierarchy | DontSave,
}
