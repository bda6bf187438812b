/*
 * Captures one picture, built from the gradients fixture, twice through the same camera and
 * holder: first with the software rasteriser, then with the GL backend inside DeviceThread.Run.
 * Both captures are copied out as textures and compared pixel by pixel once the device callback
 * has returned. The plan has to be filled by Walk and attached before the first capture, and the
 * backend is swapped on the engine's one graphics context between the two.
 */
using Huebook.Desktop.Rendering.World;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.Vector;
using Huebook.Rendering;
using Texture2D = Huebook.Platform.Graphics.Texture2D;

namespace Huebook.Desktop.Tests.Rendering.World;

/// <summary>A thumbnail photograph taken in the window (a GL render target read back) and headless (the software rasteriser).</summary>
public sealed class OffscreenCaptureTests : IDisposable
{
    static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "gradients.svg");

    readonly Engine engine = new(new ManualClock());

    public OffscreenCaptureTests() => engine.MakeCurrent();

    public void Dispose() => engine.Dispose();

    [SkippableFact]
    public void TheWindowsCaptureHoldsThePixelsOfTheHeadlessOne()
    {
        Display.Require();
        var owner = new SceneObject("store");
        var holder = new SceneObject("imageParent", owner) { localPosition = OffscreenCapture.ThumbnailSlot };
        var plan = new PicturePlan(holder, new Material(ShaderKind.Solid), new Material(ShaderKind.Gradient));
        static void Walk(PicturePlan into, SceneNode node)
        {
            // A node's own shapes go in before its children's. The last argument is true for
            // gradient fills alone.
            foreach (var shape in node.shapes) into.AddShape(shape, node.transform, shape.fill is GradientFill);
            foreach (var child in node.children) Walk(into, child);
        }
        Walk(plan, PictureLayout.Import(File.ReadAllText(Fixture)).scene.root);
        plan.Attach();
        var camera = OffscreenCapture.MakeCamera(owner, "gradientCamera", 256, Color.white);

        GraphicsContext.Of(engine).backend = new SoftwareRasterizer();
        var headless = OffscreenCapture.Capture(camera, holder)!;
        Texture2D? window = null;
        DeviceThread.Run(device =>
        {
            using var gl = new GlWorldBackend(device);
            GraphicsContext.Of(engine).backend = gl;
            // The target was last drawn by the software rasteriser, so its handle is cleared
            // before another backend draws into it.
            camera.targetTexture!.NativeHandle = null;
            window = OffscreenCapture.Capture(camera, holder);
        });

        Assert.NotNull(window);
        Assert.Equal((256, 256), (window!.width, window.height));
        double sum = 0;
        var far = 0;
        // Four entries a pixel, of which the fourth is skipped. d is the largest channel
        // difference: (10, 20, 30) against (12, 70, 30) gives 50, which also counts as far off.
        for (var i = 0; i < headless.Pixels.Length; i += 4)
        {
            var d = 0;
            for (var k = 0; k < 3; k++) d = Math.Max(d, Math.Abs(headless.Pixels[i + k] - window.Pixels[i + k]));
            sum += d;
            if (d > 40) far++;
        }
        var n = headless.Pixels.Length / 4.0;
        // At 256 × 256, n is 65,536: the mean must stay under 5.1 levels of 255, and at most 655
        // pixels may be far off.
        Assert.True(sum / n / 255 < 0.02 && far / n < 0.01, $"mean difference {sum / n / 255:F4}, {far / n:P2} of pixels far off");
        // The picture is there at all: not one flat colour.
        Assert.True(headless.Pixels.Distinct().Count() > 20);
    }
}
