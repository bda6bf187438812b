namespace Huebook.Platform.UI.Typography;

/// <summary>One laid-out line of a text and its width in pixels.</summary>
public readonly record struct TextLine(string Text, float Width);
