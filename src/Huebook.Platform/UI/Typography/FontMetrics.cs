namespace Huebook.Platform.UI.Typography;

/// <summary>
/// Vertical measures of a font at one pixel size, from the top of a line box: its height, and where the ink of
/// the digits begins and ends. Labels are centred on the digits' ink, so that numbers do not sit low and labels
/// of one size line up with each other.
/// </summary>
public readonly record struct FontMetrics(float LineHeight, float InkTop, float InkBottom);
