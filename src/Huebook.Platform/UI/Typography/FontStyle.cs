namespace Huebook.Platform.UI.Typography;

/// <summary>The faces a text can be drawn in.</summary>
public enum FontStyle
{
    Normal,
    Bold,
}
