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

    /// <summary>The sink in use; set by the host or a test (restore it afterwards).</summary>
    public static ILogSink Sink
    {
        get => sink;
        set => sink = value ?? new ConsoleLogSink();
    }

    public static void Log(object? message) => sink.Write(LogLevel.Info, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => sink.Write(LogLevel.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => sink.Write(LogLevel.Error, message?.ToString() ?? "null");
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
