namespace Huebook.Platform.Vector.Svg;

/// <summary>What one import's parsing steps share: the number limit and the values it chose to ignore.</summary>
internal sealed class SvgContext
{
    public float maxValue;
    public int line;
    public int ignored;
    public string? firstIgnored;

    /// <summary>Notes a value SVG renderers skip (an unknown colour); the import reports them once at the end.</summary>
    public void Ignore(string property, string value)
    {
        if (ignored++ == 0) firstIgnored = $"{property}=\"{SvgNumbers.Shorten(value)}\" on line {line}";
    }
}
