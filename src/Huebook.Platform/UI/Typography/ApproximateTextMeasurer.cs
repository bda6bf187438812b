namespace Huebook.Platform.UI.Typography;

/// <summary>
/// A font-free stand-in for headless runs: fixed advances per kind of character, so layout, wrapping and best fit
/// behave as with a real proportional font and give the same answer on every machine.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, int pixelSize, FontStyle style)
    {
        var units = 0f;
        foreach (var ch in text) units += Advance(ch);
        return units * pixelSize * (style == FontStyle.Bold ? 1.06f : 1f);
    }

    public FontMetrics GetMetrics(int pixelSize, FontStyle style) =>
        new(pixelSize * 1.2f, pixelSize * 0.3f, pixelSize * 1.0f);

    static float Advance(char ch) => ch switch
    {
        ' ' => 0.32f,
        'i' or 'l' or 'j' or 'I' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
        'm' or 'w' or 'M' or 'W' or '%' or '@' => 0.86f,
        >= 'A' and <= 'Z' => 0.68f,
        >= '0' and <= '9' => 0.6f,
        _ => 0.55f,
    };
}
