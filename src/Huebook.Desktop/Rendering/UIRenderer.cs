using Huebook.Platform.UI.Drawing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Huebook.Desktop.Rendering;

/// <summary>
/// Executes the interface's draw list on the GPU: shapes as anti-aliased triangles, text through FontStashSharp, clips
/// as scissor rectangles. Steps hidden under an opaque fill of the whole window are not drawn: with a software GL
/// every layer of pixels costs, and a full-window layer costs most.
/// </summary>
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

    /// <param name="background">The colour the window holds everywhere before the list; null when the world was drawn into it.</param>
    public void Draw(DrawList list, int width, int height, Color? background)
    {
        batch.Begin(width, height);
        var commands = list.Commands;
        for (var i = FirstVisible(commands, width, height, background); i < commands.Count; i++)
        {
            var c = commands[i];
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

    /// <summary>
    /// The first step whose pixels can show: what lies under an opaque plain fill of the whole window (a screen, the
    /// splash, a full-window scrim) is covered, and that fill itself changes nothing when it has the clear colour.
    /// </summary>
    internal static int FirstVisible(IReadOnlyList<DrawCommand> commands, int width, int height, Color? background)
    {
        var first = 0;
        var clipped = false;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.Kind)
            {
                case DrawCommandKind.PushClip:
                    clipped = true;
                    break;
                case DrawCommandKind.PopClip:
                    clipped = c.HasClip;
                    break;
                case DrawCommandKind.Shape when !clipped && CoversWindow(c, width, height):
                    first = background is { } b && new Color(c.Color.r, c.Color.g, c.Color.b, 1f) == b ? i + 1 : i;
                    break;
            }
        }
        return first;
    }

    /// <summary>
    /// An opaque, untextured, square-cornered shape over the whole window: its crisp edge is opaque at every pixel
    /// centre (the feather fades out from half a pixel inside the rectangle, where the outermost centres lie).
    /// </summary>
    static bool CoversWindow(in DrawCommand c, int width, int height) =>
        c.Texture is null && !c.Radial && c.Color.a >= 1f && c.CornerRadius <= 0f && c.Softness <= 1f
        && c.Rect.xMin <= 0f && c.Rect.yMin <= 0f && c.Rect.xMax >= width && c.Rect.yMax >= height;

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
