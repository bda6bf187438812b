/*
 * Filters log lines by level, then sends each to stderr and, when a file could be opened, to that
 * file as well. The constructor decides once whether there is a file; a null writer means stderr
 * only. One lock covers both outputs and the closing of the file, so lines from different threads
 * keep the same order in both.
 */
using System.Globalization;
using Huebook.Platform.Diagnostics;

namespace Huebook.Desktop;

/// <summary>Writes log lines to stderr and appends them to the log file in the data folder, from any thread.</summary>
internal sealed class DesktopLogSink : ILogSink, IDisposable
{
    readonly object gate = new();
    readonly StreamWriter? file;

    public DesktopLogSink(string? logFile, LogLevel minimum)
    {
        // Set before the early return, so a sink without a file filters too.
        MinimumLevel = minimum;
        if (logFile is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(logFile)!);
            // AutoFlush hands each line to the system at once, so a crash does not lose buffered
            // lines.
            file = new StreamWriter(new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[WARNING] Log file {logFile} cannot be written ({e.Message}); logging to stderr only.");
        }
    }

    public LogLevel MinimumLevel { get; set; }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var line = $"[{level.ToString().ToUpperInvariant()}] {message}";
        lock (gate)
        {
            Console.Error.WriteLine(line);
            file?.WriteLine(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + line);
        }
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
