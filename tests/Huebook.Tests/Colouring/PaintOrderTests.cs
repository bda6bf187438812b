using System.Numerics;
using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector;
using Huebook.Rendering;

namespace Huebook.Tests.Colouring;

/// <summary>Shapes are drawn and numbered in document order, also where a shape follows a group in the same parent.</summary>
public sealed class PaintOrderTests : IDisposable
{
    readonly ColouringHost app = new();

    public void Dispose() => app.Dispose();

    /// <summary>A unit whose red square sits in a group and whose blue square follows that group, overlapping it.</summary>
    const string Mixed = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512">
        <g id="colours">
          <g>
            <g><rect x="56" y="56" width="200" height="200" fill="#CC3333"/><rect x="100" y="100" width="10" height="4" fill="#FF00FF"/></g>
            <rect x="156" y="156" width="200" height="200" fill="#3366CC"/><rect x="300" y="300" width="10" height="4" fill="#FF00FF"/>
          </g>
        </g>
        </svg>
        """;

    [Fact]
    public void AShapeAfterAGroupIsDrawnOverItAndNumberedAfterIt()
    {
        File.WriteAllBytes(Path.Combine(app.DataFolder, "mixed.svg.hue"), ProgressFile.Encode(new PlayerArtworkData { coloredShapes = [0, 1] }));
        app.Open("mixed.svg", Mixed);
        var e = app.Engine;
        var screen = app.Host.CaptureScreen()!;
        var p = app.ScreenOf(new Vector2(-2.56f + 206 / 100f, 2.56f - 206 / 100f));
        var overlap = screen.GetPixel((int)p.X, screen.height - 1 - (int)p.Y);
        Assert.True(overlap.b > 0.6f && overlap.r < 0.4f, $"the overlap shows {overlap}, not the later blue square");

        // Thumbnails and exports find a progress file's shapes by these ids.
        var regions = ShapeNumbering.Number(PictureLayout.Import(Mixed).scene.root.children[0], null, freestyle: false);
        // The view's palette holds each colour's shade, a hair off the picture's own.
        var viewed = e.scObjects.OrderBy(s => s.shapeID).Select(s => e.colorsList[s.colorID]).ToList();
        Assert.Equal(regions.Count, viewed.Count);
        for (var i = 0; i < viewed.Count; i++)
        {
            var c = PictureLayout.NumberedColourOf(regions[i].shape)!.Value;
            Assert.True(MathF.Abs(c.r - viewed[i].r) + MathF.Abs(c.g - viewed[i].g) + MathF.Abs(c.b - viewed[i].b) < 0.03f, $"shape {i}: {c} numbered, {viewed[i]} viewed");
        }
        Assert.Equal(Color.FromBytes(0xCC, 0x33, 0x33, 255), PictureLayout.NumberedColourOf(regions[0].shape));
    }

    [Fact]
    public void AShapeRunIsNumberedWithTheTransformOfItsGroup()
    {
        var layer = PictureLayout.Import("""
            <svg xmlns="http://www.w3.org/2000/svg"><g id="colours"><g transform="translate(10 0)">
            <g><rect width="5" height="5" fill="#CC3333"/></g><rect width="5" height="5" fill="#3366CC"/></g></g></svg>
            """).scene.root.children[0];
        var regions = ShapeNumbering.Number(layer, null, freestyle: false);
        Assert.Equal([Matrix2D.identity, Matrix2D.Translate(new Vector2(10, 0))], regions.Select(r => r.transform));
    }

    /// <summary>
    /// Progress files name shapes by id, so every bundled picture must number its shapes as before shapes after a
    /// group got runs of their own: a node's own shapes (runs included) ahead of its groups.
    /// </summary>
    [Fact]
    public void BundledPicturesKeepTheirShapeIds()
    {
        var folder = Path.Combine(Checkout(), "catalogue", "pictures");
        var files = Directory.GetFiles(folder, "*.svg");
        Assert.True(files.Length > 10);
        foreach (var file in files)
        {
            var root = PictureLayout.Import(File.ReadAllText(file)).scene.root;
            var special = PictureLayout.IsSpecial(Path.GetFileName(file));
            foreach (var freestyle in new[] { false, true })
            {
                var layer = root.children[PictureLayout.LayerIndices(special, freestyle).colours];
                var now = ShapeNumbering.Number(layer, null, freestyle).Select(r => (r.shape, r.transform));
                var before = OwnShapesFirst(layer).Where(x => PictureLayout.Classify(x.shape, freestyle) is PictureShapeKind.Solid or PictureShapeKind.Gradient);
                Assert.True(before.SequenceEqual(now), $"{Path.GetFileName(file)} numbers its shapes differently");
            }
            Assert.False(HasRun(root), $"{Path.GetFileName(file)} has a shape after a group");
        }
    }

    static IEnumerable<(Shape shape, Matrix2D transform)> OwnShapesFirst(SceneNode node)
    {
        var own = node.shapes.Concat(node.children.Where(c => c.isShapeRun).SelectMany(c => c.shapes));
        return own.Select(s => (s, node.transform)).Concat(node.children.Where(c => !c.isShapeRun).SelectMany(OwnShapesFirst));
    }

    static bool HasRun(SceneNode node) => node.children.Any(c => c.isShapeRun || HasRun(c));

    static string Checkout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the checkout.");
    }
}
