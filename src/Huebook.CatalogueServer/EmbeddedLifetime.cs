using Microsoft.Extensions.Hosting;

namespace Huebook.CatalogueServer;

/// <summary>
/// A host lifetime that leaves the process's signals alone. The default one takes over Ctrl+C and SIGTERM,
/// which would stop an embedded server while the app around it kept running; whoever starts the server stops it.
/// </summary>
internal sealed class EmbeddedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
