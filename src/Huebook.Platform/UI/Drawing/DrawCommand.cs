using Huebook.Platform.Graphics;
using Huebook.Platform.UI.Typography;

namespace Huebook.Platform.UI.Drawing;

/// <summary>
/// One step of drawing the user interface, in window pixels with the origin at the TOP-left (the way backends and
/// pixel buffers address the window). Colours are straight (not premultiplied) and already carry the tints and
/// group alphas above the graphic.
/// </summary>
public readonly record struct DrawCommand
{
    public DrawCommandKind Kind { get; init; }

    /// <summary>The shape's rectangle, the text line's box (top-left and measured width × line height) or the clip.</summary>
    public Rect Rect { get; init; }

    public Color Color { get; init; }

    /// <summary>Corner radius in pixels, at most half the shorter side.</summary>
    public float CornerRadius { get; init; }

    /// <summary>Width in pixels over which the edge fades out, centred on the rectangle's edge (a soft shadow); 0 is a crisp, anti-aliased edge.</summary>
    public float Softness { get; init; }

    /// <summary>The texture the shape shows, multiplied by <see cref="Color"/>; null for a plain fill.</summary>
    public Texture2D? Texture { get; init; }

    /// <summary>The part of <see cref="Texture"/> mapped onto the rectangle, in 0..1 with the origin at the texture's top-left.</summary>
    public Rect Uv { get; init; }

    /// <summary>True for a radially filled shape; see <see cref="FillAmount"/>, <see cref="FillOrigin"/>, <see cref="FillClockwise"/>.</summary>
    public bool Radial { get; init; }

    /// <summary>The part of a radial fill shown, 0..1.</summary>
    public float FillAmount { get; init; }

    /// <summary>Where a radial fill starts: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get; init; }

    public bool FillClockwise { get; init; }

    /// <summary>The line of a text command.</summary>
    public string? Text { get; init; }

    /// <summary>Font size in whole pixels of a text command.</summary>
    public int FontSize { get; init; }

    public FontStyle FontStyle { get; init; }

    /// <summary>For a pop: whether a clip is still in effect after it.</summary>
    public bool HasClip { get; init; }
}
