using System.Diagnostics;
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Colouring;
using Huebook.Colouring.Progress;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Input;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Debug = Huebook.Platform.Diagnostics.Debug;
using CS = Huebook.ColouringScreen.ColoringScreen;

namespace Huebook.Bench;

/// <summary>
/// Opens one picture in the real app on the headless host and measures opening, frames while zooming and panning,
/// taps that fill and progress saves. The host's clock is manual, so the engine's fixed waits cost frames, not
/// seconds; every figure is real time from a stopwatch. Drawing goes to a <see cref="CountingBackend"/>.
/// </summary>
#pragma warning disable CA1001 // the host lives for one Run and is disposed in its finally
public sealed class PictureBench(BenchOptions options, string pictureFolder)
#pragma warning restore CA1001
{
    readonly CountingBackend backend = new();
    readonly RecordingLogSink log = new();
    HeadlessHost host = null!;
    string baseAddress = "";

    static SVGManager Engine => SVGManager.Instance;
    static CS Screen => SceneQueries.FindObjectOfType<CS>(includeInactive: true)!;

    public PictureResult Run(string fileName, int regions)
    {
        var dataFolder = Directory.CreateTempSubdirectory("huebook-bench-data-").FullName;
        var result = new PictureResult { FileName = fileName, Regions = regions, SvgBytes = new FileInfo(Path.Combine(pictureFolder, fileName)).Length };
        BenchCatalogue? catalogue = null;
        try
        {
            catalogue = BenchCatalogue.StartAsync(Path.Combine(pictureFolder, fileName)).GetAwaiter().GetResult();
            baseAddress = catalogue.BaseAddress;
            host = new HeadlessHost(dataFolder: dataFolder, network: new NetworkSettings
            {
                PinnedCertificate = catalogue.Server.Certificate,
                PinnedHost = "127.0.0.1",
                KnownHosts = ["127.0.0.1"],
            }, log: log);
            // Every frame draws the window's cameras, as the desktop app does, but into a backend without pixel work.
            host.RenderScreenEveryFrame = true;
            GraphicsContext.Of(host.Engine).backend = backend;
            HuebookApp.Install(host.Engine, new AppSettings { CatalogueBaseAddress = baseAddress });
            host.Engine.LoadSceneNow(HuebookApp.FirstScene);
            if (!host.RunUntil(() => AppStateReport.Capture(host.Engine).ActivePart == SceneNames.MAIN, 30))
                throw new BenchException("the app did not reach its main scene");

            // Kept in the data folder as after a first download, so opening never waits for the network.
            File.Copy(Path.Combine(pictureFolder, fileName), Path.Combine(dataFolder, fileName), overwrite: true);
            FirstOpen(fileName);
            MeasureOpens(result, fileName);
            MeasureFrames(result);
            MeasureTaps(result);
            MeasureFillParts(result);
            MeasureSaves(result, fileName, dataFolder);
            (result.ImportMs, result.TessellateMs, result.Triangles) = OpenProfile.Measure(File.ReadAllText(Path.Combine(pictureFolder, fileName)));
        }
        finally
        {
            foreach (var (level, message) in log.Lines)
                if (level == LogLevel.Error) result.Problems.Add("app error: " + message);
            host?.Dispose();
            catalogue?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            try { Directory.Delete(dataFolder, recursive: true); }
            catch (IOException) { }
        }
        return result;
    }

    /// <summary>The first open goes through the gallery's call and the scene fade, and warms the JIT up; it is not timed.</summary>
    void FirstOpen(string fileName)
    {
        GalleryManager.Instance.SetSVGString(new HDWallpaper
        {
            id = "bench",
            wallpaper_image = baseAddress + "/pictures/" + fileName,
        });
        if (!host.RunUntil(() => AppStateReport.Capture(host.Engine).ActivePart == SceneNames.COLORING && Screen.IsOverlayRemoved, 120))
            throw new BenchException("the picture did not open: " + string.Join(" | ", log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message)));
        host.Frames(5);
    }

    /// <summary>
    /// Each open hides the engine and the labels' manager (which drop the picture as leaving does), deletes the progress
    /// so every open is a first one, shows the overlay again and shows them again: the engine's OnEnable calls
    /// StartSVGLoad at once. The clock stops when a frame has rendered after the overlay was removed.
    /// </summary>
    void MeasureOpens(PictureResult result, string fileName)
    {
        var times = new List<double>();
        var made = new List<double>();
        var built = new List<SVGManager.BuildFigures>();
        var frameTimes = new List<double[]>();
        for (var i = 0; i < options.Repeat; i++)
        {
            var engineObject = Engine.sceneObject;
            // Leaving hides the whole colouring root, the labels' manager with the engine: hidden alone, the engine
            // would leave the previous picture's labels up and each open would add a set.
            var labelsObject = Huebook.Colouring.NumbersManager.Instance.sceneObject;
            engineObject.SetActive(false);
            labelsObject.SetActive(false);
            var progress = Huebook.Platform.Storage.DataFolder.PathOf(fileName + ".hue");
            if (File.Exists(progress)) File.Delete(progress);
            Screen.ReloadOverlay();
            host.Frame();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            if (i == 0)
            {
                result.BaselineManaged = GC.GetTotalMemory(false);
                using var process = Process.GetCurrentProcess();
                result.BaselineWorkingSet = process.WorkingSet64;
            }

            using var sampler = new MemorySampler();
            var frames = new List<double>();
            var watch = Stopwatch.StartNew();
            labelsObject.SetActive(true);
            engineObject.SetActive(true);
            var mark = watch.Elapsed.TotalMilliseconds;
            frames.Add(mark);
            while (!Screen.IsOverlayRemoved)
            {
                host.Frame();
                frames.Add(watch.Elapsed.TotalMilliseconds - mark);
                mark = watch.Elapsed.TotalMilliseconds;
                if (watch.Elapsed.TotalSeconds > 120) throw new BenchException("an open took over two minutes");
            }
            host.Frame();
            watch.Stop();
            frames.Add(watch.Elapsed.TotalMilliseconds - mark);
            frameTimes.Add([.. frames]);
            sampler.Dispose();
            times.Add(watch.Elapsed.TotalMilliseconds);
            made.Add(Huebook.Colouring.NumbersManager.Instance.LastInitializeMilliseconds);
            built.Add(Engine.LastBuild);
            result.LabelsMadeBytes = Huebook.Colouring.NumbersManager.Instance.LastInitializeBytes;
            result.OpenFrames = frames.Count - 1;
            result.PeakManaged = Math.Max(result.PeakManaged, sampler.PeakManagedBytes);
            result.PeakWorkingSet = Math.Max(result.PeakWorkingSet, sampler.PeakWorkingSetBytes);
        }
        result.Open = Stats.Of(times);
        result.LabelsMade = Stats.Of(made);
        result.BuildShapes = Stats.Of(built.Select(b => b.ShapesMilliseconds).ToList());
        result.BuildFrames = Stats.Of(built.Select(b => (double)b.ShapeFrames).ToList());
        result.BuildShapesWall = Stats.Of(built.Select(b => b.ShapesWallMilliseconds).ToList());
        result.BuildLoaded = Stats.Of(built.Select(b => b.LoadedMilliseconds).ToList());
        // The frames of the open nearest the median, the first entry being the enable call itself.
        var nearest = times.Select((t, k) => (Math.Abs(t - result.Open.Median), k)).Min().k;
        result.OpenFrameTimes = frameTimes[nearest];
        result.Budget = Engine.LastBudget;
        // Let the overlay fade and any start-up routines finish before frames are timed.
        host.RunFor(1.5);
    }

    /// <summary>
    /// Zooms in with wheel notches towards points around the picture, pans with a right-drag, and zooms out again,
    /// as a user would; each frame is timed whole (input, update, labels, sorting and issuing draws).
    /// </summary>
    void MeasureFrames(PictureResult result)
    {
        var times = new List<double>();
        var labelTimes = new List<double>();
        var labelsView = SceneQueries.FindObjectOfType<Huebook.ColouringScreen.NumberLabelsView>();
        double labels = 0, drawn = 0;
        var total = options.Frames;

        var rig = Engine.cam!;
        float smallest = rig.orthographicSize, largest = rig.orthographicSize, travelled = 0;
        var last = rig.sceneObject.localPosition;
        void Timed(Action input)
        {
            input();
            var before = backend.Renderers;
            var labelTicks = labelsView?.SpentTicks ?? 0;
            var watch = Stopwatch.StartNew();
            host.Frame();
            watch.Stop();
            times.Add(watch.Elapsed.TotalMilliseconds);
            labelTimes.Add(((labelsView?.SpentTicks ?? 0) - labelTicks) * 1000.0 / Stopwatch.Frequency);
            drawn += backend.Renderers - before;
            labels += Huebook.Colouring.NumbersManager.Instance.VisibleLabels.Count();
            smallest = Math.Min(smallest, rig.orthographicSize);
            largest = Math.Max(largest, rig.orthographicSize);
            travelled += Vector3.Distance(last, rig.sceneObject.localPosition);
            last = rig.sceneObject.localPosition;
        }

        BenchGestures.Start(host);
        var collections = GC.CollectionCount(2);
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        BenchGestures.Run(host, total, Timed);

        result.Frame = Stats.Of(times);
        result.LabelsFrame = Stats.Of(labelTimes);
        result.FrameCollections = GC.CollectionCount(2) - collections;
        result.FrameAllocated = (GC.GetAllocatedBytesForCurrentThread() - allocated) / times.Count;
        result.VisibleLabels = labels / times.Count;
        result.DrawnRenderers = drawn / times.Count;
        result.CameraNote = $"orthographic size {smallest:F2} to {largest:F2}, the rig moved {travelled:F2} world units";
        if (result.VisibleLabels < 1) result.Problems.Add("no number label was visible while zooming and panning");
    }

    /// <summary>
    /// Taps regions of the selected colour where their labels are, with the view zoomed in on each as the flow test
    /// does. The tap frame is timed whole, and still frames at the same view; the tap itself
    /// (<see cref="SVGManager.FillAt"/>: the hit test, the fill rule and handing the progress save over) is timed
    /// on other regions of the colour, at their labels.
    /// </summary>
    void MeasureTaps(PictureResult result)
    {
        var still = new List<double>();
        var tap = new List<double>();
        var fill = new List<double>();
        var rig = Engine.cam!;
        for (var i = 0; i < options.Taps; i++)
        {
            var next = Engine.numbers.FirstOrDefault(n => n.baseColorID == Engine.currentColor && !Engine.scObjects[n.shapeNameCount].done);
            if (next is null) break;
            rig.sceneObject.localPosition = new Vector3(next.coords, 0);
            rig.orthographicSize = 2f;
            host.Frames(2);
            for (var k = 0; k < 3; k++) still.Add(TimeFrame());
            var p = rig.cam.WorldToScreenPoint(new Vector3(next.coords, 0));
            var pixels = new Vector2(p.X, p.Y);
            host.Engine.Input.Enqueue(new InputEvent.PointerMoved(pixels));
            host.Engine.Input.Enqueue(new InputEvent.ButtonDown(0));
            host.TouchDown(0, pixels);
            tap.Add(TimeFrame());
            host.Engine.Input.Enqueue(new InputEvent.ButtonUp(0));
            host.TouchUp(0, pixels);
            host.Frame();
            if (!Engine.scObjects[next.shapeNameCount].done)
            {
                result.Problems.Add($"a tap on region {next.shapeNameCount} did not fill it");
                break;
            }

            var other = Engine.numbers.FirstOrDefault(n => n.baseColorID == Engine.currentColor && !Engine.scObjects[n.shapeNameCount].done);
            if (other is null) continue;
            rig.sceneObject.localPosition = new Vector3(other.coords, 0);
            host.Frames(2);
            var q = rig.cam.WorldToScreenPoint(new Vector3(other.coords, 0));
            var watch = Stopwatch.StartNew();
            var filled = Engine.FillAt(new Vector2(q.X, q.Y));
            watch.Stop();
            if (filled && Engine.scObjects[other.shapeNameCount].done) fill.Add(watch.Elapsed.TotalMilliseconds);
            else result.Problems.Add($"FillAt on the label of region {other.shapeNameCount} did not fill it");
            host.Frame();
        }
        result.Taps = tap.Count;
        result.StillFrame = Stats.Of(still);
        result.TapFrame = Stats.Of(tap);
        result.FillCall = Stats.Of(fill);
    }

    /// <summary>
    /// The steps a fill makes after changing the material, timed one by one on regions of the selected colour:
    /// recording the shape (which saves the progress), removing its label, and counting its colour.
    /// </summary>
    void MeasureFillParts(PictureResult result)
    {
        var record = new List<double>();
        var label = new List<double>();
        var count = new List<double>();
        for (var i = 0; i < options.Taps; i++)
        {
            var shape = Engine.shapes.FirstOrDefault(s => s.baseColorID == Engine.currentColor && s.shapeID >= 0 && !Engine.scObjects[s.shapeID].done);
            if (shape is null) break;
            Engine.scObjects[shape.shapeID].done = true;
            var watch = Stopwatch.StartNew();
            Engine.AddColoredShapeID(shape.shapeID);
            record.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            Huebook.Colouring.NumbersManager.Instance.DestroyNumber(shape.shapeID);
            label.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            Engine.CheckColorComplete(shape.baseColorID);
            count.Add(watch.Elapsed.TotalMilliseconds);
            host.Frame();
        }
        result.RecordShapeCall = Stats.Of(record);
        result.DestroyNumberCall = Stats.Of(label);
        result.ColorCompleteCall = Stats.Of(count);
    }

    double TimeFrame()
    {
        var watch = Stopwatch.StartNew();
        host.Frame();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Saves the record as it stands after the fills, timed, and confirms the save is atomic: a watcher on the data
    /// folder must see the progress file appear by a rename, and no temporary file may be left behind.
    /// </summary>
    void MeasureSaves(PictureResult result, string fileName, string dataFolder)
    {
        var file = fileName + ".hue";
        var path = Path.Combine(dataFolder, file);
        var record = Engine.playerArtdata;
        WriteBehind.Flush();
        var handed = new List<double>();
        var durable = new List<double>();
        for (var i = 0; i < options.Saves; i++)
        {
            var watch = Stopwatch.StartNew();
            Utils.SerializeAndSave(record, file);
            handed.Add(watch.Elapsed.TotalMilliseconds);
            WriteBehind.Flush(path);
            watch.Stop();
            durable.Add(watch.Elapsed.TotalMilliseconds);
        }
        result.SaveHandOver = Stats.Of(handed);
        result.Save = Stats.Of(durable);
        var encode = new List<double>();
        var write = new List<double>();
        var encoder = new ProgressEncoder();
        encoder.Encode(record); // as the app's saves do: the lists settled at the first opening are encoded once
        for (var i = 0; i < options.Saves; i++)
        {
            var watch = Stopwatch.StartNew();
            var bytes = encoder.Encode(record);
            encode.Add(watch.Elapsed.TotalMilliseconds);
            watch.Restart();
            DataFolder.WriteAllBytes(file, bytes);
            write.Add(watch.Elapsed.TotalMilliseconds);
        }
        result.EncodeCall = Stats.Of(encode);
        result.WriteCall = Stats.Of(write);
        result.SaveBytes = new FileInfo(Path.Combine(dataFolder, file)).Length;

        var renamedOnto = false;
        var writtenInPlace = false;
        using (var watcher = new FileSystemWatcher(dataFolder) { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size })
        {
            watcher.Renamed += (_, e) => { if (e.Name == file) renamedOnto = true; };
            watcher.Changed += (_, e) => { if (e.Name == file) writtenInPlace = true; };
            watcher.EnableRaisingEvents = true;
            Utils.SerializeAndSave(record, file);
            WriteBehind.Flush(path);
            var wait = Stopwatch.StartNew();
            while (!renamedOnto && wait.ElapsedMilliseconds < 2000) Thread.Sleep(10);
        }
        var leftovers = Directory.GetFiles(dataFolder, "*.tmp");
        var reread = Utils.TryLoadProgress(file, out var back) && back.coloredShapes.Count == record.coloredShapes.Count;
        result.SaveAtomic = renamedOnto && !writtenInPlace && leftovers.Length == 0 && reread;
        result.SaveAtomicNote = $"renamed onto the file: {(renamedOnto ? "yes" : "no")}, written in place: {(writtenInPlace ? "yes" : "no")}, " +
            $"temporary files left: {leftovers.Length}, reads back: {(reread ? "yes" : "no")}";
    }
}
