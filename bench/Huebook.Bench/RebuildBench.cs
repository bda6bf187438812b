using System.Diagnostics;
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.Gallery;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Rendering;

namespace Huebook.Bench;

/// <summary>
/// The works' off-screen drawings in the real app on the headless host: a thumbnail rebuilt from the SVG and its
/// progress until its PNG is on disk, the frames of a gallery scrolled while one runs, and the frames of the
/// detail screen's replay. <paramref name="makeBackend"/> gives the world's drawing: the software rasteriser
/// for off-screen cameras (headless), or the window's GL backend.
/// </summary>
// The host is made and disposed within each run, not held beyond it.
#pragma warning disable CA1001
public sealed class RebuildBench(BenchOptions options, string pictureFolder, string backendName, Func<IGraphicsBackend> makeBackend)
{
    public sealed class Figures
    {
        public string Backend { get; set; } = "";
        public int Regions { get; set; }
        public Stats Rebuild { get; set; }
        public double FirstRebuild { get; set; }
        public Stats RebuildFrames { get; set; }
        public int RebuildFrameCount { get; set; }
        public Stats ScrollFrame { get; set; }
        public int ScrollFramesOver16 { get; set; }
        public int ScrollFramesDuring { get; set; }
        public Stats ScrollCpu { get; set; }
        public int ScrollCpuOver16 { get; set; }
        public Stats ReplayFrame { get; set; }
        public int ReplaySteps { get; set; }
        public List<string> Problems { get; } = [];
    }

    readonly RecordingLogSink log = new();
    readonly Huebook.Platform.UI.Drawing.DrawList drawList = new();
    HeadlessHost host = null!;

    static GalleryManager Store => GalleryManager.Instance;

    public Figures Run(string fileName, int regions)
    {
        var figures = new Figures { Backend = backendName, Regions = regions };
        var dataFolder = Directory.CreateTempSubdirectory("huebook-bench-data-").FullName;
        BenchCatalogue? catalogue = null;
        try
        {
            catalogue = BenchCatalogue.StartAsync(Path.Combine(pictureFolder, fileName), copies: 12).GetAwaiter().GetResult();
            host = new HeadlessHost(dataFolder: dataFolder, network: new NetworkSettings
            {
                PinnedCertificate = catalogue.Server.Certificate,
                PinnedHost = "127.0.0.1",
                KnownHosts = ["127.0.0.1"],
            }, log: log);
            host.RenderScreenEveryFrame = true;
            GraphicsContext.Of(host.Engine).backend = makeBackend();
            HuebookApp.Install(host.Engine, new AppSettings { CatalogueBaseAddress = catalogue.BaseAddress });
            host.Engine.LoadSceneNow(HuebookApp.FirstScene);
            if (!host.RunUntil(() => AppStateReport.Capture(host.Engine).ActivePart == SceneNames.MAIN, 30))
                throw new BenchException("the app did not reach its main scene");
            // Let the queue load the list's thumbnails first.
            host.RunUntil(() => !Store.IsDrawing && Store.orderToLoad.Count == 0, 30);
            host.RunFor(1);

            var svg = File.ReadAllText(Path.Combine(pictureFolder, fileName));
            File.WriteAllText(Path.Combine(dataFolder, fileName), svg);
            var wallpaper = Store.recentBasicArts.Find(w => w.filename == fileName) ?? new HDWallpaper { wallpaper_image = "/pictures/" + fileName };
            // Half the regions coloured, in an order of their own.
            var half = Enumerable.Range(0, regions).Where(i => i % 2 == 0).Reverse().ToList();
            host.Engine.Post(() => Utils.SerializeAndSave(new PlayerArtworkData { coloredShapes = half }, fileName + ".hue"));
            host.Frame();
            WriteBehind.Flush();

            MeasureRebuilds(figures, wallpaper, svg);
            MeasureScrolling(figures, wallpaper, svg);
            MeasureReplay(figures, wallpaper, regions);
        }
        finally
        {
            foreach (var (level, message) in log.Lines)
                if (level == LogLevel.Error) figures.Problems.Add("app error: " + message);
            host?.Dispose();
            catalogue?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (IOException) { }
        }
        return figures;
    }

    /// <summary>Asked for inside a frame, as going back asks; done when the PNG is on disk.</summary>
    (double ms, List<double> frames) OneRebuild(HDWallpaper wallpaper, string svg, Action? eachFrame = null, List<double>? cpu = null)
    {
        var png = DataFolder.PathOf(wallpaper.filename + ".png");
        var done = Store.DrawingsDone;
        host.Engine.Post(() => Store.CreateImage(wallpaper, svg, true));
        var frames = new List<double>();
        var watch = Stopwatch.StartNew();
        while (Store.DrawingsDone == done)
        {
            eachFrame?.Invoke();
            var start = watch.Elapsed.TotalMilliseconds;
            var c0 = ThreadCpu.Milliseconds();
            host.Frame();
            // The interface's draw list is prepared every frame in a window; built here too.
            drawList.Rebuild(host.Engine);
            frames.Add(watch.Elapsed.TotalMilliseconds - start);
            cpu?.Add(ThreadCpu.Milliseconds() - c0);
            if (watch.Elapsed.TotalSeconds > 60) throw new BenchException("a rebuild took over a minute");
        }
        WriteBehind.Flush(png);
        watch.Stop();
        if (!File.Exists(png)) throw new BenchException("the rebuilt thumbnail was not written");
        return (watch.Elapsed.TotalMilliseconds, frames);
    }

    void MeasureRebuilds(Figures figures, HDWallpaper wallpaper, string svg)
    {
        OneRebuild(wallpaper, svg); // warms the JIT up
        // A picture not drawn before (or whose text changed) is triangulated first.
        host.Engine.Post(() => Store.pictureGeometry.Forget(wallpaper.filename));
        host.Frame();
        figures.FirstRebuild = OneRebuild(wallpaper, svg).ms;
        var times = new List<double>();
        var frames = new List<double>();
        for (var i = 0; i < options.Repeat; i++)
        {
            File.Delete(DataFolder.PathOf(wallpaper.filename + ".png"));
            var (ms, f) = OneRebuild(wallpaper, svg);
            times.Add(ms);
            frames.AddRange(f);
            figures.RebuildFrameCount = f.Count;
            host.Frames(3);
        }
        figures.Rebuild = Stats.Of(times);
        figures.RebuildFrames = Stats.Of(frames);
    }

    /// <summary>The latest list dragged up and down with a finger while rebuilds run; every frame of the rebuild is timed.</summary>
    void MeasureScrolling(Figures figures, HDWallpaper wallpaper, string svg)
    {
        var w = host.Engine.Screen.width;
        var h = host.Engine.Screen.height;
        var frames = new List<double>();
        var cpu = new List<double>();
        for (var i = 0; i < Math.Max(4, options.Repeat); i++)
        {
            var y = h * 0.5f;
            var k = 0;
            // Every other drawing triangulates the picture afresh, as the first after a start does.
            if (i % 2 == 0) host.Engine.Post(() => Store.pictureGeometry.Forget(wallpaper.filename));
            host.TouchDown(0, new Vector2(w / 2f, y));
            host.Frame();
            var (_, f) = OneRebuild(wallpaper, svg, () => host.TouchMove(0, new Vector2(w / 2f, y + 200 * MathF.Sin(++k * 0.15f))), cpu);
            frames.AddRange(f);
            host.TouchUp(0, new Vector2(w / 2f, y));
            host.Frames(30);
        }
        figures.ScrollFrame = Stats.Of(frames);
        figures.ScrollFramesDuring = frames.Count;
        figures.ScrollFramesOver16 = frames.Count(f => f > 16);
        figures.ScrollCpu = Stats.Of(cpu.Where(double.IsFinite).ToList());
        figures.ScrollCpuOver16 = cpu.Count(f => f > 16);
    }

    /// <summary>The detail screen of the work, finished; each frame of the replay timed, one step a frame.</summary>
    void MeasureReplay(Figures figures, HDWallpaper wallpaper, int regions)
    {
        var order = Enumerable.Range(0, regions).Reverse().ToList();
        host.Engine.Post(() => Utils.SerializeAndSave(new PlayerArtworkData { isCompleted = true, coloredShapes = order }, wallpaper.filename + ".hue"));
        host.Frame();
        WriteBehind.Flush();
        var screens = UIScreenManager.Instance;
        host.Engine.Post(() =>
        {
            screens.Show(ScreenNames.RESET_SCREEN);
            ((ResetScreen)screens.GetActiveScreen(ScreenNames.RESET_SCREEN)!).Setup(null, wallpaper, true);
        });
        host.Frame();
        var detail = SceneQueries.FindObjectOfType<ResetScreen>() ?? throw new BenchException("the detail screen did not open");
        host.RunFor(0.6); // the line art and its pause
        host.FrameSeconds = ResetScreen.StepSeconds;
        var frames = new List<double>();
        var limit = Math.Min(regions, options.Quick ? 600 : 2_000);
        var watch = new Stopwatch();
        while (detail.IsReplaying && frames.Count < limit)
        {
            watch.Restart();
            host.Frame();
            frames.Add(watch.Elapsed.TotalMilliseconds);
        }
        host.FrameSeconds = 1.0 / 60.0;
        figures.ReplayFrame = Stats.Of(frames);
        figures.ReplaySteps = detail.ReplayFrames;
        detail.OnBack();
        host.Frames(5);
    }

    public const double Rebuild1000Target = 20, Rebuild5000Target = 60, FrameBudget = 16, ReplayTarget = 4;

    public static void Print(Figures f)
    {
        Console.WriteLine($"   [{f.Backend}] thumbnail rebuild from SVG + progress to PNG on disk ({f.RebuildFrameCount} frames): {f.Rebuild.Format("ms", "F1")}; its frames {f.RebuildFrames.Format("ms", "F2")}; the first one, triangulating, {f.FirstRebuild:F1} ms");
        Console.WriteLine($"   [{f.Backend}] frames of the gallery scrolled during rebuilds, half of them triangulating ({f.ScrollFramesDuring} frames): wall clock {f.ScrollFrame.Format("ms", "F2")}, {f.ScrollFramesOver16} over 16 ms; the main thread's CPU {f.ScrollCpu.Format("ms", "F2")}, {f.ScrollCpuOver16} over 16 ms");
        Console.WriteLine($"   [{f.Backend}] replay frame, one step a frame ({f.ReplayFrame.Count} frames, {f.ReplaySteps} steps shown): {f.ReplayFrame.Format("ms", "F3")}, 95th percentile {f.ReplayFrame.P95:F3} ms");
        foreach (var problem in f.Problems.Distinct().Take(5)) Console.WriteLine($"   ! {problem}");
    }

    public static void PrintTargets(IReadOnlyList<Figures> all)
    {
        void Row(string target, string measured, bool met) => Console.WriteLine($"{target,-52} {measured,-28} {(met ? "yes" : "NO")}");
        foreach (var f in all)
        {
            if (f.Regions is >= 800 and <= 1300) Row($"rebuild <= 20 ms at 1,000 regions ({f.Backend})", $"{f.Rebuild.Median:F1} ms", f.Rebuild.Median <= Rebuild1000Target);
            if (f.Regions >= 4000) Row($"rebuild <= 60 ms at 5,000 regions ({f.Backend})", $"{f.Rebuild.Median:F1} ms", f.Rebuild.Median <= Rebuild5000Target);
            Row($"no frame > 16 ms CPU scrolling, {f.Regions} ({f.Backend})", $"max {f.ScrollCpu.Max:F1} ms, {f.ScrollCpuOver16} over", f.ScrollCpuOver16 == 0);
            if (f.Regions >= 4000) Row($"replay frame <= 4 ms at 5,000 regions ({f.Backend})", $"{f.ReplayFrame.Median:F3} ms", f.ReplayFrame.Median <= ReplayTarget);
        }
    }
}
#pragma warning restore CA1001

/// <summary>
/// Headless drawing: off-screen cameras (thumbnails, replay, share) go to the software rasteriser, the window's
/// cameras to a counter without pixel work, as in the colouring figures.
/// </summary>
public sealed class OffscreenOnlyBackend : IGraphicsBackend
{
    readonly SoftwareRasterizer pixels = new();
    readonly CountingBackend screen = new();

    public void Render(Camera camera, IReadOnlyList<Renderer> renderers, int screenWidth, int screenHeight)
    {
        if (camera.targetTexture is null) screen.Render(camera, renderers, screenWidth, screenHeight);
        else pixels.Render(camera, renderers, screenWidth, screenHeight);
    }

    public bool ReadPixels(RenderTexture source, Texture2D destination, bool opaque) => pixels.ReadPixels(source, destination, opaque);
}

/// <summary>Counts every camera's drawing and hands back a blank photograph: the app's side of a capture alone.</summary>
public sealed class AppSideOnlyBackend : IGraphicsBackend
{
    readonly CountingBackend counter = new();

    public void Render(Camera camera, IReadOnlyList<Renderer> renderers, int screenWidth, int screenHeight) =>
        counter.Render(camera, renderers, screenWidth, screenHeight);

    public bool ReadPixels(RenderTexture source, Texture2D destination, bool opaque)
    {
        // The capture makes the destination at the texture's size; its pixels stay blank.
        return destination.width == source.width && destination.height == source.height;
    }
}
