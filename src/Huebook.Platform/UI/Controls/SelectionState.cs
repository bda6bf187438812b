namespace Huebook.Platform.UI.Controls;

/// <summary>What a control shows: resting, under the mouse, held down, or not reacting.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
