/*
 * Takes the server away from a picture that must be downloaded, and checks that the colouring
 * screen explains the wait, retries while open, stops once left, and loads when the server is
 * back. Retries are counted from error lines in the app's log, so the test compares counts before
 * and after a stretch of running time.
 */
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.ColouringScreen;
using Huebook.Gallery;
using Huebook.Platform.Input;
using Huebook.Platform.Scenes;

namespace Huebook.Tests.Flow;

/// <summary>A picture whose download fails: the app keeps trying, tells the user, lets them leave, and opens it once the server answers.</summary>
public sealed class PictureDownloadFlowTests : IAsyncLifetime
{
    readonly CatalogueFixture content = new();
    AppHarness app = null!;

    public async Task InitializeAsync() => app = await AppHarness.CreateAsync(content);

    public async Task DisposeAsync()
    {
        await app.DisposeAsync();
        content.Dispose();
    }

    static SVGManager Engine => SVGManager.Instance;
    static ColoringScreen Screen => SceneQueries.FindObjectOfType<ColoringScreen>(includeInactive: true)!;

    /// <summary>
    /// Counts failures for flower.svg alone, which must therefore be the picture that
    /// OpenFirstLatest opens.
    /// </summary>
    int FailedDownloads() => app.Log.Lines.Count(l => l.Message.Contains("flower.svg / error -", StringComparison.Ordinal));

    void OpenFirstLatest()
    {
        app.Host.Click(UiProbe.CentreInPixels(GalleryProbe.Button(GalleryProbe.Latest[0])));
        Assert.True(app.RunUntilPart(SceneNames.COLORING), "the picture did not open");
    }

    [Fact]
    public async Task PictureThatCannotBeDownloadedSaysSoAndOpensOnceTheServerAnswers()
    {
        app.Boot();
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "the app did not reach Main");
        // Waits until no thumbnail is loading or queued, so that none needs the server once it
        // stops.
        Assert.True(app.Host.RunUntil(() => GalleryProbe.Latest.Count > 0 && GalleryProbe.Latest.All(c => !c.IsLoading) && GalleryManager.Instance.orderToLoad.Count == 0));
        // The thumbnails kept the picture's text; without it, opening the picture needs the server.
        await app.StopServerAsync();
        File.Delete(Path.Combine(app.DataFolder, "flower.svg"));
        app.Host.RunFor(0.5);

        OpenFirstLatest();
        Assert.True(app.Host.RunUntil(() => Screen.LoadingLabel == SVGManager.WaitingForConnectionText), "the overlay does not say why it waits");
        Assert.True(FailedDownloads() >= 1);
        Assert.False(Screen.IsOverlayRemoved);
        // It keeps trying while the picture is open.
        var failed = FailedDownloads();
        // Compares with the count just taken, so a failure from the first attempt cannot satisfy
        // it.
        Assert.True(app.Host.RunUntil(() => FailedDownloads() > failed), "the download was not tried again");

        app.Host.Key(KeyCode.Escape);
        Assert.True(app.RunUntilPart(SceneNames.MAIN), "back did not leave the waiting picture");
        failed = FailedDownloads();
        // Three retry intervals without a new failure show that leaving the picture ended its
        // retries.
        app.Host.RunFor(3 * SVGManager.RetrySeconds);
        Assert.Equal(failed, FailedDownloads());

        app.Host.RunFor(0.5);
        OpenFirstLatest();
        Assert.True(app.Host.RunUntil(() => Screen.LoadingLabel == SVGManager.WaitingForConnectionText));
        await app.StartServerAsync();
        // The picture is already open and waiting, so it has to recover by its own retry, without
        // another tap.
        Assert.True(app.Host.RunUntil(() => Screen.IsOverlayRemoved, 30), "the picture did not open once the server answered");
        Assert.Equal(ColoringScreen.DefaultLoadingText, Screen.LoadingLabel);
        Assert.NotEmpty(Engine.shapes);
        // The file was deleted above, so its presence shows that the download was saved again.
        Assert.True(File.Exists(Path.Combine(app.DataFolder, "flower.svg")), "the downloaded picture was not kept");
    }
}
