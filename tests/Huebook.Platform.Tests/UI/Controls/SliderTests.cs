/*
 * Tests a slider whose fill is stretched by moving its right anchor. The constructor builds a
 * track 800 canvas units wide and hands its fill child to the slider, so a fraction of the range
 * shows as the same fraction of 800. Values are set from code or by a simulated click on the
 * track.
 */
using System.Numerics;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;

namespace Huebook.Platform.Tests.UI.Controls;

public sealed class SliderTests : IDisposable
{
    readonly UIFixture ui = new(540, 960);
    readonly Slider slider;
    readonly RectTransform fill;

    public SliderTests()
    {
        var track = UIFixture.Panel(ui.Root, "track", new Vector2(0.5f), new Vector2(0.5f), new Vector2(800, 40));
        slider = track.sceneObject.AddComponent<Slider>();
        fill = UIFixture.Box(track.sceneObject, "fill", Vector2.Zero, Vector2.One);
        fill.sceneObject.AddComponent<Image>();
        slider.fillRect = fill;
    }

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData(0f, 9f, 0f, 0f)]
    [InlineData(0f, 9f, 3f, 1f / 3f)]
    [InlineData(0f, 9f, 12f, 1f)]     // above the maximum: held at it
    [InlineData(0f, 9f, -2f, 0f)]
    [InlineData(10f, 20f, 15f, 0.5f)]
    [InlineData(5f, 5f, 5f, 0f)]      // an empty range shows no fill rather than dividing by zero
    public void ValueDrivesTheFill(float min, float max, float value, float expectedFraction)
    {
        // The limits go first because the value is clamped to those in force when it is set: 12 in
        // 0 to 9 becomes 9, and 15 in 10 to 20 gives (15 - 10) / 10 = 0.5, a fill of 400.
        slider.maxValue = max;
        slider.minValue = min;
        slider.value = value;
        Assert.Equal(expectedFraction, slider.normalizedValue, 4);
        Assert.Equal(expectedFraction, fill.anchorMax.X, 4);
        Assert.Equal(800f * expectedFraction, fill.GetCanvasRect().width, 2);
    }

    [Fact]
    public void LoweringTheMaximumClampsTheValueAndTellsListeners()
    {
        var seen = new List<float>();
        slider.maxValue = 10;
        slider.value = 8;
        // Subscribed after the 8 is set, so the list holds just the change forced by the new
        // maximum.
        slider.onValueChanged += seen.Add;
        slider.maxValue = 4;
        Assert.Equal(4f, slider.value);
        Assert.Equal([4f], seen);
    }

    [Fact]
    public void AProgressBarIgnoresThePointerAndAnInteractiveSliderFollowsIt()
    {
        slider.maxValue = 1;
        slider.interactable = false;
        var rect = slider.GetComponent<RectTransform>()!.GetPixelRect();
        ui.Host.Click(new Vector2(rect.x + rect.width * 0.75f, rect.center.Y));
        Assert.Equal(0f, slider.value);

        slider.interactable = true;
        ui.Host.Click(new Vector2(rect.x + rect.width * 0.75f, rect.center.Y));
        Assert.Equal(0.75f, slider.value, 2);
    }
}
