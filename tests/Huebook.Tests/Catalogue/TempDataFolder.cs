using Huebook.Platform.Diagnostics;
using Huebook.Platform.Storage;

namespace Huebook.Tests.Catalogue;

/// <summary>
/// A fresh data folder and a recording log sink for one test; both globals are put back and the
/// folder deleted on dispose.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    readonly string? previousRoot;
    readonly ILogSink previousSink;

    public TempDataFolder()
    {
        previousRoot = DataFolder.IsSet ? DataFolder.Root : null;
        previousSink = Debug.Sink;
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "huebook-test-" + Guid.NewGuid().ToString("N"));
        DataFolder.Root = Path;
        Debug.Sink = Log;
    }

    public string Path { get; }

    public RecordingLogSink Log { get; } = new();

    /// <summary>
    /// Log lines that mention <paramref name="fragment"/>; the sink is process-wide, so tests outside
    /// this collection may add lines of their own while one of these runs.
    /// </summary>
    public (LogLevel Level, string Message)[] LinesAbout(string fragment) =>
        Log.Lines.Where(l => l.Message.Contains(fragment, StringComparison.Ordinal)).ToArray();

    public string[] Files() =>
        Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        Debug.Sink = previousSink;
        if (previousRoot is not null && Directory.Exists(previousRoot)) DataFolder.Root = previousRoot;
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
