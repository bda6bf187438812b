/*
 * Draws one small scene with the software rasteriser and with the GL backend, and requires nearly
 * equal pixels from both. BuildScene makes the shapes and an off-screen camera; each comparing
 * test renders on the software backend first, then swaps the context's backend inside
 * DeviceThread.Run, and Compare measures the difference afterwards. The GL backend's counters of
 * vertices, draws and cached frames show how much work a change costs, so the order of the renders
 * matters to the numbers asserted. The last test instead starts the app with a script and inspects
 * its screenshot.
 */
using System.Numerics;
using Huebook.Desktop.Rendering.World;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Color = Huebook.Platform.Graphics.Color;
using PlatformCamera = Huebook.Platform.Graphics.Camera;
using Texture2D = Huebook.Platform.Graphics.Texture2D;

namespace Huebook.Desktop.Tests.Rendering.World;

/// <summary>The GL world backend under a display, checked against the software rasteriser on the same scene.</summary>
public sealed class WorldRenderingTests : IDisposable
{
    readonly Engine engine = new(new ManualClock());
    /// <summary>
    /// Used by the window test alone. xUnit makes a new instance of the class for each test, so no
    /// test shares an engine or a process with another.
    /// </summary>
    readonly AppProcess app = new();

    /// <summary>
    /// Scene objects below are made without naming an engine, so this one has to be current before
    /// any test body runs.
    /// </summary>
    public WorldRenderingTests() => engine.MakeCurrent();

    public void Dispose()
    {
        engine.Dispose();
        app.Dispose();
    }

    /// <summary>
    /// An axis-aligned rectangle of four vertices in one colour. The count of four is what the
    /// upload assertions below rely on. Texture coordinates, when asked for, run from (0, 0) at
    /// (x0, y0) to (1, 1) at (x1, y1).
    /// </summary>
    static Mesh Quad(float x0, float y0, float x1, float y1, Color c, bool uv = false)
    {
        var mesh = new Mesh
        {
            vertices = [new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0)],
            colors = [c, c, c, c],
            triangles = [0, 2, 1, 0, 3, 2], // wound the other way round: nothing may be culled
        };
        if (uv) mesh.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        return mesh;
    }

    static MeshRenderer Add(Mesh mesh, Material material, Vector3 position = default, SceneObject? parent = null)
    {
        var o = new SceneObject("shape", parent) { localPosition = position };
        o.AddComponent<MeshFilter>().mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.material = material;
        return r;
    }

    /// <summary>
    /// The half turn about x also flips y, so a larger world y lies lower in the image. The view
    /// covers world x 10 to 15.12 and y 0 to 5.12 on 256 pixels, which makes 50 pixels a unit; the
    /// tests derive their sample points from that.
    /// </summary>
    static (PlatformCamera camera, List<MeshRenderer> shapes) BuildScene()
    {
        // The off-screen capture's arrangement: a holder at (10, 0, 0), a camera turned to look down −z.
        var camObject = new SceneObject("gradientCamera")
        {
            localPosition = new Vector3(12.56f, 2.56f, 10),
            localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI),
        };
        var camera = camObject.AddComponent<PlatformCamera>();
        camera.orthographicSize = 2.56f;
        camera.backgroundColor = new Color(0.9f, 0.95f, 1f);
        camera.targetTexture = new RenderTexture(256, 256);
        var holder = new SceneObject("imageParent") { localPosition = new Vector3(10, 0, 0) };

        var shapes = new List<MeshRenderer>();
        var solid = new Material(ShaderKind.Solid);
        // The squares span x 0.2–1.2, 1.4–2.4, 2.6–3.6 and 3.8–4.8 within the holder, so they
        // never touch, and each gets a different colour: (0, 0.8, 0.5) for the first, (0.6, 0.35,
        // 0.5) for the last.
        for (var i = 0; i < 4; i++)
        {
            var m = Add(Quad(0.2f + i * 1.2f, 0.2f, 1.2f + i * 1.2f, 1.4f, Color.white), solid, parent: holder);
            m.sharedMaterial = solid; // each square takes its own copy on its first colour
            m.material!.color = new Color(0.2f * i, 0.8f - 0.15f * i, 0.5f);
            shapes.Add(m);
        }
        var gradient = new Texture2D(128, 1);
        // Dividing by 127 rather than 128 makes the last texel exactly the end colour.
        for (var x = 0; x < 128; x++) gradient.SetPixel(x, 0, Color.Lerp(new Color(1, 0.4f, 0), new Color(0.1f, 0.2f, 0.9f), x / 127f));
        gradient.Apply();
        Add(Quad(0.2f, 1.8f, 2.4f, 3.0f, Color.white, uv: true), new Material(ShaderKind.Gradient) { mainTexture = gradient }, parent: holder);
        Add(Quad(2.8f, 1.8f, 4.9f, 3.0f, Color.white), new Material(ShaderKind.HighlightCheckered) { checkerScale = 2f }, parent: holder);
        // A triangle over the others, on a line layer nearer this camera.
        var lines = new Mesh { vertices = [new(0.5f, 3.4f, 0), new(4.6f, 4.9f, 0), new(0.3f, 0.5f, 0)], triangles = [0, 1, 2] };
        var lineMaterial = new Material(ShaderKind.Solid) { color = new Color(0.1f, 0.1f, 0.1f) };
        Add(lines, lineMaterial, new Vector3(0, 0, 0.5f), holder);
        return (camera, shapes);
    }

    /// <summary>
    /// Returns the mean difference as a fraction of the full range and the share of pixels more
    /// than 40 levels off. A pixel's difference is that of its worst colour channel, so an error in
    /// one channel is not averaged away; the fourth entry is ignored. The sizes must agree first,
    /// since the loop indexes both images alike.
    /// </summary>
    static (double mean, double farOff) Compare(Texture2D a, Texture2D b)
    {
        Assert.Equal((a.width, a.height), (b.width, b.height));
        double sum = 0;
        var far = 0;
        for (var i = 0; i < a.Pixels.Length; i += 4)
        {
            var d = 0;
            for (var k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(a.Pixels[i + k] - b.Pixels[i + k]));
            sum += d;
            if (d > 40) far++;
        }
        var n = a.Pixels.Length / 4.0;
        return (sum / n / 255.0, far / n);
    }

    [SkippableFact]
    public void TheGlBackendDrawsWhatTheSoftwareRasterizerDraws()
    {
        Display.Require();
        var (camera, shapes) = BuildScene();
        var context = GraphicsContext.Of(engine);
        context.backend = new SoftwareRasterizer();
        camera.Render();
        // Starts at 1 × 1 and takes the target's size when the pixels are read.
        var expected = new Texture2D(1, 1);
        Assert.True(camera.targetTexture!.ReadPixels(expected));

        var first = new Texture2D(1, 1);
        var afterFill = new Texture2D(1, 1);
        long fullUpload = 0, fillUpload = 0;
        DeviceThread.Run(device =>
        {
            // Disposed when the callback ends, so all GL rendering and reading back has to happen
            // inside it. The plain textures and counts outlive it for the assertions below.
            using var gl = new GlWorldBackend(device);
            context.backend = gl;
            // Drops the handle left from the software rendering before the GL backend draws into
            // the same target.
            camera.targetTexture.NativeHandle = null;
            camera.Render();
            Assert.True(camera.targetTexture.ReadPixels(first));
            // VerticesUploaded is a running total, so the cost of a later frame is found by
            // subtracting the total before it.
            fullUpload = gl.VerticesUploaded;
            // Seven shapes in at most four draws: the squares have to share a draw although each
            // has its own material copy, as those copies differ only in colour.
            Assert.True(gl.LastDrawCalls <= 4, $"{gl.LastDrawCalls} draws for three kinds of material");

            // A fill changes one shape's range only.
            shapes[2].material!.color = new Color(1, 0, 0);
            camera.Render();
            fillUpload = gl.VerticesUploaded - fullUpload;
            Assert.True(camera.targetTexture.ReadPixels(afterFill));

            // The window's camera shows its cached image while nothing changes, and draws again after a change.
            engine.Screen.width = device.PresentationParameters.BackBufferWidth;
            engine.Screen.height = device.PresentationParameters.BackBufferHeight;
            new SceneObject("Main Camera") { localPosition = new Vector3(12.56f, 2.56f, -10) }.AddComponent<PlatformCamera>();
            // The first call draws and the second reuses the image, which brings CachedFrames to
            // 1. The recolouring forces a new drawing, so the count stays at 1, and the call after
            // that reuses again and brings it to 2.
            context.RenderScreenCameras();
            context.RenderScreenCameras();
            Assert.Equal(1, gl.CachedFrames);
            shapes[0].material!.color = new Color(0, 0, 1);
            context.RenderScreenCameras();
            Assert.Equal(1, gl.CachedFrames);
            context.RenderScreenCameras();
            Assert.Equal(2, gl.CachedFrames);

            // A highlight swaps the material: one range is rewritten and the draws split around it.
            camera.Render();
            // Baselines taken just after a render, so that the earlier recolouring is already
            // uploaded and only the material swap shows in the differences.
            var draws = gl.LastDrawCalls;
            var uploaded = gl.VerticesUploaded;
            shapes[1].material = new Material(ShaderKind.HighlightCheckered);
            camera.Render();
            Assert.Equal(4, gl.VerticesUploaded - uploaded);
            // The squares' single draw becomes three: the first square, the highlighted second
            // one, then the third and fourth together.
            Assert.Equal(draws + 2, gl.LastDrawCalls);
        });

        var (mean, farOff) = Compare(expected, first);
        Assert.True(mean < 0.02 && farOff < 0.01, $"GL differs from the software rasteriser: mean {mean:F4}, {farOff:P2} of pixels far off");
        // Four vertices are one square; a larger count would mean that unchanged shapes were sent
        // again.
        Assert.True(fillUpload == 4, $"a fill uploaded {fillUpload} vertices");
        // Pixel (x, y from the top) of the third square's centre: world (13.0, 0.8) under the turned camera.
        var centre = afterFill.GetPixel(128 + (int)((3.0f - 2.56f) * 50), 128 + (int)((0.8f - 2.56f) * 50));
        // The sample lies near pixel (150, 40). At 50 pixels a unit that is world (13.0, 0.8),
        // inside the third square (x 12.6 to 13.6, y 0.2 to 1.4) and clear of the triangle.
        Assert.True(centre.r > 0.95f && centre.g < 0.05f, $"filled square shows {centre}");
        // Anti-aliased: above the other shapes (rows 155 and down, world y over 3.1) only the dark triangle meets the
        // light background, and its edges leave values between the two.
        var partial = 0;
        for (var y = 155; y < 250; y++)
        {
            for (var x = 0; x < 256; x++)
            {
                var g = first.GetPixel(x, y).g;
                // The background's green is 0.95 and the triangle's 0.1. The limits leave out
                // both, so only blended pixels count; one half covered comes out near 0.5.
                if (g is > 0.2f and < 0.85f) partial++;
            }
        }
        Assert.True(partial > 50, $"{partial} intermediate pixels along the edges");
    }

    [SkippableFact]
    public void ShapesOutsideAZoomedViewAreLeftOutWithoutChangingThePicture()
    {
        Display.Require();
        var (camera, _) = BuildScene();
        // Zoomed in on the first square: the other squares, the gradient and the checkered shape lie outside; the
        // line triangle reaches in.
        camera.sceneObject.localPosition = new Vector3(10.7f, 0.8f, 10);
        // Half the view's height, so the view covers world x 10.2 to 11.2 and y 0.3 to 1.3. The
        // second square starts at 11.4 and the gradient at y 1.8, both outside; the triangle's
        // corner at (10.3, 0.5) is inside.
        camera.orthographicSize = 0.5f;
        var context = GraphicsContext.Of(engine);
        context.backend = new SoftwareRasterizer();
        camera.Render();
        var expected = new Texture2D(1, 1);
        Assert.True(camera.targetTexture!.ReadPixels(expected));

        var zoomed = new Texture2D(1, 1);
        int zoomedDraws = 0, wholeDraws = 0;
        DeviceThread.Run(device =>
        {
            using var gl = new GlWorldBackend(device);
            context.backend = gl;
            camera.targetTexture.NativeHandle = null;
            camera.Render();
            Assert.True(camera.targetTexture.ReadPixels(zoomed));
            zoomedDraws = gl.LastDrawCalls;
            // Back to BuildScene's view on the same backend, so that shapes left out before have
            // to return.
            camera.sceneObject.localPosition = new Vector3(12.56f, 2.56f, 10);
            camera.orthographicSize = 2.56f;
            camera.Render();
            wholeDraws = gl.LastDrawCalls;
        });

        var (mean, farOff) = Compare(expected, zoomed);
        Assert.True(mean < 0.02 && farOff < 0.01, $"the zoomed view differs from the software rasteriser: mean {mean:F4}, {farOff:P2} of pixels far off");
        // The exact counts prove the leaving out: matching pixels alone would also pass if every
        // shape were still drawn.
        Assert.True(zoomedDraws == 2 && wholeDraws == 4, $"{zoomedDraws} draws zoomed in, {wholeDraws} for the whole picture");
    }

    [SkippableFact]
    public void TheWindowDrawsTheWorldCameraUnderTheInterface()
    {
        Display.Require();
        var shot = app.PathOf("meshes.png");
        // The script waits half a second before the screenshot, and the exit code tells whether
        // the run succeeded.
        var result = app.Run($"wait 0.5\nscreenshot {shot}\n", "--showcase", "meshes");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var image = new Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
        // The camera's background at the corner, the warm gradient disc at the centre, coloured regions around it.
        var corner = image.GetPixel(3, 3);
        // The three channel differences are added up, so together they may come to about 5 levels
        // of 255.
        Assert.True(Math.Abs(corner.r - 0.97f) + Math.Abs(corner.g - 0.96f) + Math.Abs(corner.b - 0.93f) < 0.02f, $"corner {corner}");
        var centre = image.GetPixel(image.width / 2, image.height / 2);
        Assert.True(centre.r > 0.8f && centre.b < 0.6f, $"centre {centre}");
        var colours = new HashSet<int>();
        // A row 18 % of the height above the centre, as y counts from the top: for a height of
        // 1920, row 960 − 345 = 615.
        var y = image.height / 2 - (int)(1.8f / 10f * image.height);
        for (var x = 0; x < image.width; x++)
        {
            var (r, g, b, _) = image.GetPixel(x, y).ToBytes();
            // Packs the three bytes into one number, so that the set counts distinct colours:
            // (255, 128, 0) becomes 0xFF8000.
            colours.Add(r << 16 | g << 8 | b);
        }
        Assert.True(colours.Count > 5, $"{colours.Count} colours across the rosette");
    }
}
