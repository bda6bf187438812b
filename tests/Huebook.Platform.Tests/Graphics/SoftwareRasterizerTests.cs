/*
 * Renders small worlds through cameras and checks single pixels of the result: coverage, colour,
 * textures, draw order, antialiasing, sprites, PNG output and the per-frame camera pass. Most
 * tests place shapes with the fixture, call Capture and compare pixels counted from the
 * bottom-left. The fixture's usual camera shows 4 world units on 64 pixels, so one unit is 16
 * pixels and the origin falls on the corner between pixels 31 and 32. Tests of the frame loop call
 * Frame instead and read the target or the screen afterwards.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using static Huebook.Platform.Tests.Graphics.GraphicsFixture;

namespace Huebook.Platform.Tests.Graphics;

public sealed class SoftwareRasterizerTests : IDisposable
{
    static readonly Color red = new(1, 0, 0);
    static readonly Color blue = new(0, 0, 1);

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no shape or camera carries
    /// over from one case to the next.
    /// </summary>
    readonly GraphicsFixture world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ASquareCoversExactlyItsPixels()
    {
        // 64 pixels over 4 world units: the unit square from (0, 0) to (1, 1) is pixels 32..47 from the bottom-left.
        var cam = world.Camera();
        world.Add(Quad(0, 0, 1, 1, red), new Material(ShaderKind.Solid));
        var image = Capture(cam);

        Assert.Equal((64, 64), (image.width, image.height));
        // The two red checks are opposite corner pixels of the square, and the four black ones lie
        // one pixel outside each side, so a shift or growth of a single pixel fails.
        Near(red, At(image, 32, 32));
        Near(red, At(image, 47, 47));
        Near(Color.black, At(image, 31, 40));
        Near(Color.black, At(image, 48, 40));
        Near(Color.black, At(image, 40, 31));
        Near(Color.black, At(image, 40, 48));
    }

    /// <summary>
    /// Each expected channel is the plain product of the two inputs, for example 0.5 × 1 = 0.5,
    /// with no gamma conversion in between.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 1f, 0.5f, 1f, 1f, 0.5f, 0.5f, 1f)]
    [InlineData(1f, 1f, 1f, 0.2f, 0.4f, 0.6f, 0.2f, 0.4f, 0.6f)]
    [InlineData(0.5f, 0.5f, 0.5f, 1f, 1f, 1f, 0.5f, 0.5f, 0.5f)]
    public void VertexColourTimesMaterialColour(float vr, float vg, float vb, float mr, float mg, float mb, float er, float eg, float eb)
    {
        var cam = world.Camera();
        var material = new Material(ShaderKind.Solid);
        material.SetColor("_Color", new Color(mr, mg, mb));
        world.Add(Quad(-1, -1, 1, 1, new Color(vr, vg, vb)), material);
        Near(new Color(er, eg, eb), At(Capture(cam), 32, 32));
    }

    [Fact]
    public void AColourChangeOfOneMaterialCopyLeavesTheOthersWhite()
    {
        var cam = world.Camera();
        var shared = new Material(ShaderKind.Solid);
        var left = world.Add(Quad(-2, -2, 0, 2), shared);
        var right = world.Add(Quad(0, -2, 2, 2), shared);
        // Setting sharedMaterial puts the very same object on both renderers, whatever the
        // material setter used in Add did with it.
        left.sharedMaterial = shared;
        right.sharedMaterial = shared;
        // Reading material gives this renderer a copy of its own, so the red reaches neither the
        // other renderer nor the shared object.
        left.material!.SetColor("_Color", red);

        var image = Capture(cam);
        Near(red, At(image, 10, 32));
        Near(Color.white, At(image, 54, 32));
        Assert.Equal(Color.white, shared.color);
    }

    [Fact]
    public void AGradientTextureIsSampledThroughTheTextureCoordinates()
    {
        // A 2 × 2 texture, top row green and yellow, bottom row red and blue; (0, 0) of the mesh is the bottom-left.
        var texture = new Texture2D(2, 2);
        // Row 0 of a texture is its top row, whereas v = 0 is the bottom of the mesh, so the red
        // and blue of row 1 are expected at the bottom of the image.
        texture.SetPixel(0, 0, new Color(0, 1, 0));
        texture.SetPixel(1, 0, new Color(1, 1, 0));
        texture.SetPixel(0, 1, red);
        texture.SetPixel(1, 1, blue);
        texture.Apply();
        var material = new Material(ShaderKind.Gradient);
        material.SetTexture("_MainTex", texture);
        Assert.Same(texture, material.GetTexture("_MainTex"));
        var cam = world.Camera();
        world.Add(Quad(-2, -2, 2, 2, withUv: true), material);
        var image = Capture(cam);

        // These pixels lie close to the image corners, beyond the centres of the outer texels,
        // where smooth sampling has nothing to mix in and gives the pure texel colour.
        Near(red, At(image, 2, 2), 0.02f);
        Near(blue, At(image, 61, 2), 0.02f);
        Near(new Color(0, 1, 0), At(image, 2, 61), 0.02f);
        Near(new Color(1, 1, 0), At(image, 61, 61), 0.02f);
        // Smooth in between: the middle of the bottom edge mixes red and blue.
        var middle = At(image, 32, 2);
        Assert.InRange(middle.r, 0.3f, 0.7f);
        Assert.InRange(middle.b, 0.3f, 0.7f);
    }

    [Fact]
    public void AGradientMaterialColourTintsItsTexture()
    {
        var texture = new Texture2D(1, 1);
        texture.SetPixel(0, 0, Color.white);
        texture.Apply();
        var material = new Material(ShaderKind.Gradient) { mainTexture = texture, color = new Color(0.5f, 1, 0.25f) };
        var cam = world.Camera();
        world.Add(Quad(-1, -1, 1, 1, withUv: true), material);
        Near(new Color(0.5f, 1, 0.25f), At(Capture(cam), 32, 32));
    }

    /// <summary>
    /// Red is the expected winner in each case, and the rule text selects the branch of the switch
    /// in the test below.
    /// </summary>
    public static TheoryData<string, Color> OrderCases => new()
    {
        // sortingOrder beats creation order; nearer the camera beats farther; at equal footing the later one is on top.
        { "higher order on top", red },
        { "nearer on top", red },
        { "later on top", red },
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void DrawOrderFollowsSortingOrderThenDistanceThenCreation(string rule, Color expected)
    {
        var cam = world.Camera();
        var material = new Material(ShaderKind.Solid);
        switch (rule)
        {
            case "higher order on top":
                // Red is created first here and in the next case, so creation order alone would
                // put blue on top. The sorting order has to override it.
                world.Add(Quad(-1, -1, 1, 1, red), material).sortingOrder = 1;
                world.Add(Quad(-1, -1, 1, 1, blue), material);
                break;
            case "nearer on top":
                // The camera stands at z = −10, so z = −0.05 is slightly nearer to it than blue's
                // z = 0.
                world.Add(Quad(-1, -1, 1, 1, red), material, new Vector3(0, 0, -0.05f));
                world.Add(Quad(-1, -1, 1, 1, blue), material);
                break;
            default:
                // Both quads have the same order and distance, which leaves creation order to
                // decide, so red is added last.
                world.Add(Quad(-1, -1, 1, 1, blue), material);
                world.Add(Quad(-1, -1, 1, 1, red), material);
                break;
        }
        Near(expected, At(Capture(cam), 32, 32));
    }

    [Fact]
    public void ATurnedCameraSeesItsNearSideOnTop()
    {
        // Looking down −z (turned half about x), z = 0.5 is nearer than z = 0, and the world's +y is at the bottom.
        var o = new SceneObject("offscreen") { localPosition = new Vector3(10, 0, 10), localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI) };
        var cam = o.AddComponent<Camera>();
        cam.orthographicSize = 2;
        cam.backgroundColor = Color.black;
        cam.targetTexture = new RenderTexture(64, 64);
        var material = new Material(ShaderKind.Solid);
        // The later blue quad would win by creation order, so red can only show if distance is
        // measured along the camera's own view direction instead of by world z.
        world.Add(Quad(10, 0, 11, 2, red), material, new Vector3(0, 0, 0.5f));
        world.Add(Quad(10, 0, 11, 2, blue), material);
        var image = Capture(cam);
        // The quads reach from y = 0 to y = 2, which this camera shows in the lower half, rows 0
        // to 31. Row 50 therefore looks at negative y and finds only background.
        Near(red, At(image, 40, 10));
        Near(Color.black, At(image, 40, 50));
    }

    [Fact]
    public void AnEdgeThroughPixelsIsAntiAliased()
    {
        var cam = world.Camera();
        // The top corner at y = 1.3 makes the long edge cross pixels at changing offsets, so many
        // of them are partly covered.
        var mesh = new Mesh { vertices = [new(-2, -2, 0), new(2, -2, 0), new(-2, 1.3f, 0)], triangles = [0, 1, 2] };
        world.Add(mesh, new Material(ShaderKind.Solid));
        var image = Capture(cam);
        var partial = 0;
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                var v = At(image, x, y).r;
                // White on black makes the red channel equal to the covered share of the pixel;
                // the limits leave out pixels that are nearly empty or nearly full.
                if (v > 0.1f && v < 0.9f) partial++;
            }
        }
        Assert.True(partial > 30, $"{partial} edge pixels with intermediate values");

        // With one sample a pixel is either hit or missed. The same mesh must then give only 0 or
        // 255 in the red channel, which is the first byte of each pixel.
        var aliased = world.Camera(samples: 1);
        var hard = Capture(aliased);
        for (var i = 0; i < hard.Pixels.Length; i += 4) Assert.True(hard.Pixels[i] is 0 or 255);
    }

    [Fact]
    public void TwoTrianglesSharingAnEdgeCoverItOnce()
    {
        // Half transparent: a seam drawn twice would be darker than the rest.
        var cam = world.Camera();
        var half = new Color(1, 1, 1, 0.5f);
        var mesh = new Mesh
        {
            vertices = [new(-2, -2, 0), new(2, -2, 0), new(2, 2, 0), new(-2, 2, 0)],
            colors = [half, half, half, half],
            triangles = [0, 1, 2, 0, 2, 3],
        };
        world.Add(mesh, new Material(ShaderKind.Solid));
        var image = Capture(cam);
        // Pixel (5, 40) lies well inside one triangle. The loop then walks the shared diagonal,
        // which passes through the pixels (i, i), and expects the same value there.
        var first = At(image, 5, 40);
        for (var i = 0; i < 64; i++) Near(first, At(image, i, i), 1f / 255f);
    }

    [Fact]
    public void TheCheckerHighlightAlternatesInWorldSpace()
    {
        var cam = world.Camera();
        var checker = new Material(ShaderKind.HighlightCheckered) { checkerScale = 1f };
        world.Add(Quad(-2, -2, 2, 2), checker);
        var image = Capture(cam);
        // Scale 1: each 2 × 2 checker covers one world unit, so a cell is half a unit (8 pixels).
        var a = At(image, 36, 36);
        var b = At(image, 44, 36);
        var c = At(image, 44, 44);
        Assert.NotEqual(a.ToBytes(), b.ToBytes());
        Assert.Equal(a.ToBytes(), c.ToBytes());
        var solid = new Material(ShaderKind.HighlightSolid) { color = Color.gray };
        // Sorting order 1 puts the solid highlight over the checker, which is still in the world.
        world.Add(Quad(-2, -2, 2, 2), solid).sortingOrder = 1;
        Near(Color.gray, At(Capture(cam), 36, 36));
    }

    [Fact]
    public void ASpriteShowsItsTextureUprightAtItsPixelsPerUnit()
    {
        var texture = new Texture2D(2, 2);
        texture.SetPixel(0, 0, red);  // top-left
        texture.SetPixel(1, 0, red);
        texture.SetPixel(0, 1, blue);
        texture.SetPixel(1, 1, blue);
        texture.Apply();
        var cam = world.Camera();
        var o = new SceneObject("sprite");
        var sr = o.AddComponent<SpriteRenderer>();
        // 2 pixels at 1 pixel per unit, centred: a 2 × 2 unit square around the origin.
        sr.sprite = Sprite.Create(texture, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 1f);
        var image = Capture(cam);
        // The sprite covers pixels 16 to 47 in both directions, so row 44 is in its upper half,
        // row 20 in its lower half and row 52 above it.
        Near(red, At(image, 32, 44), 0.02f);
        Near(blue, At(image, 32, 20), 0.02f);
        Near(Color.black, At(image, 32, 52));
        // A renderer colour with zero alpha makes the sprite vanish, although its texture is
        // opaque.
        sr.color = new Color(1, 1, 1, 0);
        Near(Color.black, At(Capture(cam), 32, 44));
    }

    [Fact]
    public void ACaptureOf256PixelsReadsBackAndEncodesAsPng()
    {
        // The view is 5.12 units wide, which makes 50 pixels per unit, and its bottom-left corner
        // is at (10, 0). The red quad, moved there by its parent, fills the lower left quarter,
        // pixels 0 to 127.
        var cam = world.Camera(256, 256, size: 2.56f, x: 10f + 2.56f, y: 2.56f);
        // Before the first render there is nothing to read, and ReadPixels reports that by
        // returning false.
        Assert.False(cam.targetTexture!.ReadPixels(new Texture2D(1, 1)));
        var holder = new SceneObject("imageParent") { localPosition = new Vector3(10, 0, 0) };
        world.Add(Quad(0, 0, 2.56f, 2.56f, red), new Material(ShaderKind.Solid), parent: holder);

        var image = Capture(cam);
        Assert.Equal((256, 256), (image.width, image.height));
        var png = image.EncodeToPNG();
        var decoded = new Texture2D(1, 1);
        Assert.True(decoded.LoadImage(png));
        Assert.Equal((256, 256), (decoded.width, decoded.height));
        Near(red, At(decoded, 64, 64));
        Near(Color.black, At(decoded, 192, 192));
        // Byte 3 is the alpha of the first pixel, so the background comes back from the PNG
        // opaque.
        Assert.Equal(255, decoded.Pixels[3]);
    }

    [Fact]
    public void EnabledCamerasDrawEachFrameAndDisabledRenderersAreLeftOut()
    {
        var cam = world.Camera();
        var shape = world.Add(Quad(-1, -1, 1, 1, red), new Material(ShaderKind.Solid));
        world.Frame();
        var t = new Texture2D(1, 1);
        Assert.True(cam.targetTexture!.ReadPixels(t));
        Near(red, At(t, 32, 32));

        // With its object inactive the shape is left out, and the next frame clears the target to
        // black.
        shape.sceneObject.SetActive(false);
        world.Frame();
        cam.targetTexture.ReadPixels(t);
        Near(Color.black, At(t, 32, 32));

        shape.sceneObject.SetActive(true);
        cam.enabled = false;
        // The shape is visible again and blue, so a camera that still drew would replace the
        // black. The check tells a skipped camera from one that drew an empty world.
        shape.material!.color = blue;
        world.Frame();
        cam.targetTexture.ReadPixels(t);
        Near(Color.black, At(t, 32, 32)); // a disabled camera keeps its last drawing
    }

    [Fact]
    public void ScreenCamerasDrawInDepthOrderAndASecondOneCanDrawOver()
    {
        world.Engine.Screen.width = 32;
        world.Engine.Screen.height = 32;
        // The cameras stand 100 units apart, so the quad around x = 100 is in view of the front
        // one only.
        var back = new SceneObject("back") { localPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        back.backgroundColor = blue;
        back.depth = 0;
        var front = new SceneObject("front") { localPosition = new Vector3(100, 0, -10) }.AddComponent<Camera>();
        // Without clearing, the front camera keeps what the back one drew, so blue remains
        // wherever the quad does not reach. Drawing them in the other order would let the back
        // camera's clear wipe out the red.
        front.clearFlags = CameraClearFlags.Nothing;
        front.depth = 1;
        world.Add(Quad(99, -5, 105, 5, red), new Material(ShaderKind.Solid));
        world.Frame();
        var screen = world.Rasterizer.CaptureScreen()!;
        Near(red, At(screen, 20, 16));
        Near(blue, At(screen, 2, 16));
        Assert.Same(back, world.Context.main);
    }

    [Fact]
    public void TrianglesNamingMissingVerticesAreSkippedWithOneLogLine()
    {
        var cam = world.Camera();
        // Index 7 points past the three vertices, so the second triangle cannot be drawn.
        var mesh = new Mesh { vertices = [new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0)], triangles = [0, 1, 2, 0, 2, 7] };
        world.Add(mesh, new Material(ShaderKind.Solid), name: "broken");
        var log = new Huebook.Platform.Diagnostics.RecordingLogSink();
        world.Engine.Services.Log = log;
        // Capturing twice shows that the message is written once for the mesh, not once per
        // render.
        Capture(cam);
        Capture(cam);
        Assert.Single(log.Lines, l => l.Message.Contains("missing vertices", StringComparison.Ordinal));
    }
}
