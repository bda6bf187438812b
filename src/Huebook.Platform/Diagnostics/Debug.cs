namespace Huebook.Platform.Diagnostics;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>Where log lines go; the host installs one (stderr plus a file), tests install a recorder.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Static logging facade over the current sink, so app code reads <c>Debug.Log("…")</c>.</summary>
public static class Debug
{
    static ILogSink sink = new ConsoleLogSink();
    static readonly AsyncLocal<ILogSink?> flowSink = new();

    /// <summary>The process-wide sink; set by the host.</summary>
    public static ILogSink Sink
    {
        get => sink;
        set => sink = value ?? new ConsoleLogSink();
    }

    /// <summary>Sends the calling flow's lines (a test running beside others) to <paramref name="flow"/>; null restores the shared sink.</summary>
    public static void UseForThisFlow(ILogSink? flow) => flowSink.Value = flow;

    static ILogSink Current => flowSink.Value ?? sink;

    // Lines may come from workers (the file writer), and sinks are written for one caller at a time.
    static readonly object writeGate = new();

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    static void Write(LogLevel level, object? message)
    {
        var target = Current;
        var text = message?.ToString() ?? "null";
        lock (writeGate) target.Write(level, text);
    }
}

/// <summary>Writes every line to stderr with its level.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        Console.Error.WriteLine($"[{level.ToString().ToUpperInvariant()}] {message}");
    }
}
