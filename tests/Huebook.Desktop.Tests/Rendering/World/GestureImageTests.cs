using System.Numerics;
using Huebook.Desktop.Rendering.World;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Microsoft.Xna.Framework.Graphics;
using Color = Huebook.Platform.Graphics.Color;
using PlatformCamera = Huebook.Platform.Graphics.Camera;
using Xna = Microsoft.Xna.Framework;

namespace Huebook.Desktop.Tests.Rendering.World;

/// <summary>
/// The window camera while the view pans or zooms over an unchanged picture: frames come from the gesture image, a
/// change shows at once, and a view at rest (or a screenshot) is exactly what a fresh drawing shows.
/// </summary>
public sealed class GestureImageTests : IDisposable
{
    readonly Engine engine = new(new ManualClock());

    public GestureImageTests() => engine.MakeCurrent();

    public void Dispose() => engine.Dispose();

    static MeshRenderer Quad(float x0, float y0, float x1, float y1, Color c)
    {
        var o = new SceneObject("shape");
        o.AddComponent<MeshFilter>().mesh = new Mesh
        {
            vertices = [new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0)],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        var r = o.AddComponent<MeshRenderer>();
        r.material = new Material(ShaderKind.Solid) { color = c };
        return r;
    }

    static Xna.Color[] Shown(GraphicsDevice device)
    {
        var pp = device.PresentationParameters;
        var data = new Xna.Color[pp.BackBufferWidth * pp.BackBufferHeight];
        device.GetBackBufferData(data);
        return data;
    }

    static double MeanDifference(Xna.Color[] a, Xna.Color[] b)
    {
        double sum = 0;
        for (var i = 0; i < a.Length; i++) sum += Math.Abs(a[i].R - b[i].R) + Math.Abs(a[i].G - b[i].G) + Math.Abs(a[i].B - b[i].B);
        return sum / (a.Length * 3 * 255.0);
    }

    [SkippableFact]
    public void APanShowsTheGestureImageAndTheViewAtRestIsAFreshDrawing()
    {
        Display.Require();
        var context = GraphicsContext.Of(engine);
        var camera = new SceneObject("Main Camera") { localPosition = new Vector3(0, 0, -10) }.AddComponent<PlatformCamera>();
        camera.orthographicSize = 2f;
        camera.backgroundColor = new Color(0.95f, 0.95f, 0.9f);
        var shapes = new List<MeshRenderer>();
        for (var i = 0; i < 5; i++)
            shapes.Add(Quad(-2.3f + i * 0.93f, -1.1f + i * 0.17f, -1.6f + i * 0.93f, 0.9f + i * 0.21f, new Color(0.2f * i, 0.7f - 0.1f * i, 0.4f)));

        Xna.Color[] moving = [], atRest = [], screenshot = [], freshAtRest = [], freshScreenshot = [];
        DeviceThread.Run(device =>
        {
            engine.Screen.width = device.PresentationParameters.BackBufferWidth;
            engine.Screen.height = device.PresentationParameters.BackBufferHeight;
            var rest = camera.sceneObject.localPosition;
            using (var gl = new GlWorldBackend(device))
            {
                context.backend = gl;
                context.RenderScreenCameras();
                Assert.Equal(0, gl.GestureImagesDrawn);

                // The first frame of the pan draws the image around the view; the next ones move it.
                camera.sceneObject.localPosition += new Vector3(0.31f, 0.07f, 0);
                context.RenderScreenCameras();
                Assert.Equal(1, gl.GestureImagesDrawn);
                Assert.True(engine.FrameDemand.Reasons.HasFlag(FrameReasons.Dirty), "a shown approximation asks for the frame at rest");
                camera.sceneObject.localPosition += new Vector3(0.13f, -0.05f, 0);
                camera.orthographicSize = 1.9f;
                context.RenderScreenCameras();
                Assert.Equal((1, 1, 0), (gl.GestureImagesDrawn, gl.GestureFrames, gl.LastDrawCalls));
                moving = Shown(device);

                // A fill in the middle of the pan shows in that frame.
                camera.sceneObject.localPosition += new Vector3(0.05f, 0, 0);
                shapes[2].material!.color = new Color(1, 0, 0);
                context.RenderScreenCameras();
                Assert.Equal(2, gl.GestureImagesDrawn);
                var centre = Shown(device)[Index(device, shapes[2], camera)];
                Assert.True(centre.R > 240 && centre.G < 20, $"the filled shape shows {centre}");

                // Two frames at rest, and the second is drawn afresh.
                rest = camera.sceneObject.localPosition;
                context.RenderScreenCameras();
                Assert.Equal(2, gl.GestureFrames);
                context.RenderScreenCameras();
                Assert.True(gl.LastDrawCalls > 0);
                atRest = Shown(device);

                // A screenshot in the middle of a pan is drawn afresh.
                camera.sceneObject.localPosition += new Vector3(-0.4f, 0.2f, 0);
                context.RenderScreenCameras();
                camera.sceneObject.localPosition += new Vector3(-0.1f, 0, 0);
                gl.RequestExactFrame();
                context.RenderScreenCameras();
                Assert.True(gl.LastDrawCalls > 0);
                screenshot = Shown(device);
            }

            // The same views drawn by a backend that never saw a gesture.
            using var fresh = new GlWorldBackend(device);
            context.backend = fresh;
            context.RenderScreenCameras();
            freshScreenshot = Shown(device);
            camera.sceneObject.localPosition = rest;
            fresh.RequestExactFrame();
            context.RenderScreenCameras();
            freshAtRest = Shown(device);

            // The moving frame is near the fresh drawing of its view (within a pixel's shift and the scaling).
            camera.sceneObject.localPosition = rest - new Vector3(0.05f, 0, 0);
            shapes[2].material!.color = new Color(0.4f, 0.5f, 0.4f);
            fresh.RequestExactFrame();
            context.RenderScreenCameras();
            var freshMoving = Shown(device);
            Assert.True(MeanDifference(moving, freshMoving) < 0.03, $"the moving frame is {MeanDifference(moving, freshMoving):P1} off its view");
        });

        Assert.Equal(freshAtRest, atRest);
        Assert.Equal(freshScreenshot, screenshot);
    }

    /// <summary>The back buffer index of the middle of <paramref name="shape"/>'s mesh (rows from the top).</summary>
    static int Index(GraphicsDevice device, MeshRenderer shape, PlatformCamera camera)
    {
        var v = shape.GetComponent<MeshFilter>()!.mesh!.vertices;
        var screen = camera.WorldToScreenPoint((v[0] + v[2]) / 2);
        var width = device.PresentationParameters.BackBufferWidth;
        var height = device.PresentationParameters.BackBufferHeight;
        return (height - 1 - (int)screen.Y) * width + (int)screen.X;
    }
}
