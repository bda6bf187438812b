namespace Huebook.Platform.UI.Typography;

/// <summary>Whether long lines break at the rectangle's width.</summary>
public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}
