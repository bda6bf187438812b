using Huebook.Platform.UI.Drawing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Huebook.Desktop.Rendering;

/// <summary>Executes the interface's draw list on the GPU: shapes as anti-aliased triangles, text through FontStashSharp, clips as scissor rectangles.</summary>
internal sealed class UIRenderer : IDisposable
{
    readonly UIBatch batch;
    readonly GpuTextures textures;
    readonly FontLibrary fonts;

    public UIRenderer(GraphicsDevice device, FontLibrary fonts)
    {
        batch = new UIBatch(device);
        textures = new GpuTextures(device);
        this.fonts = fonts;
    }

    public int LastDrawCalls => batch.DrawCalls;

    public void Draw(DrawList list, int width, int height)
    {
        batch.Begin(width, height);
        foreach (var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawCommandKind.Shape:
                    batch.SetTexture(c.Texture is null ? batch.White : textures.Get(c.Texture));
                    ShapeTessellator.Emit(batch, c);
                    break;
                case DrawCommandKind.Text:
                    if (string.IsNullOrEmpty(c.Text)) break;
                    var a = Math.Clamp(c.Color.a, 0f, 1f);
                    var colour = new Color(c.Color.r * a, c.Color.g * a, c.Color.b * a, a);
                    fonts.Get(c.FontSize, c.FontStyle).DrawText(batch, c.Text, new Vector2(c.Rect.x, c.Rect.y), colour);
                    break;
                case DrawCommandKind.PushClip:
                case DrawCommandKind.PopClip:
                    batch.SetClip(c.HasClip ? ToPixels(c.Rect) : null);
                    break;
            }
        }
        batch.End();
    }

    static Rectangle ToPixels(Huebook.Platform.Graphics.Rect r)
    {
        var x0 = (int)MathF.Floor(r.xMin);
        var y0 = (int)MathF.Floor(r.yMin);
        var x1 = (int)MathF.Ceiling(r.xMax);
        var y1 = (int)MathF.Ceiling(r.yMax);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void Dispose()
    {
        batch.Dispose();
        textures.Dispose();
    }
}
