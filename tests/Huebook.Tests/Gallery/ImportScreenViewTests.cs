/*
 * Builds the chooser in a headless window, activates it, and measures after one frame how far the
 * two stepper buttons stand from the choice between them.
 */
using Huebook.AppShell.Views;
using Huebook.Gallery.Views;
using Huebook.Platform.Graphics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;

namespace Huebook.Tests.Gallery;

/// <summary>The chooser of "New from file…" as built for portrait and wide windows.</summary>
public sealed class ImportScreenViewTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 800)]
    public void TheColourSteppersFlankTheChoiceTheyChange(int width, int height)
    {
        var folder = Directory.CreateTempSubdirectory("huebook-chooser-").FullName;
        try
        {
            // Declared inside the try block, the host is disposed before finally deletes its
            // folder, even when an assertion fails.
            using var host = new HeadlessHost(width, height, dataFolder: folder);
            var page = ImportScreenView.Build(ViewKit.CanvasRoot("Root", null).sceneObject);
            page.SetActive(true);
            host.Frame();
            var foot = page.GetComponentsInChildren<RectTransform>(includeInactive: true).First(r => r.sceneObject.name == "Foot").sceneObject;
            Rect Of(string name) => foot.Find(name)!.GetComponent<RectTransform>()!.GetCanvasRect();
            var choice = Of("Choice");
            var fewer = Of("Fewer");
            var more = Of("More");
            // The lower bound rules out an overlap or a button on the wrong side; the upper one
            // keeps it within 120 units.
            Assert.InRange(choice.xMin - fewer.xMax, 0f, 120f);
            Assert.InRange(more.xMin - choice.xMax, 0f, 120f);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
