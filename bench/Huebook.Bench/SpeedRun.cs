/*
 * Runs the display-bound measurements the caller asks for and passes their results to SpeedReport.
 * Start-up comes first, on a fresh data folder and then on a used one; window frames follow, on
 * pictures written to a temporary folder that is deleted afterwards. A start-up that can't be
 * measured is reported but doesn't change the exit code, while failed window frames give 1.
 */
namespace Huebook.Bench;

/// <summary><c>--startup</c> and <c>--window-frames</c>: the figures that need a display.</summary>
public static class SpeedRun
{
    public static int Run(BenchOptions options, bool startup, bool windowFrames, string? app)
    {
        Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores");
        if (startup)
        {
            // Two runs in quick mode, otherwise five; the later start-up is tried only if this one
            // succeeds.
            var r = StartupBench.Measure(options.Quick ? 2 : 5, app, out var problem);
            if (r is null) Console.WriteLine("Start-up: not measured: " + problem);
            else
            {
                SpeedReport.PrintStartup(r);
                var later = StartupBench.Measure(options.Quick ? 2 : 5, app, out problem, later: true);
                if (later is null) Console.WriteLine("Later start-up: not measured: " + problem);
                else SpeedReport.PrintStartup(later, "the data folder of an earlier run");
            }
        }
        if (!windowFrames) return 0;
        var folder = Directory.CreateTempSubdirectory("huebook-bench-").FullName;
        try
        {
            var pictures = new List<(string, int)>();
            foreach (var count in options.Regions)
            {
                var (name, regions) = BenchPictures.Write(count, folder);
                pictures.Add((Path.Combine(folder, name), regions));
            }
            // One large size in the options is enough to add the ungrouped picture, once, whatever
            // the sizes are.
            if (options.Regions.Any(r => r >= 4000))
            {
                var (name, regions, _) = UngroupedLines.Write(5000, folder);
                pictures.Add((Path.Combine(folder, name), regions));
            }
            var results = WindowFrameBench.Measure(pictures, options.Frames, out var problem);
            if (results is null)
            {
                Console.WriteLine("Window frames: not measured: " + problem);
                // The finally block still deletes the folder on this path.
                return 1;
            }
            SpeedReport.PrintWindowFrames(results);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        // The graphics device's thread is never shut down (see GlDevice).
        Environment.Exit(0);
        // Environment.Exit doesn't return, so this line only satisfies the compiler.
        return 0;
    }
}
