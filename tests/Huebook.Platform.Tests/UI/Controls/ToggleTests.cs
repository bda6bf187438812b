/*
 * Tests toggles by tapping them, with Make building a face to tap and a check graphic that is
 * shown through its enabled flag. A toggle stands alone or shares a ToggleGroup, which switches
 * the other one off when one is turned on. Where a listener is attached, it collects the values
 * raised, so the state and the notices are checked together.
 */
using System.Numerics;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;

namespace Huebook.Platform.Tests.UI.Controls;

/// <summary>Toggles alone and in pairs, tapped through the event system.</summary>
public sealed class ToggleTests : IDisposable
{
    readonly UIFixture ui = new();

    public void Dispose() => ui.Dispose();

    Toggle Make(string name, float x, ToggleGroup? group = null)
    {
        // The offset x keeps a pair apart: at -200 and 200, faces 200 wide leave a gap of 200
        // between them, so a tap meets one.
        var face = UIFixture.Panel(ui.Root, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(200, 100), new Vector2(x, 0));
        var check = UIFixture.Panel(face.sceneObject, "Check", new Vector2(0.5f), new Vector2(0.5f), new Vector2(50, 50));
        var t = face.sceneObject.AddComponent<Toggle>();
        t.graphic = check;
        t.group = group;
        return t;
    }

    [Fact]
    public void ATapFlipsALoneToggleAndShowsItsGraphicOnlyWhileOn()
    {
        var t = Make("t", 0);
        var seen = new List<bool>();
        t.onValueChanged += seen.Add;
        ui.Host.Frame();
        Assert.False(t.graphic!.enabled);
        ui.ClickOn(t.GetComponent<RectTransform>()!);
        Assert.True(t.isOn);
        Assert.True(t.graphic.enabled);
        ui.ClickOn(t.GetComponent<RectTransform>()!);
        Assert.Equal([true, false], seen);
        // Changes the state from off to on, yet the count of two notices must stand.
        t.SetIsOnWithoutNotify(true);
        Assert.Equal(2, seen.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void InAPairOneIsOnAtATime(bool allowSwitchOff)
    {
        // The group sits on an object of its own, not a parent of the toggles; the group property
        // alone links them.
        var pair = new SceneObject("Pair").AddComponent<ToggleGroup>();
        pair.allowSwitchOff = allowSwitchOff;
        var left = Make("left", -200, pair);
        var right = Make("right", 200, pair);
        left.isOn = true;
        // Attached after left is turned on, so the list holds just the notice that the tap on
        // right causes.
        var leftChanges = new List<bool>();
        left.onValueChanged += leftChanges.Add;

        ui.ClickOn(right.GetComponent<RectTransform>()!);
        Assert.False(left.isOn);
        Assert.Equal([false], leftChanges);
        Assert.Same(right, pair.ActiveToggle());

        // A second tap on the one that is on keeps it on in a strict pair and turns it off where the group allows none.
        ui.ClickOn(right.GetComponent<RectTransform>()!);
        Assert.Equal(!allowSwitchOff, right.isOn);
        Assert.False(left.isOn);
    }

    [Fact]
    public void ANonInteractableToggleIgnoresTaps()
    {
        var t = Make("t", 0);
        t.interactable = false;
        ui.ClickOn(t.GetComponent<RectTransform>()!);
        Assert.False(t.isOn);
    }
}
