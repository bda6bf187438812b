using Huebook.Platform.Graphics;
using Huebook.Platform.UI.Drawing;

namespace Huebook.Platform.UI.Images;

/// <summary>A texture drawn over the rectangle, tinted by the colour; without a texture, a plain fill of the colour.</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture { get; set; }

    /// <summary>The part of the texture shown, in 0..1 from the texture's bottom-left, as Unity gives it.</summary>
    public Rect uvRect { get; set; } = new(0, 0, 1, 1);

    /// <summary>Corner radius in reference units.</summary>
    public float cornerRadius { get; set; }

    protected internal override void OnPopulate(UIDrawContext context)
    {
        var rect = context.PixelRect;
        if (!context.IsVisible(rect)) return;
        var u = uvRect;
        context.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Shape,
            Rect = rect,
            Color = context.Final(this),
            CornerRadius = Math.Max(0f, Math.Min(cornerRadius * context.PixelsPerUnit, Math.Min(rect.width, rect.height) / 2f)),
            Texture = texture,
            Uv = new Rect(u.x, 1f - (u.y + u.height), u.width, u.height),
        });
    }
}
