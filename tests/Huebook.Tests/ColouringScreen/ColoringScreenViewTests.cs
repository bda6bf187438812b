/*
 * Builds the real colouring screen on a ColouringHost and checks what it shows, chooses and
 * measures for numbered and freestyle pictures. xunit makes a new instance of the class for each
 * test, so a test gets a host of its own, which Dispose ends. A test opens a small two-colour
 * picture first, then acts on the screen, the window or the banner, and reads back element states,
 * engine colours or canvas rectangles.
 */
using Huebook.ColouringScreen;
using Huebook.Platform.Graphics;
using Huebook.Services;
using Huebook.Tests.Colouring;

namespace Huebook.Tests.ColouringScreen;

/// <summary>The colouring screen as built for the window, on the headless host.</summary>
public sealed class ColoringScreenViewTests : IDisposable
{
    readonly ColouringHost app = new(screenBuilder: ColoringScreenView.Build);

    public void Dispose() => app.Dispose();

    static string Regions() => Pictures.Build([
        new Pictures.Region(20, 20, 100, "#CC3333"),
        new Pictures.Region(140, 20, 100, "#3366CC"),
    ]);

    [Fact]
    public void FreestyleShowsToolsAndEveryBundledSwatchThenNumberedHidesThem()
    {
        app.Open("p.svg", Regions(), freestyle: true);
        var s = app.Screen;
        Assert.False(s.hintBtn!.sceneObject.activeSelf);
        Assert.True(s.freestyleScreen!.activeInHierarchy);
        Assert.True(s.freestylePallet!.activeInHierarchy);
        // activeSelf tells only of an object's own switch, so the slider's parent is asked: that
        // is the object the mode turns off.
        Assert.False(s.progressSlider!.sceneObject.parent!.activeSelf);
        var swatches = s.freestylePallet.GetComponentsInChildren<FreeColor>();
        Assert.Equal(FreestylePaletteSet.Bundled().AllColors().Count(), swatches.Count);
        swatches[3].Choose();
        Assert.Equal(swatches[3].myColor, app.Engine.freestyleColor);
        app.Leave();

        // The same s is read after the second opening, so the numbered picture has to undo what
        // freestyle switched on this very screen.
        app.Open("p.svg", Regions());
        Assert.False(s.freestyleScreen.activeSelf);
        Assert.False(s.freestylePallet.activeSelf);
        Assert.True(s.progressSlider.sceneObject.parent!.activeSelf);
        Assert.True(s.hintBtn.sceneObject.activeSelf);
        Assert.Equal(app.Engine.colorsList.Count, s.PaletteButtons.Count);
        Assert.Equal("btn_color_0", s.PaletteButtons[0].sceneObject.name);
    }

    [Fact]
    public void AFreestylePictureOpensWithTheFirstSwatchChosen()
    {
        var first = FreestylePaletteSet.Bundled().AllColors().First();
        app.Open("p.svg", Regions(), freestyle: true);
        var swatches = app.Screen.freestylePallet!.GetComponentsInChildren<FreeColor>();
        Assert.Equal(first, swatches[0].myColor);
        Assert.Equal(first, app.Engine.freestyleColor);
        Assert.True(swatches[0].IsActive);
        Assert.Same(swatches[0], app.Engine.currentFreeColor);
        // No swatch has been chosen by hand yet, so the fill can only take the colour set on
        // opening.
        Assert.True(app.Engine.shapes[0].FillIn());
        Assert.Equal(first, app.Engine.shapes[0].baseColor);

        // Another swatch chosen on this visit does not carry over to the next picture.
        swatches[5].Choose();
        // The swatches found on the first visit are read again below, so reopening has to keep the
        // same objects in use.
        app.Leave();
        app.Open("q.svg", Regions(), freestyle: true);
        Assert.Equal(first, app.Engine.freestyleColor);
        Assert.Single(swatches, w => w.IsActive);
        Assert.True(swatches[0].IsActive);
    }

    [Fact]
    public void TheHintCountSitsOnTheButtonsRimAndLeavesTheBulbClear()
    {
        app.Open("p.svg", Regions());
        var button = app.Screen.hintBtn!.sceneObject.GetComponent<Huebook.Platform.UI.RectTransform>()!.GetCanvasRect();
        var badge = app.Screen.hintText!.sceneObject.GetComponent<Huebook.Platform.UI.RectTransform>()!.GetCanvasRect();
        // The icon is drawn at half the button's size, in its middle.
        var bulb = new Rect(button.x + button.width / 4, button.y + button.height / 4, button.width / 2, button.height / 2);
        // Button and badge are both treated as circles, with half the width as radius.
        var (bc, br) = (button.center, button.width / 2);
        var (cc, cr) = (badge.center, badge.width / 2);
        // On the rim: it overlaps the face, but its centre lies outside it.
        Assert.InRange(System.Numerics.Vector2.Distance(bc, cc), br, br + cr);
        // Samples the bulb's square once per unit, edges included. A 60 by 60 square would give 61
        // × 61 = 3721 points, of which at most 74 could lie under the badge.
        int inside = 0, all = 0;
        for (var x = bulb.xMin; x <= bulb.xMax; x += 1)
            for (var y = bulb.yMin; y <= bulb.yMax; y += 1)
            {
                all++;
                if (System.Numerics.Vector2.Distance(new(x, y), cc) < cr) inside++;
            }
        Assert.True(inside < all * 0.02f, $"the count covers {100f * inside / all:0}% of the bulb");
    }

    /// <summary>
    /// Red and yellow both have a full channel yet need different number colours, so the brightest
    /// channel alone cannot decide.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, true)]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(1f, 1f, 0f, true)]
    public void PaletteNumberContrastsWithItsSwatch(float r, float g, float b, bool black)
    {
        app.Open("p.svg", Regions());
        var button = app.Screen.PaletteButtons[0];
        // Setup takes a zero-based index: 9 is shown as 10.
        button.Setup(new Color(r, g, b), 9);
        Assert.Equal("10", button.text!.text);
        Assert.Equal(black ? Color.black : Color.white, button.text.color);
    }

    [Fact]
    public void BannerRaisesThePaletteBarAndTheTapLimit()
    {
        app.Open("p.svg", Regions());
        // Read before the banner loads, as the base of both sums below: for a banner of 150 units
        // the bar rises by 135, and the tap limit lies 145 above this base.
        var y = app.Screen.paletteY;
        AdManager.Instance.SimulateBannerLoaded(75f); // 75 px of a 960 px window is 150 reference units
        Assert.Equal(y + 135f, app.Screen.paletteReference!.anchoredPosition.Y, 3);
        Assert.Equal(y + 145f, Huebook.ColouringScreen.ColoringScreen.Ypos, 3);
    }

    [Fact]
    public void FreestyleToolBarRisesWithThePaletteBarUnderABanner()
    {
        app.Open("p.svg", Regions(), freestyle: true);
        AdManager.Instance.SimulateBannerLoaded(75f);
        app.Host.Frame();
        // y grows upwards, so the bar's top is y + height and the undo button's lower edge must
        // not lie beneath it.
        var bar = app.Screen.paletteReference!.GetCanvasRect();
        var undo = app.Screen.freestyleScreen!.GetComponent<FreestyleColoringScreen>()!.undo!.GetComponent<Platform.UI.RectTransform>()!.GetCanvasRect();
        Assert.True(undo.y >= bar.y + bar.height, $"undo at {undo.y} sits under the palette bar's top {bar.y + bar.height}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PaletteBarSpansAWideWindow(bool freestyle)
    {
        app.Open("p.svg", Regions(), freestyle: freestyle);
        // The window changes after the picture is open, so a layout that is already built has to
        // follow.
        app.Host.Engine.Screen.width = 1280;
        app.Host.Engine.Screen.height = 800;
        app.Host.Frame();
        // The canvas stays 1920 units high, so 800 px stand for 1920 units and 1280 px for 3072.
        var wide = 1280f * 1920f / 800f;
        Assert.Equal(wide, app.Screen.paletteReference!.GetCanvasRect().width, 1);
        if (freestyle) Assert.Equal(wide, app.Screen.freestylePallet!.GetComponent<Platform.UI.RectTransform>()!.GetCanvasRect().width, 1);
    }
}
