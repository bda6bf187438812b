using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Typography;

namespace Huebook.AppShell.Views;

/// <summary>Colours a toggle's label by its state: strong while on, quiet while off.</summary>
internal sealed class ToggleInk : Component
{
    public Text? label;

    protected override void Update()
    {
        if (label is null) return;
        label.color = GetComponent<Toggle>()?.isOn == true ? Theme.TextPrimary : Theme.TextSecondary;
    }
}
