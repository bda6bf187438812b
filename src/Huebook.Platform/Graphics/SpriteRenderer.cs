namespace Huebook.Platform.Graphics;

/// <summary>
/// Draws a <see cref="Sprite"/> as a textured quad in its object's plane: the sprite's rectangle (pixels from the
/// texture's bottom-left) at its pixels per unit, placed so the pivot lies on the object's origin, times
/// <see cref="color"/>. Order as <see cref="Renderer"/> describes.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite { get; set; }

    public Color color { get; set; } = Color.white;
}
