/*
 * Plays the paint-by-number rules through the headless app: a test opens a small generated
 * picture, taps world points or calls the engine and screen, then compares the engine's shapes,
 * the screen's labels and the saved progress. The test framework makes a new instance for each
 * test, so each has its own host and data folder. The picture must be opened before shapes, labels
 * or the selected colour are read, because the build creates them. Progress is written behind the
 * main loop, so a check on the file first has to wait for the writer.
 */
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.ColouringScreen;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Services;
using Huebook.Platform.Storage;
using Huebook.Platform.Scenes;

namespace Huebook.Tests.Colouring;

public sealed class ColouringRulesTests : IDisposable
{
    readonly ColouringHost app = new();

    public void Dispose() => app.Dispose();

    SVGManager E => app.Engine;

    /// <summary>
    /// Three squares with 20 units between them and one shape per colour. A single fill therefore
    /// finishes a colour and counts for a third of the picture, which the 33% and colour-advance
    /// checks depend on.
    /// </summary>
    static string Three() => Pictures.Build([
        new Pictures.Region(20, 20, 100, "#CC3333"),
        new Pictures.Region(140, 20, 100, "#3366CC"),
        new Pictures.Region(260, 20, 100, "#33AA55"),
    ]);

    /// <summary>
    /// World position of a shape's label, which can be passed straight to a tap. Labels and shapes
    /// are matched by id, and Single throws if a shape has no label or two. The entry stays in the
    /// list after the shape is filled.
    /// </summary>
    Vector2 LabelOf(SVGShape s) => E.numbers.Single(n => n.shapeNameCount == s.shapeID).coords;

    /// <summary>
    /// First unfilled shape of a colour; throws once that colour is finished. scObjects is indexed
    /// by shape id, not by position in shapes.
    /// </summary>
    SVGShape ShapeOfColour(int colour) => E.shapes.First(s => s.baseColorID == colour && !E.scObjects[s.shapeID].done);

    [Fact]
    public void TapFillsOnlyTheSelectedColourAndSavesAtOnce()
    {
        app.Open("three.svg", Three());
        var selected = ShapeOfColour(E.currentColor);
        var other = E.shapes.First(s => s.baseColorID != E.currentColor);
        app.Tap(LabelOf(other));
        Assert.False(E.scObjects[other.shapeID].done);
        Assert.False(Utils.FileExist("three.svg.hue")); // waits for any save handed to the writer

        app.Tap(LabelOf(selected));
        Assert.True(E.scObjects[selected.shapeID].done);
        Assert.Equal([selected.shapeID], app.Progress("three.svg.hue").coloredShapes);
        Assert.Equal("33%", app.Screen.ProgressLabel);
        Assert.True(app.Store.CurrentSVGChanged);

        // A second tap on the filled shape changes nothing.
        var written = File.GetLastWriteTimeUtc(Path.Combine(app.DataFolder, "three.svg.hue"));
        app.Tap(LabelOf(selected));
        // Forces out any write the second tap may have queued; without it the timestamp could
        // match only because the writer had not run yet.
        WriteBehind.Flush();
        Assert.Equal(written, File.GetLastWriteTimeUtc(Path.Combine(app.DataFolder, "three.svg.hue")));
        Assert.Equal("33%", app.Screen.ProgressLabel);
    }

    [Theory]
    [InlineData(true, "left")]   // both regions can take the tap: the one under the pointer does
    [InlineData(false, "right")] // the one under the pointer cannot: the near miss goes to the neighbour
    public void ATapNearABorderFillsTheRegionUnderThePointerFirst(bool sameColour, string filled)
    {
        // Seed 1 gives both red squares the same shade, so they share a palette colour.
        app.Open("pair.svg", Pictures.Build([
            new Pictures.Region(20, 20, 100, sameColour ? "#CC3333" : "#3366CC"),
            new Pictures.Region(120, 20, 100, "#CC3333"),
        ]), seed: 1);
        // The build shuffles the layer, so the squares are told apart by where their labels are.
        var byX = E.shapes.OrderBy(s => LabelOf(s).X).ToArray();
        // Selecting the right square's colour below also selects the left one's when both share
        // it, so that row has two candidates and the other row has one.
        var (left, right) = (byX[0], byX[1]);
        Assert.Equal(sameColour, left.baseColorID == right.baseColorID);
        E.UpdateCurrentColor(right.baseColorID);
        // 2 picture units inside the left square; the tolerance reaches well past the border.
        Assert.True(TapRadiusInPictureUnits() > 4);
        // One world unit is 100 picture units: the left square's centre is at x 70, and 0.48 moves
        // the tap to x 118, just short of the shared border at 120.
        app.Tap(Pictures.Centre(20, 20, 100) + new Vector2(0.48f, 0));
        Assert.Equal(filled == "left", E.scObjects[left.shapeID].done);
        Assert.Equal(filled == "right", E.scObjects[right.shapeID].done);
    }

    /// <summary>
    /// The tap tolerance is a share of half the visible height, so it shrinks as the user zooms in;
    /// the factor 100 turns world units into picture units.
    /// </summary>
    float TapRadiusInPictureUnits() => SVGManager.TapRadiusShare * E.cam!.cam.orthographicSize * 100f;

    [Fact]
    public void TouchOnThePaletteBarNeverFills()
    {
        app.Open("three.svg", Three());
        var selected = ShapeOfColour(E.currentColor);
        var at = app.ScreenOf(LabelOf(selected));
        // Puts the bar's top edge 5 pixels above the tap, converted from window pixels to a scale
        // 1920 high. The value is static, so it is set back to 0 before the second click. That
        // click at the same point fills the shape, which shows that the bar stopped the first one.
        ColoringScreen.Ypos = (at.Y + 5) * 1920f / app.Host.Engine.Screen.height;
        app.Host.Click(at);
        Assert.False(E.scObjects[selected.shapeID].done);
        ColoringScreen.Ypos = 0;
        app.Host.Click(at);
        Assert.True(E.scObjects[selected.shapeID].done);
    }

    [Fact]
    public void SelectingAColourMovesTheHighlight()
    {
        app.Open("three.svg", Three());
        var first = E.currentColor;
        // Wraps around, so with three colours a current colour of 2 is followed by 0.
        var next = (first + 1) % E.colorsList.Count;
        Assert.All(E.scObjects, s => Assert.Equal(s.colorID == first, s.highlighted));
        E.UpdateCurrentColor(next);
        Assert.All(E.scObjects, s => Assert.Equal(s.colorID == next, s.highlighted));
        Assert.All(E.shapes, s => Assert.Equal(
            s.baseColorID == next, s.myMeshRenderer.sharedMaterial!.shader is ShaderKind.HighlightCheckered));
    }

    [Fact]
    public void LastShapeOfTheLastColourFinishesThePicture()
    {
        app.Open("three.svg", Three());
        // No colour is chosen in this loop: each fill finishes a one-shape colour and the engine
        // selects the next, so ShapeOfColour finds an unfilled shape on every pass.
        for (var i = 0; i < 3; i++)
        {
            var s = ShapeOfColour(E.currentColor);
            app.Tap(LabelOf(s));
            Assert.True(E.scObjects[s.shapeID].done, $"fill {i}");
        }
        Assert.Equal("100%", app.Screen.ProgressLabel);
        Assert.True(app.Screen.IsWon);
        Assert.True(E.cam!.isLerping);
        Assert.True(app.Progress("three.svg.hue").isCompleted);
        Assert.All(app.Screen.PaletteButtons, b => Assert.True(b.IsDone));
    }

    [Fact]
    public void FinishingAColourSelectsTheNextUnfinishedOne()
    {
        app.Open("three.svg", Three());
        var first = E.currentColor;
        app.Tap(LabelOf(ShapeOfColour(first)));
        Assert.NotEqual(first, E.currentColor);
        Assert.Same(app.Screen.PaletteButtons[E.currentColor], app.Screen.selectedBtn);
        Assert.True(app.Screen.PaletteButtons[E.currentColor].IsSelected);
    }

    [Fact]
    public void AutoColorPreferenceOffSelectsNothingNew()
    {
        // Preferences are written before the app starts, so this test needs a second host.
        // AutoColor set to 1 is the state in which finishing a colour leaves the selection alone.
        using var off = new ColouringHost("{\"AutoColor\": 1}");
        off.Open("three.svg", Three());
        var E = off.Engine;
        var first = E.currentColor;
        off.Tap(E.numbers.Single(n => n.shapeNameCount == E.shapes.First(s => s.baseColorID == first).shapeID).coords);
        Assert.True(E.scObjects.Single(s => s.colorID == first).done);
        Assert.Equal(first, E.currentColor);
    }

    [Fact]
    public void HintMovesToAnUnfilledShapeAndSpendsOneInBasic()
    {
        app.Open("three.svg", Three());
        var hints = PlayerData.Instance.Hint;
        var target = ShapeOfColour(E.currentColor);
        app.Screen.OnHintPress();
        Assert.Equal(hints - 1, PlayerData.Instance.Hint);
        // The hint centres the camera on the label of the only unfilled shape of the selected
        // colour, and brings the half-height of the view to 0.4 world units.
        Assert.Equal(LabelOf(target), new Vector2(E.cam!.sceneObject.localPosition.X, E.cam.sceneObject.localPosition.Y));
        Assert.Equal(10f / 25f, E.cam.orthographicSize, 4);
    }

    [Fact]
    public void NoHintsAsksForAVideoAndTheRewardAddsOne()
    {
        app.Open("three.svg", Three());
        // Adding the negative of the current count brings the hints to exactly zero, whatever
        // number a new player starts with.
        PlayerData.AddHints(-PlayerData.Instance.Hint);
        Assert.Equal("Ad", app.Screen.HintLabel);
        app.Screen.OnHintPress();
        Assert.Equal(1, Engine.Current.Services.Get<ServiceRecorder>().Count(Huebook.Services.AdManager.Service, "rewarded video requested"));
        Huebook.Services.AdManager.Instance.SimulateRewardGranted();
        Assert.Equal("1", app.Screen.HintLabel);
    }

    [Fact]
    public void TapContextBoxStaysTwoAndAHalfSecondsAfterTheLatestMessage()
    {
        app.Open("three.svg", Three());
        var box = new SceneObject("box");
        // Message b arrives at 2 s. At 4 s the box is still up although 2.5 s have passed since a,
        // so b restarted the wait; at 4.6 s it is past 2 + 2.5 and hidden.
        app.Screen.tapContextContainer = box;
        app.Screen.ShowTapContext("a");
        app.Host.RunFor(2);
        app.Screen.ShowTapContext("b");
        app.Host.RunFor(2);
        Assert.True(box.activeSelf);
        app.Host.RunFor(0.6);
        Assert.False(box.activeSelf);
    }

    [Fact]
    public void TapOnEmptyBackgroundSaysSo()
    {
        app.Open("three.svg", Three());
        var said = new List<string>();
        SVGManager.OnTapContextUsed += said.Add;
        // The squares cover picture y 20 to 120, while this point lies at about y 486, far beyond
        // the tap tolerance of any of them.
        app.Tap(new Vector2(0, -2.3f));
        Assert.Equal([SVGManager.EmptyAreaText], said);
    }

    [Fact]
    public void AFailedSaveIsToldAndTheNextFillSavesEverything()
    {
        app.Open("three.svg", Three());
        // A folder where the progress file should be: the rename onto it fails.
        var blocked = Path.Combine(app.DataFolder, "three.svg.hue");
        Directory.CreateDirectory(blocked);
        var said = new List<string>();
        SVGManager.OnTapContextUsed += said.Add;
        var first = ShapeOfColour(E.currentColor);
        app.Tap(LabelOf(first));
        WriteBehind.Flush();
        // The flush lets the failed write finish; the frames then give the main loop time to
        // report it. The fill itself stays on screen.
        app.Host.Frames(2);
        Assert.True(E.scObjects[first.shapeID].done);
        Assert.Equal([SVGManager.SaveFailedText], said);
        Assert.Contains(app.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("three.svg.hue", StringComparison.Ordinal));

        Directory.Delete(blocked);
        var second = E.shapes.First(s => s.baseColorID != first.baseColorID);
        // Finishing the first colour has already moved the selection on, perhaps to another
        // shape's colour, so the second one is chosen explicitly.
        E.UpdateCurrentColor(second.baseColorID);
        app.Tap(LabelOf(second));
        // A save holds the whole list in fill order, so the fill whose save failed is recovered by
        // the next one.
        Assert.Equal([first.shapeID, second.shapeID], app.Progress("three.svg.hue").coloredShapes);
    }
}
