/*
 * Checks how the colouring camera zooms, pans, glides home, focuses on a hint and fits a picture
 * between the bars. The constructor builds a rig with a camera as its child, sets the zoom range
 * and bounds from the view box and records the rig's events as strings. Zooming changes the
 * camera's orthographic size and panning the rig's local position, so tests read these two.
 * Touches, wheel and keys take effect in the next frame, which is why a frame follows the input.
 */
using System.Numerics;
using Huebook.Colouring;
using Huebook.Platform.Graphics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;

namespace Huebook.Tests.Colouring;

/// <summary>The camera rules on a 512 × 512 picture in a 540 × 960 window.</summary>
public sealed class ColoringCameraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists when the scene
    /// objects are made.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly ColoringCamera rig;
    readonly List<string> events = [];

    public ColoringCameraTests()
    {
        var o = new SceneObject("rig");
        // The camera sits 10 units behind the rig, so the rig itself can stay at z = 0 as it
        // moves.
        var camObject = new SceneObject("cam", o) { localPosition = new Vector3(0, 0, -10) };
        var cam = camObject.AddComponent<Camera>();
        rig = o.AddComponent<ColoringCamera>();
        rig.cam = cam;
        var viewBox = new Rect(0, 0, 512, 512);
        rig.SetPictureZoom(viewBox);
        rig.UpdateBounds(viewBox);
        rig.OnCameraMoved += () => events.Add("moved");
        rig.OnStop += () => events.Add("stop");
        rig.OnCameraOrthoSizeChange += w => events.Add($"width {w:0.###}");
        // This frame has no finger down and may already record a "stop"; tests that count events
        // clear the list, and others allow for it.
        host.Frame();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void PictureSetsZoomRangeAndBounds()
    {
        // 512 picture units are 5.12 world units, which is the largest size; the smallest is a
        // twenty-fifth of it, 0.2048. The bounds are half the picture to each side, 2.56.
        Assert.Equal(5.12f, rig.maxZoom, 4);
        Assert.Equal(0.2048f, rig.minZoom, 4);
        Assert.Equal(5.12f, rig.orthographicSize, 4);
        Assert.Equal((-2.56f, 2.56f, -2.56f, 2.56f), (rig.xBoundsMin, rig.xBoundsMax, rig.yBoundsMin, rig.yBoundsMax));
        Assert.False(rig.IsMovedState());
    }

    [Theory]
    // size before, amount, towards x, expected size, expected rig x
    [InlineData(4f, 0.2f, 1f, 3.8f, 0.05f)]      // the point under the fingers stays: moves 0.2 / 4 of the way
    [InlineData(5.0f, -0.12f, 1f, 5.12f, 0f)]   // ends exactly at maxZoom: position unchanged
    [InlineData(0.3f, 0.2f, 1f, 0.2048f, 0f)]   // clamped at minZoom: position unchanged
    [InlineData(1f, 0.5f, 10f, 0.5f, 2.56f)]     // clamped to the bounds
    public void ZoomTowardsPoint(float size, float amount, float towardsX, float expectedSize, float expectedX)
    {
        rig.orthographicSize = size;
        // In the last row the rig would move 0.5 / 1 of the way to 10, which is 5, and is held at
        // the bound of 2.56. The point's z of 7 must not reach the rig.
        rig.ZoomOrthoCamera(new Vector3(towardsX, 0, 7), amount);
        Assert.Equal(expectedSize, rig.orthographicSize, 4);
        Assert.Equal(expectedX, rig.sceneObject.localPosition.X, 4);
        Assert.Equal(0f, rig.sceneObject.localPosition.Z);
    }

    [Fact]
    public void OneFingerDragPansAgainstTheFingerScaledByZoom()
    {
        host.TouchDown(0, new Vector2(200, 400));
        // The finger has to be seen at its starting point first, or the move would have nothing to
        // be measured from.
        host.Frame();
        host.TouchMove(0, new Vector2(300, 400));
        host.Frame();
        // 100 pixels to the right move the rig left by 0.768, which is 0.0015 of the size 5.12 for
        // each pixel.
        Assert.Equal(-0.768f, rig.sceneObject.localPosition.X, 3);
        Assert.Contains("moved", events);
    }

    [Fact]
    public void PinchOutByTenPixelsZoomsTwoStepsOfATenth()
    {
        rig.orthographicSize = 4f;
        host.TouchDown(0, new Vector2(200, 480));
        host.TouchDown(1, new Vector2(340, 480));
        host.Frame();
        // The fingers go from 140 to 150 pixels apart, and those 10 pixels take 0.2 off the size
        // of 4.
        host.TouchMove(0, new Vector2(195, 480));
        host.TouchMove(1, new Vector2(345, 480));
        host.Frame();
        Assert.Equal(3.8f, rig.orthographicSize, 3);
        Assert.Contains(events, e => e.StartsWith("width", StringComparison.Ordinal));
    }

    [Fact]
    public void NoFingerRaisesStopEveryFrameButNotWhileGliding()
    {
        events.Clear();
        host.Frames(2);
        Assert.Equal(2, events.Count(e => e == "stop"));
        rig.orthographicSize = 2f;
        rig.StartLerpToCenter();
        // Lets the glide get under way before the list is cleared, so the frame after it lies
        // wholly within the glide.
        host.Frame();
        events.Clear();
        host.Frame();
        Assert.DoesNotContain("stop", events);
    }

    [Fact]
    public void GlideReturnsToWholePictureInPointThreeSeconds()
    {
        rig.orthographicSize = 1f;
        rig.sceneObject.localPosition = new Vector3(1, 1, 0);
        rig.StartLerpToCenter();
        host.RunFor(0.15);
        Assert.True(rig.isLerping);
        // Halfway in time; the wide range leaves room for an eased curve while ruling out both the
        // start at 1 and the end at 5.12.
        Assert.InRange(rig.orthographicSize, 1.5f, 4.6f);
        // Together 0.4 seconds, past the end of the glide, which must give control back and land
        // exactly on the centre.
        host.RunFor(0.25);
        Assert.False(rig.isLerping);
        Assert.True(rig.moveAllowed);
        Assert.Equal(5.12f, rig.orthographicSize, 3);
        Assert.Equal(Vector3.Zero, rig.sceneObject.localPosition);
        Assert.Equal(rig.GetCameraPixelWidth(), rig.storedWidthSize);
    }

    [Fact]
    public void WheelZoomsTowardsTheCursorThroughTheZoomStep()
    {
        // The cursor is at the right edge, halfway up, so zooming towards it must move the rig to
        // positive x.
        host.Engine.Input.Enqueue(new InputEvent.PointerMoved(new Vector2(540, 480)));
        host.Engine.Input.Enqueue(new InputEvent.Scrolled(new Vector2(0, 1)));
        host.Frame();
        // One wheel notch takes the size to nine tenths, 4.608.
        Assert.Equal(5.12f * 0.9f, rig.orthographicSize, 3);
        Assert.True(rig.sceneObject.localPosition.X > 0);
        Assert.Contains("moved", events);
        // The 0 key starts the glide back to the whole picture; 0.4 seconds outlast it.
        host.Key(KeyCode.Alpha0);
        host.RunFor(0.4);
        Assert.Equal(5.12f, rig.orthographicSize, 3);
    }

    [Theory]
    // label width (picture units) or none, expected size
    [InlineData(20f, 0.8f)]
    [InlineData(-1f, 0.3f)]
    public void HintShowsTheLabelOrTheShape(float labelWidth, float expectedSize)
    {
        // Shape 1 alone has colour 1 and is not done, so the random choice has a single candidate
        // and the seed does not matter.
        var objects = new List<ShapeColorObject>
        {
            new() { shapeID = 0, colorID = 1, done = true },
            new() { shapeID = 1, colorID = 1, width = 0.3f, center = new Vector3(1, -1, 0) },
            new() { shapeID = 2, colorID = 0 },
        };
        // A negative width in the test data makes the lookup return null, and the camera then
        // takes the shape's own centre and width. The label's z of 3 is dropped, since the rig
        // stays at z = 0.
        rig.FocusOnHint(objects, 1, id => labelWidth > 0 ? (new Vector3(0.5f, 0.5f, 3), labelWidth) : null, new Random(1));
        Assert.Equal(expectedSize, rig.orthographicSize, 4);
        Assert.Equal(labelWidth > 0 ? new Vector3(0.5f, 0.5f, 0) : new Vector3(1, -1, 0), rig.sceneObject.localPosition);
        Assert.Contains("moved", events);
    }

    [Fact]
    public void HintWithoutUnfilledShapeOfColourLeavesCamera()
    {
        var objects = new List<ShapeColorObject> { new() { shapeID = 0, colorID = 1, done = true } };
        rig.FocusOnHint(objects, 1, _ => null, new Random(1));
        Assert.Equal(5.12f, rig.orthographicSize);
        // The constructor's frame may have left a "stop"; anything else would mean the camera
        // moved.
        Assert.DoesNotContain(events, e => e != "stop");
    }

    [Theory]
    // reserved top and bottom in reference units: the top row with the palette bar, then with a banner under it
    [InlineData(205f, 235f)]
    [InlineData(205f, 385f)]
    public void AWideWindowFitsTheWholePictureBetweenTheBarsAndFollowsTheBarWhileNobodyMovedIt(float top, float bottom)
    {
        using var wide = new HeadlessHost(1280, 800);
        var o = new SceneObject("rig");
        var camObject = new SceneObject("cam", o) { localPosition = new Vector3(0, 0, -10) };
        var wideRig = o.AddComponent<ColoringCamera>();
        wideRig.cam = camObject.AddComponent<Camera>();
        var viewBox = new Rect(0, 0, 1024, 1024);
        wideRig.SetPictureZoom(viewBox);
        wideRig.UpdateBounds(viewBox);
        wideRig.SetReservedBands(top, bottom);
        wide.Frame();

        // Screen y grows upwards; the band runs from the bar's top edge to under the top row.
        float Reference(float worldY) => wideRig.cam.WorldToScreenPoint(new Vector3(0, worldY, 0)).Y * 1920f / 800f;
        // 1024 picture units are 10.24 world units, so the edges lie at 5.12 above and below the
        // centre.
        var pictureTop = Reference(5.12f);
        var pictureBottom = Reference(-5.12f);
        // For a top band of 205 the picture's upper edge must lie between 1655 and 1715: clear of
        // the bar, but at most 60 units from it.
        Assert.InRange(pictureTop, 1920f - top - 60f, 1920f - top);
        Assert.InRange(pictureBottom, bottom, bottom + 60f);
        // The picture is centred in the free band and not in the window: with 205 and 235 the
        // middle is (1715 + 235) / 2 = 975, not 960.
        Assert.Equal((1920f - top + bottom) / 2f, (pictureTop + pictureBottom) / 2f, 1);
        // Fitting the picture does not count as a move by the user, so later band changes may fit
        // it again.
        Assert.False(wideRig.IsMovedState());

        // Zoomed in, a bar that moves leaves the view where the user put it.
        wideRig.ZoomStep(Vector3.Zero, 3);
        var zoomed = (wideRig.orthographicSize, wideRig.sceneObject.localPosition);
        wideRig.SetReservedBands(top, bottom + 100f);
        Assert.Equal(zoomed, (wideRig.orthographicSize, wideRig.sceneObject.localPosition));
    }
}
