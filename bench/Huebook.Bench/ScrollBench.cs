/*
 * Drives the real app without a window through a long scrolling list and checks frame times,
 * thumbnail memory and panel switches against targets. Run serves a generated catalogue from this
 * machine, starts the app against it, waits for the gallery, and then sends swipes while its local
 * Timed measures each frame. Switch times the changes of panel and Cells tells when a panel has
 * pictures to show. A step that cannot be reached throws a BenchException, which Run reports in
 * place of the figures; the host, the server and both folders are released either way.
 */
using System.Diagnostics;
using System.Numerics;
using Huebook.AppShell;
using Huebook.Catalogue;
using Huebook.Gallery;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI.Drawing;
using Huebook.Platform.UI.Scrolling;

namespace Huebook.Bench;

/// <summary>
/// A category of many pictures scrolled in the real app on the headless host: finger drags and the flings after
/// them, cells recycling and previews arriving from a loopback catalogue server. Each frame is the engine's frame
/// and the interface's draw list built from it (what a window then issues), timed whole.
/// </summary>
public static class ScrollBench
{
    /// <summary>
    /// Upper limits in milliseconds for the median frame, the 99th percentile and the slowest panel
    /// switch. The labels of the target rows spell out the same numbers.
    /// </summary>
    public const double MedianTarget = 2, P99Target = 8, SwitchTarget = 50;

    public static int Run(BenchOptions options)
    {
        var total = Stopwatch.StartNew();
        var pictures = options.Quick ? 2_000 : 10_000;
        Console.WriteLine($"Huebook scroll benchmark: a category of {pictures:N0} pictures; .NET {Environment.Version}, {Environment.ProcessorCount} cores");
        var folder = Directory.CreateTempSubdirectory("huebook-bench-scroll-").FullName;
        var dataFolder = Directory.CreateTempSubdirectory("huebook-bench-data-").FullName;
        var svg = Path.Combine(folder, "t.svg");
        File.WriteAllText(svg, TinyPicture);
        // Both are declared outside the try so that the finally block can release whichever of
        // them had been made when a step failed.
        BenchCatalogue? catalogue = null;
        HeadlessHost? host = null;
        var log = new RecordingLogSink();
        try
        {
            var made = Stopwatch.StartNew();
            // Copies is one less than the total because the source picture counts as well: 9,999
            // copies make the 10,000 that the wait below expects.
            catalogue = BenchCatalogue.StartAsync(svg, copies: pictures - 1, latestLimit: 20, previewSize: GalleryManager.textureSize).GetAwaiter().GetResult();
            Console.WriteLine($"   catalogue written and served in {made.Elapsed.TotalSeconds:F1} s");
            host = new HeadlessHost(dataFolder: dataFolder, network: new NetworkSettings
            {
                PinnedCertificate = catalogue.Server.Certificate,
                PinnedHost = "127.0.0.1",
                KnownHosts = ["127.0.0.1"],
            }, log: log)
            {
                RenderScreenEveryFrame = true,
            };
            // The backend is set before the app is installed and its first scene loads, so the
            // scene starts out on it.
            GraphicsContext.Of(host.Engine).backend = new AppSideOnlyBackend();
            HuebookApp.Install(host.Engine, new AppSettings { CatalogueBaseAddress = catalogue.BaseAddress });
            host.Engine.LoadSceneNow(HuebookApp.FirstScene);
            if (!host.RunUntil(() => AppStateReport.Capture(host.Engine).ActivePart == SceneNames.MAIN, 60))
                throw new BenchException("the app did not reach its main scene");
            var store = GalleryManager.Instance;
            // Waits for the whole category, not just its first pictures, so that loading the list
            // does not run into the timed frames.
            if (!host.RunUntil(() => store.categoryBasicArts.TryGetValue("1", out var l) && l.Count == pictures, 20))
                throw new BenchException("the category's pictures did not arrive");
            host.RunFor(1);

            var home = SceneQueries.FindObjectOfType<GalleryScreen>() ?? throw new BenchException("the gallery home is not shown");
            var drawList = new DrawList();
            var arrived = 0;
            // Counts thumbnails from here on; those that came in while the app was starting are
            // not included.
            GalleryManager.OnImageLoaded += (_, _) => arrived++;

            // Into the category panel, timed.
            var toCategories = Switch(host, drawList, "button:tab-categories", () => Cells(home.list).Count > 0 && home.CurrentTab == GalleryScreen.Tab.Categories);
            host.RunFor(1);

            var frames = new List<double>();
            // The lists frames, cpu and collected get one entry each per timed frame, so one index
            // means the same frame in all three. The report of the longest frames relies on this.
            var cpu = new List<double>();
            var collected = new List<string>();
            var gcFrames = 0;
            long maxBytes = 0;
            var rowsSeen = new HashSet<int>();
            var w = host.Engine.Screen.width;
            var h = host.Engine.Screen.height;
            var watch = new Stopwatch();
            // Sends the input first and starts the clocks after it, so a figure holds the engine's
            // frame and the draw list built from it but not the sending of the touch.
            void Timed(Action before)
            {
                before();
                var gcs = GC.CollectionCount(0);
                var full = GC.CollectionCount(2);
                var middle = GC.CollectionCount(1);
                var c0 = ThreadCpu.Milliseconds();
                watch.Restart();
                host.Frame();
                drawList.Rebuild(host.Engine);
                frames.Add(watch.Elapsed.TotalMilliseconds);
                cpu.Add(ThreadCpu.Milliseconds() - c0);
                // Counts only frames that both took over 8 ms of wall time and saw a collection.
                if (GC.CollectionCount(0) != gcs && frames[^1] > 8) gcFrames++;
                // A collection of a higher generation also raises the counts of the lower ones, so
                // the test goes from generation 2 down to 0; the other way round, each would be
                // reported as gen-0.
                collected.Add(GC.CollectionCount(2) != full ? ", a full collection" : GC.CollectionCount(1) != middle ? ", a gen-1 collection" : GC.CollectionCount(0) != gcs ? ", a gen-0 collection" : "");
                maxBytes = Math.Max(maxBytes, store.ThumbnailBytes);
                // A set, because a row stays in view for many frames and should count once.
                foreach (var item in home.list.ShownItems) rowsSeen.Add(item.ItemIndex);
            }
            // One swipe is 53 frames: a touch down, six moves, a lift and 45 frames of fling. So
            // 150 swipes give 7,950 frames, and the 20 of a quick run give 1,060.
            var drags = options.Quick ? 20 : 150;
            for (var d = 0; d < drags; d++)
            {
                // Mostly down the list, now and then back up a little, as a person looks around (pixels count up
                // from the window's bottom, so a finger moving up the window is a positive y).
                var up = d % 6 == 5;
                var from = new Vector2(w / 2f, up ? h * 0.6f : h * 0.2f);
                var to = new Vector2(w / 2f, up ? h * 0.3f : h * 0.7f);
                Timed(() => host.TouchDown(0, from));
                const int steps = 6; // a quick swipe, so the fling runs far down the list
                for (var k = 1; k <= steps; k++)
                {
                    // The cast matters: whole-number division would give 0 until the last step,
                    // and the finger would jump there at once.
                    var at = Vector2.Lerp(from, to, k / (float)steps);
                    Timed(() => host.TouchMove(0, at));
                }
                Timed(() => host.TouchUp(0, to));
                // Frames with no input let the fling play out before the next touch.
                for (var k = 0; k < 45; k++) Timed(() => { });
            }
            // Read before the panel switches, so it covers the rows made up to the end of the
            // scrolling.
            var createdItems = home.list.CreatedItemCount;

            // Out to the latest panel and back, timed.
            var toLatest = Switch(host, drawList, "button:tab-latest", () => home.CurrentTab == GalleryScreen.Tab.Latest && Cells(home.recent.list).Count > 0);
            host.RunFor(0.5);
            var back = Switch(host, drawList, "button:tab-categories", () => Cells(home.list).Count > 0 && home.CurrentTab == GalleryScreen.Tab.Categories);

            // Sorts the values and takes the one at rank 99 percent, rounded up: for 1,060 values
            // that is rank 1,050, at index 1,049. Needs at least one value.
            static double P99(List<double> v)
            {
                var sorted = v.Order().ToArray();
                return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
            }
            var stats = Stats.Of(frames);
            var cpuStats = Stats.Of(cpu);
            // A median that is not a number means the thread's CPU time could not be had. The
            // verdicts then rest on wall-clock time, and the row labels name which of the two was
            // used.
            var cpuKnown = !double.IsNaN(cpuStats.Median);
            var p99 = cpuKnown ? P99(cpu) : P99(frames);
            var median = cpuKnown ? cpuStats.Median : stats.Median;
            Console.WriteLine();
            Console.WriteLine($"   frames while scrolling ({frames.Count}, {drags} swipes with their flings), wall clock: {stats.Format("ms", "F3")}, 95th percentile {stats.P95:F3} ms, 99th {P99(frames):F3} ms, {frames.Count(f => f > 16)} over 16 ms ({gcFrames} of those over 8 ms had a collection)");
            if (cpuKnown) Console.WriteLine($"   the same frames, the main thread's CPU: {cpuStats.Format("ms", "F3")}, 95th percentile {cpuStats.P95:F3} ms, 99th {p99:F3} ms, {cpu.Count(f => f > 16)} over 16 ms");
            // Keeps each frame's position through the sort, so that its number and its collection
            // note can be printed beside its time.
            var longest = (cpuKnown ? cpu : frames).Select((ms, i) => (ms, i)).OrderByDescending(f => f.ms).Take(3);
            Console.WriteLine($"   longest frames: {string.Join("; ", longest.Select(f => $"#{f.i} {f.ms:F1} ms{collected[f.i]}"))}");
            Console.WriteLine($"   rows shown {rowsSeen.Count:N0} of {GalleryCellView.Rows(pictures):N0} (down to row {rowsSeen.Max():N0}) by {createdItems} row objects; {arrived} thumbnails arrived, {store.ThumbnailsEvicted} dropped for the budget");
            Console.WriteLine($"   thumbnail cache: at most {maxBytes / 1048576.0:F1} MB of a {store.thumbnailBudgetBytes / 1048576.0:F0} MB budget; {store.catchedSprite.Count} kept at the end");
            Console.WriteLine($"   panel switches (tap to the new panel's cells, frames' CPU summed): to the category {toCategories.ms:F1} ms in {toCategories.frames} frames, to latest {toLatest.ms:F1} ms in {toLatest.frames}, back {back.ms:F1} ms in {back.frames}; longest frame {Math.Max(toCategories.longest, Math.Max(toLatest.longest, back.longest)):F1} ms");
            foreach (var (level, message) in log.Lines.Where(l => l.Item1 == LogLevel.Error).Take(5)) Console.WriteLine($"   ! app {level}: {message}");
            Console.WriteLine();
            Console.WriteLine("Targets");
            void Row(string target, string measured, bool met) => Console.WriteLine($"{target,-52} {measured,-28} {(met ? "yes" : "NO")}");
            var kind = cpuKnown ? "CPU" : "wall";
            Row($"scroll frame median <= 2 ms ({kind})", $"{median:F3} ms", median <= MedianTarget);
            Row($"scroll frame 99th percentile <= 8 ms ({kind})", $"{p99:F3} ms", p99 <= P99Target);
            // Judged on the highest size seen after any timed frame, not on the size at the end.
            Row("thumbnail cache under its budget", $"{maxBytes / 1048576.0:F1} MB", maxBytes <= store.thumbnailBudgetBytes);
            // The slowest of the three switches decides, so one slow panel is enough to miss the
            // target.
            var worst = Math.Max(toCategories.ms, Math.Max(toLatest.ms, back.ms));
            Row("switching panels <= 50 ms", $"{worst:F1} ms", worst <= SwitchTarget);
        }
        catch (BenchException e)
        {
            Console.WriteLine($"   could not measure: {e.Message}");
            // After a failure warnings are shown as well as errors, as they may explain why the
            // app did not get to the expected state.
            foreach (var (level, message) in log.Lines.Where(l => l.Item1 >= LogLevel.Warning).Take(5)) Console.WriteLine($"   ! app {level}: {message}");
        }
        finally
        {
            // The app stops before the server it loads from, and the folders go last, once neither
            // of them is running.
            host?.Dispose();
            catalogue?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            foreach (var dir in new[] { folder, dataFolder })
            {
                try { Directory.Delete(dir, recursive: true); }
                catch (IOException) { }
            }
        }
        Console.WriteLine($"\nWhole run: {total.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>
    /// Lists the cells that really show a picture. Rows are recycled, so a shown row can hold cells
    /// that are inactive or have no wallpaper yet, and those are left out. An empty result tells
    /// the callers of Switch that the panel is not ready.
    /// </summary>
    static List<RecentThumbnail> Cells(RecyclingListView list) =>
        [.. list.ShownItems.SelectMany(i => i.GetComponent<GalleryItem>()!.mItemList).Where(c => c.sceneObject.activeInHierarchy && c.currentWallpaper is not null)];

    /// <summary>Taps a named target and runs frames until <paramref name="done"/>; the frames' time summed.</summary>
    static (double ms, int frames, double longest) Switch(HeadlessHost host, DrawList drawList, string target, Func<bool> done)
    {
        // Looks the target up in the state as it is now, so it has to be on the current screen;
        // otherwise the measurement ends with a BenchException.
        var found = StateTarget.Capture(host.Engine).FirstOrDefault(t => t.Name == target)
            ?? throw new BenchException($"no target {target} to tap");
        var h = host.Engine.Screen.height;
        // Target centres are given on a scale 1,920 units high and counted from the top, while
        // touches are in pixels from the bottom. In a window 960 high, a centre of (540, 1800)
        // becomes (270, 60).
        host.Click(new Vector2(found.Centre.X * h / 1920f, h - found.Centre.Y * h / 1920f));
        double sum = 0, longest = 0;
        var frames = 0;
        var watch = new Stopwatch();
        // At least one frame runs before done is asked, so a state left over from before the tap
        // cannot end the measurement with no frames.
        do
        {
            watch.Restart();
            host.Frame();
            drawList.Rebuild(host.Engine);
            var ms = watch.Elapsed.TotalMilliseconds;
            sum += ms;
            longest = Math.Max(longest, ms);
            // Gives up at the 601st frame, so a panel that does not appear cannot keep the
            // benchmark running for ever.
            if (++frames > 600) throw new BenchException($"the panel of {target} did not show");
        } while (!done());
        return (sum, frames, longest);
    }

    /// <summary>A picture of four regions: the scroll never opens one, it only needs files to serve.</summary>
    const string TinyPicture = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 512 512" width="512" height="512">
        <g id="colours"><g><rect x="0" y="0" width="256" height="256" fill="#E05A47"/></g><g><rect x="256" y="0" width="256" height="256" fill="#4A7FD0"/></g>
        <g><rect x="0" y="256" width="256" height="256" fill="#5DBB63"/></g><g><rect x="256" y="256" width="256" height="256" fill="#F2C14E"/></g></g>
        <g id="lines"><g><rect x="0" y="0" width="512" height="512" fill="none" stroke="#222222" stroke-width="4"/></g></g>
        </svg>
        """;
}
