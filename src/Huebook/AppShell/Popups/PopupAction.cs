namespace Huebook.AppShell.Popups;

/// <summary>One button of a popup: its label, colour, meaning and the callback run when it is tapped.</summary>
public sealed class PopupAction
{
    public string name = "";
    public ColorCode colorCode;
    public ActionType actionType;
    public Action? action;

    public PopupAction() { }

    public PopupAction(string name, ColorCode colorCode, ActionType actionType, Action? action = null)
    {
        this.name = name;
        this.colorCode = colorCode;
        this.actionType = actionType;
        this.action = action;
    }
}
