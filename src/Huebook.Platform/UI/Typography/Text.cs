using Huebook.Platform.Graphics;
using Huebook.Platform.UI.Drawing;

namespace Huebook.Platform.UI.Typography;

/// <summary>
/// A text label: wrapped to its rectangle's width, placed by a nine-way anchor, optionally shrunk or grown to fit
/// (<see cref="bestFit"/>). Sizes are reference units; the label is drawn at whole-pixel sizes, and a vertically
/// centred label is centred on the ink of its digits, so counters and numbers sit level.
/// </summary>
public sealed class Text : Graphic
{
    string value = "";
    TextLayout? cached;
    (string Text, int Size, float Width, float Height, FontStyle Style, float Spacing, bool Wrap, bool Fit, int Min, int Max, ITextMeasurer? Measurer) cacheKey;

    /// <summary>Labels let the pointer through by default: a tap on a button's label still finds the button above
    /// it, and a caption over the picture does not hide the picture from touches.</summary>
    public Text() => raycastTarget = false;

    public string text
    {
        get => value;
        set => this.value = value ?? "";
    }

    /// <summary>Font size in reference units (the window is 1920 high).</summary>
    public float fontSize { get; set; } = 40f;

    public FontStyle fontStyle { get; set; } = FontStyle.Normal;
    public TextAnchor alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow { get; set; } = VerticalWrapMode.Overflow;

    /// <summary>Line advance as a multiple of the font's line height.</summary>
    public float lineSpacing { get; set; } = 1f;

    /// <summary>Picks the largest size between <see cref="minFontSize"/> and <see cref="maxFontSize"/> at which the text fits the rectangle.</summary>
    public bool bestFit { get; set; }

    public float minFontSize { get; set; } = 10f;
    public float maxFontSize { get; set; } = 40f;

    /// <summary>The layout as last drawn or measured, or null before the first.</summary>
    public TextLayout? layout => cached;

    /// <summary>Width in units of the text on one line per paragraph at <see cref="fontSize"/>.</summary>
    public float preferredWidth
    {
        get
        {
            var ppu = PixelsPerUnit();
            var px = Math.Max(1, (int)MathF.Round(fontSize * ppu));
            return TextLayout.Create(value, px, fontStyle, lineSpacing, float.PositiveInfinity, UIContext.Of(sceneObject.Engine).TextMeasurer).Width / ppu;
        }
    }

    /// <summary>Height in units of the text wrapped to the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var ppu = PixelsPerUnit();
            var r = rectTransform.GetCanvasRect();
            return Layout(r.width * ppu, float.PositiveInfinity, ppu, UIContext.Of(sceneObject.Engine).TextMeasurer).Height / ppu;
        }
    }

    float PixelsPerUnit() => canvas?.scaleFactor ?? 1f;

    /// <summary>Lays the text out for a rectangle of <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public TextLayout Layout(float width, float height, float pixelsPerUnit, ITextMeasurer measurer)
    {
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var minPx = Math.Max(1, (int)MathF.Round(minFontSize * pixelsPerUnit));
        var maxPx = Math.Max(minPx, (int)MathF.Round(maxFontSize * pixelsPerUnit));
        var px = Math.Max(1, (int)MathF.Round(fontSize * pixelsPerUnit));
        var key = (value, bestFit ? 0 : px, MathF.Round(width, 1), bestFit ? MathF.Round(height, 1) : 0f, fontStyle, lineSpacing, wrap, bestFit,
            bestFit ? minPx : 0, bestFit ? maxPx : 0, measurer);
        if (cached is not null && key == cacheKey) return cached;

        var maxWidth = wrap ? Math.Max(1f, width) : float.PositiveInfinity;
        TextLayout result;
        if (!bestFit)
        {
            result = TextLayout.Create(value, px, fontStyle, lineSpacing, maxWidth, measurer);
        }
        else
        {
            // The largest size whose lines all fit, without cutting words; the smallest size when none does.
            bool Fits(TextLayout l) => l.Height <= height + 0.5f && l.Width <= width + 0.5f;
            int lo = minPx, hi = maxPx;
            result = TextLayout.Create(value, lo, fontStyle, lineSpacing, maxWidth, measurer, breakWords: false);
            if (Fits(result))
            {
                while (lo < hi)
                {
                    var mid = (lo + hi + 1) / 2;
                    var attempt = TextLayout.Create(value, mid, fontStyle, lineSpacing, maxWidth, measurer, breakWords: false);
                    if (Fits(attempt))
                    {
                        lo = mid;
                        result = attempt;
                    }
                    else hi = mid - 1;
                }
                if (result.PixelSize != lo) result = TextLayout.Create(value, lo, fontStyle, lineSpacing, maxWidth, measurer, breakWords: false);
            }
            else
            {
                result = TextLayout.Create(value, lo, fontStyle, lineSpacing, maxWidth, measurer);
            }
        }
        cacheKey = key;
        cached = result;
        return result;
    }

    protected internal override void OnPopulate(UIDrawContext context)
    {
        if (value.Length == 0) return;
        var rect = context.PixelRect;
        var l = Layout(rect.width, rect.height, context.PixelsPerUnit, context.TextMeasurer);
        if (l.Lines.Count == 0) return;
        var color = context.Final(this);
        var m = l.Metrics;
        var n = l.Lines.Count;
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var y0 = row switch
        {
            0 => rect.y,
            1 => rect.y + rect.height / 2f - (m.InkTop + (n - 1) * l.LineAdvance + m.InkBottom) / 2f,
            _ => rect.yMax - l.Height,
        };
        for (var i = 0; i < n; i++)
        {
            var y = MathF.Round(y0 + i * l.LineAdvance);
            if (verticalOverflow == VerticalWrapMode.Truncate && i > 0 && y + m.LineHeight > rect.yMax + 0.5f) break;
            var line = l.Lines[i];
            if (line.Text.Length == 0) continue;
            var x = column switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - line.Width) / 2f,
                _ => rect.xMax - line.Width,
            };
            var box = new Rect(MathF.Round(x), y, line.Width, m.LineHeight);
            if (!context.IsVisible(box)) continue;
            context.Add(new DrawCommand
            {
                Kind = DrawCommandKind.Text,
                Rect = box,
                Color = color,
                Text = line.Text,
                FontSize = l.PixelSize,
                FontStyle = fontStyle,
            });
        }
    }
}
