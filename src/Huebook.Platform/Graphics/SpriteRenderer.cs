namespace Huebook.Platform.Graphics;

/// <summary>
/// Draws a <see cref="Sprite"/> as a textured quad in its object's plane: the sprite's rectangle (pixels from the
/// texture's bottom-left) at its pixels per unit, placed so the pivot lies on the object's origin, times
/// <see cref="color"/>. Order as <see cref="Renderer"/> describes.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    Sprite? shown;
    Color tint = Color.white;

    public Sprite? sprite
    {
        get => shown;
        set
        {
            shown = value;
            GraphicsChanges.Note();
        }
    }

    public Color color
    {
        get => tint;
        set
        {
            tint = value;
            GraphicsChanges.Note();
        }
    }
}
