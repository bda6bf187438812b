/*
 * Plays one path through the app with the advertising left to run by itself: a locked picture in a
 * series is tapped, the offer to watch is accepted, and the showcase runs to its end.
 * InitializeAsync puts a promotion in the catalogue before the app is created from it, which gives
 * the showcase something to present. No reward is simulated, so the unlock can only come from the
 * showcase finishing.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Storage;
using Huebook.Platform.UI.Typography;
using Huebook.Services;
using Huebook.Services.Advertising;

namespace Huebook.Tests.Flow;

/// <summary>A story picture unlocked by the house network's own showcase, watched to its end.</summary>
public sealed class StoryShowcaseFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    public async Task InitializeAsync()
    {
        // The promotion has to be in the manifest and saved before the harness is created; the
        // test later waits for a rewarded showcase to be ready.
        content.Manifest["promotions"] = new JsonArray(new JsonObject
        {
            ["id"] = "1", ["kind"] = "picture", ["picture"] = "103", ["title"] = "Waves", ["text"] = "Waves to colour.",
            ["image"] = "previews/wave.png",
        });
        content.Save();
        app = await AppHarness.CreateAsync(content);
    }

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    static StoryScreen Stories => GalleryProbe.Home.StoryScreen!.GetComponent<StoryScreen>()!;

    void Tap(string name) => app.TapOn(name);

    [Fact]
    public void AShowcaseWatchedToItsEndUnlocksThePictureAndSaysWhatItUnlocks()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        Assert.True(app.Host.RunUntil(() => GalleryManager.Instance.categoriesStory.Count == 1 && AdManager.Instance.IsRewardedready()),
            "no series or no showcase loaded");
        app.Host.RunFor(0.5);
        Tap("button:tab-stories");
        Tap("story:30");
        // The Count check matters: All is true for an empty list, so without it the wait would end
        // before a cell exists.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Cells(Stories.artworkList) is { Count: > 0 } cells && cells.All(c => !c.IsLoading), 5),
            "the series' pictures did not show");
        Tap("cell:lake_2.svg");
        Tap("button:watch-video");

        // Looked up with no frames run in between, so the showcase must already exist when the tap
        // returns.
        var showcase = app.Host.Engine.FindObjectOfType<RewardedShowcase>();
        Assert.NotNull(showcase);
        var words = showcase!.sceneObject.GetComponentsInChildren<Text>().Select(t => t.text).ToList();
        Assert.Contains("Your picture unlocks in a moment", words);
        Assert.DoesNotContain(words, w => w.Contains("hint", StringComparison.OrdinalIgnoreCase));

        // Half a second beyond the showcase's own length leaves room for the reward to be handled.
        app.Host.RunFor(RewardedShowcase.Seconds + 0.5);
        // The key joins the series id and the picture id: series 30, picture 302, which is
        // lake_2.svg.
        Assert.Equal(1, PlayerPrefs.GetInt("30_302"));
        Assert.False(Stories.OfferShown);
    }
}
