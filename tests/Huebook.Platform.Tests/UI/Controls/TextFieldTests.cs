/*
 * Tests a text field wired by hand from a panel, a text, a placeholder and a caret. Focus comes
 * from a tap or from ActivateInputField, and typing sent through the host reaches the text while
 * focus lasts. The two lists record what the change and submit events deliver, so a test can check
 * both the text and what listeners were told.
 */
using System.Numerics;
using Huebook.Platform.Input;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Typography;

namespace Huebook.Platform.Tests.UI.Controls;

/// <summary>The one-line text field: focus by a tap, typed text, Backspace, Return, the limit and the placeholder.</summary>
public sealed class TextFieldTests : IDisposable
{
    readonly UIFixture ui = new();
    readonly TextField field;
    readonly List<string> changes = [];
    readonly List<string> submitted = [];

    public TextFieldTests()
    {
        var face = UIFixture.Panel(ui.Root, "Field", new Vector2(0.5f), new Vector2(0.5f), new Vector2(600, 100));
        var text = UIFixture.Box(face.sceneObject, "Text", Vector2.Zero, Vector2.One).sceneObject.AddComponent<Text>();
        var hint = UIFixture.Box(face.sceneObject, "Placeholder", Vector2.Zero, Vector2.One).sceneObject.AddComponent<Text>();
        hint.text = "Search";
        // Anchored at the left middle of the text, so its X position counts from the left edge and
        // must rise above zero once text precedes it.
        var caret = UIFixture.Box(text.sceneObject, "Caret", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(4, 60));
        field = face.sceneObject.AddComponent<TextField>();
        field.textComponent = text;
        field.placeholder = hint;
        field.caret = caret;
        field.characterLimit = 8;
        field.onValueChanged += changes.Add;
        field.onSubmit += submitted.Add;
        ui.Host.Frame();
    }

    public void Dispose() => ui.Dispose();

    [Fact]
    public void TypingReachesTheFieldOnlyOnceATapHasFocusedIt()
    {
        ui.Host.Type("kite");
        Assert.Equal("", field.text);
        Assert.True(field.placeholder!.sceneObject.activeSelf);
        Assert.False(field.caret!.sceneObject.activeSelf);

        ui.ClickOn(field.GetComponent<RectTransform>()!);
        Assert.True(field.isFocused);
        ui.Host.Type("kite");
        Assert.Equal("kite", field.text);
        Assert.Equal("kite", field.textComponent.text);
        Assert.False(field.placeholder.sceneObject.activeSelf);
        Assert.True(field.caret.sceneObject.activeSelf);
        Assert.True(field.caret.anchoredPosition.X > 0, "the caret did not move after the text");
        // One entry, not four: text that arrives together raises a single change.
        Assert.Equal(["kite"], changes);
    }

    [Fact]
    public void BackspaceTakesOneCharacterReturnSubmitsAndTheLimitHolds()
    {
        field.ActivateInputField();
        ui.Host.Type("lake\u00e9\tx"); // a control character in the text is dropped
        Assert.Equal("lakeéx", field.text);
        // Six characters are left once the tab is dropped, and é is a single one, so two presses
        // give lake.
        ui.Host.Key(KeyCode.Backspace);
        ui.Host.Key(KeyCode.Backspace);
        Assert.Equal("lake", field.text);
        // Four characters plus nine would make thirteen; the limit of 8 keeps the first four of
        // the new ones.
        ui.Host.Type("s at dawn");
        Assert.Equal("lakes at", field.text); // eight characters at most
        ui.Host.Key(KeyCode.Return);
        Assert.Equal(["lakes at"], submitted);

        // Cleared from code: no change raised without notice, the placeholder back; emptied by Backspace stays empty.
        field.SetTextWithoutNotify("");
        Assert.True(field.placeholder!.sceneObject.activeSelf);
        // Counted here so that the comparison isolates the Backspace on an empty field, which must
        // raise nothing.
        var raised = changes.Count;
        ui.Host.Key(KeyCode.Backspace);
        Assert.Equal("", field.text);
        Assert.Equal(raised, changes.Count);

        field.DeactivateInputField();
        ui.Host.Type("x");
        Assert.Equal("", field.text);
    }
}
