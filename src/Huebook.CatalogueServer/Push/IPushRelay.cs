namespace Huebook.CatalogueServer.Push;

/// <summary>How a message accepted by one server process reaches the listeners of every process that serves the app.</summary>
public interface IPushRelay : IAsyncDisposable
{
    Task PublishAsync(string json, CancellationToken ct = default);
}
