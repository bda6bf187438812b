using Huebook.Platform.Graphics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;

namespace Huebook.Services.Advertising;

/// <summary>
/// The rewarded showcase's behaviour: for <see cref="Seconds"/> of real time the picture drifts and zooms slowly and the
/// countdown runs; at the end the reward is granted, once, and the showcase closes. Skip closes it without a reward.
/// Lifecycle: Start (its parts are set by then) binds skip; Update runs the clock; the end or a skip destroys the canvas.
/// </summary>
public sealed class RewardedShowcase : Component
{
    public const float Seconds = 5f;
    const float Zoom = 0.22f;

    public RawImage? picture;
    public Text? countdown;
    public Text? note;
    public RewardFor reward;
    public Slider? progress;
    public Button? skipButton;
    internal event Action? rewarded;
    internal event Action? closed;

    float elapsed;
    bool finished;

    /// <summary>Whole seconds the countdown shows.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Seconds - elapsed));

    protected override void Start()
    {
        if (skipButton is not null) skipButton.onClick += Skip;
        Refresh();
    }

    protected override void Update()
    {
        if (finished) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Skip();
            return;
        }
        elapsed += Time.unscaledDeltaTime;
        sceneObject.Engine.MarkAnimating();
        Refresh();
        if (elapsed >= Seconds) Finish(granted: true);
    }

    void Refresh()
    {
        var t = Math.Clamp(elapsed / Seconds, 0f, 1f);
        if (picture is not null)
        {
            // A slow push in towards the upper right, eased so it settles as the count ends.
            var eased = 1f - (1f - t) * (1f - t);
            var size = 1f - Zoom * eased;
            picture.uvRect = new Rect((1f - size) * 0.7f, (1f - size) * 0.6f, size, size);
        }
        var left = SecondsLeft;
        var text = left.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (countdown is not null) countdown.text = text;
        if (note is not null) note.text = left > 0 ? RewardWords.Waiting(reward, text) : RewardWords.Done(reward);
        if (progress is not null) progress.value = t;
    }

    /// <summary>Ends the showcase before its time: no reward.</summary>
    public void Skip() => Finish(granted: false);

    void Finish(bool granted)
    {
        if (finished) return;
        finished = true;
        if (granted) rewarded?.Invoke();
        Destroy(sceneObject);
        closed?.Invoke();
    }
}
