using Huebook.Platform.Graphics;
using Huebook.Platform.UI.Drawing;

namespace Huebook.Platform.UI.Images;

/// <summary>
/// A rectangle filled with its colour, or showing a sprite or texture tinted by it; with smooth rounded corners,
/// a soft edge for shadows, and a fill (horizontal, vertical or radial) for meters.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite shown; its rectangle is in texture pixels from the bottom-left, as sprites are cut.</summary>
    public Sprite? sprite { get; set; }

    /// <summary>A whole texture shown when no sprite is set.</summary>
    public Texture2D? texture { get; set; }

    /// <summary>Corner radius in reference units; larger than half the shorter side makes a pill or a circle.</summary>
    public float cornerRadius { get; set; }

    /// <summary>Width in reference units over which the edge fades out, centred on the edge; for soft shadows.</summary>
    public float softness { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The part shown when <see cref="type"/> is <see cref="ImageType.Filled"/>, 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>See <see cref="FillMethod"/> for what each origin means.</summary>
    public int fillOrigin { get; set; }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Keeps the picture's proportions, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>A soft drop shadow drawn under the image; transparent (the default) draws none.</summary>
    public Color shadowColor { get; set; } = Color.clear;

    /// <summary>How far the shadow sits from the image, in reference units (y up).</summary>
    public System.Numerics.Vector2 shadowOffset { get; set; }

    /// <summary>Width in reference units over which the shadow's edge fades out.</summary>
    public float shadowSoftness { get; set; }

    float fill = 1f;

    protected internal override void OnPopulate(UIDrawContext context)
    {
        var rect = context.PixelRect;
        var tex = sprite?.texture ?? texture;
        var uv = new Rect(0, 0, 1, 1);
        var aspect = tex is null ? 0f : tex.width / (float)tex.height;
        if (sprite is { } s && tex is not null)
        {
            var r = s.rect;
            uv = new Rect(r.x / tex.width, 1f - (r.y + r.height) / tex.height, r.width / tex.width, r.height / tex.height);
            aspect = r.height <= 0 ? 0f : r.width / r.height;
        }
        if (preserveAspect && aspect > 0f) rect = FitAspect(rect, aspect);

        var radius = Math.Min(cornerRadius * context.PixelsPerUnit, Math.Min(rect.width, rect.height) / 2f);
        var soft = Math.Max(0f, softness * context.PixelsPerUnit);
        var shape = new DrawCommand
        {
            Kind = DrawCommandKind.Shape,
            Rect = rect,
            Color = context.Final(this),
            CornerRadius = Math.Max(0f, radius),
            Softness = soft,
            Texture = tex,
            Uv = uv,
        };
        var bounds = new Rect(rect.x - soft / 2, rect.y - soft / 2, rect.width + soft, rect.height + soft);
        if (shadowColor.a > 0f) AddShadow(context, rect, radius);
        if (!context.IsVisible(bounds)) return;

        if (type != ImageType.Filled || fill >= 1f)
        {
            context.Add(shape);
            return;
        }
        if (fill <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = rect.width * fill;
                var crop = fillOrigin == 1 ? new Rect(rect.xMax - w, bounds.y, w + (bounds.xMax - rect.xMax), bounds.height) : new Rect(bounds.x, bounds.y, rect.x - bounds.x + w, bounds.height);
                context.PushClip(crop);
                context.Add(shape);
                context.PopClip();
                break;
            }
            case FillMethod.Vertical:
            {
                var h = rect.height * fill;
                // Origin 0 fills from the bottom, which is the larger y in top-left pixels.
                var crop = fillOrigin == 1 ? new Rect(bounds.x, bounds.y, bounds.width, rect.y - bounds.y + h) : new Rect(bounds.x, rect.yMax - h, bounds.width, h + (bounds.yMax - rect.yMax));
                context.PushClip(crop);
                context.Add(shape);
                context.PopClip();
                break;
            }
            default:
                context.Add(shape with { Radial = true, FillAmount = fill, FillOrigin = fillOrigin, FillClockwise = fillClockwise });
                break;
        }
    }

    void AddShadow(UIDrawContext context, Rect rect, float radius)
    {
        var ppu = context.PixelsPerUnit;
        var soft = Math.Max(0f, shadowSoftness * ppu);
        // Offsets are authored y up; draw commands are y down.
        var at = new Rect(rect.x + shadowOffset.X * ppu, rect.y - shadowOffset.Y * ppu, rect.width, rect.height);
        var c = shadowColor;
        context.Add(new DrawCommand
        {
            Kind = DrawCommandKind.Shape,
            Rect = at,
            Color = c.WithAlpha(c.a * context.Alpha),
            CornerRadius = radius,
            Softness = soft,
            Uv = new Rect(0, 0, 1, 1),
        });
    }

    internal static Rect FitAspect(Rect rect, float aspect)
    {
        if (rect.height <= 0 || rect.width <= 0) return rect;
        var own = rect.width / rect.height;
        if (own > aspect)
        {
            var w = rect.height * aspect;
            return new Rect(rect.x + (rect.width - w) / 2f, rect.y, w, rect.height);
        }
        var h = rect.width / aspect;
        return new Rect(rect.x, rect.y + (rect.height - h) / 2f, rect.width, h);
    }
}
