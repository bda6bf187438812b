/*
 * Times picture preparation by itself and prints one block of figures per picture. Run writes the
 * pictures into a temporary folder, prepares each one twice unmeasured, then repeats the measured
 * call and gathers time, heap peak, allocation, collections and pauses in lists that Stats
 * summarises. Check turns a failed preparation into a BenchException, which ends the whole run
 * once the folder is deleted.
 */
using System.Diagnostics;
using Huebook.Colouring;

namespace Huebook.Bench;

/// <summary>
/// The worker's half of opening a picture alone (<see cref="PicturePreparation.Make"/>: read, import, triangulate,
/// merge the lines, make the mesh arrays), warm, with the managed heap's peak meanwhile and when each step ended.
/// </summary>
public static class PrepareBench
{
    public static int Run(BenchOptions options)
    {
        var folder = Directory.CreateTempSubdirectory("huebook-prepare-").FullName;
        try
        {
            var pictures = new List<(string FileName, int Regions)>();
            foreach (var regions in options.Regions) pictures.Add(BenchPictures.Write(regions, folder));
            // Asking for 1,000 regions alone skips this extra picture; any size from 4,000 up adds
            // it once, at 5,000 regions whatever size was asked for.
            if (options.Regions.Any(r => r >= 4000))
            {
                var (ungrouped, regions, _) = UngroupedLines.Write(5000, folder);
                pictures.Add((ungrouped, regions));
            }
            var repeat = options.Quick ? 7 : 15;
            Console.WriteLine($"Preparing a picture on the worker: {repeat} warm runs each, .NET {Environment.Version}, {Environment.ProcessorCount} cores, "
                + $"load average {LoadAverage()}");
            foreach (var (fileName, regions) in pictures)
            {
                var path = Path.Combine(folder, fileName);
                var request = new PicturePreparation.Request(fileName, path, null, 0, 1, false);
                // Unmeasured calls keep JIT compiling out of the figures and stop on a broken
                // picture before any measuring.
                for (var i = 0; i < 2; i++) Check(PicturePreparation.Make(request, CancellationToken.None), fileName);
                var times = new List<double>();
                var peaks = new List<double>();
                var allocated = new List<double>();
                var collections = new List<double>();
                var paused = new List<double>();
                var steps = new Dictionary<string, List<double>>();
                var order = new List<string>();
                for (var i = 0; i < repeat; i++)
                {
                    // The second collection frees what the finalizers let go of, so garbage of the
                    // previous run does not inflate the starting heap size.
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                    GC.Collect();
                    var before = GC.GetTotalMemory(false);
                    var trace = new PicturePreparation.Steps();
                    // Passing true asks for an exact count, which costs more, so it is taken
                    // before the clock starts and again after it is read.
                    var allocatedBefore = GC.GetTotalAllocatedBytes(true);
                    var collectionsBefore = GC.CollectionCount(0);
                    var pausedBefore = GC.GetTotalPauseDuration();
                    var sampler = new MemorySampler();
                    var start = Stopwatch.GetTimestamp();
                    var made = PicturePreparation.Make(request, trace, CancellationToken.None);
                    // The clock is read before the sampler is stopped, so that stopping it is not
                    // timed; the peak is read only afterwards.
                    times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                    sampler.Dispose();
                    peaks.Add((sampler.PeakManagedBytes - before) / 1048576.0);
                    allocated.Add((GC.GetTotalAllocatedBytes(true) - allocatedBefore) / 1048576.0);
                    collections.Add(GC.CollectionCount(0) - collectionsBefore);
                    paused.Add((GC.GetTotalPauseDuration() - pausedBefore).TotalMilliseconds);
                    Check(made, fileName);
                    // Marks are timestamps, so each figure counts from the start of the run: steps
                    // ending at 10 and 25 ms mean the second took 15.
                    foreach (var (step, at) in trace.marks)
                    {
                        // A Dictionary promises no enumeration order, so the list remembers the
                        // order in which steps first appeared.
                        if (!steps.TryGetValue(step, out var list)) { steps[step] = list = []; order.Add(step); }
                        list.Add(Stopwatch.GetElapsedTime(start, at).TotalMilliseconds);
                    }
                    GC.KeepAlive(made);
                }
                Console.WriteLine($"== {fileName}: {regions} regions");
                Console.WriteLine($"   ready in {Stats.Of(times).Format("ms", "F1")}; managed heap peak above the start {Stats.Of(peaks).Format("MB", "F1")}; "
                    + $"allocated {Stats.Of(allocated).Median:F1} MB, {Stats.Of(collections).Median:F0} collections pausing every thread {Stats.Of(paused).Median:F0} ms");
                Console.WriteLine("   steps ended at (ms): " + string.Join(", ", order.Select(s => $"{s} {Stats.Of(steps[s]).Median:F0}")));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    static void Check(PicturePreparation made, string fileName)
    {
        if (made.failure is not null || made.unreadable is not null)
            throw new BenchException($"{fileName} did not prepare: {made.failure ?? made.unreadable}");
    }

    /// <summary>
    /// Takes the first field, so "0.42 0.35 0.30" gives "0.42"; without /proc the read throws an
    /// IOException subclass and gives "unknown".
    /// </summary>
    static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "unknown"; }
    }
}
