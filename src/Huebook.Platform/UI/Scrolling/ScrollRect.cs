using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Events;

namespace Huebook.Platform.UI.Scrolling;

/// <summary>
/// A view that moves its <see cref="content"/> inside its <see cref="viewport"/> by dragging and by the mouse
/// wheel, with inertia, kept within the content's bounds (clamped, or elastic: pulled past them with growing
/// resistance and springing back, so a pull-down past a threshold can be read from the content's position). The
/// content is expected to be a child of the viewport without scale; a content shorter than the view stays at its
/// top (or left).
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? view;
    Vector2 pointerStart;
    Vector2 contentStart;
    Vector2 previousPosition;
    bool dragging;

    public RectTransform? content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport
    {
        get => view is { IsDestroyed: false } ? view : GetComponent<RectTransform>();
        set => view = value;
    }

    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    public bool inertia { get; set; } = true;

    public MovementType movementType { get; set; } = MovementType.Clamped;

    /// <summary>Seconds the content takes, roughly, to spring back inside its bounds when elastic.</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>Whether a finger is dragging the content now.</summary>
    public bool isDragging => dragging;

    /// <summary>The share of the speed kept after one second of gliding.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Reference units moved per notch of the mouse wheel.</summary>
    public float scrollSensitivity { get; set; } = 120f;

    /// <summary>Speed of the content in units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>Raised with <see cref="normalizedPosition"/> when the content moves.</summary>
    public event Action<Vector2>? onValueChanged;

    /// <summary>1 with the top of the content showing, 0 at its bottom.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var c, out var v) || c.height <= v.height) return 1f;
            return Math.Clamp((v.yMin - c.yMin) / (c.height - v.height), 0f, 1f);
        }
        set
        {
            if (content is null || !Bounds(out var c, out var v) || c.height <= v.height) return;
            var wantMin = v.yMin - Math.Clamp(value, 0f, 1f) * (c.height - v.height);
            MoveContent(new Vector2(0, wantMin - c.yMin));
        }
    }

    /// <summary>0 with the left of the content showing, 1 at its right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var c, out var v) || c.width <= v.width) return 0f;
            return Math.Clamp((v.xMin - c.xMin) / (c.width - v.width), 0f, 1f);
        }
        set
        {
            if (content is null || !Bounds(out var c, out var v) || c.width <= v.width) return;
            var wantMin = v.xMin - Math.Clamp(value, 0f, 1f) * (c.width - v.width);
            MoveContent(new Vector2(wantMin - c.xMin, 0));
        }
    }

    public Vector2 normalizedPosition => new(horizontalNormalizedPosition, verticalNormalizedPosition);

    /// <summary>Stops any glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is null || viewport is null) return;
        dragging = true;
        // From where the finger went down, so the content stays under it rather than lagging by the drag threshold.
        pointerStart = ToUnits(eventData.pressPosition);
        contentStart = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || content is null) return;
        var delta = ToUnits(eventData.position) - pointerStart;
        if (!horizontal) delta.X = 0;
        if (!vertical) delta.Y = 0;
        var before = content.anchoredPosition;
        content.anchoredPosition = contentStart + delta;
        if (movementType == MovementType.Elastic)
        {
            // Past the bounds the content follows the finger less and less, as if on a rubber band.
            var o = Offset();
            if (o != Vector2.Zero && Bounds(out _, out var v))
            {
                var p = content.anchoredPosition + o;
                if (o.X != 0) p.X -= RubberDelta(o.X, v.width);
                if (o.Y != 0) p.Y -= RubberDelta(o.Y, v.height);
                content.anchoredPosition = p;
            }
        }
        else if (movementType == MovementType.Clamped)
        {
            Clamp(out _);
        }
        Changed(before);
    }

    static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        var d = eventData.scrollDelta;
        // A one-axis view scrolls with whichever wheel turns; turning down or right moves on through the content.
        if (vertical && !horizontal && MathF.Abs(d.X) > MathF.Abs(d.Y)) d = new Vector2(0, -d.X);
        if (horizontal && !vertical && MathF.Abs(d.Y) > MathF.Abs(d.X)) d = new Vector2(-d.Y, 0);
        var move = new Vector2(horizontal ? -d.X : 0, vertical ? -d.Y : 0) * scrollSensitivity;
        velocity = Vector2.Zero;
        MoveContent(move);
    }

    protected internal override void LateUpdate()
    {
        if (content is null) return;
        var dt = sceneObject.Engine.Time.unscaledDeltaTime;
        var position = content.anchoredPosition;
        if (dragging)
        {
            if (inertia && dt > 0)
            {
                var speed = (position - previousPosition) / dt;
                velocity = Vector2.Lerp(velocity, speed, Math.Clamp(dt * 10f, 0f, 1f));
            }
        }
        else if (movementType == MovementType.Elastic && dt > 0 && Offset() is var o && o != Vector2.Zero)
        {
            // Spring back inside the bounds; an axis already inside keeps gliding.
            var before = position;
            var v = velocity;
            var p = position;
            if (o.X != 0) p.X = SmoothDamp(position.X, position.X + o.X, ref v.X, elasticity, dt);
            else if (inertia) { v.X *= MathF.Pow(decelerationRate, dt); p.X += v.X * dt; }
            if (o.Y != 0) p.Y = SmoothDamp(position.Y, position.Y + o.Y, ref v.Y, elasticity, dt);
            else if (inertia) { v.Y *= MathF.Pow(decelerationRate, dt); p.Y += v.Y * dt; }
            if (MathF.Abs(v.X) < 1f) v.X = 0;
            if (MathF.Abs(v.Y) < 1f) v.Y = 0;
            velocity = v;
            content.anchoredPosition = p;
            // Close enough: settle exactly on the bound.
            var rest = Offset();
            if (MathF.Abs(rest.X) < 0.5f && MathF.Abs(rest.Y) < 0.5f && velocity.Length() < 10f)
            {
                content.anchoredPosition += rest;
                velocity = Vector2.Zero;
            }
            Changed(before);
        }
        else if (velocity != Vector2.Zero && dt > 0)
        {
            var before = position;
            if (!inertia)
            {
                velocity = Vector2.Zero;
            }
            else
            {
                velocity *= MathF.Pow(decelerationRate, dt);
                if (velocity.Length() < 1f) velocity = Vector2.Zero;
                content.anchoredPosition = position + velocity * dt;
            }
            if (movementType == MovementType.Clamped)
            {
                Clamp(out var clamped);
                if (clamped.X != 0) velocity = new Vector2(0, velocity.Y);
                if (clamped.Y != 0) velocity = new Vector2(velocity.X, 0);
            }
            Changed(before);
        }
        else if (movementType == MovementType.Clamped)
        {
            // The content may have shrunk or the window changed: keep it in bounds.
            Clamp(out _);
            Changed(position);
        }
        previousPosition = content.anchoredPosition;
        // Gliding, or springing back inside the bounds: the next frame goes on with it.
        if (!dragging && (velocity != Vector2.Zero || (movementType == MovementType.Elastic && Offset() != Vector2.Zero)))
            sceneObject.Engine.MarkAnimating();
    }

    void MoveContent(Vector2 delta)
    {
        if (content is null) return;
        var before = content.anchoredPosition;
        content.anchoredPosition = before + delta;
        // The wheel and set positions never stretch past the bounds, elastic or not.
        if (movementType != MovementType.Unrestricted) Clamp(out _);
        Changed(before);
    }

    static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = Math.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        // Never overshoot the target.
        if (target - current > 0f == result > target)
        {
            result = target;
            speed = 0f;
        }
        return result;
    }

    void Changed(Vector2 before)
    {
        if (content is not null && content.anchoredPosition != before) onValueChanged?.Invoke(normalizedPosition);
    }

    bool Bounds(out Rect contentRect, out Rect viewRect)
    {
        contentRect = default;
        viewRect = default;
        if (content is null || viewport is not { } v) return false;
        contentRect = content.GetCanvasRect();
        viewRect = v.GetCanvasRect();
        return true;
    }

    /// <summary>Moves the content back inside the bounds; <paramref name="correction"/> says how far it had to move.</summary>
    void Clamp(out Vector2 correction)
    {
        correction = Offset();
        if (correction != Vector2.Zero) content!.anchoredPosition += correction;
    }

    /// <summary>How far the content must move to be inside its bounds (zero when it is).</summary>
    Vector2 Offset()
    {
        if (content is null || !Bounds(out var c, out var v)) return Vector2.Zero;
        float dx = 0, dy = 0;
        if (c.height <= v.height) dy = v.yMax - c.yMax;
        else if (c.yMax < v.yMax) dy = v.yMax - c.yMax;
        else if (c.yMin > v.yMin) dy = v.yMin - c.yMin;
        if (c.width <= v.width) dx = v.xMin - c.xMin;
        else if (c.xMin > v.xMin) dx = v.xMin - c.xMin;
        else if (c.xMax < v.xMax) dx = v.xMax - c.xMax;
        if (!horizontal) dx = 0;
        if (!vertical) dy = 0;
        if (MathF.Abs(dx) < 1e-3f && MathF.Abs(dy) < 1e-3f) return Vector2.Zero;
        return new Vector2(dx, dy);
    }

    Vector2 ToUnits(Vector2 pixels)
    {
        var f = Canvas.RootOf(sceneObject)?.scaleFactor ?? 1f;
        return pixels / (f <= 0 ? 1f : f);
    }
}
