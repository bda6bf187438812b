using System.Text.Json;
using Huebook.AppShell.Views;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;

namespace Huebook.Desktop.Tests;

/// <summary>
/// The house promotions in the window at phone size: the banner under the colouring view with the palette and tools
/// above it, the hint shop, the rewarded showcase counting down, and an interstitial card (from the second run on,
/// leaving the splash offers one).
/// </summary>
public sealed class PromotionScreenshotTests : IDisposable
{
    const int Width = 540;
    const int Height = 960;
    const string OpenCat = "wait-scene Main 30\nwait 1\ntap-on cell:cat_01.svg\nwait-scene Coloring 30\nwait 3\n";

    // The first test walks through three screens in one run, which takes longer than most on a busy machine.
    readonly AppProcess app = new() { Window = $"{Width}x{Height}", TimeOut = TimeSpan.FromSeconds(90) };

    public void Dispose() => app.Dispose();

    static void RequireCatalogue() =>
        Skip.IfNot(File.Exists(Path.Combine(AppContext.BaseDirectory, "catalogue", "manifest.json")), "No bundled catalogue: no promotions to show.");

    /// <summary>One run of the app: steps, then a screenshot and a state report under each name.</summary>
    List<(Texture2D Image, JsonElement State)> Run(params string[] stepsAndNames)
    {
        var script = new System.Text.StringBuilder();
        for (var i = 0; i < stepsAndNames.Length; i += 2)
            script.Append(stepsAndNames[i]).Append(System.Globalization.CultureInfo.InvariantCulture, $"screenshot {app.PathOf($"shots/{stepsAndNames[i + 1]}.png")}\nstate {app.PathOf($"shots/{stepsAndNames[i + 1]}.json")}\n");
        var result = app.Run(script + "quit\n");
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        var shots = new List<(Texture2D, JsonElement)>();
        for (var i = 1; i < stepsAndNames.Length; i += 2)
        {
            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(app.PathOf($"shots/{stepsAndNames[i]}.png"))));
            Assert.Equal((Width, Height), (image.width, image.height));
            using var json = JsonDocument.Parse(File.ReadAllText(app.PathOf($"shots/{stepsAndNames[i]}.json")));
            shots.Add((image, json.RootElement.Clone()));
        }
        return shots;
    }

    static Color At(Texture2D t, float x, float y) => t.GetPixel((int)(x / 1080f * t.width), (int)(y / 1920f * t.height));

    static bool Near(Color a, Color b, float tolerance = 0.08f) =>
        MathF.Abs(a.r - b.r) < tolerance && MathF.Abs(a.g - b.g) < tolerance && MathF.Abs(a.b - b.b) < tolerance;

    static string[] Adverts(JsonElement state) =>
        [.. state.GetProperty("Adverts").EnumerateArray().Select(a => a.GetProperty("Kind").GetString()!)];

    static string[] Targets(JsonElement state) =>
        [.. state.GetProperty("targets").EnumerateArray().Select(t => t.GetProperty("name").GetString()!)];

    [SkippableFact]
    public void TheBannerLiesUnderThePaletteAndTheShopAndShowcaseOpenOverIt()
    {
        Display.Require();
        RequireCatalogue();
        // One run: from the second on, leaving the splash would show a card first.
        var shots = Run(OpenCat, "banner", "tap-on button:shop\nwait 0.5\n", "hint-shop", "tap-on button:watch-video\nwait 2\n", "rewarded");
        var (banner, state) = shots[0];
        Assert.Equal(["banner"], Adverts(state));
        Assert.True(Near(At(banner, 540, 1900), Theme.AccentSoft), $"banner strip {At(banner, 540, 1900)}");
        // The palette bar and the hint button rose by the banner's height.
        Assert.True(Near(At(banner, 1076, 1650), Color.white), $"palette bar above the banner {At(banner, 1076, 1650)}");
        Assert.True(Near(At(banner, 940, 1440), Theme.Accent, 0.1f), $"hint button above the bar {At(banner, 940, 1440)}");
        Assert.Contains("button:shop", Targets(state));

        var (shop, shopState) = shots[1];
        Assert.Contains("button:watch-video", Targets(shopState));
        Assert.Contains("button:close-shop", Targets(shopState));
        Assert.True(Near(At(shop, 540, 1250), Color.white), $"shop panel {At(shop, 540, 1250)}");

        var (showcase, showcaseState) = shots[2];
        Assert.Equal(["banner", "rewarded"], Adverts(showcaseState));
        Assert.Equal(["button:skip"], Targets(showcaseState));
        var countdown = showcaseState.GetProperty("Adverts")[1].GetProperty("Countdown").GetInt32();
        Assert.InRange(countdown, 1, 4);
        Assert.True(Near(At(showcase, 1005, 225), Theme.Accent, 0.1f), $"countdown disc {At(showcase, 1005, 225)}");
    }

    [SkippableFact]
    public void FromTheSecondRunLeavingTheSplashShowsACardWhoseCloseWaits()
    {
        Display.Require();
        RequireCatalogue();
        // The first run only sets the day the galleries were first shown.
        Assert.Equal(0, app.Run("wait-scene Main 30\nwait 1\nquit\n").ExitCode);
        var shots = Run("wait-scene Main 30\nwait 1.5\n", "interstitial", "wait 3\n", "interstitial-closable");
        var (card, state) = shots[0];
        Assert.Equal(["interstitial"], Adverts(state));
        Assert.Equal(["button:colour-it"], Targets(state)); // the close button waits three seconds
        Assert.True(Near(At(card, 540, 1540), Theme.Accent, 0.1f), $"Colour it {At(card, 540, 1540)}");

        Assert.Contains("button:close-ad", Targets(shots[1].State));
    }
}
