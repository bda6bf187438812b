using Huebook.Platform.UI.Typography;
using Microsoft.Xna.Framework;

namespace Huebook.Desktop.Rendering;

/// <summary>Measures text with the same fonts the window draws with, so layout and drawing agree to the pixel.</summary>
internal sealed class FontStashTextMeasurer(FontLibrary fonts) : ITextMeasurer
{
    const string Digits = "0123456789";
    readonly Dictionary<(int, FontStyle), FontMetrics> metrics = [];

    public float MeasureWidth(string text, int pixelSize, FontStyle style) =>
        text.Length == 0 ? 0f : fonts.Get(pixelSize, style).MeasureString(text).X;

    public FontMetrics GetMetrics(int pixelSize, FontStyle style)
    {
        if (metrics.TryGetValue((pixelSize, style), out var m)) return m;
        var font = fonts.Get(pixelSize, style);
        // One ink band per size, from the digits, so labels of a size all centre alike.
        var glyphs = font.GetGlyphs(Digits, Vector2.Zero);
        float top = float.MaxValue, bottom = float.MinValue;
        foreach (var g in glyphs)
        {
            if (g.Bounds.Height <= 0) continue;
            top = Math.Min(top, g.Bounds.Top);
            bottom = Math.Max(bottom, g.Bounds.Bottom);
        }
        var line = font.LineHeight;
        if (top > bottom)
        {
            top = line * 0.25f;
            bottom = line * 0.8f;
        }
        m = new FontMetrics(line, top, bottom);
        metrics[(pixelSize, style)] = m;
        return m;
    }
}
