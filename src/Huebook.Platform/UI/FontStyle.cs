namespace Huebook.Platform.UI;

/// <summary>The faces a text can be drawn in.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
