using Huebook.Platform.Graphics;
using Huebook.Platform.UI.Drawing;

namespace Huebook.Platform.UI.Images;

/// <summary>
/// Shows a <see cref="VectorIcon"/> in its colour, as large as fits its rectangle and centred. The icon is drawn
/// into a texture of exactly the size it appears at, and again when that size changes (a resized window).
/// </summary>
public sealed class IconImage : Graphic
{
    VectorIcon? shown;
    Texture2D? texture;
    int texturePixels;

    public IconImage() => raycastTarget = false;

    public VectorIcon? icon { get; set; }

    /// <summary>The share of the rectangle's shorter side the icon takes.</summary>
    public float scale { get; set; } = 1f;

    /// <summary>The texture last drawn, for tests and captures.</summary>
    public Texture2D? Texture => texture;

    protected internal override void OnPopulate(UIDrawContext context)
    {
        if (icon is null) return;
        var r = context.PixelRect;
        var side = Math.Min(r.width, r.height) * Math.Clamp(scale, 0f, 4f);
        var px = (int)MathF.Round(side);
        if (px < 2) return;
        var at = new Rect(r.x + (r.width - px) / 2f, r.y + (r.height - px) / 2f, px, px);
        // Snapped to whole pixels so the texture maps one to one and stays sharp.
        at = new Rect(MathF.Round(at.x), MathF.Round(at.y), px, px);
        if (!context.IsVisible(at)) return;
        if (texture is null || texturePixels != px || !ReferenceEquals(shown, icon))
        {
            texture ??= new Texture2D(px, px) { name = "icon " + icon.name };
            texture.SetPixels(px, px, icon.Rasterize(px));
            texturePixels = px;
            shown = icon;
        }
        context.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Shape,
            Rect = at,
            Color = context.Final(this),
            Texture = texture,
            Uv = new Rect(0, 0, 1, 1),
        });
    }
}
