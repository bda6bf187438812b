using System.Numerics;
using Huebook.Catalogue;
using Huebook.Platform.Animation;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;
using Huebook.Platform.UI.Typography;

namespace Huebook.AppShell.Popups;

/// <summary>
/// Builds one modal message box from a <see cref="Popup"/> description: created from the template at
/// <see cref="MPConstants.PopupPath"/> in front of everything, it grows in, and closes itself after any button or,
/// without buttons, after <see cref="NoticeSeconds"/>. A plain object: create one per box and call Show once.
/// </summary>
public sealed class PopupManager
{
    public const float NoticeSeconds = 2f;
    public const float AnimationSeconds = 0.25f;
    public const float ClosedScale = 0.75f;
    public const string CautionSign = "PopUp/caution";

    public Popup? popup;
    public SceneObject? canvasPopup;
    public RectTransform? popupBox;
    public Text? title;
    public Text? message;
    public Image? sign;
    public SceneObject? actions;
    public SceneObject? buttonTemplate;
    bool closing;

    /// <summary>Whether the box exists (from Show until its closing animation ends).</summary>
    public bool IsOpen => canvasPopup is { IsDestroyed: false } && !closing;

    /// <summary>The colour of a button code, as the HTML colour texts the design gives.</summary>
    public static Platform.Graphics.Color ButtonColor(ColorCode code) => Utils.GetColorFromHex(code switch
    {
        ColorCode.CC_ORANGE => "#FF5F00ff",
        ColorCode.CC_RED => "#FF3400FF",
        _ => "#10570dff",
    });

    public void Show(Popup _popup, bool isAlphaNeeded = true)
    {
        ArgumentNullException.ThrowIfNull(_popup);
        if (Resources.Load(MPConstants.PopupPath) is not { } template)
        {
            Debug.LogError("No popup template at \"" + MPConstants.PopupPath + "\"; the message \"" + _popup.title + "\" is not shown.");
            return;
        }
        canvasPopup = template.Instantiate(null);
        canvasPopup.SetAsLastSibling();
        canvasPopup.localScale = Vector3.One;
        popup = _popup;
        closing = false;

        var box = canvasPopup.Find("Popup/Popup");
        popupBox = box?.GetComponent<RectTransform>();
        title = box?.Find("Title/Text")?.GetComponent<Text>();
        message = box?.Find("Middle/Message/Text")?.GetComponent<Text>();
        sign = box?.Find("Middle/Sign/Image")?.GetComponent<Image>();
        actions = box?.Find("Actions");
        if (popupBox is null || actions is null || actions.childCount == 0)
        {
            Debug.LogError("The popup template at \"" + MPConstants.PopupPath + "\" lacks its box or button row.");
            SceneObject.Destroy(canvasPopup);
            canvasPopup = null;
            return;
        }
        buttonTemplate = actions.GetChild(0);
        buttonTemplate.SetActive(false);

        popupBox.sceneObject.localScale = new Vector3(ClosedScale, ClosedScale, 1f);
        Tween.Scale(popupBox, Vector3.One, AnimationSeconds, Ease.OutBack);

        if (_popup.signType == SignType.Caution)
        {
            sign?.sceneObject.parent?.SetActive(true);
            if (sign?.GetComponent<IconImage>() is { } mark) mark.icon = Resolve(CautionSign);
        }
        else
        {
            sign?.sceneObject.parent?.SetActive(false);
        }

        if (!isAlphaNeeded && canvasPopup.Find("Alpha")?.GetComponent<Image>() is { } alpha) alpha.raycastTarget = false;

        var hasMessage = !string.IsNullOrEmpty(_popup.message);
        message?.sceneObject.parent?.SetActive(hasMessage);
        if (message is not null && hasMessage) message.text = _popup.message;
        if (title is not null)
        {
            title.text = _popup.title ?? "";
            title.sceneObject.parent?.SetActive(!string.IsNullOrEmpty(_popup.title));
        }

        if (_popup.popupActions.Count == 0)
        {
            actions.SetActive(false);
            Tween.DelayedCall(popupBox, NoticeSeconds, Hide);
            return;
        }
        actions.SetActive(true);
        foreach (var action in _popup.popupActions) AddButton(action);
        popupBox.GetComponent<PopupLayout>()?.Apply();
    }

    void AddButton(PopupAction action)
    {
        var copy = CopyButton();
        copy.SetActive(true);
        if (copy.GetComponent<Image>() is { } face) face.color = ButtonColor(action.colorCode);
        if (copy.childCount > 0 && copy.GetChild(0).GetComponent<Text>() is { } label) label.text = action.name;
        if (copy.GetComponent<Button>() is { } button)
        {
            TapTarget.Mark(button, "button:popup-" + TapTarget.Slug(action.name));
            button.onClick += () =>
            {
                // The box is closing: a second tap must not run a callback twice.
                if (closing) return;
                try
                {
                    action.action?.Invoke();
                }
                #pragma warning disable CA1031 // a failing component or callback is logged and the frame goes on
                catch (Exception e)
                #pragma warning restore CA1031
                {
                    Debug.LogError($"Popup button \"{action.name}\" failed: {e}");
                }
                Hide();
            };
        }
    }

    SceneObject CopyButton()
    {
        // Templates are built in code, so a copy is the button part of a fresh template rather than a clone.
        var fresh = Resources.Instantiate(MPConstants.PopupPath);
        var part = fresh.Find("Popup/Popup/Actions")!.GetChild(0);
        part.SetParent(actions);
        // Hidden at once: its destruction waits for the end of the frame, and its backdrop must not draw meanwhile.
        fresh.SetActive(false);
        SceneObject.Destroy(fresh);
        return part;
    }

    /// <summary>Shrinks the box away and then destroys the whole canvas.</summary>
    public void Hide()
    {
        if (closing || canvasPopup is not { IsDestroyed: false } created || popupBox is null) return;
        closing = true;
        if (created.GetComponent<CanvasGroup>() is { } group) group.interactable = false;
        var owner = popupBox;
        owner.StopAllCoroutines();
        Tween.Scale(owner, new Vector3(ClosedScale, ClosedScale, 1f), AnimationSeconds, Ease.InBack, () => SceneObject.Destroy(created));
    }

    /// <summary>The sign pictures by resource name; they are vector icons of our own.</summary>
    static VectorIcon? Resolve(string resource) => resource == CautionSign ? Icons.AppIcons.Caution : null;
}
