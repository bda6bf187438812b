/*
 * Opens small generated pictures in a ColouringHost and checks the scene the engine builds from
 * them: line renderers, shape meshes and colliders, number labels, palette and saved progress. A
 * test usually calls Open, inspects app.Engine, and may run host time with RunFor or close the
 * picture with Leave. Progress is checked across openings by reading or planting the .hue file
 * that belongs to the picture. Placement is compared bit for bit through Bits, while randomly
 * drawn shades are compared through Near.
 */
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;

namespace Huebook.Tests.Colouring;

public sealed class SVGManagerBuildTests : IDisposable
{
    readonly ColouringHost app = new();

    public void Dispose() => app.Dispose();

    (int renderers, int triangles) LinesOf(string file, string svg)
    {
        app.Open(file, svg);
        var container = app.Engine.shapesContainer!;
        Assert.DoesNotContain(container.Children, c => c.name == "line");
        var lines = container.Children.Where(c => c.name == "lines").ToList();
        var triangles = lines.Sum(l => l.GetComponent<MeshFilter>()!.mesh!.triangles.Length / 3);
        var result = (lines.Count, triangles);
        app.Leave();
        return result;
    }

    [Fact]
    public void LinesAreDrawnByAFewRenderersHoweverTheLayerIsGrouped()
    {
        // A ten by ten grid of 45-unit squares spaced 49 apart, leaving gaps of 4. Region 37 is in
        // column 7 and row 3, so it starts at x = 10 + 7 * 49 = 353 and y = 10 + 3 * 49 = 157.
        var regions = Enumerable.Range(0, 100).Select(i => new Pictures.Region(10 + i % 10 * 49, 10 + i / 10 * 49, 45, "#CC3333")).ToList();
        var grouped = Pictures.Build(regions);
        var ungrouped = grouped.Replace("<g id=\"lines\"><g>", "<g id=\"lines\">", StringComparison.Ordinal)
            .Replace("</g></g>\n</svg>", "</g>\n</svg>", StringComparison.Ordinal);
        // Guards the text replacement: if the generator's markup changed and nothing was replaced,
        // the test would compare a picture with itself and prove nothing.
        Assert.NotEqual(grouped, ungrouped);
        var a = LinesOf("grouped.svg", grouped);
        var b = LinesOf("ungrouped.svg", ungrouped);
        // The limit depends on LineCells alone, so a hundred outlined regions may not lead to a
        // hundred renderers. The triangle check then makes sure that the few renderers really
        // carry the lines.
        Assert.InRange(a.renderers, 1, SVGUtils.LineCells * SVGUtils.LineCells);
        Assert.True(a.triangles > 100, $"{a.triangles} line triangles");
        Assert.Equal(a, b);
    }

    [Fact]
    public void ShapesBuiltTogetherArePlacedAsEachWouldBeAlone()
    {
        // Every seventh region is black, which makes 15 of the 100, so the loop below meets shapes
        // of both kinds.
        var regions = Enumerable.Range(0, 100).Select(i => new Pictures.Region(10 + i % 10 * 49, 10 + i / 10 * 49, 45, i % 7 == 0 ? "#000000" : "#CC3333")).ToList();
        app.Open("hundred.svg", Pictures.Build(regions));
        var e = app.Engine;
        Assert.Equal(100, e.shapes.Count);
        foreach (var shape in e.shapes)
        {
            var mesh = shape.myMeshRenderer.mesh!;
            var sco = e.scObjects[shape.shapeID];
            // Compared as bits, since a tolerance would hide a small drift between placing shapes
            // together and placing them singly.
            Assert.Equal(Bits(shape.sceneObject.TransformPoint(mesh.bounds.center)), Bits(sco.center));
            Assert.Equal(mesh.bounds.size.X, sco.width);
            // A shape without a mesh collider must have an area collider instead, and the
            // remaining checks do not apply to it.
            if (shape.collider is not { } collider)
            {
                Assert.NotNull(shape.areaCollider);
                continue;
            }
            // The bounds are read before Refresh and must be the same after it, so the values set
            // during the build cannot be stale or approximate.
            var taken = collider.bounds;
            collider.Refresh();
            Assert.Equal(taken, collider.bounds);
            Assert.Same(mesh, collider.sharedMesh);
        }
        // The scene a shape keeps for tessellating it again is the shape it was built from.
        var first = e.shapes[0].scene.root;
        // The scene must hold this one shape and not the whole batch; otherwise tessellating it
        // again would rebuild its neighbours too.
        Assert.Single(first.shapes);
        Assert.Same(first.shapes[0], e.shapes[0].scene.root.shapes[0]);
    }

    [Fact]
    public void LabelsWorkedOutAheadSitWhereTheirMarkersPlaceThem()
    {
        // Round markers, so their boxes come from flattened curves.
        var regions = Enumerable.Range(0, 60).Select(i => new Pictures.Region(10 + i % 10 * 49, 10 + i / 10 * 49, 45, "#3366CC", markerWidth: 6 + i % 5)).ToList();
        var svg = Pictures.Build(regions).Replace("fill=\"#FF00FF\"/>", "rx=\"1.5\" fill=\"#FF00FF\"/>", StringComparison.Ordinal);
        app.Open("sixty.svg", svg);
        var e = app.Engine;
        var markers = new List<Huebook.Platform.Vector.Shape>();
        // Collects markers at any depth, since a layer may nest groups inside groups.
        void Walk(Huebook.Platform.Vector.SceneNode node)
        {
            markers.AddRange(node.shapes.Where(Huebook.Platform.Vector.PictureLayout.IsMarker));
            foreach (var child in node.children) Walk(child);
        }
        Walk(Huebook.Platform.Vector.PictureLayout.Import(svg).scene.root.children[0]);
        // Every marker is placed again on its own with InitalizeCoords and the engine's viewBox,
        // which is why the picture has to be open first. Both lists are sorted, because only the
        // set of positions matters, and the integer tuples from Bits have an order while vectors
        // do not.
        var expected = markers.Select(m =>
        {
            var n = new SVGNumber();
            n.InitalizeCoords(m, 0, 0, e.viewBox);
            return (Bits(n.coords), Bits(n.size));
        }).Order().ToList();
        Assert.Equal(60, expected.Count);
        Assert.Equal(expected, e.numbers.Select(n => (Bits(n.coords), Bits(n.size))).Order().ToList());
    }

    static (int, int) Bits(System.Numerics.Vector2 v) => (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y));

    static (int, int, int) Bits(System.Numerics.Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    [Fact]
    public void FirstOpeningShufflesAndShadesEveryRegion()
    {
        app.Open("four.svg", Pictures.FourRegions());
        var e = app.Engine;
        Assert.Equal(4, e.shapeNameCount);
        Assert.Equal(4, e.randomizedOrderList.Count);
        Assert.Equal([0, 1, 2, 3], e.randomizedOrderList.Order());
        Assert.Equal(4, e.randomizedColorList.Count);
        var sources = new[] { new Color(0.8f, 0.2f, 0.2f), new Color(0.2f, 0.4f, 0.8f), Color.black };
        // A region keeps its source colour or takes it at 0.995 strength, so red 0.8 may become
        // 0.796. The draw is random, hence either form is accepted for each source.
        foreach (var c in e.randomizedColorList)
            Assert.Contains(sources, s => Near(c, s) || Near(c, new Color(s.r * 0.995f, s.g * 0.995f, s.b * 0.995f)));
        // Three of the four regions carry a number, the black one being left out. They share two
        // source colours, so the pair with the same source yields one palette entry or two,
        // depending on the shades drawn.
        Assert.Equal(3, e.numbers.Count);
        Assert.Equal(e.colorsList.Count, app.Screen.PaletteButtons.Count);
        Assert.InRange(e.colorsList.Count, 2, 3);
        var black = e.shapes.Single(s => s.baseColor == Color.black);
        Assert.EndsWith("_c-1", black.sceneObject.name, StringComparison.Ordinal);
        Assert.Null(black.collider);
        Assert.Equal(0, e.currentColor);
    }

    [Fact]
    public void BlackRegionFillsItselfAfterOneSecondAndIsSaved()
    {
        app.Open("four.svg", Pictures.FourRegions());
        var black = app.Engine.shapes.Single(s => s.baseColor == Color.black);
        Assert.False(app.Engine.scObjects[black.shapeID].done);
        // Slightly more than the one-second delay, so the timer has surely fired. One of four
        // regions is then done, which gives the 25% label.
        app.Host.RunFor(1.1);
        Assert.True(app.Engine.scObjects[black.shapeID].done);
        Assert.Contains(black.shapeID, app.Progress("four.svg.hue").coloredShapes);
        Assert.Equal("25%", app.Screen.ProgressLabel);
    }

    [Fact]
    public void ReopeningKeepsOrderShadesAndFills()
    {
        app.Open("four.svg", Pictures.FourRegions(), seed: 3);
        var e = app.Engine;
        // Order, palette and names are copied to arrays, because they are compared after this
        // picture has been closed and another engine state built.
        var order = e.randomizedOrderList.ToArray();
        var palette = e.colorsList.ToArray();
        var names = e.shapes.Select(s => s.sceneObject.name).ToArray();
        var target = e.shapes.First(s => s.baseColorID == e.currentColor);
        app.Tap(Label(target.shapeID));
        Assert.True(e.scObjects[target.shapeID].done);
        app.Leave();

        // A different seed would give a different shuffle and different shades, so equality below
        // shows that they came from the saved record. The engine is fetched again because the
        // variable still refers to the first opening.
        app.Open("four.svg", Pictures.FourRegions(), seed: 99);
        e = app.Engine;
        Assert.Equal(order, e.randomizedOrderList);
        Assert.Equal(palette, e.colorsList);
        Assert.Equal(names, e.shapes.Select(s => s.sceneObject.name));
        Assert.True(e.scObjects[target.shapeID].done);
        Assert.Null(NumbersManager.Instance.GetNumberBuId(target.shapeID));
    }

    /// <summary>
    /// A progress file that exists but holds no order must not be taken as a finished setup; four
    /// regions still need four order entries and four shades.
    /// </summary>
    [Fact]
    public void ProgressWithoutOrderOrFillsIsAFirstOpening()
    {
        Huebook.Catalogue.Utils.SerializeAndSave(new PlayerArtworkData(), "four.svg.hue");
        app.Open("four.svg", Pictures.FourRegions());
        Assert.Equal(4, app.Engine.randomizedOrderList.Count);
        Assert.Equal(4, app.Engine.randomizedColorList.Count);
    }

    [Fact]
    public void MarkerBeforeAnyRegionClosesThePictureAndDropsItsProgress()
    {
        // Saved progress is planted first so that its removal can be observed: the wait below ends
        // when this file is gone. The picture itself must stay on disk.
        Huebook.Catalogue.Utils.SerializeAndSave(new PlayerArtworkData { coloredShapes = [5] }, "broken.svg.hue");
        File.WriteAllText(Path.Combine(app.DataFolder, "broken.svg"), Pictures.Build([new Pictures.Region(20, 20, 100, "#CC3333")],
            firstInLayer: "<rect x=\"0\" y=\"0\" width=\"5\" height=\"5\" fill=\"#FF00FF\"/>"));
        app.Store.SetSVGString(new Huebook.Catalogue.HDWallpaper { wallpaper_image = "https://127.0.0.1:1/p/broken.svg" });
        // The text is prepared on a worker, so the build ends after some real time, not after a number of frames.
        Assert.True(app.Host.RunUntil(() => !Utils.FileExist("broken.svg.hue"), 10));
        app.Host.RunFor(0.5);
        Assert.True(File.Exists(Path.Combine(app.DataFolder, "broken.svg")));
        Assert.Equal(Huebook.AppShell.SceneNames.MAIN, Huebook.AppShell.GlobalSceneManager.Instance.ActivePart);
    }

    [Fact]
    public void UnreadablePictureStaysOnDiskWithAMessage()
    {
        // The markup breaks off with open elements, so parsing fails. The loading overlay then
        // stays up and shows the message in place of the picture.
        File.WriteAllText(Path.Combine(app.DataFolder, "bad.svg"), "<svg><g>");
        app.Store.SetSVGString(new Huebook.Catalogue.HDWallpaper { wallpaper_image = "https://127.0.0.1:1/p/bad.svg" });
        Assert.True(app.Host.RunUntil(() => app.Log.Contains("Could not open bad.svg"), 10));
        app.Host.RunFor(0.5);
        Assert.False(app.Screen.IsOverlayRemoved);
        Assert.Equal(SVGManager.CannotOpenText, app.Screen.LoadingLabel);
        Assert.True(File.Exists(Path.Combine(app.DataFolder, "bad.svg")));
    }

    /// <summary>
    /// White regions are 0, 2 and 4, one of them in lower case to show that spelling does not
    /// matter. They have no markers, so only regions 1 and 3 can get numbers.
    /// </summary>
    static string WithWhite() => Pictures.Build([
        new Pictures.Region(20, 20, 100, "#FFFFFF", marker: false),
        new Pictures.Region(140, 20, 100, "#CC3333"),
        new Pictures.Region(260, 20, 100, "#ffffff", marker: false),
        new Pictures.Region(380, 20, 100, "#3366CC"),
        new Pictures.Region(20, 140, 100, "#FFFFFF", marker: false),
    ]);

    [Fact]
    public void PureWhiteRegionsAlwaysFillThemselvesWhateverTheShadeDraw()
    {
        // Shades are drawn at random, so ten seeds are tried. The save is deleted after each
        // round, or the next opening would reuse the stored shades and ignore its seed.
        for (var seed = 0; seed < 10; seed++)
        {
            app.Open("white.svg", WithWhite(), seed);
            var e = app.Engine;
            Assert.All(e.shapes.Where(s => s.baseColorID == -1), s => Assert.Equal(Color.white, s.baseColor));
            Assert.Equal(3, e.shapes.Count(s => s.baseColorID == -1));
            // No near-white may reach the palette: a white region shaded to 0.995 would otherwise
            // become a colour the player has to fill. Its shade entry is still stored, hence five
            // entries for five regions.
            Assert.DoesNotContain(e.colorsList, c => c.r > 0.9f && c.g > 0.9f && c.b > 0.9f);
            Assert.Equal(2, e.numbers.Count);
            Assert.Equal(5, e.randomizedColorList.Count);
            app.Leave();
            Utils.DeleteSave("white.svg.hue");
        }
    }

    [Fact]
    public void ASavedGreyShadeOfWhiteReopensAsWhiteWithTheOtherShadesInPlace()
    {
        // Saved before white was told apart ahead of the shade: the first region took the grey 0.995.
        var grey = new Color(0.995f, 0.995f, 0.995f);
        var red = new Color(0.8f * 0.995f, 0.2f * 0.995f, 0.2f * 0.995f);
        var blue = new Color(0.2f, 0.4f, 0.8f);
        Utils.SerializeAndSave(new PlayerArtworkData
        {
            coloredShapes = [1],
            randomizedOrderList = [0, 1, 2, 3, 4],
            randomizardColorList = [grey, red, Color.white, blue, Color.white],
        }, "white.svg.hue");
        app.Open("white.svg", WithWhite());
        var e = app.Engine;
        // The three white entries are skipped, leaving red as colour 0 and blue as colour 1.
        // Region 1 is already filled and is the only red one, so the current colour starts at 1.
        Assert.Equal([red, blue], e.colorsList);
        Assert.Equal(Color.white, e.shapes[0].baseColor);
        Assert.Equal(-1, e.shapes[0].baseColorID);
        Assert.True(e.scObjects[1].done);
        Assert.Equal(1, e.currentColor);
        app.Host.RunFor(1.1);
        // After a second the whites 0, 2 and 4 have filled themselves and join the saved 1. Region
        // 3, the blue one, is still open.
        Assert.Equal([0, 1, 2, 4], app.Progress("white.svg.hue").coloredShapes.Order());
    }

    /// <summary>
    /// Works only for a region that still has a label, since Single throws when no number matches
    /// the shape.
    /// </summary>
    System.Numerics.Vector2 Label(int shapeID)
    {
        var n = app.Engine.numbers.Single(x => x.shapeNameCount == shapeID);
        return n.coords;
    }

    /// <summary>
    /// The tolerance of 0.003 is narrower than the 0.004 between 0.8 and its shade 0.796, so those
    /// two do not count as equal. Alpha must be exactly 1.
    /// </summary>
    static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 0.003f && MathF.Abs(a.g - b.g) < 0.003f && MathF.Abs(a.b - b.b) < 0.003f && a.a == 1f;
}
