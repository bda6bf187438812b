using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Drawing;

namespace Huebook.Platform.UI;

/// <summary>
/// Base of everything a canvas draws. A graphic draws over its object's rectangle, in sibling order (later is on
/// top), tinted by <see cref="color"/> and by its control's state, faded by the canvas groups above it; with
/// <see cref="raycastTarget"/> it also catches the pointer.
/// </summary>
public abstract class Graphic : Component
{
    RectTransform? rectTransformCache;

    /// <summary>The tint; multiplies a texture, or is the fill of a plain shape.</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>Whether the pointer hits this graphic (and so whatever control it belongs to).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>A control's state tint (normal, highlighted, pressed, disabled), multiplied into <see cref="color"/>.</summary>
    public Color stateColor { get; internal set; } = Color.white;

    /// <summary>The object's rectangle, added when missing.</summary>
    public RectTransform rectTransform
    {
        get
        {
            if (rectTransformCache is { IsDestroyed: false }) return rectTransformCache;
            rectTransformCache = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
            return rectTransformCache;
        }
    }

    /// <summary>The root canvas the graphic is drawn on, or null.</summary>
    public Canvas? canvas => Canvas.RootOf(sceneObject);

    /// <summary>Adds this graphic's drawing steps; <paramref name="context"/> knows where it is on screen.</summary>
    protected internal abstract void OnPopulate(UIDrawContext context);

    /// <summary>Whether a hit at a window pixel (bottom-left origin) inside the rectangle counts; all of it by default.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 pixels) => true;

    protected internal override void Awake() => _ = rectTransform;

    internal static Color Multiply(Color a, Color b) => new(a.r * b.r, a.g * b.g, a.b * b.b, a.a * b.a);
}
