/*
 * Runs the rsvg-convert command-line tool and times it as a yardstick for opening a picture.
 * Available probes for the tool and should be asked first, because Render does not catch the
 * exception that a missing program raises.
 */
using System.Diagnostics;

namespace Huebook.Bench;

/// <summary>Times <c>rsvg-convert</c> rendering a picture at 2048 × 2048, the yardstick for opening it.</summary>
public static class RsvgYardstick
{
    public const string Tool = "rsvg-convert";
    public const string InstallHint = "rsvg-convert is missing: install it with `sudo apt-get install librsvg2-bin` to get the yardstick column.";

    public static bool Available()
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo(Tool, "--version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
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
    public static double? Render(string svgPath, string outputFolder)
    {
        var output = Path.Combine(outputFolder, Path.GetFileNameWithoutExtension(svgPath) + "_rsvg.png");
        var info = new ProcessStartInfo(Tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        // ArgumentList passes each entry as one argument, so paths with spaces need no quoting.
        foreach (var arg in new[] { "-w", "2048", "-h", "2048", "-o", output, svgPath }) info.ArgumentList.Add(arg);
        // Started before the process, so the time covers its launch and exit too.
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info);
        if (process is null) return null;
        // Reads errors before waiting: a child that fills the pipe would otherwise block, and the
        // wait would not end.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        watch.Stop();
        if (process.ExitCode == 0) return watch.Elapsed.TotalMilliseconds;
        Console.Error.WriteLine($"{Tool} failed on {Path.GetFileName(svgPath)}: {errors.Trim()}");
        return null;
    }
}
