using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.UI;

/// <summary>
/// The rectangle of a user-interface object, anchored in its parent's rectangle as Unity does it: the anchors are
/// fractions of the parent, <see cref="sizeDelta"/> is the size beyond the anchors' span, and
/// <see cref="anchoredPosition"/> moves the pivot from the point the anchors give it. Units are canvas reference
/// units (the window is 1920 high). The object's <see cref="SceneObject.localScale"/> scales it around its pivot.
/// Nothing is cached: every query lays the chain out from the canvas, so a resized window is seen at once.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>Lower-left anchor, as fractions of the parent's rectangle. Default (0.5, 0.5).</summary>
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);

    /// <summary>Upper-right anchor, as fractions of the parent's rectangle. Default (0.5, 0.5).</summary>
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>The point the object is positioned and scaled around, as fractions of its own rectangle.</summary>
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the point the anchors give it, in units.</summary>
    public Vector2 anchoredPosition { get; set; }

    /// <summary>Size beyond the span of the anchors: the plain size when both anchors are the same point. Default 100 × 100.</summary>
    public Vector2 sizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>The rectangle in its own units, relative to the pivot (x = −pivot.x × width), as Unity reports it.</summary>
    public Rect rect
    {
        get
        {
            var r = ComputeFrame().Rect;
            return new Rect(-pivot.X * r.width, -pivot.Y * r.height, r.width, r.height);
        }
    }

    /// <summary>The nearest parent with a rectangle, or null at the top of a canvas.</summary>
    public RectTransform? parentRect
    {
        get
        {
            for (var o = sceneObject.parent; o is not null; o = o.parent)
            {
                var rt = o.GetComponent<RectTransform>();
                if (rt is not null) return rt;
            }
            return null;
        }
    }

    /// <summary>The root canvas this object is drawn on, or null when it is under none.</summary>
    public Canvas? canvas => Canvas.RootOf(sceneObject);

    /// <summary>The visible rectangle in canvas units, origin at the canvas's bottom-left, scales applied.</summary>
    public Rect GetCanvasRect() => ComputeFrame().CanvasRect;

    /// <summary>The visible rectangle in window pixels, origin at the bottom-left (as input positions are).</summary>
    public Rect GetPixelRect()
    {
        var r = GetCanvasRect();
        var f = canvas?.scaleFactor ?? 1f;
        return new Rect(r.x * f, r.y * f, r.width * f, r.height * f);
    }

    /// <summary>Whether a window pixel (bottom-left origin) falls inside the visible rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 pixels) => GetPixelRect().Contains(pixels);

    /// <summary>A window pixel (bottom-left origin) in this rectangle's own units, relative to its pivot.</summary>
    public Vector2 ScreenToLocal(Vector2 pixels)
    {
        var frame = ComputeFrame();
        var f = canvas?.scaleFactor ?? 1f;
        var local = frame.CanvasToLocal(pixels / (f <= 0 ? 1f : f));
        var r = frame.Rect;
        return local - new Vector2(r.x + pivot.X * r.width, r.y + pivot.Y * r.height);
    }

    // ---- conveniences for builders ----

    /// <summary>Stretches over the parent with the given insets (units): left, bottom, right, top.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return this;
    }

    /// <summary>Anchors and pivots at one point of the parent (fractions), at a fixed size and offset.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivotAt = null)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = pivotAt ?? anchor;
        sizeDelta = size;
        anchoredPosition = position;
        return this;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) as seen on screen, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentFrame().Rect.size;
        if (axis == 0) sizeDelta = new Vector2(size - parentSize.X * (anchorMax.X - anchorMin.X), sizeDelta.Y);
        else sizeDelta = new Vector2(sizeDelta.X, size - parentSize.Y * (anchorMax.Y - anchorMin.Y));
    }

    // ---- layout ----

    internal UIFrame ComputeFrame() => FrameOf(sceneObject);

    UIFrame ParentFrame() => sceneObject.parent is { } p && !IsCanvasRoot(sceneObject)
        ? FrameOf(p)
        : CanvasFrame(Canvas.RootOf(sceneObject));

    static bool IsCanvasRoot(SceneObject o) => o.GetComponent<Canvas>() is { isRootCanvas: true };

    static UIFrame CanvasFrame(Canvas? c)
    {
        if (c is null) return UIFrame.Root(0, 0);
        var size = c.size;
        return UIFrame.Root(size.X, size.Y);
    }

    /// <summary>Lays out the chain from the root canvas down to <paramref name="o"/>.</summary>
    internal static UIFrame FrameOf(SceneObject o)
    {
        var chain = new List<SceneObject>(8);
        Canvas? root = null;
        for (var x = o; x is not null; x = x.parent)
        {
            chain.Add(x);
            if (x.GetComponent<Canvas>() is { isRootCanvas: true } c)
            {
                root = c;
                break;
            }
        }
        var frame = CanvasFrame(root);
        if (root is null) return frame;
        for (var i = chain.Count - 2; i >= 0; i--) frame = Step(frame, chain[i]);
        return frame;
    }

    /// <summary>The frame of <paramref name="child"/> inside its parent's frame; objects without a rectangle pass the parent's through.</summary>
    internal static UIFrame Step(UIFrame parent, SceneObject child)
    {
        var rt = child.GetComponent<RectTransform>();
        if (rt is null) return parent;
        var s = child.localScale;
        return parent.Child(rt, new Vector2(s.X, s.Y));
    }
}
