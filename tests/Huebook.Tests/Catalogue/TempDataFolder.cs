using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;

namespace Huebook.Tests.Catalogue;

/// <summary>
/// An engine of its own, current for the test, with a fresh data folder and a recording log sink; disposing it
/// waits for the folder's writes and deletes the folder.
/// </summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "huebook-test-" + Guid.NewGuid().ToString("N"));
        Engine = new Engine(new ManualClock());
        Engine.Services.Log = Log;
        Engine.Services.UseDataFolder(Path);
        Engine.MakeCurrent();
    }

    public string Path { get; }

    public Engine Engine { get; }

    public RecordingLogSink Log { get; } = new();

    /// <summary>Log lines that mention <paramref name="fragment"/>.</summary>
    public (LogLevel Level, string Message)[] LinesAbout(string fragment) =>
        Log.Lines.Where(l => l.Message.Contains(fragment, StringComparison.Ordinal)).ToArray();

    public string[] Files() =>
        Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        Engine.Dispose();
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
