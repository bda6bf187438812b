using System.Diagnostics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using CS = Huebook.ColouringScreen.ColoringScreen;

namespace Huebook.Bench;

/// <summary>
/// The real app on the headless host against a loopback catalogue of one picture, brought to the galleries, with the
/// picture already in the data folder (as after its download). <see cref="OpenPicture"/> opens it from the gallery's
/// call and times it; a fresh process makes that the first picture the process opens.
/// </summary>
public sealed class BenchApp : IDisposable
{
    /// <summary>One open: from the gallery's call, and from the frame the colouring engine was shown, to the first frame after the overlay went.</summary>
    public sealed record Opening(double TotalMs, double EngineMs, int Frames, long PeakManaged, long BaselineManaged);

    readonly BenchCatalogue catalogue;
    readonly string dataFolder;
    readonly string baseAddress;
    public RecordingLogSink Log { get; } = new();
    public HeadlessHost Host { get; }

    BenchApp(BenchCatalogue catalogue, string dataFolder, HeadlessHost host)
    {
        this.catalogue = catalogue;
        this.dataFolder = dataFolder;
        baseAddress = catalogue.BaseAddress;
        Host = host;
    }

    public static BenchApp Start(string svgPath, IGraphicsBackend backend)
    {
        var dataFolder = Directory.CreateTempSubdirectory("huebook-bench-data-").FullName;
        var catalogue = BenchCatalogue.StartAsync(svgPath).GetAwaiter().GetResult();
        var log = new RecordingLogSink();
        var host = new HeadlessHost(dataFolder: dataFolder, network: new NetworkSettings
        {
            PinnedCertificate = catalogue.Server.Certificate,
            PinnedHost = "127.0.0.1",
            KnownHosts = ["127.0.0.1"],
        }, log: log);
        var app = new BenchApp(catalogue, dataFolder, host);
        host.RenderScreenEveryFrame = true;
        GraphicsContext.Of(host.Engine).backend = backend;
        HuebookApp.Install(host.Engine, new AppSettings { CatalogueBaseAddress = app.baseAddress });
        host.Engine.LoadSceneNow(HuebookApp.FirstScene);
        if (!host.RunUntil(() => AppStateReport.Capture(host.Engine).ActivePart == SceneNames.MAIN, 60))
        {
            app.Dispose();
            throw new BenchException("the app did not reach its main scene");
        }
        File.Copy(svgPath, Path.Combine(dataFolder, Path.GetFileName(svgPath)), overwrite: true);
        host.Frames(3);
        return app;
    }

    static CS? Screen => SceneQueries.FindObjectOfType<CS>(includeInactive: true);

    public Opening OpenPicture(string fileName)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var baseline = GC.GetTotalMemory(false);
        using var sampler = new MemorySampler();
        var watch = Stopwatch.StartNew();
        GalleryManager.Instance.SetSVGString(new HDWallpaper { id = "bench", wallpaper_image = baseAddress + "/pictures/" + fileName });
        // The fade before the colouring view is a fixed wait (on this clock only frames): the open counts from the
        // end of the last frame before the engine was shown.
        var shownAt = 0.0;
        var frames = 0;
        var engine = () => SceneQueries.FindObjectOfType<SVGManager>(includeInactive: true);
        while (Screen is not { IsOverlayRemoved: true } || engine() is not { sceneObject.activeInHierarchy: true })
        {
            if (engine() is not { sceneObject.activeInHierarchy: true }) shownAt = watch.Elapsed.TotalMilliseconds;
            else frames++;
            Host.Frame();
            if (watch.Elapsed.TotalSeconds > 120)
                throw new BenchException("the picture did not open: " + string.Join(" | ", Log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message)));
        }
        Host.Frame();
        watch.Stop();
        var total = watch.Elapsed.TotalMilliseconds;
        return new Opening(total, total - shownAt, frames + 1, sampler.PeakManagedBytes, baseline);
    }

    public void Dispose()
    {
        Host.Dispose();
        catalogue.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(dataFolder, recursive: true); }
        catch (IOException) { }
    }
}
