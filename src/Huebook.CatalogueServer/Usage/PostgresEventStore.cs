/*
 * Keeps usage events in two PostgreSQL tables, one row per batch and one per event, and counts
 * them. OpenAsync is the way in: it builds the data source, creates the tables under a lock and
 * hands the data source to the new store, which owns it until DisposeAsync. AddBatchAsync and
 * CountAsync each take a connection from that data source for the length of one call. Resends are
 * recognised by the primary key on the batch id, not by any state in the process.
 */
using Npgsql;
using NpgsqlTypes;

namespace Huebook.CatalogueServer.Usage;

/// <summary>
/// Usage events in PostgreSQL, shared by every server process that names the same database. Every value travels
/// as a parameter; the connection string is a setting and is shown only without its password.
/// </summary>
public sealed class PostgresEventStore : IEventStore
{
    // Any constant both replicas agree on: it only serialises the creation of the tables.
    const long SchemaLock = 0x4875_6562_6F6F_6B01;

    /// <summary>
    /// Private so that a store exists only once OpenAsync has made sure of the tables.
    /// </summary>
    PostgresEventStore(NpgsqlDataSource dataSource) => DataSource = dataSource;

    internal NpgsqlDataSource DataSource { get; }

    /// <summary>The connection string without its password, for log lines.</summary>
    public static string Describe(string connectionString)
    {
        // Parsing and then naming the wanted parts keeps the password out whatever the order or
        // spelling of the keys. A malformed string throws ArgumentException here.
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        return $"PostgreSQL database '{builder.Database}' on {builder.Host}:{builder.Port} as '{builder.Username}'";
    }

    public static async Task<PostgresEventStore> OpenAsync(string connectionString, CancellationToken ct = default)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        // A name already given in the connection string wins.
        builder.ConnectionStringBuilder.ApplicationName ??= "huebook-catalogue";
        var dataSource = builder.Build();
        try
        {
            await using var connection = await dataSource.OpenConnectionAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(ct);
            // CREATE TABLE IF NOT EXISTS can still collide when two sessions run it at the same
            // moment, so a second process waits here. The lock belongs to the transaction and goes
            // with its commit or rollback; no unlock is needed.
            await using (var command = new NpgsqlCommand("SELECT pg_advisory_xact_lock(@key)", connection, transaction))
            {
                command.Parameters.AddWithValue("key", SchemaLock);
                await command.ExecuteNonQueryAsync(ct);
            }
            // The batches table comes first because the events table refers to it. The index has
            // the same columns in the same order as the grouping in CountAsync; change them
            // together.
            await using (var command = new NpgsqlCommand("""
                CREATE TABLE IF NOT EXISTS huebook_batches (id text PRIMARY KEY, install text NOT NULL, received timestamptz NOT NULL DEFAULT now());
                CREATE TABLE IF NOT EXISTS huebook_events (batch text NOT NULL REFERENCES huebook_batches(id), day date NOT NULL, name text NOT NULL, picture text NOT NULL);
                CREATE INDEX IF NOT EXISTS huebook_events_by_day ON huebook_events (day, name, picture);
                """, connection, transaction))
                await command.ExecuteNonQueryAsync(ct);
            await transaction.CommitAsync(ct);
            return new PostgresEventStore(dataSource);
        }
        catch
        {
            // No store has taken ownership yet, so a failed open must close the data source
            // itself. The connection and transaction are already disposed by then, as they live
            // inside the try block.
            await dataSource.DisposeAsync();
            throw;
        }
    }

    public async Task<bool> AddBatchAsync(string batchId, string installId, IReadOnlyList<UsageEvent> events, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(events);
        await using var connection = await DataSource.OpenConnectionAsync(ct);
        await using var transaction = await connection.BeginTransactionAsync(ct);
        // This insert is the test for a resend. If another transaction has just inserted the same
        // id, PostgreSQL makes this one wait: it adds no row when the other commits, and goes
        // ahead when the other rolls back.
        await using (var batch = new NpgsqlCommand(
            "INSERT INTO huebook_batches (id, install) VALUES (@id, @install) ON CONFLICT (id) DO NOTHING", connection, transaction))
        {
            batch.Parameters.AddWithValue("id", batchId);
            batch.Parameters.AddWithValue("install", installId);
            // Zero rows means the id is already stored. Leaving without a commit rolls back a
            // transaction that has changed nothing.
            if (await batch.ExecuteNonQueryAsync(ct) == 0)
                return false;
        }
        await using (var insert = new NpgsqlCommand(
            "INSERT INTO huebook_events (batch, day, name, picture) VALUES (@batch, @day, @name, @picture)", connection, transaction))
        {
            // The batch id is the same for every row, so it is set once; the other three
            // parameters get their type here and a new value for each event.
            insert.Parameters.AddWithValue("batch", batchId);
            var day = insert.Parameters.Add("day", NpgsqlDbType.Date);
            var name = insert.Parameters.Add("name", NpgsqlDbType.Text);
            var picture = insert.Parameters.Add("picture", NpgsqlDbType.Text);
            foreach (var e in events)
            {
                day.Value = e.Day;
                name.Value = e.Name;
                picture.Value = e.Picture;
                // If any row fails, the exception skips the commit and the batch row is undone
                // too. The same id can then be sent again and is not mistaken for a duplicate.
                await insert.ExecuteNonQueryAsync(ct);
            }
        }
        await transaction.CommitAsync(ct);
        return true;
    }

    public async Task<IReadOnlyList<EventCount>> CountAsync(CancellationToken ct = default)
    {
        // A command made from the data source borrows a connection for itself and gives it back
        // when disposed. Names and pictures sort by the database's collation, and count(*) is a
        // bigint, hence GetInt64 below.
        await using var command = DataSource.CreateCommand(
            "SELECT day, name, picture, count(*) FROM huebook_events GROUP BY day, name, picture ORDER BY day, name, picture");
        var counts = new List<EventCount>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            counts.Add(new EventCount(reader.GetFieldValue<DateOnly>(0), reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
        return counts;
    }

    public ValueTask DisposeAsync() => DataSource.DisposeAsync();
}
