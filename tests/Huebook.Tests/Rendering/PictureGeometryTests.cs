using Huebook.Colouring.Progress;
using Huebook.Platform.Graphics;
using Huebook.Platform.Vector;
using Huebook.Rendering;

namespace Huebook.Tests.Rendering;

/// <summary>A picture's kept triangles numbered for a saved order must name the regions the colouring view numbers.</summary>
public sealed class PictureGeometryTests
{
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
        var expected = ShapeNumbering.Number(PictureLayout.Import(svg).scene.root.children[0], progress, freestyle)
            .Select(r => r.shape.fill is SolidFill f ? f.color.WithAlpha(f.color.a * f.opacity) : Color.white).ToList();
        var actual = geometry!.Numbered(progress?.randomizedOrderList, freestyle)
            .Select(i => geometry.pieces.Skip(geometry.regions[i].firstPiece).Take(geometry.regions[i].pieceCount).First(p => p.fill).color).ToList();
        Assert.Equal(expected, actual);
    }
}
