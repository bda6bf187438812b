/*
 * Checks free painting, where a shape takes any chosen colour: the undo and redo history, what
 * reaches the progress file, and the swatches that set the paint. Tests mostly set the engine's
 * freestyleColor and call FillIn on a shape instead of tapping. playerCashArt holds this visit's
 * fills and currentCash is the position in them that undo and redo move. The file lists the fills
 * of earlier visits first, then those of this visit with the newest first.
 */
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.ColouringScreen;
using Huebook.Platform.Graphics;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;

namespace Huebook.Tests.Colouring;

public sealed class FreestyleRulesTests : IDisposable
{
    readonly ColouringHost app = new();

    public void Dispose() => app.Dispose();

    SVGManager E => app.Engine;

    static readonly Color Red = new(1, 0, 0, 1), Blue = new(0, 0, 1, 1), Green = new(0, 1, 0, 1);

    /// <summary>
    /// Rows of eight squares at a pitch of 60, without number markers. Index 20 is column 4 of row
    /// 2, so it starts at x 250, y 130.
    /// </summary>
    static string Regions(int n) => Pictures.Build(
        Enumerable.Range(0, n).Select(i => new Pictures.Region(10 + i % 8 * 60, 10 + i / 8 * 60, 50, "#CC3333", marker: false)));

    void Open(int n = 4) => app.Open("free.svg", Regions(n), freestyle: true);

    /// <summary>
    /// Requires the fill to be accepted, so it can't be used to repaint a shape in the colour it
    /// already has.
    /// </summary>
    void Paint(int shape, Color c)
    {
        E.freestyleColor = c;
        Assert.True(E.shapes[shape].FillIn());
    }

    [Fact]
    public void UndoRedoSequence()
    {
        Open();
        Paint(0, Red);
        Paint(1, Blue);
        Paint(2, Green);
        E.Undo();
        E.Undo();
        Assert.Equal(Red, E.shapes[0].baseColor);
        Assert.Equal(Color.clear, E.shapes[1].baseColor);
        Assert.Equal(Color.clear, E.shapes[2].baseColor);
        E.Redo();
        Assert.Equal(Blue, E.shapes[1].baseColor);
        // Painting after an undo does not cut off the undone fills: shape 2 keeps its place in the
        // list, the new fill goes after it, and the position jumps from 2 to 4. The redo that
        // follows is then at the end and does nothing.
        Paint(3, Green);
        Assert.Equal(4, E.currentCash);
        Assert.Equal([0, 1, 2, 3], E.playerCashArt.coloredShapes);
        E.Redo();
        Assert.Equal(4, E.currentCash);
        E.Undo();
        Assert.Equal(Color.clear, E.shapes[3].baseColor);
    }

    [Fact]
    public void ControlKeysUndoAndRedo()
    {
        Open();
        Paint(0, Red);
        Paint(1, Blue);
        // Presses the keys within one frame and releases them in the next, so the shortcut sees
        // them held together and nothing stays down for the next chord.
        void Chord(params KeyCode[] keys)
        {
            foreach (var k in keys) app.Host.Engine.Input.Enqueue(new InputEvent.KeyDown(k));
            app.Host.Frame();
            foreach (var k in keys) app.Host.Engine.Input.Enqueue(new InputEvent.KeyUp(k));
            app.Host.Frame();
        }
        Chord(KeyCode.LeftControl, KeyCode.Z);
        Assert.Equal(Color.clear, E.shapes[1].baseColor);
        Chord(KeyCode.Z); // without Ctrl nothing happens
        Assert.Equal(Red, E.shapes[0].baseColor);
        Chord(KeyCode.RightControl, KeyCode.Z);
        Assert.Equal(Color.clear, E.shapes[0].baseColor);
        Chord(KeyCode.LeftControl, KeyCode.Y);
        Assert.Equal(Red, E.shapes[0].baseColor);
        Chord(KeyCode.LeftControl, KeyCode.LeftShift, KeyCode.Z);
        Assert.Equal(Blue, E.shapes[1].baseColor);
    }

    [Fact]
    public void UndoOfARecolourShowsThePreviousColour()
    {
        Open();
        Paint(0, Red);
        Paint(0, Blue);
        E.Undo();
        Assert.Equal(Red, E.shapes[0].baseColor);
        // The material has to follow as well, since baseColor alone would not show that the drawn
        // colour went back.
        Assert.Equal(Red, E.shapes[0].origMaterial.GetColor(Material.ColorProperty));
    }

    [Fact]
    public void SameColourAgainAddsNothing()
    {
        Open();
        Paint(0, Red);
        E.freestyleColor = Red;
        Assert.False(E.shapes[0].FillIn());
        Assert.Single(E.playerCashArt.coloredShapes);
    }

    [Fact]
    public void TwentyOneFillsKeepTheNewestTwenty()
    {
        Open(21);
        for (var i = 0; i < 21; i++) Paint(i, i % 2 == 0 ? Red : Blue);
        // The history holds 20 fills, so the 21st pushes out the one for shape 0 and shape 1
        // becomes the oldest entry. Of the 25 undos the last five find nothing, the position stops
        // at 0, and shape 0 stays red because its entry is gone.
        Assert.Equal(20, E.playerCashArt.coloredShapes.Count);
        Assert.Equal(1, E.playerCashArt.coloredShapes[0]);
        for (var i = 0; i < 25; i++) E.Undo();
        Assert.Equal(0, E.currentCash);
        Assert.Equal(Red, E.shapes[0].baseColor);
        Assert.All(E.shapes.Skip(1), s => Assert.Equal(Color.clear, s.baseColor));
    }

    [Fact]
    public void LeavingAppendsThisVisitsColoursAfterEarlierOnesAndReopensWithThem()
    {
        Huebook.Catalogue.Utils.SerializeAndSave(new PlayerArtworkData { coloredShapes = [1], freestyleColor = ["00FF00"] }, "free.svg_freestyle.hue");
        Open(8);
        Paint(7, Red);
        Paint(3, Blue);
        app.Leave();
        var saved = app.Progress("free.svg_freestyle.hue");
        // Shape 1 comes from the earlier visit; 7 and then 3 were painted now and are saved newest
        // first. The colours follow the same order as the ids.
        Assert.Equal([1, 3, 7], saved.coloredShapes);
        Assert.Equal(["00FF00", "0000FF", "FF0000"], saved.freestyleColor);
        Assert.Equal(Huebook.AppShell.SceneNames.MAIN, Huebook.AppShell.GlobalSceneManager.Instance.ActivePart);

        Open(8);
        // Colours from earlier visits are drawn through the mesh's vertex colours, while baseColor
        // stays clear and the history starts empty, so undo can't reach them.
        Assert.Equal(Red, E.shapes[7].GetComponent<MeshFilter>()!.mesh!.colors[0]);
        Assert.Equal(Color.clear, E.shapes[7].baseColor);
        Assert.Empty(E.playerCashArt.coloredShapes);
    }

    [Fact]
    public void EveryFillUndoAndRedoIsSavedAtOnceAfterTheEarlierVisits()
    {
        const string file = "free.svg_freestyle.hue";
        Huebook.Catalogue.Utils.SerializeAndSave(new PlayerArtworkData { coloredShapes = [1], freestyleColor = ["00FF00"] }, file);
        Open(8);
        void Saved(int[] ids, string[] colours)
        {
            var p = app.Progress(file); // waits for the write handed to the writer
            Assert.Equal(ids, p.coloredShapes);
            Assert.Equal(colours, p.freestyleColor);
        }
        Paint(7, Red);
        Saved([1, 7], ["00FF00", "FF0000"]);
        Paint(3, Blue);
        Paint(1, Blue);
        // A shape painted in both visits is listed twice. Keeping the old entry is what lets the
        // undo below bring back its green.
        Saved([1, 1, 3, 7], ["00FF00", "0000FF", "0000FF", "FF0000"]);
        E.Undo(); // shape 1 shows its earlier colour again
        Saved([1, 3, 7], ["00FF00", "0000FF", "FF0000"]);
        E.Undo();
        E.Undo();
        Saved([1], ["00FF00"]);
        // Redo starts with the oldest undone fill, so shape 7 returns before 3.
        E.Redo();
        Saved([1, 7], ["00FF00", "FF0000"]);
        Assert.False(Huebook.Platform.Storage.WriteBehind.IsPending(Huebook.Platform.Storage.DataFolder.PathOf(file)));
    }

    [Fact]
    public void ClosingTheAppKeepsThisVisitsColoursOnce()
    {
        Open(8);
        Paint(5, Red);
        app.Host.Engine.SendApplicationQuit();
        Assert.Equal([5], app.Progress("free.svg_freestyle.hue").coloredShapes);
        // Leaving after that (the window closing while the fade runs) adds nothing twice.
        app.Leave();
        // Appending to the file as the quit left it would give the colour twice.
        Assert.Equal(["FF0000"], app.Progress("free.svg_freestyle.hue").freestyleColor);
    }

    [Fact]
    public void SwatchesChooseThePaintAndMoveTheMark()
    {
        Open();
        var a = new SceneObject("a").AddComponent<FreeColor>();
        var b = new SceneObject("b").AddComponent<FreeColor>();
        a.active = new SceneObject("am").AddComponent<Huebook.Platform.UI.Images.Image>();
        b.active = new SceneObject("bm").AddComponent<Huebook.Platform.UI.Images.Image>();
        a.Init("FF0000");
        b.Init("ff000080");
        // Eight digits carry alpha in the last pair: 80 hex is 128 of 255. Six digits and
        // lower-case letters are accepted too.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), b.myColor);
        a.Choose();
        b.Choose();
        Assert.False(a.IsActive);
        Assert.True(b.IsActive);
        // Choosing the marked swatch again keeps it marked; it does not toggle.
        b.Choose();
        Assert.True(b.IsActive);
        Assert.Equal(b.myColor, E.freestyleColor);
    }
}
