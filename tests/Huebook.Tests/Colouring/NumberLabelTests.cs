/*
 * Tests the number labels of a picture in three steps: how a marker becomes a label's position and
 * size, which labels are visible at a zoom, and where the screen's view places them. The first
 * class works on bare objects and needs no app, while the other two open pictures in the headless
 * host. The placement tests compare two ways of reaching the same result, a quick one against a
 * complete one, instead of listing expected positions.
 */
using System.Numerics;
using Huebook.Colouring;
using Huebook.ColouringScreen;
using Huebook.Platform.Graphics;

namespace Huebook.Tests.Colouring;

public sealed class NumberLabelTests
{
    static readonly Rect ViewBox = new(0, 0, 512, 512);

    /// <summary>
    /// The label sits at the marker's centre, measured from the middle of the view box in
    /// hundredths with y up: 100 + 5 - 256 gives -1.51, and 256 - 202 gives 0.54. In the second row
    /// the marker is only 0.5 wide and its size becomes 0.7 by 0.7, but the centre is still that of
    /// the real box.
    /// </summary>
    [Theory]
    [InlineData(100f, 200f, 10f, 4f, -1.51f, 0.54f, 10f, 4f)]
    [InlineData(100f, 200f, 0.5f, 3f, -1.5575f, 0.545f, 0.7f, 0.7f)]
    public void MarkerBoxPlacesTheLabel(float x, float y, float w, float h, float cx, float cy, float sw, float sh)
    {
        var n = new SVGNumber();
        n.SetBox(new Rect(x, y, w, h), ViewBox);
        Assert.Equal(cx, n.coords.X, 4);
        Assert.Equal(cy, n.coords.Y, 4);
        Assert.Equal(new Vector2(sw, sh), n.size);
    }

    [Fact]
    public void MarkerShapeGivesItsBoundingBox()
    {
        var scene = Huebook.Platform.Vector.Svg.SVGParser.ImportSVG(
            "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 512 512\"><rect x=\"100\" y=\"200\" width=\"10\" height=\"4\" fill=\"#FF00FF\"/></svg>").scene;
        var n = new SVGNumber();
        n.InitalizeCoords(scene.root.shapes[0], 2, 5, ViewBox);
        Assert.Equal(-1.51f, n.coords.X, 3);
        Assert.Equal(0.54f, n.coords.Y, 3);
        Assert.Equal((2, 5), (n.baseColorID, n.shapeNameCount));
        // The label keeps only numbers and holds on to no scene.
        Assert.Null(n.scene);
    }

    [Theory]
    [InlineData(5, true)]   // indices 1..3 repeat: 3 > 2.5
    [InlineData(4, false)]  // indices 1..2 repeat: 2 = 2
    public void RepeatedMarkersMeanABrokenPicture(int count, bool broken)
    {
        // All markers share one box, so only their count decides. A repeat count of exactly half
        // the markers is still accepted.
        var list = Enumerable.Range(0, count).Select(_ =>
        {
            var n = new SVGNumber();
            n.SetBox(new Rect(10, 10, 5, 5), ViewBox);
            return n;
        }).ToArray();
        Assert.Equal(broken, NumbersManager.IsBroken(list));
    }
}

public sealed class NumberLabelVisibilityTests : IDisposable
{
    readonly ColouringHost app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void LabelsBigEnoughForTheWholePictureShowOnTheFirstFrame()
    {
        // At the whole-picture view (visible width 5.76 in this window) a label shows from 6.9 picture units wide.
        app.Open("labels.svg", Pictures.Build([
            new Pictures.Region(20, 20, 100, "#CC3333", markerWidth: 30),
            new Pictures.Region(140, 20, 100, "#3366CC", markerWidth: 5),
        ]));
        var e = app.Engine;
        // The build may reorder the regions, so the wide marker is recognised by its size and its
        // id is read from there.
        var big = e.numbers.Single(n => n.size.X == 30).shapeNameCount;
        Assert.Equal([big], NumbersManager.Instance.VisibleLabels.Select(l => l.Id));

        // Zooming in and back to the same view gives the same labels.
        var cam = e.cam!;
        cam.ZoomStep(cam.sceneObject.localPosition, 1);
        // Asks for a step out as large as the current view; the next check makes sure that it
        // ended at the widest zoom.
        cam.ZoomStep(cam.sceneObject.localPosition, -cam.orthographicSize);
        Assert.Equal(cam.maxZoom, cam.orthographicSize, 3);
        Assert.Equal([big], NumbersManager.Instance.VisibleLabels.Select(l => l.Id));
    }
}

public sealed class NumberLabelPlacementTests : IDisposable
{
    /// <summary>
    /// Uses the real screen builder, because these tests need the NumberLabelsView on the screen
    /// object.
    /// </summary>
    readonly ColouringHost app = new(screenBuilder: ColoringScreenView.Build);

    public void Dispose() => app.Dispose();

    [Fact]
    public void LabelsFoundThroughTheGridAreTheLabelsOfAFullVisit()
    {
        // 24 × 24 regions whose markers range from hair-thin to wide, so each zoom shows a different share of them.
        var regions = new List<Pictures.Region>();
        // Widths run from 0.5 to 18.5: region 1, 1 gives 20 % 19 = 1, so 1.5. The last region ends
        // at 4 + 23 × 21 + 20 = 507.
        for (var y = 0; y < 24; y++)
            for (var x = 0; x < 24; x++)
                regions.Add(new Pictures.Region(4 + x * 21, 4 + y * 21, 20, (x + y) % 3 == 0 ? "#CC3333" : "#3366CC", markerWidth: 0.5f + (x * 7 + y * 13) % 19));
        app.Open("grid.svg", Pictures.Build(regions));
        var view = app.Screen.sceneObject.GetComponent<NumberLabelsView>()!;
        var cam = app.Engine.cam!;
        var seen = new HashSet<int>();

        // Places the labels for one camera position through the grid and then by visiting all of
        // them, and requires the same labels in the same order. Labels are placed during a frame,
        // so each switch of VisitAll needs one before the result is read. The count is kept for
        // the final check.
        void Same(string where)
        {
            app.Host.Frame();
            var indexed = view.Placed();
            view.VisitAll = true;
            app.Host.Frame();
            var all = view.Placed();
            view.VisitAll = false;
            app.Host.Frame();
            Assert.True(all.SequenceEqual(indexed), $"{where}: {indexed.Count} labels through the grid, {all.Count} in a full visit");
            seen.Add(all.Count);
        }

        Same("whole picture");
        // The picture reaches 2.56 from the centre, so these are places near its corners, one near
        // the middle, and one just outside it.
        var corners = new[] { new Vector3(-2.3f, 2.3f, 0), new Vector3(2.4f, -2.2f, 0), new Vector3(0.3f, 0.1f, 0), new Vector3(-2.6f, -2.6f, 0) };
        foreach (var towards in corners)
        {
            for (var notch = 0; notch < 6; notch++)
            {
                cam.ZoomStep(towards, 1);
                Same($"zoomed {notch + 1} towards {towards}");
            }
            cam.Pan(new Vector2(37, -23));
            Same($"panned near {towards}");
            // Zooms back out so the next target starts from a wide view.
            cam.ZoomStep(cam.sceneObject.localPosition, -cam.orthographicSize);
        }

        // Filled regions drop their labels; the grid keeps skipping them.
        foreach (var shape in app.Engine.shapes.Where(s => s.shapeID % 4 == 0).ToList()) NumbersManager.Instance.DestroyNumber(shape.shapeID);
        cam.ZoomStep(corners[2], 3);
        Same("after fills");
        // Guards against an empty comparison: two empty lists would also be equal, so the views
        // must have given more than four different counts and at least one above 20.
        Assert.True(seen.Count > 4 && seen.Max() > 20, "the views showed too few different label sets to compare: " + string.Join(", ", seen));
    }
    [Fact]
    public void LabelsMoveWithTheWindowWhenOnlyItsSizeChanges()
    {
        var regions = new List<Pictures.Region>();
        // Eight regions in one row with centres at picture y 225, which is world y 0.31, the point
        // the zoom aims at; this keeps labels in view.
        for (var x = 0; x < 8; x++) regions.Add(new Pictures.Region(20 + x * 60, 200, 50, "#CC3333", markerWidth: 30));
        app.Open("wide.svg", Pictures.Build(regions));
        var view = app.Screen.sceneObject.GetComponent<NumberLabelsView>()!;
        var cam = app.Engine.cam!;
        // Zoomed in by the user (the thin markers need it), so the resize leaves the view where it is.
        for (var notch = 0; notch < 4; notch++) cam.ZoomStep(new Vector3(0, 0.31f, 0), 1);
        app.Host.Frame();
        var before = view.Placed();
        Assert.NotEmpty(before);

        // Only the window changes here and the camera gets no input, so the view has to notice the
        // new size by itself to place the labels again.
        app.Host.Engine.Screen.width = 1280;
        app.Host.Engine.Screen.height = 800;
        app.Host.Frame();
        var afterResize = view.Placed();
        view.VisitAll = false; // forgets the last placement, so the next frame places every label afresh
        app.Host.Frame();
        var fresh = view.Placed();
        // Without this, labels that never needed to move would pass the comparison below.
        Assert.False(fresh.SequenceEqual(before), "the resize should have moved the labels on screen");
        Assert.True(afterResize.SequenceEqual(fresh), "labels stayed where the window had put them before it was resized");
    }
}
