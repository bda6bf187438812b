/*
 * Sets up a small world for drawing tests: a test engine, a graphics context installed over a
 * software rasteriser, and builders for cameras, quads and renderers. A test usually calls Camera,
 * then Quad and Add, then Capture, and checks single pixels with At and Near. Scene objects are
 * made without naming an engine, so the fixture has to exist before Camera or Add is called.
 * Dispose ends the engine it made.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Tests.Graphics;

/// <summary>A fresh engine with the software rasteriser and small helpers to put quads and cameras in its world.</summary>
public sealed class GraphicsFixture : IDisposable
{
    readonly TestEngine test = new();

    public GraphicsFixture()
    {
        // Property initialisers run before this body, so Rasterizer already exists when it is
        // handed to Install.
        Context = GraphicsContext.Install(Engine, Rasterizer);
    }

    public Engine Engine => test.Engine;
    public GraphicsContext Context { get; }
    public SoftwareRasterizer Rasterizer { get; } = new();

    public void Frame() => test.Frame();

    /// <summary>A camera at (x, y, −10) looking at the z = 0 plane, drawing into a new render texture.</summary>
    public Camera Camera(int width = 64, int height = 64, float size = 2f, float x = 0, float y = 0, int samples = 4)
    {
        var o = new SceneObject("camera") { localPosition = new Vector3(x, y, -10) };
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.backgroundColor = Color.black;
        cam.targetTexture = new RenderTexture(width, height, samples);
        return cam;
    }

    public static Mesh Quad(float x0, float y0, float x1, float y1, Color? color = null, bool withUv = false)
    {
        // Corners run anticlockwise from (x0, y0), and both triangles share the diagonal from
        // corner 0 to corner 2.
        var c = color ?? Color.white;
        var mesh = new Mesh
        {
            vertices = [new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0)],
            colors = [c, c, c, c],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        if (withUv) mesh.uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        return mesh;
    }

    public MeshRenderer Add(Mesh mesh, Material material, Vector3 position = default, SceneObject? parent = null, string name = "shape")
    {
        var o = new SceneObject(name, parent) { localPosition = position };
        o.AddComponent<MeshFilter>().mesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.material = material;
        return r;
    }

    public static Texture2D Capture(Camera camera)
    {
        camera.Render();
        // The 1 × 1 size is only a start: ReadPixels gives the texture the target's size.
        var t = new Texture2D(1, 1);
        Assert.True(camera.targetTexture!.ReadPixels(t));
        return t;
    }

    /// <summary>The pixel at (x, y) counted from the bottom-left, as screen points are.</summary>
    public static Color At(Texture2D t, int x, int y) => t.GetPixel(x, t.height - 1 - y);

    /// <summary>
    /// The default tolerance lets a channel be one 8-bit step off through rounding, but not two.
    /// </summary>
    public static void Near(Color expected, Color actual, float tolerance = 1.5f / 255f)
    {
        var ok = MathF.Abs(expected.r - actual.r) <= tolerance && MathF.Abs(expected.g - actual.g) <= tolerance
            && MathF.Abs(expected.b - actual.b) <= tolerance && MathF.Abs(expected.a - actual.a) <= tolerance;
        Assert.True(ok, $"expected {expected}, got {actual}");
    }

    public void Dispose() => test.Dispose();
}
