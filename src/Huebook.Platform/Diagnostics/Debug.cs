using Huebook.Platform.Scenes;

namespace Huebook.Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Where log lines go; the host installs one (stderr plus a file), tests install a recorder.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// Static logging facade, so app code reads <c>Debug.Log("…")</c>. Lines go to the current engine's sink (given by
/// the host in <c>Engine.Services.Log</c>); a tool without an engine captures them for a while with
/// <see cref="Capture"/>; otherwise they go to stderr.
/// </summary>
public static class Debug
{
    static readonly ConsoleLogSink fallback = new();
    static readonly AsyncLocal<ILogSink?> captured = new();

    /// <summary>Where a line logged now goes.</summary>
    public static ILogSink Sink => captured.Value ?? Engine.CurrentOrNull?.Services.Log ?? fallback;

    /// <summary>
    /// Sends the lines of the calling flow of work to <paramref name="sink"/> until the returned scope is disposed,
    /// when the flow's earlier sink is back.
    /// </summary>
    public static IDisposable Capture(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var scope = new CaptureScope(captured.Value);
        captured.Value = sink;
        return scope;
    }

    sealed class CaptureScope(ILogSink? previous) : IDisposable
    {
        public void Dispose() => captured.Value = previous;
    }

    // Lines may come from workers (the file writer), and sinks are written for one caller at a time. The gate holds
    // nothing; it only orders the calls.
    static readonly object writeGate = new();

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, object? message) => WriteTo(Sink, level, message?.ToString() ?? "null");

    /// <summary>Writes one line to a sink known to the caller, in turn with every other line.</summary>
    internal static void WriteTo(ILogSink sink, LogLevel level, string text)
    {
        lock (writeGate) sink.Write(level, text);
    }
}

/// <summary>Writes every line to stderr with its level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        Console.Error.WriteLine($"[{level.ToString().ToUpperInvariant()}] {message}");
    }
}
