using System.Numerics;
using System.Text.Json.Nodes;
using Huebook.AppShell;
using Huebook.AppShell.Popups;
using Huebook.Colouring;
using Huebook.ColouringScreen;
using Huebook.Gallery;
using Huebook.Platform.Graphics;
using Huebook.Platform.Physics;
using Huebook.Tests.Colouring;

namespace Huebook.Tests.Flow;

/// <summary>
/// The state report's targets on the real screens: what is listed is what a tap at its centre reaches, and what
/// is hidden, scrolled out, under the palette bar or covered by an overlay or a popup is not.
/// </summary>
public sealed class TapTargetFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    public async Task InitializeAsync()
    {
        // Five regions in three colours and a black one that fills itself; freestyle gets two regions.
        File.WriteAllText(Path.Combine(content.Root, "pictures", "flower.svg"), Pictures.Build([
            new Pictures.Region(40, 40, 120, "#E05A47"),
            new Pictures.Region(190, 40, 120, "#4A7FD0"),
            new Pictures.Region(340, 40, 120, "#E05A47"),
            new Pictures.Region(40, 190, 120, "#5DBB63"),
            new Pictures.Region(190, 190, 120, "#4A7FD0"),
            new Pictures.Region(340, 190, 120, "#000000", marker: false),
        ]));
        File.WriteAllText(Path.Combine(content.Root, "pictures", "free_a.svg"), Pictures.Build([
            new Pictures.Region(60, 60, 180, "#E05A47"),
            new Pictures.Region(270, 60, 180, "#4A7FD0"),
        ]));
        // Nine pictures: five rows, more than the window shows.
        content.Manifest["latest"] = new JsonArray("101", "102", "103", "104", "105", "301", "302", "401", "402");
        content.Save();
        app = await AppHarness.CreateAsync(content);
    }

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    List<StateTarget> Targets => StateTarget.Capture(app.Host.Engine);

    HashSet<string> Names => [.. Targets.Select(t => t.Name)];

    /// <summary>A target's centre in window pixels, as the tap step turns it.</summary>
    Vector2 Pixels(StateTarget t)
    {
        var h = app.Host.Engine.Screen.height;
        return new Vector2(t.Centre.X * h / 1920f, h - t.Centre.Y * h / 1920f);
    }

    void Tap(string name)
    {
        var target = Targets.FirstOrDefault(t => t.Name == name) ?? throw new Xunit.Sdk.XunitException($"no target {name}; there are {string.Join(", ", Names)}");
        app.Host.Click(Pixels(target));
    }

    void ReachMain()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        Assert.True(app.Host.RunUntil(() => Names.Contains("button:numbered")), "the galleries did not take taps");
    }

    ColoringScreen Screen => app.Host.Engine.FindObjectOfType<ColoringScreen>(includeInactive: true)!;

    /// <summary>Opens a cell by its target; until the loading overlay is gone only the back button is reachable.</summary>
    void Open(string cell)
    {
        // A tap on a cell whose thumbnail is still on its way is not taken, and a list's answer arriving after a mode
        // switch sets its cells up again: tap again until the picture opens.
        for (var i = 0; i < 5 && app.State.ActivePart != SceneNames.COLORING; i++)
        {
            Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Exists(c => c.TargetName == cell && !c.IsLoading)), $"{cell} did not load");
            Tap(cell);
            app.RunUntilPart(SceneNames.COLORING, 2);
        }
        Assert.True(app.RunUntilPart(SceneNames.COLORING), "the picture did not open");
        for (var frame = 0; frame < 2000 && !Screen.IsOverlayRemoved; frame++)
        {
            if (Screen.overlay!.sceneObject.activeInHierarchy)
                Assert.DoesNotContain(Targets, t => t.Name != "button:back" && !t.Name.StartsWith("cell:", StringComparison.Ordinal));
            app.Host.Frame();
        }
        Assert.True(Screen.IsOverlayRemoved, "the picture was not built");
        app.Host.RunFor(1); // the overlay fades out
    }

    [Fact]
    public void GalleryCellsAreListedWhileTheyShowInTheList()
    {
        ReachMain();
        var list = GalleryProbe.Home.recent.list;
        var names = Names;
        Assert.Contains("button:free", names);
        Assert.Contains("cell:flower.svg", names);
        Assert.DoesNotContain("cell:daily_b.svg", names); // the fifth row starts below the window
        Assert.All(Targets, t => Assert.True(t.X >= 0 && t.Y >= 0 && t.X + t.W <= 1080.01f && t.Y + t.H <= 1920.01f, $"{t} sticks out of the window"));

        list.ScrollRect.verticalNormalizedPosition = 0;
        app.Host.Frame();
        names = Names;
        Assert.Contains("cell:daily_b.svg", names);
        Assert.DoesNotContain("cell:flower.svg", names); // scrolled up out of the list's mask
        Assert.Contains("button:numbered", names);

        // Once the cell shows again, a tap on its centre opens it.
        list.ScrollRect.verticalNormalizedPosition = 1;
        app.Host.Frame();
        Open("cell:flower.svg");
        Assert.Equal("flower.svg", SVGManager.Instance.svgFileName);
    }

    [Fact]
    public void ColouringListsItsControlsSwatchesAndUnfilledRegionsWhereATapReachesThem()
    {
        ReachMain();
        Open("cell:flower.svg");
        var engine = SVGManager.Instance;
        var names = Names;
        foreach (var n in new[] { "button:back", "button:hint", "button:description" }) Assert.Contains(n, names);
        var colours = engine.colorsList.Count;
        Assert.Equal(Enumerable.Range(1, colours).Select(i => "swatch:" + i), names.Where(n => n.StartsWith("swatch:", StringComparison.Ordinal)).Order());
        Assert.DoesNotContain(names, n => n.StartsWith("cell:", StringComparison.Ordinal));
        var tappable = engine.shapes.Where(s => s.collider is not null && !engine.scObjects[s.shapeID].done).Select(s => "region:" + s.shapeID).ToHashSet();
        Assert.Equal(5, tappable.Count);
        Assert.Subset(names, tappable);

        // Every region's point is one the tap test gives to that region, above the palette bar.
        var camera = engine.cam!.cam!;
        foreach (var t in Targets.Where(t => t.Name.StartsWith("region:", StringComparison.Ordinal)))
        {
            Assert.True(t.Centre.Y < 1920 - ColoringScreen.Ypos, $"{t} is over the palette bar");
            Assert.True(Physics.Raycast(camera.ScreenPointToRay(Pixels(t)), out var hit));
            Assert.Equal(t.Name, "region:" + hit.collider.GetComponent<SVGShape>()!.shapeID);
        }

        // A region of the selected colour, tapped at its point, fills and leaves the list.
        var id = engine.scObjects.First(s => s.colorID == engine.currentColor && !s.done && tappable.Contains("region:" + s.shapeID)).shapeID;
        Tap("region:" + id);
        Assert.True(engine.scObjects[id].done);
        Assert.DoesNotContain("region:" + id, Names);

        // A region moved under the palette bar is out of reach.
        var other = engine.shapes.First(s => s.collider is not null && !engine.scObjects[s.shapeID].done);
        PutUnderThePaletteBar(other);
        Assert.DoesNotContain("region:" + other.shapeID, Names);
    }

    /// <summary>Pans the camera so that the whole region lies below the palette bar's top edge.</summary>
    void PutUnderThePaletteBar(SVGShape shape)
    {
        var rig = SVGManager.Instance.cam!;
        var camera = rig.cam!;
        var vertices = shape.collider!.sharedMesh!.vertices.Select(v => shape.sceneObject.TransformPoint(v)).ToList();
        var top = vertices.Max(v => v.Y);
        var h = app.Host.Engine.Screen.height;
        var barTop = ColoringScreen.Ypos * h / 1920f;
        // Screen y of the region's top edge = (top − camera y) / size × h/2 + h/2; put it a little below the bar.
        var size = rig.orthographicSize;
        var wantedPixels = barTop * 0.5f;
        var cameraY = top - (wantedPixels - h / 2f) / (h / 2f) * size;
        rig.sceneObject.localPosition = new System.Numerics.Vector3(vertices.Average(v => v.X), cameraY, rig.sceneObject.localPosition.Z);
        Assert.All(vertices, v => Assert.True(camera.WorldToScreenPoint(v).Y < barTop));
    }

    [Fact]
    public void APopupCoversEverythingBehindItUntilItCloses()
    {
        ReachMain();
        var popup = new PopupManager();
        popup.Show(new Popup
        {
            title = "Reset all?",
            message = "Every picture starts over.",
            popupActions =
            [
                new PopupAction("Cancel", ColorCode.CC_GREEN, ActionType.No),
                new PopupAction("Reset all", ColorCode.CC_RED, ActionType.Yes),
            ],
        });
        app.Host.RunFor(PopupManager.AnimationSeconds + 0.1);
        Assert.Equal(["button:popup-cancel", "button:popup-reset-all"], Names.Order());

        Tap("button:popup-cancel");
        app.Host.RunFor(PopupManager.AnimationSeconds + 0.1);
        Assert.Contains("cell:flower.svg", Names);
    }

    [Fact]
    public void FreestyleListsItsToolsItsSwatchesAndEveryRegionEvenWhenPainted()
    {
        ReachMain();
        Tap("button:free");
        app.Host.Frame();
        Open("cell:free_a.svg");
        var names = Names;
        foreach (var n in new[] { "button:back", "button:undo", "button:redo", "button:done", "swatch:0-0", "swatch:0-1", "region:0", "region:1" }) Assert.Contains(n, names);
        Assert.DoesNotContain("swatch:1", names);

        Tap("swatch:0-3");
        Tap("region:0");
        Assert.Equal(SVGManager.Instance.freestyleColor, SVGManager.Instance.shapes.Single(s => s.shapeID == 0).baseColor);
        Assert.Contains("region:0", Names); // it can be painted again
    }

    [Fact]
    public async Task TheNoConnectionPanelOffersTryAgain()
    {
        await app.StopServerAsync();
        app.Boot();
        Assert.True(app.Host.RunUntil(() => app.State.NoConnectionPanel), "the no-connection panel did not show");
        Assert.True(app.Host.RunUntil(() => Names.Contains("button:try-again")));
    }
}
