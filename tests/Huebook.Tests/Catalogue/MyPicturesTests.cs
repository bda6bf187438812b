/*
 * Each test works in a temporary data folder and treats a new MyPictures instance as a new run of
 * the app. Add and Remove change the list in memory and queue the writes; Load reads the index
 * file back and filters it. WithLocal then merges the user's category into the server's list.
 */
using Huebook.Catalogue;
using Huebook.Platform.Storage;

namespace Huebook.Tests.Catalogue;

/// <summary>The list of the user's own pictures in the data folder: kept across runs, and never lost to a bad file.</summary>
public sealed class MyPicturesTests : IDisposable
{
    /// <summary>
    /// DataFolder writes into this folder while it exists, so tests can check the results directly
    /// through its Path.
    /// </summary>
    readonly TempDataFolder folder = new();

    public void Dispose() => folder.Dispose();

    static HDWallpaper Mine(string filename) => new() { id = filename, wallpaper_image = filename, cid = MyPictures.CategoryId };

    [Fact]
    public void AddedPicturesAreReadBackNewestFirstAndRemovedWithTheirText()
    {
        var first = new MyPictures();
        DataFolder.WriteAllText("my-rose.svg", "<svg/>");
        DataFolder.WriteAllText("my-fox.svg", "<svg/>");
        first.Add(Mine("my-rose.svg"));
        first.Add(Mine("my-fox.svg"));
        // Writes are queued, so without the flush the second instance could load before the index
        // is on disk.
        WriteBehind.Flush();

        var again = new MyPictures();
        again.Load();
        Assert.Equal(["my-fox.svg", "my-rose.svg"], again.pictures.Select(p => p.filename));
        Assert.Equal("2", again.category.total_wallpaper);
        // Index 1 is my-rose.svg, as the newest picture stands first. The flush after it carries
        // out the deletion of its file.
        Assert.True(again.Remove(again.pictures[1]));
        WriteBehind.Flush();
        Assert.False(File.Exists(Path.Combine(folder.Path, "my-rose.svg")));
        Assert.True(File.Exists(Path.Combine(folder.Path, "my-fox.svg")));
    }

    /// <summary>
    /// The bad index is kept under a name that starts with ".corrupt-" after its own, and the list
    /// starts empty. Pictures that no list mentions any more are not deleted.
    /// </summary>
    [Fact]
    public void AnUnreadableListIsKeptAsideAndThePicturesFilesStay()
    {
        File.WriteAllText(Path.Combine(folder.Path, MyPictures.IndexFile), "{ not json");
        File.WriteAllText(Path.Combine(folder.Path, "my-rose.svg"), "<svg/>");
        var mine = new MyPictures();
        mine.Load();
        Assert.Empty(mine.pictures);
        Assert.Contains(folder.Files(), f => f.StartsWith(MyPictures.IndexFile + ".corrupt-", StringComparison.Ordinal));
        Assert.Contains("my-rose.svg", folder.Files());
        Assert.NotEmpty(folder.LinesAbout("kept as"));
    }

    /// <summary>
    /// Of four entries one stays. The others name an app file, belong to category 1 or carry a
    /// path, and each costs one log line.
    /// </summary>
    [Fact]
    public void EntriesThatAreNotOursOrNameAnAppFileAreLeftOut()
    {
        var list = new LatestResponse([Mine("my-rose.svg"), Mine("preferences.json"), new HDWallpaper { wallpaper_image = "garden_01.svg", cid = "1" }, Mine("../x.svg")]);
        File.WriteAllText(Path.Combine(folder.Path, MyPictures.IndexFile), CatalogueJson.WritePictures(list));
        var mine = new MyPictures();
        mine.Load();
        Assert.Equal(["my-rose.svg"], mine.pictures.Select(p => p.filename));
        Assert.Equal(3, folder.LinesAbout("left out").Length);
    }

    [Fact]
    public void TheCategoryShowsOnlyWhileItHoldsPictures()
    {
        var mine = new MyPictures();
        var server = new List<Category> { new() { cid = "1" } };
        Assert.Equal(["1"], mine.WithLocal(server).Select(c => c.cid));
        mine.Add(Mine("my-rose.svg"));
        Assert.Equal(["1", MyPictures.CategoryId], mine.WithLocal(server).Select(c => c.cid));
        // Feeding the result back in must not add the category twice.
        Assert.Equal(["1", MyPictures.CategoryId], mine.WithLocal(mine.WithLocal(server)).Select(c => c.cid));
    }
}
