using Huebook.Colouring;
using Huebook.Platform.Animation;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Events;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Typography;

namespace Huebook.ColouringScreen;

/// <summary>
/// One palette colour: its number, a radial meter of its filled shapes, a selection ring and, once finished, a
/// check mark on a grey swatch. The ring's enabled state is the selection flag.
/// </summary>
public sealed class PaletteButton : Component, IPointerDownHandler
{
    public Image? inner;
    public Image? outer;
    public Image? radialMeter;
    public Graphic? check;
    public Text? text;
    public int colorID;
    public ColoringScreen? coloring;
    public Animator? doneAnim;
    public const string DoneState = "Done";

    bool done;
    Color colour;

    public bool IsDone => done;
    /// <summary>The ring's enabled state is the flag; a button built without a ring keeps its own.</summary>
    public bool IsSelected => outer is not null ? outer.enabled : ringShown;
    bool ringShown;
    public float MeterFill => radialMeter?.fillAmount ?? 0f;
    public bool MeterShown => radialMeter is { enabled: true };

    protected override void Awake() => coloring ??= SceneQueries.FindObjectOfType<ColoringScreen>(includeInactive: true);

    public void Setup(Color color, int id)
    {
        colour = color;
        if (inner is not null) inner.color = color;
        if (check is not null) { check.color = color; check.enabled = false; }
        SetRing(false);
        colorID = id;
        if (text is not null)
        {
            text.enabled = true;
            text.text = (id + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            // Alpha plays no part: the label sits on the opaque swatch.
            text.color = (color.r + color.g + color.b) / 3f >= 0.5f ? Color.black : Color.white;
        }
        if (radialMeter is not null)
        {
            radialMeter.fillAmount = 0;
            radialMeter.enabled = false;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (done || IsSelected) return;
        coloring?.selectedBtn?.Unselect();
        MarkSelected();
    }

    /// <summary>Selects without touching the previous button: used after a colour is finished and at opening.</summary>
    public void Select()
    {
        if (done || IsSelected) return;
        MarkSelected();
    }

    void MarkSelected()
    {
        if (coloring is not null) coloring.selectedBtn = this;
        SetRing(true);
        SVGManager.Instance.UpdateCurrentColor(colorID);
    }

    public void Unselect()
    {
        if (!done) SetRing(false);
    }

    public void UpdateRadial(int currentFilled, int maxShapes)
    {
        if (radialMeter is null) return;
        radialMeter.enabled = true;
        radialMeter.fillAmount = maxShapes > 0 ? (float)currentFilled / maxShapes : 0f;
    }

    public void SetComplete(bool isHideDelay)
    {
        done = true;
        if (outer is not null) outer.color = check?.color ?? colour;
        if (inner is not null) inner.color = SVGManager.Instance.gray;
        if (isHideDelay && doneAnim is not null && doneAnim.HasState(DoneState))
        {
            doneAnim.Play(DoneState, 0, 0f);
            return;
        }
        ShowFinished();
        if (!isHideDelay) DeactivateButton();
    }

    /// <summary>The finished look the clip ends on: meter hidden, ring and check shown, number hidden.</summary>
    public void ShowFinished()
    {
        if (radialMeter is not null) radialMeter.enabled = false;
        SetRing(true);
        if (check is not null) check.enabled = true;
        if (text is not null) text.enabled = false;
    }

    void SetRing(bool on)
    {
        ringShown = on;
        if (outer is not null) outer.enabled = on;
    }

    /// <summary>Finished colours gather at the end of the row.</summary>
    public void DeactivateButton() => sceneObject.SetAsLastSibling();
}
