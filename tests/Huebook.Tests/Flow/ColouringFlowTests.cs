/*
 * Colours one numbered picture from first tap to win, then checks what was saved and what comes
 * back on reopening. Setup replaces the fixture's flower picture before the harness is created, so
 * the app loads the six-region version. The test opens it from the latest list, taps labels in the
 * order the engine's current colour asks for, and reads the saved record. It then goes back to the
 * galleries, passes through the detail screen and compares the reopened picture with the palette
 * and order noted at the start.
 */
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.ColouringScreen;
using Huebook.Gallery;
using Huebook.Platform.Scenes;
using Huebook.Platform.Services;
using Huebook.Services;
using Huebook.Tests.Colouring;

namespace Huebook.Tests.Flow;

/// <summary>
/// A numbered picture coloured to the end in the real app: opened from the latest list, every region tapped at its
/// label, then left and reopened.
/// </summary>
public sealed class ColouringFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    public async Task InitializeAsync()
    {
        // The first latest picture gets five regions in three colours and a black one that fills itself.
        File.WriteAllText(Path.Combine(content.Root, "pictures", "flower.svg"), Pictures.Build([
            new Pictures.Region(40, 40, 120, "#E05A47"),
            new Pictures.Region(190, 40, 120, "#4A7FD0"),
            new Pictures.Region(340, 40, 120, "#E05A47"),
            new Pictures.Region(40, 190, 120, "#5DBB63"),
            new Pictures.Region(190, 190, 120, "#4A7FD0"),
            new Pictures.Region(340, 190, 120, "#000000", marker: false),
        ]));
        app = await AppHarness.CreateAsync(content);
    }

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    /// <summary>
    /// Inside this class the name hides the platform's Engine type, which is why the test spells
    /// out the full name when it needs the services.
    /// </summary>
    static SVGManager Engine => SVGManager.Instance;
    /// <summary>
    /// Looked up on each read, since the coloring scene is loaded twice in the test; inactive
    /// objects count too.
    /// </summary>
    static ColoringScreen Screen => SceneQueries.FindObjectOfType<ColoringScreen>(includeInactive: true)!;

    void OpenFirstLatest()
    {
        // The list pattern is false for an empty list as well as for a first cell that is still
        // loading, so the wait covers both.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest is [{ IsLoading: false }, ..]));
        app.Host.RunFor(0.5); // the fader lets taps through once it is transparent
        app.Host.Click(UiProbe.CentreInPixels(GalleryProbe.Button(GalleryProbe.Latest[0])));
        Assert.True(app.RunUntilPart(SceneNames.COLORING), "the picture did not open");
        Assert.True(app.Host.RunUntil(() => Screen.IsOverlayRemoved), "the picture was not built");
    }

    /// <summary>Centres the view on a label as a pan would, then taps it where the user sees it.</summary>
    void TapLabel(SVGNumber n)
    {
        // The camera has to be moved before the label is projected, because the screen point
        // depends on the camera's position and zoom.
        var rig = Engine.cam!;
        rig.sceneObject.localPosition = new Vector3(n.coords, 0);
        rig.orthographicSize = 2f;
        var p = rig.cam.WorldToScreenPoint(new Vector3(n.coords, 0));
        app.Host.Click(new Vector2(p.X, p.Y));
    }

    [Fact]
    public void ColourToTheEndThenReopenTheSame()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        OpenFirstLatest();
        Assert.Equal("flower.svg", Engine.svgFileName);
        Assert.Equal(5, Engine.numbers.Count);
        // Copies, so that the comparison after reopening is not made against lists the engine may
        // have changed since.
        var palette = Engine.colorsList.ToArray();
        var order = Engine.randomizedOrderList.ToArray();

        app.Host.RunFor(1.1); // the black region fills itself
        // Five labels need five taps, two each for the first two colours and one for the third.
        // The guard of 10 ends the loop if the win never comes.
        for (var guard = 0; guard < 10 && !Screen.IsWon; guard++)
        {
            // First throws when the current colour has no unfilled region left, so the loop also
            // relies on the engine moving to an unfinished colour by itself once one is complete.
            var next = Engine.numbers.First(n => n.baseColorID == Engine.currentColor && !Engine.scObjects[n.shapeNameCount].done);
            TapLabel(next);
            Assert.True(Engine.scObjects[next.shapeNameCount].done, $"region {next.shapeNameCount} was not filled");
        }

        Assert.True(Screen.IsWon);
        Assert.Equal("100%", Screen.ProgressLabel);
        Assert.True(Engine.cam!.isLerping);
        var record = Utils.DeserializeAndLoad("flower.svg.hue");
        Assert.True(record.isCompleted);
        // The five tapped regions plus the black one, which has no label but is still recorded.
        Assert.Equal(6, record.coloredShapes.Count);
        var recorder = Huebook.Platform.Scenes.Engine.Current.Services.Get<ServiceRecorder>();
        Assert.Contains(recorder.Calls, c => c.Service == MyAnalytics.Service && c.Detail.Contains("flower.svg", StringComparison.Ordinal)
            && c.Operation == "level_end");

        app.Host.Key(Huebook.Platform.Input.KeyCode.Escape);
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "back did not return to the galleries");

        // A finished work opens its detail screen; colouring it again goes straight to the picture.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest is [{ IsLoading: false }, ..]));
        app.Host.RunFor(0.5);
        app.Host.Click(UiProbe.CentreInPixels(GalleryProbe.Button(GalleryProbe.Latest[0])));
        Assert.True(app.Host.RunUntil(() => SceneQueries.FindObjectOfType<Huebook.Gallery.ResetScreen>() is { SharePanel.activeSelf: true }));
        // Escape closes only the detail screen here; the picture is then opened through the store,
        // not by another tap on the cell.
        app.Host.Key(Huebook.Platform.Input.KeyCode.Escape);
        Assert.True(app.Host.RunUntil(() => SceneQueries.FindObjectOfType<Huebook.Gallery.ResetScreen>() is null));
        GalleryManager.Instance.SetSVGString(GalleryManager.Instance.recentBasicArts[0]);
        Assert.True(app.RunUntilPart(SceneNames.COLORING), "the picture did not open");
        Assert.True(app.Host.RunUntil(() => Screen.IsOverlayRemoved), "the picture was not built");
        // The palette and its order must come back exactly as they were in the first session, with
        // every region and palette button already done.
        Assert.Equal(palette, Engine.colorsList);
        Assert.Equal(order, Engine.randomizedOrderList);
        Assert.All(Engine.scObjects, s => Assert.True(s.done));
        Assert.All(Screen.PaletteButtons, b => Assert.True(b.IsDone));
    }
}
