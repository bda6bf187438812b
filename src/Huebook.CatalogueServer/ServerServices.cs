/*
 * Opens and owns what runs beside the catalogue, and closes it again. OpenAsync makes the hub,
 * lets OpenStoreAsync choose a matching pair of event store and relay, and loads the token last; a
 * failure on the way closes what was already open. The relay feeds messages into the hub, and with
 * PostgreSQL it borrows the event store's data source, which sets the order of closing.
 */
using Huebook.CatalogueServer.Push;
using Huebook.CatalogueServer.Usage;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;
using Npgsql;

namespace Huebook.CatalogueServer;

/// <summary>What the server keeps beside the catalogue: the usage events, the push listeners and the operator's token.</summary>
internal sealed class ServerServices : IAsyncDisposable
{
    ServerServices(IEventStore events, PushHub hub, IPushRelay relay, string token, string tokenPath, bool tokenCreated)
    {
        Events = events;
        Hub = hub;
        Relay = relay;
        Token = token;
        TokenPath = tokenPath;
        TokenCreated = tokenCreated;
    }

    public IEventStore Events { get; }
    public PushHub Hub { get; }
    public IPushRelay Relay { get; }
    public string Token { get; }
    public string TokenPath { get; }
    public bool TokenCreated { get; }

    public static async Task<ServerServices> OpenAsync(string stateDirectory, string? database, ILogger log, CancellationToken ct)
    {
        // The relay delivers into this same instance, so streams must listen on it, through Hub,
        // to receive anything.
        var hub = new PushHub();
        var (events, relay) = await OpenStoreAsync(stateDirectory, database, hub, log, ct);
        try
        {
            // Made only once the rest can start, so the one start that shows a new token is one that runs.
            var (token, created) = PushToken.LoadOrCreate(stateDirectory);
            var tokenPath = Path.Combine(stateDirectory, PushToken.FileName);
            if (created) ServerLog.PushTokenCreated(log, tokenPath);
            return new ServerServices(events, hub, relay, token, tokenPath, created);
        }
        catch
        {
            // Same order as DisposeAsync: the relay may still be using the store's data source.
            await relay.DisposeAsync();
            await events.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// A null or blank setting means one process: an SQLite file and direct delivery. Otherwise
    /// both halves use PostgreSQL, so that servers sharing the database also share pushes.
    /// </summary>
    static async Task<(IEventStore, IPushRelay)> OpenStoreAsync(string stateDirectory, string? database, PushHub hub, ILogger log, CancellationToken ct)
    {
        if (string.IsNullOrWhiteSpace(database))
        {
            var path = Path.Combine(stateDirectory, SqliteEventStore.FileName);
            try
            {
                var sqlite = await SqliteEventStore.OpenAsync(path, ct);
                ServerLog.EventsStoredIn(log, path);
                return (sqlite, new LocalPushRelay(hub));
            }
            catch (SqliteException e)
            {
                throw new CatalogueServerException($"Cannot open the event database {path}: {e.Message}", e);
            }
        }

        // Worked out before connecting, because both the log line and the failure message below
        // use it.
        string where;
        try
        {
            where = PostgresEventStore.Describe(database);
        }
        catch (ArgumentException e)
        {
            // The message names the bad keyword, never the value.
            throw new CatalogueServerException($"The database setting is not a PostgreSQL connection string: {e.Message}", e);
        }
        // Declared outside the try so the catch can close a store that opened before the relay
        // failed, for example when LISTEN was not in place within 30 seconds.
        PostgresEventStore? store = null;
        try
        {
            store = await PostgresEventStore.OpenAsync(database, ct);
            var relay = await PostgresPushRelay.StartAsync(store.DataSource, hub, log, ct);
            ServerLog.EventsStoredIn(log, where);
            return (store, relay);
        }
        catch (Exception e) when (e is NpgsqlException or TimeoutException or IOException)
        {
            if (store is not null) await store.DisposeAsync();
            throw new CatalogueServerException($"Cannot use the {where}: {e.Message}", e);
        }
    }

    public async ValueTask DisposeAsync()
    {
        // The relay goes first: its loop holds a connection from the store's data source, and
        // disposing it waits for that loop to end.
        await Relay.DisposeAsync();
        await Events.DisposeAsync();
    }
}
