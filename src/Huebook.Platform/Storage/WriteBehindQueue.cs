using Huebook.Platform.Diagnostics;

namespace Huebook.Platform.Storage;

/// <summary>
/// Atomic whole-file writes done on a worker, so a caller on the frame pays only for handing the content over.
/// Writes happen one at a time in the order files were first asked for; a file asked for again before its write
/// began is written once, with the newest content. Anything that reads, tests or deletes a file waits for its
/// pending write first (<see cref="Flush(string)"/>), so no reader sees an older version than the last one asked for.
/// Each data folder (<see cref="DataFiles"/>) has its own queue and worker; every member is safe from any thread.
/// </summary>
public sealed class WriteBehindQueue
{
    readonly object gate = new();
    readonly LinkedList<string> order = new();
    readonly Dictionary<string, Func<byte[]>> waiting = new(StringComparer.Ordinal);
    readonly ILogSink log;
    string? writing;
    bool draining;
    long failures;

    /// <param name="log">Where failed writes are told; they happen on the worker, away from any caller's flow.</param>
    public WriteBehindQueue(ILogSink log)
    {
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
    }

    /// <summary>
    /// Raised on the worker after a write failed (and was logged), with the file's full path: a caller that must
    /// tell the user posts to its own thread.
    /// </summary>
    public event Action<string, Exception>? Failed;

    /// <summary>Writes of this queue that failed; each is also logged as an error.</summary>
    public long Failures => Interlocked.Read(ref failures);

    /// <summary>
    /// Writes the bytes <paramref name="content"/> makes to <paramref name="path"/> later, through a temporary file
    /// and a rename. <paramref name="content"/> runs on the worker, so it must only touch data nobody changes
    /// afterwards (a snapshot).
    /// </summary>
    public void Enqueue(string path, Func<byte[]> content)
    {
        ArgumentNullException.ThrowIfNull(content);
        path = Path.GetFullPath(path);
        lock (gate)
        {
            if (!waiting.ContainsKey(path)) order.AddLast(path);
            waiting[path] = content;
            if (draining) return;
            draining = true;
        }
        Task.Run(Drain);
    }

    void Drain()
    {
        while (true)
        {
            string path;
            Func<byte[]> content;
            lock (gate)
            {
                if (order.First is not { } first)
                {
                    draining = false;
                    Monitor.PulseAll(gate);
                    return;
                }
                path = first.Value;
                order.RemoveFirst();
                content = waiting[path];
                waiting.Remove(path);
                writing = path;
            }
            try
            {
                AtomicFile.WriteAllBytes(path, content());
            }
            #pragma warning disable CA1031 // a failed save, log sink or listener must not stop the writer
            catch (Exception e)
            #pragma warning restore CA1031
            {
                Interlocked.Increment(ref failures);
                Report(path, e);
            }
            finally
            {
                lock (gate)
                {
                    writing = null;
                    Monitor.PulseAll(gate);
                }
            }
        }
    }

    /// <summary>
    /// Logs and announces a failed write. Nothing may escape from here: the worker would stop with writes still
    /// queued and every later flush would wait for ever.
    /// </summary>
    void Report(string path, Exception e)
    {
        try
        {
            Debug.WriteTo(log, LogLevel.Error, "Could not save " + path + ": " + e.Message);
        }
        #pragma warning disable CA1031 // a failed save, log sink or listener must not stop the writer
        catch (Exception)
        #pragma warning restore CA1031
        {
            // A broken log sink must not take the saves down with it.
        }
        try
        {
            Failed?.Invoke(path, e);
        }
        #pragma warning disable CA1031 // a failed save, log sink or listener must not stop the writer
        catch (Exception)
        #pragma warning restore CA1031
        {
            // Nor a broken listener.
        }
    }

    /// <summary>True while a write of <paramref name="path"/> waits or runs.</summary>
    public bool IsPending(string path)
    {
        path = Path.GetFullPath(path);
        lock (gate) return writing == path || waiting.ContainsKey(path);
    }

    /// <summary>Returns once no write of <paramref name="path"/> waits or runs.</summary>
    public void Flush(string path)
    {
        path = Path.GetFullPath(path);
        lock (gate)
            while (writing == path || waiting.ContainsKey(path)) Monitor.Wait(gate);
    }

    /// <summary>Returns once every write asked for so far is on disk (or has failed).</summary>
    public void Flush()
    {
        lock (gate)
            while (draining) Monitor.Wait(gate);
    }
}
