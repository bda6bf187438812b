using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Tests.Graphics;
using Huebook.Platform.Vector.Tessellation;
using static Huebook.Platform.Tests.Vector.SvgFixtures;

namespace Huebook.Platform.Tests.Vector.Tessellation;

public sealed class GradientTextureTests : IDisposable
{
    static readonly VectorUtils.TessellationOptions High = new() { MaxCordDeviation = 0.05f, SamplingStepSize = 0.05f };

    readonly GraphicsFixture world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// What the software rasteriser shows at a world point when the mesh is drawn with the texture: one pixel of a
    /// camera centred on the point. Mesh and camera are put away again, so one test can look at several meshes.
    /// </summary>
    Color Drawn(Mesh mesh, Texture2D texture, Vector2 point)
    {
        var shape = world.Add(mesh, new Material(ShaderKind.Gradient) { mainTexture = texture });
        var camera = world.Camera(1, 1, 0.001f, point.X, point.Y, samples: 1);
        camera.backgroundColor = Color.clear;
        camera.Render();
        var image = new Texture2D(1, 1);
        Assert.True(camera.targetTexture!.ReadPixels(image, opaque: false));
        var pixel = image.GetPixel(0, 0);
        shape.sceneObject.SetActive(false);
        camera.sceneObject.SetActive(false);
        return pixel;
    }

    static (Mesh mesh, Sprite sprite) Build(string body, bool flipMesh = false)
    {
        var geoms = VectorUtils.TessellateScene(Import(body).scene, High);
        var sprite = VectorUtils.BuildSprite(geoms, 100, VectorUtils.Alignment.Center, Vector2.Zero, 128, true);
        var mesh = new Mesh();
        VectorUtils.FillMesh(mesh, geoms, 100, flipMesh);
        return (mesh, sprite);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALinearGradientDrawsItsColoursWhereTheyBelong(bool flipMesh)
    {
        var (mesh, sprite) = Build("""
            <defs><linearGradient id="g"><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#0000ff"/></linearGradient></defs>
            <rect fill="url(#g)" x="100" y="100" width="200" height="100"/>
            """, flipMesh);
        Assert.Equal(128, sprite.texture.width);
        Assert.Equal(128, sprite.texture.height);
        // In world units (1/100 of picture units): x 1..3; a quarter of the way the colour is ¾ red, ¼ blue.
        var left = Drawn(mesh, sprite.texture, new Vector2(1.5f, 1.5f));
        var right = Drawn(mesh, sprite.texture, new Vector2(2.5f, 1.5f));
        Assert.Equal(0.75f, left.r, 0.02f);
        Assert.Equal(0.25f, left.b, 0.02f);
        Assert.Equal(0.25f, right.r, 0.02f);
        Assert.Equal(0.75f, right.b, 0.02f);
        Assert.All(mesh.colors, c => Assert.Equal(Color.white, c));
    }

    /// <summary>
    /// Red at the picture's top, blue at its bottom, in either unit system; a mesh flipped while it is filled takes its
    /// gradient along. The texture's rows run from the top, the mesh's texture coordinates from the bottom: a gradient
    /// whose coordinates were written as rows came out upside down.
    /// </summary>
    [Theory]
    [InlineData("x2=\"0\" y2=\"1\"")]
    [InlineData("gradientUnits=\"userSpaceOnUse\" x1=\"0\" y1=\"0\" x2=\"0\" y2=\"400\"")]
    public void AVerticalGradientIsNotDrawnUpsideDown(string placement)
    {
        var body = $"""
            <defs><linearGradient id="g" {placement}><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#0000ff"/></linearGradient></defs>
            <rect fill="url(#g)" width="100" height="400"/>
            """;
        var (plain, plainSprite) = Build(body);
        var (flipped, flippedSprite) = Build(body, flipMesh: true);
        static bool Red(Color c) => c.r > 0.9f && c.b < 0.1f;
        static bool Blue(Color c) => c.b > 0.9f && c.r < 0.1f;
        // Unflipped, world y is picture y: the top (y 0) is at world y 0. Flipped, the top lands at the bottom of the bounds.
        Assert.True(Red(Drawn(plain, plainSprite.texture, new Vector2(0.5f, 0.1f))), "top of the plain mesh");
        Assert.True(Blue(Drawn(plain, plainSprite.texture, new Vector2(0.5f, 3.9f))), "bottom of the plain mesh");
        Assert.True(Red(Drawn(flipped, flippedSprite.texture, new Vector2(0.5f, 3.9f))), "top of the flipped mesh");
        Assert.True(Blue(Drawn(flipped, flippedSprite.texture, new Vector2(0.5f, 0.1f))), "bottom of the flipped mesh");
    }

    [Fact]
    public void ARadialGradientIsBrightAtItsRimAndDarkAtItsCentre()
    {
        var (mesh, sprite) = Build("""
            <defs><radialGradient id="g"><stop offset="0" stop-color="#000000"/><stop offset="1" stop-color="#00ff00" stop-opacity="0.5"/></radialGradient></defs>
            <circle fill="url(#g)" cx="100" cy="100" r="100"/>
            """);
        var centre = Drawn(mesh, sprite.texture, new Vector2(1f, 1f));
        var rim = Drawn(mesh, sprite.texture, new Vector2(1.97f, 1f));
        Assert.True(centre.g < 0.05f && centre.a > 0.95f, centre.ToString());
        Assert.True(rim.g > 0.9f && rim.a < 0.55f, rim.ToString());
    }

    [Fact]
    public void SeveralGeometriesShareOneAtlas()
    {
        var geoms = VectorUtils.TessellateScene(Import("""
            <defs><linearGradient id="g"><stop offset="0" stop-color="#ff0000"/><stop offset="1" stop-color="#0000ff"/></linearGradient></defs>
            <rect fill="url(#g)" width="10" height="10"/>
            <rect fill="#00ff00" x="20" width="10" height="10"/>
            """).scene, High);
        var sprite = VectorUtils.BuildSprite(geoms, 100, VectorUtils.Alignment.Custom, new Vector2(0.25f, 0.75f), 16, true);
        Assert.Equal(new Vector2(0.25f, 0.75f), sprite.pivot);
        Assert.Equal(32, sprite.texture.width);
        var mesh = new Mesh();
        VectorUtils.FillMesh(mesh, geoms, 100);
        Assert.Equal(new Color(0, 1, 0, 1), Drawn(mesh, sprite.texture, new Vector2(0.25f, 0.05f)));
        Assert.True(Drawn(mesh, sprite.texture, new Vector2(0.005f, 0.05f)).r > 0.9f);
    }
}
