using System.Numerics;
using Huebook.Colouring;
using Huebook.ColouringScreen;
using Huebook.Desktop.Rendering.World;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.Vector;
using Huebook.Platform.Vector.Svg;
using Color = Huebook.Platform.Graphics.Color;
using PlatformCamera = Huebook.Platform.Graphics.Camera;
using Texture2D = Huebook.Platform.Graphics.Texture2D;

namespace Huebook.Desktop.Tests.Rendering.World;

/// <summary>
/// Gradient fills as the colouring view draws them (the picture's shapes built one by one with their gradients baked,
/// under the container that turns the picture's y-down into the world's y-up), drawn by the software rasteriser
/// and by the GL backend, and held against librsvg's rendering of the same file.
/// </summary>
public sealed class GradientRenderingTests : IDisposable
{
    const int Size = 256;
    static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Fixtures", "gradients.svg");

    readonly Engine engine = new(new ManualClock());

    public GradientRenderingTests() => engine.MakeCurrent();

    public void Dispose() => engine.Dispose();

    /// <summary>The fixture's cells (x, y of the top-left corner, 150 picture units a side) and what each holds.</summary>
    static readonly (string what, float x, float y)[] Cells =
    [
        ("vertical, bounding box", 16, 16),
        ("vertical, user space", 181, 16),
        ("horizontal", 346, 16),
        ("vertical, stops by reference", 16, 181),
        ("turned by its gradient transform", 181, 181),
        ("radial, focus near the top", 346, 181),
        ("vertical on a circle", 16, 346),
        ("vertical on a shape mirrored by its own transform", 181, 346),
        ("radial in user space, focus near the top", 346, 346),
    ];

    /// <summary>Top, bottom, left, right and centre of a cell, 14 units in from its edges.</summary>
    static IEnumerable<(string where, Vector2 point)> Probes(float x, float y)
    {
        yield return ("top", new Vector2(x + 75, y + 14));
        yield return ("bottom", new Vector2(x + 75, y + 136));
        yield return ("left", new Vector2(x + 14, y + 75));
        yield return ("right", new Vector2(x + 136, y + 75));
        yield return ("centre", new Vector2(x + 75, y + 75));
    }

    /// <summary>The pixel of an image of the 512-unit picture at a picture point (y down, as in the file).</summary>
    static Color At(Texture2D image, Vector2 picture) =>
        image.GetPixel((int)(picture.X * image.width / 512f), (int)(picture.Y * image.height / 512f));

    /// <summary>
    /// The fixture's shapes as <see cref="SVGManager"/> places a filled picture: each shape its own object with the
    /// gradient baked into "_MainTex", under a container at (−2.56, 2.56) mirrored in y; the camera looks at the
    /// whole 5.12-unit square.
    /// </summary>
    static PlatformCamera BuildScene()
    {
        SVGParser.SceneInfo info;
        using (var reader = new StreamReader(Fixture))
            info = SVGParser.ImportSVG(reader, ViewportOptions.DontPreserve, 0, 1, 0, 0, false);
        var container = new SceneObject("shapes") { localPosition = new Vector3(-2.56f, 2.56f, 0), localScale = new Vector3(1, -1, 1) };
        var material = new Material(ShaderKind.Gradient);
        var built = 0;
        void Walk(SceneNode node)
        {
            foreach (var shape in node.shapes)
            {
                var scene = new VectorScene();
                scene.root.transform = node.transform;
                scene.root.shapes.Add(shape);
                ShapeMeshes.AttachScene(new SceneObject("shape", container), scene, SVGUtils.GetHighTesselationOptions(), material, gradientTexture: true);
                built++;
            }
            foreach (var child in node.children) Walk(child);
        }
        Walk(info.scene.root.children[0]);
        Assert.Equal(Cells.Length, built);

        var camera = new SceneObject("camera") { localPosition = new Vector3(0, 0, ColoringRootBuilder.CameraDepth) }.AddComponent<PlatformCamera>();
        camera.orthographicSize = 2.56f;
        camera.backgroundColor = Color.white;
        camera.targetTexture = new RenderTexture(Size, Size);
        return camera;
    }

    static Texture2D Draw(PlatformCamera camera)
    {
        camera.targetTexture!.NativeHandle = null;
        camera.Render();
        var image = new Texture2D(1, 1);
        Assert.True(camera.targetTexture.ReadPixels(image));
        return image;
    }

    /// <summary>Every probe of every cell within <paramref name="tolerance"/> per channel of librsvg's colour.</summary>
    static void AssertMatches(Texture2D expected, Texture2D actual, string backend, float tolerance = 0.1f)
    {
        var faults = new List<string>();
        foreach (var (what, x, y) in Cells)
        {
            foreach (var (where, p) in Probes(x, y))
            {
                var e = At(expected, p);
                var a = At(actual, p);
                if (MathF.Abs(e.r - a.r) > tolerance || MathF.Abs(e.g - a.g) > tolerance || MathF.Abs(e.b - a.b) > tolerance)
                    faults.Add($"{what}, {where}: librsvg {e}, {backend} {a}");
            }
        }
        Assert.True(faults.Count == 0, $"{backend} differs from librsvg at {faults.Count} points:\n" + string.Join('\n', faults));
    }

    [SkippableFact]
    public void TheSoftwareRasterizerDrawsGradientsTheWayUpLibrsvgDoes()
    {
        var expected = Rsvg.Render(Fixture, Size, Size);
        var camera = BuildScene();
        GraphicsContext.Install(engine, new SoftwareRasterizer());
        AssertMatches(expected, Draw(camera), "software rasteriser");
    }

    [SkippableFact]
    public void TheGlBackendDrawsGradientsTheWayUpLibrsvgDoes()
    {
        Display.Require();
        var expected = Rsvg.Render(Fixture, Size, Size);
        var camera = BuildScene();
        var context = GraphicsContext.Install(engine, new SoftwareRasterizer());
        Texture2D? drawn = null;
        DeviceThread.Run(device =>
        {
            using var gl = new GlWorldBackend(device);
            context.backend = gl;
            drawn = Draw(camera);
        });
        AssertMatches(expected, drawn!, "GL backend");
    }
}
