using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Input;

namespace Huebook.Tests.Flow;

/// <summary>The home's search against the catalogue server: words of descriptions and category names, across every mode.</summary>
public sealed class SearchFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    public async Task InitializeAsync() => app = await AppHarness.CreateAsync(content);

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    static GalleryManager Store => GalleryManager.Instance;

    static SearchPanel Search => GalleryProbe.Home.search!;

    /// <summary>The results in view, by picture.</summary>
    static List<string> Found => [.. GalleryProbe.Cells(Search.list).Select(c => c.currentWallpaper!.filename)];

    List<StateTarget> Targets => StateTarget.Capture(app.Host.Engine);

    void Tap(string name) => app.TapOn(name);

    void ReachHome()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count == 5 && Store.categoryBasicArts.Count == 2
            && Store.categoryFreestyleArts.Count == 1 && Store.categoryStoryArts.Count == 1 && Store.dailyArts.Count == 2));
        app.Host.RunFor(0.5); // the fader lets taps through once it is transparent
    }

    [Theory]
    [InlineData("kite", new[] { "kite.svg" })] // a word of a description
    [InlineData("KITE picture", new[] { "kite.svg" })] // every word, in any case
    [InlineData("shapes", new[] { "leaf.svg", "wave.svg", "star.svg" })] // a category's name
    [InlineData("lake", new[] { "lake_1.svg", "lake_2.svg" })] // a story series
    [InlineData("free", new[] { "free_a.svg", "free_b.svg" })] // freestyle pictures
    [InlineData("daily_b", new[] { "daily_b.svg" })] // a daily picture
    [InlineData("zebra", new string[0])]
    public void TypingFiltersEveryPictureOfTheCatalogue(string query, string[] expected)
    {
        ReachHome();
        Tap("button:search");
        Assert.True(Search.IsOpen);
        Assert.Empty(Found);
        Assert.Equal("", app.State.Search);
        app.Host.Type(query);
        Assert.True(app.Host.RunUntil(() => Found.SequenceEqual(expected), 3), $"\"{query}\" found [{string.Join(", ", Found)}]");
        Assert.Equal(query, app.State.Search);
        Assert.Equal(expected.Length == 0, Search.emptyNotice!.activeInHierarchy);
    }

    [Fact]
    public void AResultOpensInItsOwnModeAndBackspaceAndEscapeWork()
    {
        ReachHome();
        Tap("button:search");
        app.Host.Type("lakx");
        app.Host.Key(KeyCode.Backspace);
        app.Host.Type("e");
        Assert.Equal("lake", Search.Query);
        Assert.True(app.Host.RunUntil(() => Found.Count == 2 && GalleryProbe.Cells(Search.list).All(c => !c.IsLoading), 5));
        var cells = GalleryProbe.Cells(Search.list).ToDictionary(c => c.currentWallpaper!.filename, c => c.IsLocked);
        Assert.Equal(new Dictionary<string, bool> { ["lake_1.svg"] = false, ["lake_2.svg"] = true }, cells);

        // A locked story picture leads to its series, where the offer is.
        Tap("cell:lake_2.svg");
        Assert.False(Search.IsOpen);
        Assert.Equal(GalleryScreen.Tab.Stories, GalleryProbe.Home.CurrentTab);
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Home.StoryScreen!.GetComponent<StoryScreen>()!.ShownCategory?.cid == "30", 2));

        // Escape closes the search and leaves the home as it was.
        Tap("button:search");
        app.Host.Type("kite");
        app.Host.Key(KeyCode.Escape);
        Assert.False(Search.IsOpen);
        Assert.Null(app.State.Search);
        Assert.DoesNotContain("button:popup-quit", Targets.Select(t => t.Name));

        // A freestyle picture opens in freestyle.
        Tap("button:search");
        Assert.Equal("", Search.Query); // opened afresh
        app.Host.Type("free_a");
        Assert.True(app.Host.RunUntil(() => Found.SequenceEqual(["free_a.svg"]) && GalleryProbe.Cells(Search.list).All(c => !c.IsLoading), 5));
        Tap("cell:free_a.svg");
        Assert.True(app.RunUntilPart(SceneNames.COLORING), "the freestyle picture did not open");
        Assert.Equal(GalleryManager.eState.Freestyle, Store.CurrentState);
        Assert.Equal("free_a.svg", Store.CurrentSVG!.filename);
    }
}
