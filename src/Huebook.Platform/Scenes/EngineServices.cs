using System.Collections.Concurrent;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Net;
using Huebook.Platform.Storage;

namespace Huebook.Platform.Scenes;

/// <summary>The platform services one engine uses; a host or a test fills them before the first frame.</summary>
public sealed class EngineServices
{
    PreferenceStore? preferences;
    HttpTransport? http;
    ILogSink log = new ConsoleLogSink();

    /// <summary>Where this engine's log lines go (<c>Debug.Log</c> while it is current); stderr until the host sets one.</summary>
    public ILogSink Log
    {
        get => log;
        set => log = value ?? new ConsoleLogSink();
    }

    /// <summary>
    /// The engine's data folder with its write-behind queue, which <see cref="DataFolder"/> and
    /// <see cref="WriteBehind"/> read; none until the host gives one. Disposing the engine waits for its writes.
    /// </summary>
    public DataFiles? Files { get; set; }

    /// <summary>Gives the engine the data folder at <paramref name="root"/>, whose failed writes go to <see cref="Log"/>.</summary>
    public DataFiles UseDataFolder(string root) => Files = new DataFiles(root, new CurrentLog(this));

    // The log may be set after the folder; the writer asks for it at each line.
    sealed class CurrentLog(EngineServices services) : ILogSink
    {
        public void Write(LogLevel level, string message) => services.Log.Write(level, message);
    }

    /// <summary>Returns once the data folder's pending writes and the preferences' are on disk.</summary>
    public void LandWrites()
    {
        Files?.Writer.Flush();
        preferences?.Flush();
    }

    public PreferenceStore Preferences
    {
        get => preferences ??= PreferenceStore.InMemory();
        set => preferences = value;
    }

    public HttpTransport Http
    {
        get => http ??= new HttpTransport(new NetworkSettings());
        set => http = value;
    }

    /// <summary>
    /// Starts a pure computation off the main thread (<see cref="Timing.BackgroundWork{T}"/>); each gets a thread of
    /// its own, since one may run for seconds. Tests may hold computations back to look at the frames meanwhile.
    /// </summary>
    public Func<Action, Task> RunWorker { get; set; } =
        work => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>Opens an address with the system (a store page, a mail); recorded by tests.</summary>
    public Action<string>? OpenUrl { get; set; }

    // Read from workers too (a worker asking for a singleton), so a lookup takes no lock.
    readonly ConcurrentDictionary<Type, object> slots = new();

    /// <summary>
    /// Per-engine state of a kind, created on first use. Statics of the app (singleton instances, static events)
    /// live here, so each engine — each test — starts with its own.
    /// </summary>
    public T Get<T>() where T : class, new()
    {
        // Every component added asks for its engine's drawing or physics state: one array read, not a look-up.
        var i = Kind<T>.Index;
        var known = table;
        if ((uint)i < (uint)known.Length && known[i] is T found) return found;
        return Remember<T>(i);
    }

    T Remember<T>(int i) where T : class, new()
    {
        var value = (T)slots.GetOrAdd(typeof(T), static _ => new T());
        lock (tableLock)
        {
            var grown = table;
            if (grown.Length <= i) Array.Resize(ref grown, Math.Max(i + 1, grown.Length * 2));
            grown[i] = value;
            table = grown;
        }
        return value;
    }

    // The kinds' places in every engine's table; a table holds only what its dictionary holds.
    static int kinds;
    volatile object?[] table = [];
    readonly Lock tableLock = new();

    static class Kind<T>
    {
        public static readonly int Index = Interlocked.Increment(ref kinds) - 1;
    }
}
