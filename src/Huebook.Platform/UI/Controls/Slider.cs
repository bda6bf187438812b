using System.Numerics;
using Huebook.Platform.UI.Events;

namespace Huebook.Platform.UI.Controls;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by a fill rectangle (its anchors follow
/// the value) and an optional handle. Dragging sets the value when it is interactable; with
/// <see cref="Selectable.interactable"/> off it is a progress bar.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    float min;
    float max = 1f;
    float current;
    RectTransform? fill;
    RectTransform? handle;

    /// <summary>Raised when the value changes through <see cref="value"/> or a drag.</summary>
    public event Action<float>? onValueChanged;

    /// <summary>The fill; its anchors span from the start to the value.</summary>
    public RectTransform? fillRect
    {
        get => fill;
        set
        {
            fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>A handle placed at the value.</summary>
    public RectTransform? handleRect
    {
        get => handle;
        set
        {
            handle = value;
            UpdateVisuals();
        }
    }

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public bool wholeNumbers { get; set; }

    public float minValue
    {
        get => min;
        set
        {
            min = value;
            Set(current, notify: true);
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            max = value;
            Set(current, notify: true);
            UpdateVisuals();
        }
    }

    /// <summary>The value, kept between <see cref="minValue"/> and <see cref="maxValue"/> (and whole when <see cref="wholeNumbers"/>).</summary>
    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float normalizedValue
    {
        get => max > min ? (current - min) / (max - min) : 0f;
        set => this.value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    void Set(float input, bool notify)
    {
        var lo = Math.Min(min, max);
        var hi = Math.Max(min, max);
        var v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        if (v == current)
        {
            UpdateVisuals();
            return;
        }
        current = v;
        UpdateVisuals();
        if (notify) onValueChanged?.Invoke(current);
    }

    protected internal override void Awake() => UpdateVisuals();

    void UpdateVisuals()
    {
        var t = normalizedValue;
        var reverse = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
        if (fill is not null)
        {
            Vector2 a0 = Vector2.Zero, a1 = Vector2.One;
            if (axis == 0)
            {
                if (reverse) a0.X = 1f - t;
                else a1.X = t;
            }
            else
            {
                if (reverse) a0.Y = 1f - t;
                else a1.Y = t;
            }
            fill.anchorMin = a0;
            fill.anchorMax = a1;
        }
        if (handle is not null)
        {
            var at = reverse ? 1f - t : t;
            if (axis == 0)
            {
                handle.anchorMin = new Vector2(at, 0f);
                handle.anchorMax = new Vector2(at, 1f);
            }
            else
            {
                handle.anchorMin = new Vector2(0f, at);
                handle.anchorMax = new Vector2(1f, at);
            }
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) { }

    void SetFromPointer(Vector2 pixels)
    {
        // The track is the fill's parent (the area the fill spans), or the slider itself.
        var track = fill?.parentRect ?? GetComponent<RectTransform>();
        if (track is null) return;
        var r = track.GetPixelRect();
        float t = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? (r.width <= 0 ? 0 : (pixels.X - r.x) / r.width)
            : (r.height <= 0 ? 0 : (pixels.Y - r.y) / r.height);
        if (direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        normalizedValue = t;
    }
}
