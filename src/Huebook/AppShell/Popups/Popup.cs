namespace Huebook.AppShell.Popups;

/// <summary>The description of a popup box, filled by the caller and handed to <see cref="PopupManager.Show"/>.</summary>
public sealed class Popup
{
    /// <summary>Hidden when empty.</summary>
    public string title = "";

    /// <summary>The message area is hidden when empty.</summary>
    public string message = "";

    public SignType signType = SignType.None;

    /// <summary>The buttons, in order; none makes a notice that closes itself.</summary>
    public List<PopupAction> popupActions = [];

    public void AddAction(PopupAction action) => popupActions.Add(action);
}
