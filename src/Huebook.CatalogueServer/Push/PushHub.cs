using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Huebook.CatalogueServer.Push;

/// <summary>
/// The push listeners of this process (open event streams). A message handed to <see cref="Deliver"/> goes to every
/// one of them; a listener that does not keep up loses its oldest messages rather than holding the others back.
/// </summary>
public sealed class PushHub
{
    public const int MaxListeners = 2000;
    const int QueuePerListener = 16;

    readonly ConcurrentDictionary<long, Channel<string>> listeners = new();
    long next;

    public int ListenerCount => listeners.Count;

    /// <summary>A new listener, or null when the process already has as many as it serves.</summary>
    public Listener? Listen()
    {
        if (listeners.Count >= MaxListeners) return null;
        var id = Interlocked.Increment(ref next);
        var channel = Channel.CreateBounded<string>(new BoundedChannelOptions(QueuePerListener)
        {
            FullMode = BoundedChannelFullMode.DropOldest,
            SingleReader = true,
        });
        listeners[id] = channel;
        return new Listener(this, id, channel.Reader);
    }

    /// <summary>Hands one message (its JSON text) to every listener of this process.</summary>
    public int Deliver(string json)
    {
        var count = 0;
        foreach (var channel in listeners.Values)
            if (channel.Writer.TryWrite(json)) count++;
        return count;
    }

    /// <summary>One open stream's queue; disposing it stops the stream's delivery.</summary>
    public sealed class Listener(PushHub hub, long id, ChannelReader<string> messages) : IDisposable
    {
        public ChannelReader<string> Messages { get; } = messages;

        public void Dispose()
        {
            if (hub.listeners.TryRemove(id, out var channel)) channel.Writer.TryComplete();
        }
    }
}
