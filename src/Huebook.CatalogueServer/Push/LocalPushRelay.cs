namespace Huebook.CatalogueServer.Push;

/// <summary>A single process: the message goes straight to its own listeners.</summary>
internal sealed class LocalPushRelay(PushHub hub) : IPushRelay
{
    public Task PublishAsync(string json, CancellationToken ct = default)
    {
        hub.Deliver(json);
        return Task.CompletedTask;
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
