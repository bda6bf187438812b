using System.Diagnostics;

namespace Huebook.Bench;

/// <summary>
/// Times resvg (the npm package <c>@resvg/resvg-js</c>, installed beside the benchmark by <c>bench/setup.sh</c>)
/// rendering a picture 2048 pixels wide, process start included: the second yardstick for opening a picture.
/// </summary>
public static class ResvgYardstick
{
    public const string InstallHint = "resvg is missing: run bench/setup.sh (it needs node and npm) to get the resvg column.";

    /// <summary>The folder holding render.mjs with the package installed, or null.</summary>
    public static string? Folder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "resvg");
            if (File.Exists(Path.Combine(candidate, "render.mjs")))
                return Directory.Exists(Path.Combine(candidate, "node_modules", "@resvg", "resvg-js")) && NodeRuns() ? candidate : null;
        }
        return null;
    }

    static bool NodeRuns()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo("node", "--version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            if (probe is null) return false;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Wall time of one render to a PNG in <paramref name="outputFolder"/>, process start included, in ms; null when it failed.</summary>
    public static double? Render(string folder, string svgPath, string outputFolder)
    {
        var output = Path.Combine(outputFolder, Path.GetFileNameWithoutExtension(svgPath) + "_resvg.png");
        var info = new ProcessStartInfo("node") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false, WorkingDirectory = folder };
        foreach (var arg in new[] { Path.Combine(folder, "render.mjs"), svgPath, output }) info.ArgumentList.Add(arg);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info);
        if (process is null) return null;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        watch.Stop();
        if (process.ExitCode == 0) return watch.Elapsed.TotalMilliseconds;
        Console.Error.WriteLine($"resvg failed on {Path.GetFileName(svgPath)}: {errors.Trim()}");
        return null;
    }
}
