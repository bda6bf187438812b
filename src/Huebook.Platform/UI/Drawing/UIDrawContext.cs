using Huebook.Platform.Graphics;
using Huebook.Platform.UI.Typography;

namespace Huebook.Platform.UI.Drawing;

/// <summary>
/// What a <see cref="Graphic"/> needs to add its drawing steps: where it is in window pixels (top-left origin), how
/// many pixels a unit is there, the alpha of the groups above it and the clip in effect.
/// </summary>
public sealed class UIDrawContext
{
    readonly DrawList list;
    readonly Stack<Rect?> clips = new();

    internal UIDrawContext(DrawList list, ITextMeasurer measurer)
    {
        this.list = list;
        TextMeasurer = measurer;
    }

    public ITextMeasurer TextMeasurer { get; }

    /// <summary>The graphic's visible rectangle in window pixels, origin at the top-left.</summary>
    public Rect PixelRect { get; internal set; }

    /// <summary>Pixels per reference unit at this graphic, object scales included.</summary>
    public float PixelsPerUnit { get; internal set; } = 1f;

    /// <summary>The product of the alphas of the canvas groups above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>The clip in effect (window pixels, top-left origin), or null.</summary>
    public Rect? Clip => clips.Count == 0 ? null : clips.Peek();

    internal int WindowHeight { get; set; }

    /// <summary>The final colour of a graphic: its tint, its state tint and the group alpha.</summary>
    public Color Final(Graphic g)
    {
        var c = Graphic.Multiply(g.color, g.stateColor);
        return c.WithAlpha(c.a * Alpha);
    }

    /// <summary>Whether <paramref name="pixels"/> is visible at all under the current clip and inside the window.</summary>
    public bool IsVisible(Rect pixels)
    {
        if (pixels.width <= 0 || pixels.height <= 0) return false;
        var clip = Clip;
        if (clip is { } c && (pixels.xMax <= c.xMin || pixels.xMin >= c.xMax || pixels.yMax <= c.yMin || pixels.yMin >= c.yMax)) return false;
        return true;
    }

    public void Add(in DrawCommand command)
    {
        if (command.Color.a <= 0f && command.Kind is DrawCommandKind.Shape or DrawCommandKind.Text) return;
        list.Add(command);
    }

    /// <summary>Clips what follows to <paramref name="pixels"/> within the clip already in effect.</summary>
    public void PushClip(Rect pixels)
    {
        var next = Clip is { } c ? DrawList.Intersect(c, pixels) : pixels;
        clips.Push(next);
        list.Add(new DrawCommand { Kind = DrawCommandKind.PushClip, Rect = next, HasClip = true });
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        var now = Clip;
        list.Add(new DrawCommand { Kind = DrawCommandKind.PopClip, Rect = now ?? default, HasClip = now is not null });
    }
}
