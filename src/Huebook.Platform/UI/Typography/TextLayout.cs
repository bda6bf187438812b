namespace Huebook.Platform.UI.Typography;

/// <summary>A text broken into lines at one whole-pixel font size.</summary>
public sealed class TextLayout
{
    internal TextLayout(int pixelSize, FontMetrics metrics, float lineAdvance, IReadOnlyList<TextLine> lines)
    {
        PixelSize = pixelSize;
        Metrics = metrics;
        LineAdvance = lineAdvance;
        Lines = lines;
    }

    public int PixelSize { get; }
    public FontMetrics Metrics { get; }

    /// <summary>Distance from one line's top to the next, in pixels.</summary>
    public float LineAdvance { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Height of the block of lines, first line box top to last line box bottom.</summary>
    public float Height => Lines.Count == 0 ? 0 : (Lines.Count - 1) * LineAdvance + Metrics.LineHeight;

    public float Width => Lines.Count == 0 ? 0 : Lines.Max(l => l.Width);

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> pixels at spaces and line
    /// feeds. A word wider than a line on its own is cut between characters when <paramref name="breakWords"/> is
    /// set, and otherwise stands on a line of its own.
    /// </summary>
    public static TextLayout Create(string text, int pixelSize, FontStyle style, float lineSpacing, float maxWidth,
        ITextMeasurer measurer, bool breakWords = true)
    {
        pixelSize = Math.Max(1, pixelSize);
        var metrics = measurer.GetMetrics(pixelSize, style);
        var lines = new List<TextLine>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            WrapParagraph(paragraph, pixelSize, style, maxWidth, measurer, breakWords, lines);
        }
        return new TextLayout(pixelSize, metrics, metrics.LineHeight * lineSpacing, lines);
    }

    static void WrapParagraph(string paragraph, int px, FontStyle style, float maxWidth, ITextMeasurer m, bool breakWords, List<TextLine> into)
    {
        float Measure(string s) => m.MeasureWidth(s, px, style);
        if (float.IsPositiveInfinity(maxWidth) || Measure(paragraph) <= maxWidth)
        {
            into.Add(new TextLine(paragraph, Measure(paragraph)));
            return;
        }
        var line = "";
        foreach (var word in paragraph.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (Measure(candidate) <= maxWidth)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) into.Add(new TextLine(line, Measure(line)));
            line = word;
            if (breakWords && Measure(word) > maxWidth)
            {
                // Cut the long word into pieces that fit; the last piece carries on the line.
                var piece = "";
                foreach (var ch in word)
                {
                    var next = piece + ch;
                    if (piece.Length > 0 && Measure(next) > maxWidth)
                    {
                        into.Add(new TextLine(piece, Measure(piece)));
                        piece = ch.ToString();
                    }
                    else piece = next;
                }
                line = piece;
            }
        }
        into.Add(new TextLine(line, Measure(line)));
    }
}
