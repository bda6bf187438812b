/*
 * Builds the picture detail screen in a headless portrait window, shows its three action rows one
 * after another, and measures each row's buttons and captions on the canvas.
 */
using Huebook.AppShell.Views;
using Huebook.Gallery;
using Huebook.Gallery.Views;
using Huebook.Platform.Hosting;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Typography;

namespace Huebook.Tests.Gallery;

/// <summary>The picture detail screen's rows of actions as built for the portrait window.</summary>
public sealed class ResetScreenViewTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("huebook-detail-").FullName;
    readonly HeadlessHost host;

    public ResetScreenViewTests() => host = new HeadlessHost(540, 960, dataFolder: folder);

    public void Dispose()
    {
        // The host goes first, as it was given the folder that is deleted next.
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void EveryActionCaptionKeepsClearOfItsPillsRimAndEveryRowFitsTheWidth()
    {
        var root = ViewKit.CanvasRoot("Root", null).sceneObject;
        var page = ResetScreenView.Build(root);
        var screen = page.GetComponent<ResetScreen>()!;
        foreach (var row in new[] { screen.ContinuePanel!, screen.SharePanel!, screen.freestylePanel! })
        {
            // Leaves just this row active, so it is measured as it is laid out alone; the frame
            // after it lets the layout follow the switch.
            foreach (var other in new[] { screen.ContinuePanel!, screen.SharePanel!, screen.freestylePanel! }) other.SetActive(other == row);
            host.Frame();
            foreach (var button in row.GetComponentsInChildren<Button>())
            {
                var pill = button.GetComponent<RectTransform>()!.GetCanvasRect();
                var label = button.sceneObject.GetComponentInChildren<Text>()!;
                // A caption 200 units wide needs a pill of at least 248, which leaves 24 on either
                // side when it is centred.
                Assert.True(label.preferredWidth + 48f <= pill.width, $"\"{label.text}\" is {label.preferredWidth} wide on a pill of {pill.width}");
                Assert.InRange(pill.xMin, 0f, 1080f);
                Assert.InRange(pill.xMax, 0f, 1080f);
            }
        }
    }
}
