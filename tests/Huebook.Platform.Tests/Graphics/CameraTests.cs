/*
 * Checks the orthographic camera's conversions between screen pixels, world points and rays, and
 * the rules for its aspect and size. Most tests make their camera with ScreenCamera, which sets
 * the screen size first and so fixes the pixel range and aspect; the last two use the fixture's
 * own camera. Expected values follow from the size being half the view's height in world units,
 * with pixel (0, 0) at the bottom left.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Tests.Graphics;

public sealed class CameraTests : IDisposable
{
    readonly GraphicsFixture world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The position and rotation are local, so under a parent the camera's world position differs
    /// from the one passed in.
    /// </summary>
    Camera ScreenCamera(Vector3 position, float size, int width = 540, int height = 960, Quaternion? rotation = null, SceneObject? parent = null)
    {
        world.Engine.Screen.width = width;
        world.Engine.Screen.height = height;
        var o = new SceneObject("cam", parent) { localPosition = position, localRotation = rotation ?? Quaternion.Identity };
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    [Theory]
    [InlineData(0f, 0f, 5.12f, 0f)]
    [InlineData(1.5f, -2f, 0.2048f, 0f)]
    [InlineData(-3f, 4f, 2f, 180f)]
    [InlineData(10f, 0f, 2.56f, 180f)]
    public void ScreenAndWorldPointsRoundTrip(float x, float y, float size, float turnAboutX)
    {
        // A half turn about x flips the view's up and forward directions, which covers cameras
        // that look down −z as well.
        var cam = ScreenCamera(new Vector3(x, y, -10), size, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, turnAboutX * MathF.PI / 180f));
        // The z of a screen point is its distance in front of the camera; the points are two
        // opposite corners, an off-centre one and the middle.
        foreach (var screen in new[] { new Vector3(0, 0, 10), new Vector3(540, 960, 10), new Vector3(123.5f, 777f, 10), new Vector3(270, 480, 10) })
        {
            var w = cam.ScreenToWorldPoint(screen);
            var back = cam.WorldToScreenPoint(w);
            Assert.True(Vector3.Distance(screen, back) < 1e-3f, $"{screen} → {w} → {back}");
        }
        // The centre of the screen is the camera's own x and y.
        var centre = cam.ScreenToWorldPoint(new Vector3(270, 480, 10));
        Assert.Equal(x, centre.X, 4);
        Assert.Equal(y, centre.Y, 4);
    }

    [Fact]
    public void TheBottomLeftPixelIsTheViewsLowerLeftCorner()
    {
        var cam = ScreenCamera(new Vector3(1, 2, -10), 5.12f);
        var corner = cam.ScreenToWorldPoint(new Vector3(0, 0, 10));
        // Half the height is 5.12 and half the width 5.12 × 540 / 960 = 2.88, so the corner is at
        // (−1.88, −3.12). Depth 10 from z = −10 gives z = 0.
        Assert.Equal(1 - 5.12f * 540f / 960f, corner.X, 4);
        Assert.Equal(2 - 5.12f, corner.Y, 4);
        Assert.Equal(0f, corner.Z, 4);
        Assert.Equal(540f / 960f, cam.aspect, 5);
    }

    [Fact]
    public void ARayThroughAPixelRunsAlongTheViewFromTheCamerasPlane()
    {
        var cam = ScreenCamera(new Vector3(0, 0, -10), 2f, 100, 100);
        var ray = cam.ScreenPointToRay(new Vector2(75, 50));
        // Pixel 75 of 100 is halfway from the centre to the right edge; with a half width of 2
        // that is x = 1.
        Assert.Equal(new Vector3(1, 0, -10), ray.origin);
        Assert.Equal(Vector3.UnitZ, ray.direction);
        Assert.Equal(new Vector3(1, 0, 0), ray.GetPoint(10));

        // Turned half about x (looking down −z with −y up), the top of the screen is world −y.
        var turned = ScreenCamera(new Vector3(10, 0, 10), 2f, 100, 100, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        var top = turned.ScreenPointToRay(new Vector2(50, 100));
        // The rotation by MathF.PI is not exact in floats, so these compare by distance.
        Assert.True(Vector3.Distance(new Vector3(10, -2, 10), top.origin) < 1e-4f);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, top.direction) < 1e-4f);
    }

    [Fact]
    public void ACameraUnderAMovedAndScaledParentSitsAtItsWorldPosition()
    {
        var rig = new SceneObject("rig") { localPosition = new Vector3(3, 1, 0), localScale = new Vector3(2, 2, 2) };
        var cam = ScreenCamera(new Vector3(1, 1, -5), 1f, 100, 100, parent: rig);
        // The parent's scale applies before its offset: 3 + 2 × 1 = 5, 1 + 2 × 1 = 3 and 2 × −5 =
        // −10.
        Assert.Equal(new Vector3(5, 3, -10), cam.position);
        Assert.Equal(new Vector3(5, 3, 0), cam.ScreenToWorldPoint(new Vector3(50, 50, 10)));
        // The size is in world units: the parent's scale does not widen the view.
        Assert.Equal(new Vector3(6, 3, 0), cam.ScreenToWorldPoint(new Vector3(100, 50, 10)));
    }

    [Fact]
    public void ATargetTextureSetsPixelsAndAspect()
    {
        var cam = world.Camera(256, 128, size: 1f);
        Assert.Equal((256, 128), (cam.pixelWidth, cam.pixelHeight));
        // The aspect is 256 / 128 until a value is set by hand, which then holds until ResetAspect
        // returns to the derived one.
        Assert.Equal(2f, cam.aspect);
        cam.aspect = 1f;
        Assert.Equal(1f, cam.aspect);
        cam.ResetAspect();
        Assert.Equal(2f, cam.aspect);
    }

    [Fact]
    public void ABadOrthographicSizeIsIgnored()
    {
        var cam = world.Camera(size: 3f);
        cam.orthographicSize = 0;
        // NaN fails every ordered comparison, so a guard written only as "size <= 0" would let it
        // through.
        cam.orthographicSize = float.NaN;
        Assert.Equal(3f, cam.orthographicSize);
    }
}
