/*
 * Builds the splash, fader and picture grid views on a windowless 540 × 960 host and drives them
 * as a user would. Each test builds its views, advances the host by frames or seconds, then clicks
 * at pixel positions or reads the texts in the engine's draw list. xUnit makes a new instance of
 * the class for each test, so each gets its own host, which Dispose releases.
 */
using Huebook.AppShell.Views;
using Huebook.Gallery.Views;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Drawing;

namespace Huebook.Desktop.Tests;

/// <summary>The views on the headless host: what they let through, what they show, how the grid lays out.</summary>
public sealed class ViewTests : IDisposable
{
    readonly HeadlessHost host = new(540, 960);

    public void Dispose() => host.Dispose();

    [Fact]
    public void TheFaderLetsTapsThroughOnlyWhileTransparent()
    {
        var taps = 0;
        var splash = SplashView.Build(null);
        // The panel starts hidden, as the next test asserts, so it is shown here to make its
        // button clickable.
        splash.PanelInternet.SetActive(true);
        splash.TryAgain.onClick += () => taps++;
        var (_, fader) = FaderView.Build(new SceneObject("Switcher"));
        var ended = 0;
        fader.SetEndEvent(FaderView.FadeOutState, () => ended++);
        host.Frame();
        // The position is taken once and reused, so the three clicks differ only in the state of
        // the fader.
        var button = splash.TryAgain.GetComponent<RectTransform>()!.GetPixelRect().center;

        host.Click(button);
        Assert.Equal(1, taps);

        // Fading out hides the page, so this state ends with the cover taking the taps; fading in
        // uncovers the button again. Each half-second run outlasts its fade.
        fader.Play(FaderView.FadeOutState);
        host.RunFor(0.5);
        Assert.Equal(1, ended);
        host.Click(button);
        Assert.Equal(1, taps); // covered

        fader.Play(FaderView.FadeInState);
        host.RunFor(0.5);
        host.Click(button);
        Assert.Equal(2, taps);
    }

    [Fact]
    public void TheSplashStartsAtNoughtWithItsPanelHiddenAndFadesItsOverlayAway()
    {
        var splash = SplashView.Build(null);
        host.Frame();
        Assert.Equal("0%", splash.ProgressLabel.text);
        Assert.False(splash.PanelInternet.activeSelf);
        Assert.False(splash.Progress.interactable);
        var texts = DrawList.Build(host.Engine).Texts.ToList();
        Assert.Contains("Huebook", texts);
        // The label belongs to the hidden panel, so its absence shows that inactive objects add
        // nothing to the draw list.
        Assert.DoesNotContain("Try again", texts);

        splash.Animator.Play(SplashView.OverlayFadeOutState);
        host.RunFor(1);
        Assert.DoesNotContain("Huebook", DrawList.Build(host.Engine).Texts);
        Assert.False(host.Engine.Input.IsPointerOverUI(-1)); // the page beneath takes the taps now
    }

    [Fact]
    public void TheGridShowsSquareThumbnailsTwoPerRowAndReplacesItsCards()
    {
        var grid = PictureGridView.Build(new SceneObject("Main"));
        var bound = new List<int>();
        // The callback binds an index to its card; the check after the frame wants one call per
        // item, in order.
        grid.SetItems(5, (i, card) =>
        {
            bound.Add(i);
            card.Caption.text = "Picture " + i;
        });
        host.Frame();
        Assert.Equal([0, 1, 2, 3, 4], bound);
        // Canvas y grows upwards, so a lower row has the smaller y. Five items at two per row give
        // the rows 0–1, 2–3 and 4.
        var rects = grid.Cards.Select(c => c.Thumbnail.rectTransform.GetCanvasRect()).ToList();
        Assert.All(rects, r => Assert.Equal(r.width, r.height, 1));
        Assert.Equal(rects[0].y, rects[1].y, 1);       // row 0: items 0 and 1
        Assert.True(rects[1].x > rects[0].x);
        Assert.True(rects[2].y < rects[0].y);         // row 1 lies below
        Assert.Equal(rects[0].x, rects[4].x, 1);      // item 4 starts row 2 on the left

        var taps = new List<int>();
        // A second SetItems must drop the five old cards: two remain, a click on the second
        // reports index 1 once, and the old caption is no longer drawn.
        grid.SetItems(2, (i, card) => card.Button.onClick += () => taps.Add(i));
        host.Frame();
        Assert.Equal(2, grid.Cards.Count);
        host.Click(grid.Cards[1].Button.GetComponent<RectTransform>()!.GetPixelRect().center);
        Assert.Equal([1], taps);
        Assert.DoesNotContain("Picture 4", DrawList.Build(host.Engine).Texts);
    }

    [Fact]
    public void AThumbnailShowsItsPlaceholderUntilItsTextureArrives()
    {
        var grid = PictureGridView.Build(new SceneObject("Main"));
        grid.SetItems(1, (_, _) => { });
        host.Frame();
        var thumb = grid.Cards[0].Thumbnail;
        // The colour doubles as the placeholder: it is something other than white while no texture
        // is set, and turns white once one is, so the picture is not tinted.
        Assert.NotEqual(Platform.Graphics.Color.white, thumb.color);
        thumb.texture = new Platform.Graphics.Texture2D(4, 4);
        host.Frame();
        Assert.Equal(Platform.Graphics.Color.white, thumb.color);
    }
}
