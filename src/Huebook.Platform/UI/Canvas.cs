using System.Numerics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.UI;

/// <summary>
/// The surface user-interface objects are drawn on. A root canvas (one with no canvas above it) covers the whole
/// window and scales its reference resolution to the window's height: <see cref="scaleFactor"/> is pixels per
/// unit, and the canvas is 1920 units high and as wide as the window's aspect gives. Root canvases draw in
/// <see cref="sortingOrder"/>; a nested canvas draws in place unless it sets <see cref="overrideSorting"/>.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The reference size; only its height sets the scale.</summary>
    public Vector2 referenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>Higher draws later, on top, and is hit first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>For a nested canvas: draw as its own layer in <see cref="sortingOrder"/> rather than in place.</summary>
    public bool overrideSorting { get; set; }

    /// <summary>True when no canvas sits above this one.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var o = sceneObject.parent; o is not null; o = o.parent)
            {
                if (o.GetComponent<Canvas>() is not null) return false;
            }
            return true;
        }
    }

    /// <summary>The root canvas above (or this one).</summary>
    public Canvas rootCanvas => RootOf(sceneObject) ?? this;

    /// <summary>Whether this canvas draws as a layer of its own (a root, or a nested one overriding the order).</summary>
    internal bool IsLayer => isRootCanvas || overrideSorting;

    /// <summary>Window pixels per canvas unit: window height ÷ reference height.</summary>
    public float scaleFactor
    {
        get
        {
            var screen = sceneObject.Engine.Screen;
            var refHeight = referenceResolution.Y <= 0 ? 1920f : referenceResolution.Y;
            return Math.Max(1, screen.height) / refHeight;
        }
    }

    /// <summary>The canvas size in units: the window's width ÷ <see cref="scaleFactor"/> by the reference height.</summary>
    public Vector2 size
    {
        get
        {
            var screen = sceneObject.Engine.Screen;
            var f = scaleFactor;
            return new Vector2(Math.Max(1, screen.width) / f, Math.Max(1, screen.height) / f);
        }
    }

    protected internal override void OnEnable()
    {
        var ui = UIContext.Of(sceneObject.Engine);
        ui.Register(this);
        ui.EnsureEventSystem();
    }

    protected internal override void OnDisable() => UIContext.Of(sceneObject.Engine).Unregister(this);

    /// <summary>The root canvas above <paramref name="o"/>, itself included, or null.</summary>
    internal static Canvas? RootOf(SceneObject o)
    {
        Canvas? found = null;
        for (var x = o; x is not null; x = x.parent)
        {
            var c = x.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }
}
