namespace Huebook.Platform.Storage;

/// <summary>
/// Static facade over the write-behind queue of the current engine's data folder (see <see cref="WriteBehindQueue"/>).
/// Waiting and asking with no data folder is answered at once: nothing can be pending there.
/// </summary>
public static class WriteBehind
{
    static WriteBehindQueue Queue => DataFolder.Current.Writer;

    static WriteBehindQueue? QueueOrNull => DataFolder.CurrentOrNull?.Writer;

    /// <inheritdoc cref="WriteBehindQueue.Failed"/>
    public static event Action<string, Exception>? Failed
    {
        add => Queue.Failed += value;
        remove => Queue.Failed -= value;
    }

    /// <summary>Writes of the current data folder that failed; each is also logged as an error.</summary>
    public static long Failures => QueueOrNull?.Failures ?? 0;

    /// <inheritdoc cref="WriteBehindQueue.Enqueue"/>
    public static void Enqueue(string path, Func<byte[]> content) => Queue.Enqueue(path, content);

    /// <summary>True while a write of <paramref name="path"/> waits or runs.</summary>
    public static bool IsPending(string path) => QueueOrNull?.IsPending(path) ?? false;

    /// <summary>Returns once no write of <paramref name="path"/> waits or runs.</summary>
    public static void Flush(string path) => QueueOrNull?.Flush(path);

    /// <summary>Returns once every write asked for so far is on disk (or has failed).</summary>
    public static void Flush() => QueueOrNull?.Flush();
}
