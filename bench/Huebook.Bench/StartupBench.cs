using System.Diagnostics;
using System.Globalization;

namespace Huebook.Bench;

/// <summary>
/// Start-up of the real desktop app: process start to the galleries ("Main"), wall time and the process's CPU time
/// (user + system) at that moment, with a fresh data folder each time (so the embedded server makes its certificate
/// and every thumbnail is fetched, as on a first run), or with <c>later</c> the folder an untimed first run left (its
/// certificate, offline copies and thumbnails kept, as on every later day). Needs a display (Xvfb will do).
/// </summary>
public static class StartupBench
{
    /// <summary>
    /// The fixed waits on the way: the splash's preloading pauses 0.1 s five times and 1 s once. The fades around
    /// them are animations of their own and are counted as work.
    /// </summary>
    public const double FixedWaitSeconds = 1.5;

    public sealed record Result(Stats WallSeconds, Stats CpuSeconds, int Runs);

    /// <summary>The figures, or null with <paramref name="problem"/> set.</summary>
    /// <param name="executable">A published app to start instead of the one built beside the benchmark.</param>
    /// <param name="later">Time a start on the data folder of an untimed first run.</param>
    public static Result? Measure(int runs, string? executable, out string? problem, bool later = false)
    {
        problem = null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            problem = "no display (run it under xvfb-run for the start-up figures)";
            return null;
        }
        var app = executable ?? DefaultApp();
        if (!File.Exists(app))
        {
            problem = "the desktop app is not next to the benchmark; build the benchmark project again";
            return null;
        }
        Console.WriteLine($"(the app at {app})");
        var wall = new List<double>();
        var cpu = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var folder = Directory.CreateTempSubdirectory("huebook-startup-").FullName;
            try
            {
                if (later && !Once(app, folder, out _, out _, out problem)) return null;
                if (Once(app, folder, out var w, out var c, out problem))
                {
                    wall.Add(w);
                    cpu.Add(c);
                }
                else
                {
                    return null;
                }
            }
            finally
            {
                try { Directory.Delete(folder, recursive: true); }
                catch (IOException) { }
            }
        }
        return new Result(Stats.Of(wall), Stats.Of(cpu), runs);
    }

    /// <summary>
    /// The desktop project's own Release build, as <c>dotnet run -c Release</c> starts it (compiled ahead, unlike the
    /// copies of its assemblies beside the benchmark); else the copy beside the benchmark.
    /// </summary>
    static string DefaultApp()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "Huebook.Desktop.dll");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) continue;
            var own = Path.Combine(dir.FullName, "src", "Huebook.Desktop", "bin", "Release", "net10.0", "Huebook.Desktop.dll");
            // Built with the benchmark, which references the project.
            return File.Exists(own) ? own : beside;
        }
        return beside;
    }

    static bool Once(string app, string folder, out double wallSeconds, out double cpuSeconds, out string? problem)
    {
        wallSeconds = cpuSeconds = 0;
        problem = null;
        var marker = Path.Combine(folder, "main.json");
        File.Delete(marker);
        var script = Path.Combine(folder, "startup.txt");
        File.WriteAllText(script, $"wait-scene Main 60\nstate {marker}\nquit\n");
        var dll = app.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(dll ? "dotnet" : app) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll) start.ArgumentList.Add(app);
        foreach (var a in new[] { "--data-dir", Path.Combine(folder, "data"), "--script", script, "--window", "540x960" }) start.ArgumentList.Add(a);
        start.Environment.Remove("HUEBOOK_DATA_DIR");
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start);
        if (process is null)
        {
            problem = "the app could not be started";
            return false;
        }
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // The marker is written in the frame after the scene is reached; its appearance ends the measurement.
        while (!File.Exists(marker))
        {
            if (process.HasExited || watch.Elapsed.TotalSeconds > 90)
            {
                problem = $"the app did not reach the galleries (exit {(process.HasExited ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")})";
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                return false;
            }
            Thread.Sleep(2);
        }
        wallSeconds = watch.Elapsed.TotalSeconds;
        process.Refresh();
        cpuSeconds = process.TotalProcessorTime.TotalSeconds;
        if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
        return true;
    }
}
