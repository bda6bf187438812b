/*
 * Checks the colour a gradient fill would show on screen, not just the texture or the mesh alone.
 * Build turns an SVG body into tessellated geometry, then makes a sprite with its atlas texture
 * and a mesh from that same geometry; Drawn samples the texture through the mesh at a scene point.
 * Scene points are picture units divided by 100, the scale passed to both calls. A test fails when
 * texture coordinates, atlas and vertex positions stop agreeing.
 */
using System.Numerics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector;
using static Huebook.Platform.Tests.Vector.SvgFixtures;

namespace Huebook.Platform.Tests.Vector;

public class GradientTextureTests
{
    /// <summary>
    /// Fine steps keep the polygon close to the true curve: the radial test samples at 97% of the
    /// radius, and Drawn throws if that point falls outside the mesh.
    /// </summary>
    static readonly VectorUtils.TessellationOptions High = new() { MaxCordDeviation = 0.05f, SamplingStepSize = 0.05f };

    /// <summary>What a renderer shows at a scene point: the texture sampled at the texture coordinate interpolated over the mesh.</summary>
    static Color Drawn(Mesh mesh, Texture2D texture, Vector2 world)
    {
        var tris = mesh.triangles;
        for (var i = 0; i < tris.Length; i += 3)
        {
            var a = mesh.vertices[tris[i]];
            var b = mesh.vertices[tris[i + 1]];
            var c = mesh.vertices[tris[i + 2]];
            // Barycentric weights: l0 belongs to a, l1 to b, and l2 is the remainder because the
            // three sum to 1. Dividing by the signed den cancels the winding, so flipped meshes
            // work too.
            var den = (b.Y - c.Y) * (a.X - c.X) + (c.X - b.X) * (a.Y - c.Y);
            var l0 = ((b.Y - c.Y) * (world.X - c.X) + (c.X - b.X) * (world.Y - c.Y)) / den;
            var l1 = ((c.Y - a.Y) * (world.X - c.X) + (a.X - c.X) * (world.Y - c.Y)) / den;
            var l2 = 1 - l0 - l1;
            // A negative weight means the point is outside this triangle. The small tolerance
            // stops rounding from losing a point on an edge shared by two triangles.
            if (l0 < -1e-5f || l1 < -1e-5f || l2 < -1e-5f) continue;
            var uv = mesh.uv[tris[i]] * l0 + mesh.uv[tris[i + 1]] * l1 + mesh.uv[tris[i + 2]] * l2;
            // Truncation picks the texel that contains the coordinate; a coordinate of exactly 1
            // would give index width, hence the clamp.
            var x = Math.Clamp((int)(uv.X * texture.width), 0, texture.width - 1);
            var y = Math.Clamp((int)(uv.Y * texture.height), 0, texture.height - 1);
            return texture.GetPixel(x, y);
        }
        throw new InvalidOperationException($"{world} is outside the mesh.");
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
        // y 1.5 is the middle of the rect's 1..2, so mirroring within the bounds leaves both
        // sample points on the same colours and one set of numbers serves both cases.
        var right = Drawn(mesh, sprite.texture, new Vector2(2.5f, 1.5f));
        Assert.Equal(0.75f, left.r, 0.02f);
        Assert.Equal(0.25f, left.b, 0.02f);
        Assert.Equal(0.25f, right.r, 0.02f);
        Assert.Equal(0.75f, right.b, 0.02f);
        // The gradient comes from the texture, so the vertex colours must stay white and add no
        // tint.
        Assert.All(mesh.colors, c => Assert.Equal(Color.white, c));
    }

    [Fact]
    public void AVerticalGradientSurvivesTheMeshFlip()
    {
        // The rect is 4 world units tall, so y 0.2 lies 5% down and y 3.8 lies 95% down; a flip
        // maps y to 4 − y and swaps the two.
        const string body = """
            <defs><linearGradient id="g" x2="0" y2="1"><stop offset="0" stop-color="#000000"/><stop offset="1" stop-color="#ffffff"/></linearGradient></defs>
            <rect fill="url(#g)" width="100" height="400"/>
            """;
        var (plain, plainSprite) = Build(body);
        var (flipped, flippedSprite) = Build(body, flipMesh: true);
        // Picture top (y 0) is black; flipped, the top lands at the bottom of the bounds.
        Assert.True(Drawn(plain, plainSprite.texture, new Vector2(0.5f, 0.2f)).r < 0.1f);
        Assert.True(Drawn(plain, plainSprite.texture, new Vector2(0.5f, 3.8f)).r > 0.9f);
        Assert.True(Drawn(flipped, flippedSprite.texture, new Vector2(0.5f, 3.8f)).r < 0.1f);
        Assert.True(Drawn(flipped, flippedSprite.texture, new Vector2(0.5f, 0.2f)).r > 0.9f);
    }

    [Fact]
    public void ARadialGradientIsBrightAtItsRimAndDarkAtItsCentre()
    {
        var (mesh, sprite) = Build("""
            <defs><radialGradient id="g"><stop offset="0" stop-color="#000000"/><stop offset="1" stop-color="#00ff00" stop-opacity="0.5"/></radialGradient></defs>
            <circle fill="url(#g)" cx="100" cy="100" r="100"/>
            """);
        var centre = Drawn(mesh, sprite.texture, new Vector2(1f, 1f));
        // The centre is (1, 1) and the radius 1, so x 1.97 is 97% of the way out: green about
        // 0.97, alpha about 1 − 0.5 · 0.97 = 0.515.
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
        // A gradient and a solid fill at resolution 16 give a texture twice that wide.
        Assert.Equal(32, sprite.texture.width);
        var mesh = new Mesh();
        VectorUtils.FillMesh(mesh, geoms, 100);
        // The middle of the second rect, x 0.2..0.3, must be pure green, with nothing bleeding in
        // from the gradient beside it in the atlas.
        Assert.Equal(new Color(0, 1, 0, 1), Drawn(mesh, sprite.texture, new Vector2(0.25f, 0.05f)));
        Assert.True(Drawn(mesh, sprite.texture, new Vector2(0.01f, 0.05f)).r > 0.9f);
    }
}
