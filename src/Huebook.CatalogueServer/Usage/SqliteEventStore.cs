/*
 * Keeps usage events in two tables of an SQLite file and counts them. A store holds no open
 * connection, just a connection string: OpenAsync makes a writable one and creates the tables,
 * while OpenReadOnly makes one that can only count. AddBatchAsync and CountAsync open a connection
 * for each call and dispose it at the end. A batch and its events go in under one transaction,
 * with the primary key on the batch id deciding whether it is new.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Huebook.CatalogueServer.Usage;

/// <summary>Usage events in an SQLite file (by default events.db in the state folder), for a single server process.</summary>
public sealed class SqliteEventStore : IEventStore
{
    /// <summary>
    /// StatsCommand joins this name to the state folder, so after a change here it no longer finds
    /// files written under the old name.
    /// </summary>
    public const string FileName = "events.db";

    /// <summary>
    /// Carries the open mode as well as the path, so AddBatchAsync fails on a store that came from
    /// OpenReadOnly.
    /// </summary>
    readonly string connectionString;

    SqliteEventStore(string connectionString) => this.connectionString = connectionString;

    /// <summary>Opens the database at <paramref name="path"/>, creating the file and its tables when missing.</summary>
    public static async Task<SqliteEventStore> OpenAsync(string path, CancellationToken ct = default)
    {
        // The builder quotes the path where needed; a folder name with a semicolon would otherwise
        // break the connection string.
        var store = new SqliteEventStore(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate }.ToString());
        await using var connection = await store.OpenConnectionAsync(ct);
        await using var command = connection.CreateCommand();
        // Write-ahead logging lets the stats command read while the server writes, and the setting
        // stays with the file. Every statement can be repeated, so opening an existing database
        // leaves its rows alone. OpenReadOnly runs none of this and relies on the tables being
        // there.
        command.CommandText = """
            PRAGMA journal_mode = WAL;
            CREATE TABLE IF NOT EXISTS batches (id TEXT PRIMARY KEY, install TEXT NOT NULL, received TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS events (batch TEXT NOT NULL REFERENCES batches(id), day TEXT NOT NULL, name TEXT NOT NULL, picture TEXT NOT NULL);
            CREATE INDEX IF NOT EXISTS events_by_day ON events (day, name, picture);
            """;
        await command.ExecuteNonQueryAsync(ct);
        return store;
    }

    /// <summary>Opens an existing database for reading only; null when there is no file.</summary>
    public static SqliteEventStore? OpenReadOnly(string path) =>
        File.Exists(path) ? new SqliteEventStore(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly }.ToString()) : null;

    /// <summary>
    /// The caller owns the connection and must dispose it, which returns it to the pool that
    /// DisposeAsync later clears.
    /// </summary>
    async Task<SqliteConnection> OpenConnectionAsync(CancellationToken ct)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(ct);
        return connection;
    }

    public async Task<bool> AddBatchAsync(string batchId, string installId, IReadOnlyList<UsageEvent> events, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(events);
        await using var connection = await OpenConnectionAsync(ct);
        // Immediate, so two requests with the same batch id cannot both find it missing.
        await using var transaction = (SqliteTransaction)await connection.BeginTransactionAsync(System.Data.IsolationLevel.Serializable, ct);
        await using (var batch = connection.CreateCommand())
        {
            batch.Transaction = transaction;
            // A known id makes this insert change nothing instead of throwing, and the row count
            // below tells the two cases apart.
            batch.CommandText = "INSERT INTO batches (id, install, received) VALUES ($id, $install, $received) ON CONFLICT (id) DO NOTHING";
            batch.Parameters.AddWithValue("$id", batchId);
            batch.Parameters.AddWithValue("$install", installId);
            // Stored as text in UTC in the round-trip format, which reads the same under any
            // culture.
            batch.Parameters.AddWithValue("$received", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            // Zero rows means a resend: the events are not added again, and disposing the
            // uncommitted transaction releases the write lock.
            if (await batch.ExecuteNonQueryAsync(ct) == 0)
                return false;
        }
        await using (var insert = connection.CreateCommand())
        {
            insert.Transaction = transaction;
            insert.CommandText = "INSERT INTO events (batch, day, name, picture) VALUES ($batch, $day, $name, $picture)";
            // One command serves all events; the loop replaces three values, while the batch id
            // stays as set.
            var day = insert.Parameters.Add("$day", SqliteType.Text);
            var name = insert.Parameters.Add("$name", SqliteType.Text);
            var picture = insert.Parameters.Add("$picture", SqliteType.Text);
            insert.Parameters.AddWithValue("$batch", batchId);
            foreach (var e in events)
            {
                // Days are kept as text, and year-month-day with leading zeros makes text order
                // equal date order: "2026-02-01" sorts before "2026-10-01". CountAsync parses
                // exactly this format, so the two must change together.
                day.Value = e.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
                name.Value = e.Name;
                picture.Value = e.Picture;
                await insert.ExecuteNonQueryAsync(ct);
            }
        }
        // Until this point nothing is visible to other connections. An exception in the loop drops
        // the batch row along with its events, which leaves the id free for another try.
        await transaction.CommitAsync(ct);
        return true;
    }

    public async Task<IReadOnlyList<EventCount>> CountAsync(CancellationToken ct = default)
    {
        await using var connection = await OpenConnectionAsync(ct);
        await using var command = connection.CreateCommand();
        // Without a declared collation SQLite compares text byte by byte, so "Z.svg" comes before
        // "a.svg".
        command.CommandText = "SELECT day, name, picture, COUNT(*) FROM events GROUP BY day, name, picture ORDER BY day, name, picture";
        var counts = new List<EventCount>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            counts.Add(new EventCount(DateOnly.ParseExact(reader.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture),
                reader.GetString(1), reader.GetString(2), reader.GetInt64(3)));
        return counts;
    }

    /// <summary>
    /// No connection belongs to the store itself, so the pool is all there is to release. The call
    /// clears the SQLite pools of the whole process, not just those for this file; a connection
    /// still in use is closed when it is returned.
    /// </summary>
    public ValueTask DisposeAsync()
    {
        // Pooled connections keep the file open; let it go so the state folder can be moved or deleted.
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
