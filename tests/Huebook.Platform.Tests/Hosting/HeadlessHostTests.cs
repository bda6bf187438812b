/*
 * Runs a host without a window and checks when each kind of camera draws. Two cameras look at the
 * same red square, one aimed at the screen and one at a render texture. After two frames only the
 * texture holds a picture, and the screen is drawn when the host is asked for it.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;
using Huebook.Platform.Tests.Graphics;

namespace Huebook.Platform.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void TheWindowIsDrawnOnDemandAndOffScreenCamerasEveryFrame()
    {
        using var host = new HeadlessHost(64, 64);
        var screenCamera = new SceneObject("screen") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        screenCamera.orthographicSize = 2f;
        screenCamera.backgroundColor = Color.black;
        var offscreen = new SceneObject("capture") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        offscreen.orthographicSize = 2f;
        offscreen.backgroundColor = Color.black;
        offscreen.targetTexture = new RenderTexture(32, 32);
        var shape = new SceneObject("shape");
        shape.AddComponent<MeshFilter>().mesh = GraphicsFixture.Quad(-1, -1, 1, 1, new Color(1, 0, 0));
        shape.AddComponent<MeshRenderer>().material = new Material(ShaderKind.Solid);

        host.Frames(2);
        // This asks the rasteriser, which only reports what has been drawn, whereas
        // host.CaptureScreen below brings the drawing about.
        Assert.Null(host.Rasterizer.CaptureScreen()); // nobody asked for the window yet
        var read = new Texture2D(1, 1);
        Assert.True(offscreen.targetTexture.ReadPixels(read));
        GraphicsFixture.Near(new Color(1, 0, 0), GraphicsFixture.At(read, 16, 16));

        var screen = host.CaptureScreen()!;
        Assert.Equal((64, 64), (screen.width, screen.height));
        // At 16 pixels per unit the square covers pixels 16 to 47, so the centre is red and (2, 2)
        // is background.
        GraphicsFixture.Near(new Color(1, 0, 0), GraphicsFixture.At(screen, 32, 32));
        GraphicsFixture.Near(Color.black, GraphicsFixture.At(screen, 2, 2));
    }
}
