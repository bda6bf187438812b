using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Huebook.Bench;

/// <summary>
/// The CPU the real app uses while nothing happens. It starts the desktop app on the current display with a script
/// that reaches the gallery, leaves it alone to settle, and marks the start and the end of an idle window with state
/// reports; the app's own CPU time (user + system) between the two marks is the figure. Then the same with the first
/// picture open. Frames are counted from the engine's frame number in the reports.
/// </summary>
public static class IdleCpuBench
{
    public const double TargetPercent = 5;

    /// <summary>The first card of the gallery, in reference units (as the window tests tap it).</summary>
    const string FirstCard = "284 520";

    /// <summary>One idle window: CPU seconds over <see cref="Seconds"/>, frames run over <see cref="FrameSeconds"/> (-1: not reported).</summary>
    public sealed record Window(string Name, double Seconds, double CpuSeconds, int Frames, double FrameSeconds)
    {
        public double PercentOfOneCore => CpuSeconds / Seconds * 100;
        public double FramesPerSecond => Frames < 0 ? double.NaN : Frames / FrameSeconds;
    }

    sealed record Mark(double Wall, TimeSpan Cpu, int Frame);

    /// <summary>
    /// The window's CPU is read this long after the opening report and before the closing one is due, so the reports'
    /// own work (a serializer set up afresh for each, and the frame the step takes) is not counted.
    /// </summary>
    const double Margin = 0.5;

    public static int Run(BenchOptions options)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("--idle-cpu starts the real app and needs a display; on a machine without one run it under Xvfb:");
            Console.Error.WriteLine("  xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run -c Release --project bench/Huebook.Bench -- --idle-cpu");
            return 2;
        }
        var app = Path.Combine(AppContext.BaseDirectory, "Huebook.Desktop.dll");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"The desktop app is not next to the benchmark ({app}); build the benchmark project again.");
            return 2;
        }
        var folder = Directory.CreateTempSubdirectory("huebook-idle-").FullName;
        try
        {
            Console.WriteLine($"Huebook idle CPU: {options.SettleSeconds:0.#} s to settle, then {options.IdleSeconds:0.#} s measured, on the gallery and on an open picture");
            Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores, load average {LoadAverage()}");
            var windows = Measure(app, folder, options);
            if (windows is null) return 1;
            Console.WriteLine();
            Console.WriteLine($"{"idle on",-16} {"CPU, % of one core",-20} {"frames/s",-10} {"target",-10} met");
            foreach (var w in windows)
            {
                var fps = double.IsNaN(w.FramesPerSecond) ? "n/a" : w.FramesPerSecond.ToString("F1", CultureInfo.InvariantCulture);
                Console.WriteLine($"{w.Name,-16} {w.PercentOfOneCore.ToString("F1", CultureInfo.InvariantCulture),-20} {fps,-10} {"<= " + TargetPercent + " %",-10} {(w.PercentOfOneCore <= TargetPercent ? "yes" : "NO")}");
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static List<Window>? Measure(string app, string folder, BenchOptions options)
    {
        string Marker(string name) => Path.Combine(folder, name + ".json");
        var settle = options.SettleSeconds.ToString(CultureInfo.InvariantCulture);
        var idle = options.IdleSeconds.ToString(CultureInfo.InvariantCulture);
        // A report before settling warms the report's serializer up, so its first-time cost stays out of the window.
        var script = new StringBuilder()
            .AppendLine("wait-scene Main 60")
            .AppendLine(CultureInfo.InvariantCulture, $"state {Marker("warm-up")}")
            .AppendLine(CultureInfo.InvariantCulture, $"wait {settle}")
            .AppendLine(CultureInfo.InvariantCulture, $"state {Marker("gallery-start")}")
            .AppendLine(CultureInfo.InvariantCulture, $"wait {idle}")
            .AppendLine(CultureInfo.InvariantCulture, $"state {Marker("gallery-end")}")
            .AppendLine(CultureInfo.InvariantCulture, $"tap {FirstCard}")
            .AppendLine("wait-scene Coloring 60")
            .AppendLine(CultureInfo.InvariantCulture, $"wait {settle}")
            .AppendLine(CultureInfo.InvariantCulture, $"state {Marker("picture-start")}")
            .AppendLine(CultureInfo.InvariantCulture, $"wait {idle}")
            .AppendLine(CultureInfo.InvariantCulture, $"state {Marker("picture-end")}")
            .AppendLine("quit")
            .ToString();
        var scriptPath = Path.Combine(folder, "idle.txt");
        File.WriteAllText(scriptPath, script);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { app, "--data-dir", Path.Combine(folder, "data"), "--script", scriptPath, "--window", "540x960" }) start.ArgumentList.Add(a);
        start.Environment.Remove("HUEBOOK_DATA_DIR");
        using var process = Process.Start(start) ?? throw new BenchException("the app could not be started");
        var output = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        var watch = Stopwatch.StartNew();
        var deadline = 2 * (options.SettleSeconds + options.IdleSeconds) + 150;
        var marks = new Dictionary<string, Mark>();
        foreach (var name in new[] { "gallery-start", "gallery-end", "picture-start", "picture-end" })
        {
            if (name.EndsWith("-end", StringComparison.Ordinal))
            {
                // The CPU is read by the clock, a margin inside the two reports.
                var opened = marks[name.Replace("-end", "-start", StringComparison.Ordinal)];
                marks[name.Replace("-end", "-open", StringComparison.Ordinal)] = CpuAt(process, watch, opened.Wall + Margin);
                marks[name + "-close"] = CpuAt(process, watch, opened.Wall + options.IdleSeconds - Margin);
            }
            var mark = WaitFor(process, Marker(name), watch, deadline);
            if (mark is null)
            {
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                process.WaitForExit();
                Console.WriteLine($"The app did not reach the mark \"{name}\" (exit {(process.HasExited ? process.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}). Its output:");
                lock (output) Console.WriteLine(output.ToString());
                return null;
            }
            marks[name] = mark;
            Console.WriteLine($"   {name} after {mark.Wall:F1} s: {mark.Cpu.TotalSeconds:F2} s of CPU so far, frame {mark.Frame}");
        }
        if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return
        [
            Between("gallery", marks["gallery-start"], marks["gallery-open"], marks["gallery-end-close"], marks["gallery-end"]),
            Between("open picture", marks["picture-start"], marks["picture-open"], marks["picture-end-close"], marks["picture-end"]),
        ];
    }

    /// <summary>CPU between the clock's open and close; frames from the opening report to the closing one.</summary>
    static Window Between(string name, Mark from, Mark open, Mark close, Mark to) =>
        new(name, close.Wall - open.Wall, (close.Cpu - open.Cpu).TotalSeconds,
            from.Frame < 0 || to.Frame < 0 ? -1 : to.Frame - from.Frame, to.Wall - from.Wall);

    /// <summary>The app's CPU time once the bench's clock reaches <paramref name="at"/>.</summary>
    static Mark CpuAt(Process process, Stopwatch watch, double at)
    {
        while (watch.Elapsed.TotalSeconds < at && !process.HasExited) Thread.Sleep(5);
        process.Refresh();
        return new Mark(watch.Elapsed.TotalSeconds, process.HasExited ? TimeSpan.Zero : process.TotalProcessorTime, -1);
    }

    /// <summary>Waits for the app to write a state report, then reads its CPU time at once; null when it ended or took too long.</summary>
    static Mark? WaitFor(Process process, string path, Stopwatch watch, double deadlineSeconds)
    {
        while (watch.Elapsed.TotalSeconds < deadlineSeconds)
        {
            if (File.Exists(path))
            {
                var wall = watch.Elapsed.TotalSeconds;
                process.Refresh();
                var cpu = process.TotalProcessorTime;
                return new Mark(wall, cpu, ReadFrame(path));
            }
            if (process.HasExited) return null;
            Thread.Sleep(5);
        }
        return null;
    }

    /// <summary>The engine frame in a state report (written a moment earlier, so read again while it is incomplete); -1 without one.</summary>
    static int ReadFrame(string path)
    {
        for (var attempt = 0; attempt < 50; attempt++)
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path));
                return doc.RootElement.TryGetProperty("Frame", out var f) && f.TryGetInt32(out var n) ? n : -1;
            }
            catch (Exception e) when (e is JsonException or IOException)
            {
                Thread.Sleep(5);
            }
        }
        return -1;
    }

    static string LoadAverage()
    {
        try
        {
            return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "n/a";
        }
    }
}
