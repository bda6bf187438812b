/*
 * Builds one category cell on a fresh canvas, gives it a category without an icon, and checks
 * after a frame that the initial shows and the icon doesn't. The host's temporary data folder is
 * made and deleted for each test.
 */
using Huebook.AppShell.Views;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;

namespace Huebook.Tests.Gallery;

/// <summary>A cell of the home's category strip.</summary>
public sealed class CategoryCellViewTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("huebook-strip-").FullName;
    readonly HeadlessHost host;

    public CategoryCellViewTests()
    {
        host = new HeadlessHost(540, 960, dataFolder: folder);
        _ = new SceneObject("GalleryManager").AddComponent<GalleryManager>();
    }

    public void Dispose()
    {
        // The host goes first, as it was given the folder that is deleted next.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AStripCellWithoutAnIconShowsTheCategorysInitialInItsPlace()
    {
        var cell = CategoryCellView.Build(ViewKit.CanvasRoot("Root", null).sceneObject);
        cell.SetItemData(new Category { cid = "9", category_name = "my pictures" }, 0);
        host.Frame();
        Assert.NotNull(cell.txtInitial);
        Assert.True(cell.txtInitial!.enabled && cell.txtInitial.sceneObject.activeInHierarchy);
        // The name begins with a small m, so this also checks the change to a capital.
        Assert.Equal("M", cell.txtInitial.text);
        Assert.False(cell.imgIcon!.enabled);
    }
}
