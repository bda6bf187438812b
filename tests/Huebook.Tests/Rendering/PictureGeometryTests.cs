/*
 * Compares PictureGeometry, which keeps a picture as triangles, with the object route that the
 * colouring view uses. One theory checks that both number the regions alike under a saved order.
 * The other paints a thumbnail from the triangles, builds the same half-coloured picture as scene
 * objects, photographs it and compares the pixels. Both read real pictures from the checkout's
 * catalogue.
 */
using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.Vector;
using Huebook.Rendering;

namespace Huebook.Tests.Rendering;

/// <summary>A picture's kept triangles numbered for a saved order must name the regions the colouring view numbers.</summary>
public sealed class PictureGeometryTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries to the first one holding Huebook.sln, so the
    /// pictures come from the source tree and need no copy in the output.
    /// </summary>
    static string Checkout()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) return dir.FullName;
        throw new InvalidOperationException("The tests run outside the checkout.");
    }

    public static TheoryData<string, bool, int[]?> Cases() => new()
    {
        { "cat_01.svg", false, null },
        { "cat_01.svg", false, [2, 0, 1, 3, 4, 5, 6, 7, 8, 9] },
        { "cat_01.svg", false, [0, 1] }, // not an order of every child: ignored
        { "cat_01.svg", true, [2, 0, 1, 3, 4, 5, 6, 7, 8, 9] }, // freestyle keeps the document's order
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RegionsAreNumberedAsTheColouringViewNumbersThem(string picture, bool freestyle, int[]? order)
    {
        var svg = File.ReadAllText(Path.Combine(Checkout(), "catalogue", "pictures", picture));
        var geometry = PictureGeometry.Build(svg, out var problem);
        Assert.Null(problem);
        var progress = order is null ? null : new PlayerArtworkData { randomizedOrderList = [.. order] };
        // Regions are compared by colour in numbered order. A solid fill's alpha is multiplied by
        // its opacity, and any other fill stands as white, so the kept triangles must carry the
        // same values.
        var expected = ShapeNumbering.Number(PictureLayout.Import(svg).scene.root.children[0], progress, freestyle)
            .Select(r => r.shape.fill is SolidFill f ? f.color.WithAlpha(f.color.a * f.opacity) : Color.white).ToList();
        // Each number is an index into regions, and a region owns a run of pieceCount pieces from
        // firstPiece. First throws when a run has no fill piece, which fails the test.
        var actual = geometry!.Numbered(progress?.randomizedOrderList, freestyle)
            .Select(i => geometry.pieces.Skip(geometry.regions[i].firstPiece).Take(geometry.regions[i].pieceCount).First(p => p.fill).color).ToList();
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("cat_01.svg")]
    [InlineData("garden_04.svg")]
    public void PaintingTheKeptTrianglesLooksLikeThePhotographOfTheObjects(string picture)
    {
        var svg = File.ReadAllText(Path.Combine(Checkout(), "catalogue", "pictures", picture));
        // Leaves out ids 1, 4, 7 and so on, so both routes must handle coloured and uncoloured
        // regions side by side.
        var progress = new PlayerArtworkData { coloredShapes = [.. Enumerable.Range(0, 200).Where(i => i % 3 != 1)] };
        var painted = ThumbnailRaster.Paint(PictureGeometry.Build(svg, out _)!, progress, false, 256)!;

        // The object path: every region its own mesh, photographed by the off-screen camera on the software rasteriser.
        using var engine = new Engine(new ManualClock());
        engine.MakeCurrent();
        GraphicsContext.Of(engine).backend = new SoftwareRasterizer();
        var owner = new SceneObject("store");
        var camera = OffscreenCapture.MakeCamera(owner, "camera", 256, Color.white);
        var holder = new SceneObject("holder", owner) { localPosition = OffscreenCapture.ThumbnailSlot };
        var root = PictureLayout.Import(svg).scene.root;
        var plan = new PicturePlan(holder, new Material(ShaderKind.Solid), new Material(ShaderKind.Gradient));
        plan.AddLines(root.children[1], 1.5f);
        var id = 0;
        foreach (var region in ShapeNumbering.Number(root.children[0], progress, false))
        {
            // The id must advance for every region, coloured or not, to stay in step with
            // coloredShapes. The white fill has to be set before AddShape receives the shape.
            if (!progress.coloredShapes.Contains(id++)) region.shape.fill = new SolidFill { color = Color.white, mode = region.shape.fill!.mode };
            plan.AddShape(region.shape, region.transform, false);
        }
        plan.Attach();
        engine.RunFrame();
        var photographed = OffscreenCapture.Capture(camera, holder)!.Pixels;

        // Pixels take four bytes and the fourth is skipped, so three quarters of the length is the
        // number of channels compared. The mean difference may reach 0.01, about 2.5 steps out of
        // 255; a few differing edge pixels pass, a wrongly coloured large region does not.
        double sum = 0;
        for (var i = 0; i < painted.Length; i += 4)
            for (var c = 0; c < 3; c++) sum += Math.Abs(painted[i + c] - photographed[i + c]) / 255.0;
        Assert.InRange(sum / (painted.Length * 0.75), 0, 0.01);
    }
}
