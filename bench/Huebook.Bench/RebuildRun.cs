/*
 * Measures each generated picture under one drawing backend after another and ends with a table of
 * targets over all the figures gathered. The pictures are written once to a temporary folder, and
 * the local Measure takes them through RebuildProfile and then RebuildBench. The GL pass runs
 * inside GlDevice.Run, which reports a problem instead when it cannot go ahead.
 */
using System.Diagnostics;
using Huebook.Desktop.Rendering.World;

namespace Huebook.Bench;

/// <summary>The works' figures: every picture headless, then every picture again on a GL device when a display is there.</summary>
public static class RebuildRun
{
    public static int Run(BenchOptions options)
    {
        var total = Stopwatch.StartNew();
        var folder = Directory.CreateTempSubdirectory("huebook-bench-").FullName;
        var all = new List<RebuildBench.Figures>();
        Console.WriteLine($"Huebook works benchmark: {options.Repeat} rebuilds per picture{(options.Quick ? " (quick)" : "")}; .NET {Environment.Version}, {Environment.ProcessorCount} cores");
        try
        {
            var pictures = options.Regions.Select(n => BenchPictures.Write(n, folder)).ToList();
            // Takes a factory, not a backend, so that the profile gets an instance of its own and
            // RebuildBench can make what it needs.
            void Measure(string name, Func<Huebook.Platform.Graphics.IGraphicsBackend> backend)
            {
                foreach (var (fileName, regions) in pictures)
                {
                    Console.WriteLine();
                    Console.WriteLine($"== {fileName}: {regions} regions, {name}");
                    try
                    {
                        Console.WriteLine($"   steps on one thread, ms: {RebuildProfile.Measure(File.ReadAllText(Path.Combine(folder, fileName)), regions, backend())}");
                        var f = new RebuildBench(options, folder, name, backend).Run(fileName, regions);
                        RebuildBench.Print(f);
                        // Reached only when both measurements succeed, so a picture that failed
                        // adds nothing to the targets; the loop goes on with the next one.
                        all.Add(f);
                    }
                    catch (BenchException e)
                    {
                        Console.WriteLine($"   could not measure: {e.Message}");
                    }
                }
            }
            Measure("headless", () => new OffscreenOnlyBackend());
            Measure("app side only", () => new AppSideOnlyBackend());
            if (!GlDevice.Run(device => Measure("GL", () => new GlWorldBackend(device)), out var problem))
                Console.WriteLine($"\nNo figures in the window's drawing path: {problem}");
            Console.WriteLine();
            Console.WriteLine("Targets (medians)");
            RebuildBench.PrintTargets(all);
        }
        finally
        {
            // A folder that cannot be deleted for an IOException is left behind, so cleaning up
            // does not hide the run's outcome.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
        Console.WriteLine($"\nWhole run: {total.Elapsed.TotalSeconds:F1} s");
        return 0;
    }
}
