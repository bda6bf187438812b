using Huebook.Platform.UI.Events;

namespace Huebook.Platform.UI.Controls;

/// <summary>
/// An on/off control: a tap flips <see cref="isOn"/> and raises <see cref="onValueChanged"/>. In a
/// <see cref="ToggleGroup"/> turning one on turns the others off, and a tap on the one that is on does nothing
/// unless the group allows all off. <see cref="graphic"/> (a check mark, a highlight) shows only while on.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    bool on;
    ToggleGroup? memberOf;
    Graphic? mark;

    /// <summary>Raised with the new value whenever <see cref="isOn"/> changes through a tap or the setter.</summary>
    public event Action<bool>? onValueChanged;

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? graphic
    {
        get => mark;
        set
        {
            mark = value;
            ShowGraphic();
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    /// <summary>The group this toggle belongs to; setting it registers with the group.</summary>
    public ToggleGroup? group
    {
        get => memberOf;
        set
        {
            if (ReferenceEquals(memberOf, value)) return;
            memberOf?.UnregisterToggle(this);
            memberOf = value;
            value?.RegisterToggle(this);
            if (on) value?.NotifyToggleOn(this, sendCallback: false);
        }
    }

    /// <summary>Changes the value without raising <see cref="onValueChanged"/> (for restoring a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        if (on && memberOf is { allowSwitchOff: false }) return;
        isOn = !on;
    }

    void Set(bool value, bool notify)
    {
        if (on == value)
        {
            ShowGraphic();
            return;
        }
        on = value;
        ShowGraphic();
        if (on) memberOf?.NotifyToggleOn(this, notify);
        if (notify) onValueChanged?.Invoke(on);
    }

    void ShowGraphic()
    {
        if (mark is { IsDestroyed: false } g) g.enabled = on;
    }

    protected internal override void OnEnable() => ShowGraphic();

    protected internal override void OnDestroy() => memberOf?.UnregisterToggle(this);
}
