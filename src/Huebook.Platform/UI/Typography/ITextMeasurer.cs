namespace Huebook.Platform.UI.Typography;

/// <summary>Measures text in pixels for a font pixel size; the toolkit lays text out with it and the backend draws with the same fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>The advance width of <paramref name="text"/> (one line) in pixels.</summary>
    float MeasureWidth(string text, int pixelSize, FontStyle style);

    /// <summary>The vertical measures at <paramref name="pixelSize"/>.</summary>
    FontMetrics GetMetrics(int pixelSize, FontStyle style);
}
