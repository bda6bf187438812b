using Microsoft.Extensions.Logging;
using Npgsql;

namespace Huebook.CatalogueServer.Push;

/// <summary>
/// Several processes on one PostgreSQL database: a message is published with NOTIFY, and each process LISTENs on
/// its own connection and hands what arrives to its listeners, its own messages included. A lost connection is
/// opened again after a pause; messages sent meanwhile are not replayed.
/// </summary>
internal sealed class PostgresPushRelay : IPushRelay
{
    public const string Channel = "huebook_push";

    readonly NpgsqlDataSource dataSource;
    readonly PushHub hub;
    readonly ILogger log;
    readonly CancellationTokenSource stop = new();
    readonly TaskCompletionSource listening = new(TaskCreationOptions.RunContinuationsAsynchronously);
    readonly Task loop;

    PostgresPushRelay(NpgsqlDataSource dataSource, PushHub hub, ILogger log)
    {
        this.dataSource = dataSource;
        this.hub = hub;
        this.log = log;
        loop = Task.Run(ListenLoop);
    }

    /// <summary>Starts listening and returns once the first LISTEN is in place, so no message sent after start is missed.</summary>
    public static async Task<PostgresPushRelay> StartAsync(NpgsqlDataSource dataSource, PushHub hub, ILogger log, CancellationToken ct)
    {
        var relay = new PostgresPushRelay(dataSource, hub, log);
        try
        {
            await relay.listening.Task.WaitAsync(TimeSpan.FromSeconds(30), ct);
            return relay;
        }
        catch
        {
            await relay.DisposeAsync();
            throw;
        }
    }

    async Task ListenLoop()
    {
        var pause = TimeSpan.FromSeconds(1);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await using var connection = await dataSource.OpenConnectionAsync(stop.Token);
                connection.Notification += (_, e) => hub.Deliver(e.Payload);
                await using (var command = new NpgsqlCommand("LISTEN " + Channel, connection))
                    await command.ExecuteNonQueryAsync(stop.Token);
                listening.TrySetResult();
                pause = TimeSpan.FromSeconds(1);
                while (!stop.IsCancellationRequested)
                    await connection.WaitAsync(TimeSpan.FromSeconds(30), stop.Token);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is NpgsqlException or IOException or TimeoutException or InvalidOperationException)
            {
                ServerLog.PushListenLost(log, e.Message, pause.TotalSeconds);
                try { await Task.Delay(pause, stop.Token); }
                catch (OperationCanceledException) { return; }
                pause = TimeSpan.FromSeconds(Math.Min(30, pause.TotalSeconds * 2));
            }
        }
    }

    public async Task PublishAsync(string json, CancellationToken ct = default)
    {
        await using var command = dataSource.CreateCommand("SELECT pg_notify(@channel, @payload)");
        command.Parameters.AddWithValue("channel", Channel);
        command.Parameters.AddWithValue("payload", json);
        await command.ExecuteNonQueryAsync(ct);
    }

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync();
        try { await loop; }
        catch (OperationCanceledException) { }
        stop.Dispose();
    }
}
