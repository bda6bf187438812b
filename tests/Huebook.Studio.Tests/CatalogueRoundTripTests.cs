using System.Collections.Concurrent;
using Huebook.Platform.Vector;

namespace Huebook.Studio.Tests;

/// <summary>What the studio writes opens through the app's importer with the regions the studio says it made.</summary>
public sealed class CatalogueRoundTripTests
{
    static FreshCatalogue Fresh => FreshCatalogue.Shared;

    /// <summary>The regions a numbered opening gives a colour: the shapes of the colour layer, depth first, that get one.</summary>
    internal static int AppRegionCount(string svg, string fileName)
    {
        var root = PictureLayout.Import(svg).scene.root;
        var layer = root.children[PictureLayout.LayerIndices(PictureLayout.IsSpecial(fileName), freestyle: false).colours];

        static int Count(SceneNode node) =>
            node.shapes.Count(s => PictureLayout.NumberedColourOf(s) is not null) + node.children.Sum(Count);
        return Count(layer);
    }

    [Fact]
    public void EveryCataloguePictureOpensWithTheRegionCountTheBuildReports()
    {
        var built = Fresh.Pictures;
        var committed = Repository.CataloguePictures().Select(Path.GetFileName).ToHashSet(StringComparer.Ordinal);
        // Every bundled picture is one the build makes, so the build's counts cover the whole catalogue.
        Assert.Equal(committed.Order(StringComparer.Ordinal),
            built.Select(p => Path.GetFileName(p.Picture.SvgPath)).Order(StringComparer.Ordinal));
        var wrong = new ConcurrentBag<string>();
        Parallel.ForEach(built, files =>
        {
            var name = Path.GetFileName(files.Picture.SvgPath);
            var bundled = File.ReadAllText(Path.Combine(Repository.Catalogue, files.Picture.SvgPath));
            var app = AppRegionCount(bundled, name);
            if (app != files.Regions) wrong.Add($"{name}: the build reports {files.Regions} regions, the app builds {app}");
        });
        Assert.True(wrong.IsEmpty, string.Join("\n", wrong.Order(StringComparer.Ordinal)));
    }
}
