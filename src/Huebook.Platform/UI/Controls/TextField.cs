using System.Globalization;
using System.Numerics;
using Huebook.Platform.Input;
using Huebook.Platform.UI.Events;
using Huebook.Platform.UI.Typography;

namespace Huebook.Platform.UI.Controls;

/// <summary>
/// A one-line text field: a tap gives it the keyboard; while it has it, typed characters are added at the end,
/// Backspace takes the last one away and Return raises <see cref="onSubmit"/>. The text is drawn by
/// <see cref="textComponent"/>, the <see cref="placeholder"/> shows while it is empty, and the <see cref="caret"/>
/// (a steady bar, so an idle field asks for no frames) sits after the last character while focused.
/// </summary>
public sealed class TextField : Selectable, IPointerClickHandler
{
    string value = "";

    /// <summary>Draws the text; its rectangle is the field's writing area, the text aligned to its left.</summary>
    public Text textComponent { get; set; } = null!;

    public Text? placeholder { get; set; }

    /// <summary>The bar after the text; placed by the field, shown only while it is focused.</summary>
    public RectTransform? caret { get; set; }

    /// <summary>At most this many characters (text elements); further typing is ignored.</summary>
    public int characterLimit { get; set; } = 64;

    public bool isFocused { get; private set; }

    /// <summary>Raised with the new text after each change by typing or by <see cref="text"/>.</summary>
    public event Action<string>? onValueChanged;

    /// <summary>Raised with the text when Return is pressed while focused.</summary>
    public event Action<string>? onSubmit;

    public string text
    {
        get => value;
        set
        {
            if (SetTextWithoutNotify(value)) onValueChanged?.Invoke(this.value);
        }
    }

    /// <summary>Changes the text without raising <see cref="onValueChanged"/>; true when it changed.</summary>
    public bool SetTextWithoutNotify(string? newText)
    {
        var clean = Clip(Printable(newText ?? ""));
        if (clean == value) return false;
        value = clean;
        Show();
        return true;
    }

    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        isFocused = true;
        Show();
    }

    public void DeactivateInputField()
    {
        isFocused = false;
        Show();
    }

    public void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    protected internal override void Awake() => Show();

    // Parts set after the field was added (outside a template) show their state from the first frame.
    protected internal override void Start() => Show();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        isFocused = false;
    }

    protected internal override void Update()
    {
        base.Update();
        if (!isFocused || !IsInteractable()) return;
        var changed = false;
        var typed = Input.Input.inputString;
        if (typed.Length > 0)
        {
            var next = Clip(value + typed);
            changed = next != value;
            value = next;
        }
        if (Input.Input.GetKeyDown(KeyCode.Backspace) && value.Length > 0)
        {
            // One text element, so an accented letter or a surrogate pair goes whole.
            var elements = StringInfo.ParseCombiningCharacters(value);
            value = value[..elements[^1]];
            changed = true;
        }
        if (changed)
        {
            Show();
            onValueChanged?.Invoke(value);
        }
        if (Input.Input.GetKeyDown(KeyCode.Return)) onSubmit?.Invoke(value);
    }

    string Clip(string s)
    {
        var info = new StringInfo(s);
        return info.LengthInTextElements <= characterLimit ? s : info.SubstringByTextElements(0, characterLimit);
    }

    static string Printable(string s) => s.Any(char.IsControl) ? new string(s.Where(c => !char.IsControl(c)).ToArray()) : s;

    void Show()
    {
        if (textComponent is null) return;
        if (textComponent.text != value) textComponent.text = value;
        placeholder?.sceneObject.SetActive(value.Length == 0);
        if (caret is null) return;
        caret.sceneObject.SetActive(isFocused);
        if (!isFocused) return;
        var area = textComponent.GetComponent<RectTransform>();
        var width = area is null ? float.PositiveInfinity : area.rect.width;
        var x = value.Length == 0 ? 0f : Math.Min(textComponent.preferredWidth, width);
        caret.anchoredPosition = new Vector2(x + 3f, caret.anchoredPosition.Y);
    }
}
