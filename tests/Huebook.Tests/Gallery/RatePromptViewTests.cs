/*
 * Builds the rate prompt in a headless portrait window, activates it, and after one frame compares
 * the canvas rectangles of the card and its two buttons.
 */
using Huebook.AppShell.Views;
using Huebook.Gallery.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;

namespace Huebook.Tests.Gallery;

/// <summary>The rate prompt's card as built for the portrait window.</summary>
public sealed class RatePromptViewTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("huebook-rate-").FullName;
    readonly HeadlessHost host;

    public RatePromptViewTests() => host = new HeadlessHost(540, 960, dataFolder: folder);

    public void Dispose()
    {
        // The host goes first, as it was given the folder that is deleted next.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void NotNowKeepsAMarginToTheCardsEdgeAndAGapUnderRateNow()
    {
        var prompt = RatePromptView.Build(ViewKit.CanvasRoot("Home", null).sceneObject);
        prompt.SetActive(true);
        host.Frame();
        var card = prompt.Find("Card")!;
        Rect Of(SceneObject o) => o.GetComponent<RectTransform>()!.GetCanvasRect();
        var face = Of(card);
        var yes = Of(card.Find("Yes")!);
        var no = Of(card.Find("No")!);
        // Y grows upwards and yMin is a bottom edge: this measures from the card's bottom to the
        // button, the next line from the button's top to the one above.
        Assert.True(no.yMin - face.yMin >= 48f, $"\"Not now\" sits {no.yMin - face.yMin} units from the card's bottom");
        Assert.True(yes.yMin - no.yMax >= 24f, $"\"Not now\" sits {yes.yMin - no.yMax} units under \"Rate now\"");
    }
}
