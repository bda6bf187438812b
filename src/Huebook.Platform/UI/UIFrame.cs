using System.Numerics;
using Huebook.Platform.Graphics;

namespace Huebook.Platform.UI;

/// <summary>
/// Where one object of a canvas sits: its rectangle in its parent's layout space and the map from that space to
/// canvas units (a scale and an offset; the toolkit has no rotation). Children are laid out inside
/// <see cref="Rect"/> and mapped by <see cref="ToCanvasScale"/> and <see cref="ToCanvasOffset"/>.
/// </summary>
internal readonly struct UIFrame(Rect rect, Vector2 toCanvasScale, Vector2 toCanvasOffset)
{
    public Rect Rect { get; } = rect;
    public Vector2 ToCanvasScale { get; } = toCanvasScale;
    public Vector2 ToCanvasOffset { get; } = toCanvasOffset;

    public static UIFrame Root(float width, float height) => new(new Rect(0, 0, width, height), Vector2.One, Vector2.Zero);

    /// <summary>The rectangle as it appears on the canvas, scale applied.</summary>
    public Rect CanvasRect
    {
        get
        {
            var min = new Vector2(Rect.xMin, Rect.yMin) * ToCanvasScale + ToCanvasOffset;
            var max = new Vector2(Rect.xMax, Rect.yMax) * ToCanvasScale + ToCanvasOffset;
            return new Rect(Math.Min(min.X, max.X), Math.Min(min.Y, max.Y), Math.Abs(max.X - min.X), Math.Abs(max.Y - min.Y));
        }
    }

    /// <summary>The smaller of the two axis scales: corner radii and font sizes follow it.</summary>
    public float UniformScale => Math.Min(Math.Abs(ToCanvasScale.X), Math.Abs(ToCanvasScale.Y));

    /// <summary>Lays out <paramref name="child"/> inside this frame, Unity's anchoring rules, then applies its scale around its pivot.</summary>
    public UIFrame Child(RectTransform child, Vector2 objectScale)
    {
        var p = Rect;
        var anchorMinX = p.x + child.anchorMin.X * p.width;
        var anchorMaxX = p.x + child.anchorMax.X * p.width;
        var anchorMinY = p.y + child.anchorMin.Y * p.height;
        var anchorMaxY = p.y + child.anchorMax.Y * p.height;
        var width = anchorMaxX - anchorMinX + child.sizeDelta.X;
        var height = anchorMaxY - anchorMinY + child.sizeDelta.Y;
        var pivotX = anchorMinX + (anchorMaxX - anchorMinX) * child.pivot.X + child.anchoredPosition.X;
        var pivotY = anchorMinY + (anchorMaxY - anchorMinY) * child.pivot.Y + child.anchoredPosition.Y;
        var rect = new Rect(pivotX - child.pivot.X * width, pivotY - child.pivot.Y * height, width, height);

        if (objectScale == Vector2.One) return new UIFrame(rect, ToCanvasScale, ToCanvasOffset);
        // x ↦ (P + (x − P)·s)·S + O = x·(s·S) + P·(1 − s)·S + O
        var pivotPoint = new Vector2(pivotX, pivotY);
        var scale = objectScale * ToCanvasScale;
        var offset = pivotPoint * (Vector2.One - objectScale) * ToCanvasScale + ToCanvasOffset;
        return new UIFrame(rect, scale, offset);
    }

    /// <summary>A canvas point (units) in this frame's own space.</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint)
    {
        var s = ToCanvasScale;
        return new Vector2(
            s.X == 0 ? 0 : (canvasPoint.X - ToCanvasOffset.X) / s.X,
            s.Y == 0 ? 0 : (canvasPoint.Y - ToCanvasOffset.Y) / s.Y);
    }
}
