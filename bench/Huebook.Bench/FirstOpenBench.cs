using System.Diagnostics;
using System.Globalization;

namespace Huebook.Bench;

/// <summary>
/// The first picture a process opens, as a user's first of the day: each sample is a fresh benchmark process that
/// brings the app to the galleries (not timed), then opens the picture once. The JIT has compiled the start-up's
/// code by then, but nothing of the picture's import, triangulation and build.
/// </summary>
public static class FirstOpenBench
{
    public const string ChildFlag = "--first-open-child";

    /// <summary>The child's side: one open, printed on one line for the parent.</summary>
    public static int Child(string svgPath)
    {
        using var app = BenchApp.Start(svgPath, new CountingBackend());
        var open = app.OpenPicture(Path.GetFileName(svgPath));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first-open {open.TotalMs:F3} {open.EngineMs:F3} {open.Frames} {open.PeakManaged} {open.BaselineManaged}"));
        // The headless host's threads would keep the process a while; the figure is out.
        Environment.Exit(0);
        return 0;
    }

    public sealed record Samples(Stats Engine, Stats Total, Stats PeakManagedMb, int Frames);

    /// <summary>
    /// The parent's side: <paramref name="repeat"/> fresh processes of this build, or of <paramref name="executable"/>
    /// (a published benchmark); null when none gave a figure.
    /// </summary>
    public static Samples? Measure(string svgPath, int repeat, string? executable = null)
    {
        var engine = new List<double>();
        var total = new List<double>();
        var peak = new List<double>();
        var frames = 0;
        for (var i = 0; i < repeat; i++)
        {
            var line = RunChild(svgPath, executable);
            if (line is null) continue;
            var parts = line.Split(' ');
            total.Add(double.Parse(parts[1], CultureInfo.InvariantCulture));
            engine.Add(double.Parse(parts[2], CultureInfo.InvariantCulture));
            frames = int.Parse(parts[3], CultureInfo.InvariantCulture);
            peak.Add(long.Parse(parts[4], CultureInfo.InvariantCulture) / 1048576.0);
        }
        return engine.Count == 0 ? null : new Samples(Stats.Of(engine), Stats.Of(total), Stats.Of(peak), frames);
    }

    static string? RunChild(string svgPath, string? executable)
    {
        var self = Environment.ProcessPath ?? "dotnet";
        var dotnet = Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        ProcessStartInfo info;
        if (executable is null)
        {
            info = new ProcessStartInfo(self);
            if (self == dotnet) info.ArgumentList.Add(typeof(FirstOpenBench).Assembly.Location);
        }
        else if (executable.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            info = new ProcessStartInfo(dotnet);
            info.ArgumentList.Add(executable);
        }
        else info = new ProcessStartInfo(executable);
        info.RedirectStandardOutput = true;
        info.RedirectStandardError = true;
        info.UseShellExecute = false;
        info.ArgumentList.Add(ChildFlag);
        info.ArgumentList.Add(svgPath);
        using var process = Process.Start(info);
        if (process is null) return null;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(180_000)) process.Kill(entireProcessTree: true);
        var line = output.Split('\n').FirstOrDefault(l => l.StartsWith("first-open ", StringComparison.Ordinal));
        if (line is null) Console.Error.WriteLine($"   the fresh process gave no figure: {errors.Result.Trim()} {output.Trim()}");
        return line?.Trim();
    }
}
