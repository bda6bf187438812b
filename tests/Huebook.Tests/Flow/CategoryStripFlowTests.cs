/*
 * Checks that choosing a category in the drawer scrolls the strip to that category's cell. Setup
 * adds six categories to the fixture's manifest and saves it before the app harness is created
 * from it. The test then boots the app, shows that the last cell is not yet a target on the strip,
 * picks it from the drawer and looks for it again.
 */
using System.Text.Json.Nodes;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;

namespace Huebook.Tests.Flow;

/// <summary>The home's category strip when it holds more categories than fit across the window.</summary>
public sealed class CategoryStripFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    public async Task InitializeAsync()
    {
        // Eight long-named numbered categories: the strip runs far past the window's width.
        var categories = (JsonArray)content.Manifest["categories"]!;
        // The flower picture joins every added category, so none of 50 to 55 is without a picture.
        // With the fixture's two basic categories this makes the eight the test waits for.
        var flower = ((JsonArray)content.Manifest["pictures"]!).OfType<JsonObject>().First(p => (string?)p["id"] == "101");
        for (var i = 0; i < 6; i++)
        {
            var cid = (50 + i).ToString(System.Globalization.CultureInfo.InvariantCulture);
            categories.Add(new JsonObject
            {
                ["cid"] = cid, ["kind"] = "basic", ["category_name"] = $"Harbours at dusk {i}",
                ["category_description"] = "Boats.", ["icon"] = "icons/basic.png",
            });
            ((JsonArray)flower["cids"]!).Add(cid);
        }
        content.Save();
        app = await AppHarness.CreateAsync(content);
    }

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    /// <summary>
    /// Captures the targets afresh on each read, which lets a RunUntil condition see the screen
    /// change.
    /// </summary>
    HashSet<string> TargetNames => [.. StateTarget.Capture(app.Host.Engine).Select(t => t.Name)];

    [Fact]
    public void ACategoryChosenFarAlongTheStripIsScrolledIntoView()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        Assert.True(app.Host.RunUntil(() => GalleryManager.Instance.categoriesBasic.Count == 8, 30));
        app.Host.RunFor(0.5);
        app.TapOn("button:tab-categories");
        Assert.True(app.Host.RunUntil(() => TargetNames.Contains("category:1"), 5), "the strip did not show its first category");
        // Without this check the last assertion could pass on a strip that had never scrolled.
        Assert.DoesNotContain("category:55", TargetNames);

        // Chosen from the drawer, the last category's cell comes into view on the strip.
        app.TapOn("button:menu");
        Assert.True(app.Host.RunUntil(() => TargetNames.Contains("drawer:55"), 5), "the drawer did not list the last category");
        app.TapOn("drawer:55");
        Assert.True(app.Host.RunUntil(() => GalleryManager.Instance.currentCategory == "55", 5));
        app.Host.RunFor(1);
        Assert.Contains("category:55", TargetNames);
    }
}
