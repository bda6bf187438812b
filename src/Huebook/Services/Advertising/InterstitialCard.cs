using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;

namespace Huebook.Services.Advertising;

/// <summary>
/// The interstitial card's behaviour: its close button is inactive for <see cref="CloseDelaySeconds"/> (counting
/// down in its middle), then closes the card; "Colour it" hands the promoted picture on. Each closes the card once.
/// Lifecycle: Start (its parts are set by then) binds the buttons; Update counts real time; closing destroys the canvas.
/// </summary>
public sealed class InterstitialCard : Component
{
    public const float CloseDelaySeconds = 3f;

    public Button? closeButton;
    public Text? closeCountdown;
    public IconImage? closeIcon;
    public Button? colourItButton;
    internal event Action? closed;
    internal event Action? colourIt;

    float elapsed;
    bool done;

    /// <summary>Whole seconds until the close button works; 0 once it does.</summary>
    public int CloseCountdown => (int)MathF.Ceiling(MathF.Max(0f, CloseDelaySeconds - elapsed));

    protected override void Start()
    {
        if (closeButton is not null) closeButton.onClick += Close;
        if (colourItButton is not null) colourItButton.onClick += () =>
        {
            if (done) return;
            colourIt?.Invoke();
        };
        Refresh();
    }

    protected override void Update()
    {
        // Escape is the close button's key, and waits as it does.
        if (Input.GetKeyDown(KeyCode.Escape)) Close();
        if (CloseCountdown == 0) return;
        elapsed += Time.unscaledDeltaTime;
        sceneObject.Engine.MarkAnimating();
        Refresh();
    }

    void Refresh()
    {
        var left = CloseCountdown;
        if (closeButton is not null) closeButton.interactable = left == 0;
        if (closeCountdown is not null)
        {
            closeCountdown.sceneObject.SetActive(left > 0);
            closeCountdown.text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        closeIcon?.sceneObject.SetActive(left == 0);
    }

    /// <summary>The close button: nothing until the delay is over.</summary>
    public void Close()
    {
        if (CloseCountdown == 0) Dismiss();
    }

    /// <summary>Takes the card away at once, as "Colour it" does; once only.</summary>
    public void Dismiss()
    {
        if (done) return;
        done = true;
        Destroy(sceneObject);
        closed?.Invoke();
    }
}
