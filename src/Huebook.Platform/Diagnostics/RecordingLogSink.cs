namespace Huebook.Platform.Diagnostics;

/// <summary>Keeps every line in memory; for tests that assert on what was logged.</summary>
public sealed class RecordingLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> lines = [];
    readonly object gate = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (gate) return lines.ToArray(); }
    }

    public bool Contains(string fragment)
    {
        lock (gate) return lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public void Write(LogLevel level, string message)
    {
        lock (gate) lines.Add((level, message));
    }
}
