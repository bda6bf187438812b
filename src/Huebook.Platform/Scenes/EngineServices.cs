using Huebook.Platform.Net;
using Huebook.Platform.Storage;

namespace Huebook.Platform.Scenes;

/// <summary>The platform services one engine uses; a host or a test fills them before the first frame.</summary>
public sealed class EngineServices
{
    PreferenceStore? preferences;
    HttpTransport? http;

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

    readonly Dictionary<Type, object> slots = [];

    /// <summary>
    /// Per-engine state of a kind, created on first use. Statics of the app (singleton instances, static events)
    /// live here, so each engine — each test — starts with its own.
    /// </summary>
    public T Get<T>() where T : class, new()
    {
        if (!slots.TryGetValue(typeof(T), out var slot))
        {
            slot = new T();
            slots[typeof(T)] = slot;
        }
        return (T)slot;
    }
}
