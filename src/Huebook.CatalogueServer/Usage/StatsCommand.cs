/*
 * Prints the stored usage counts as a plain text table, read from PostgreSQL when a connection
 * string is known and from the SQLite file in the state folder otherwise. RunAsync parses the
 * arguments, opens one of the two stores, reads all counts into memory, and passes them to Format
 * once the store is closed. It returns 0 on success, 1 when the events cannot be read and 2 for
 * bad arguments. The table goes to output and failures go to errors, so redirected output holds no
 * error text.
 */
using System.CommandLine;
using System.Globalization;

namespace Huebook.CatalogueServer.Usage;

/// <summary>"stats": prints the stored usage events as counts per day, event and picture.</summary>
internal static class StatsCommand
{
    static readonly Option<string> StateOption = new("--state")
    {
        Description = "The server's state folder, whose events.db is read",
        HelpName = "DIR",
        DefaultValueFactory = _ => ServerCommandLine.DefaultStateDirectory(),
    };

    /// <summary>
    /// An empty environment variable counts as unset and gives null, which makes RunAsync use the
    /// SQLite file.
    /// </summary>
    static readonly Option<string?> DatabaseOption = new("--database")
    {
        Description = "PostgreSQL connection string to read instead (default: " + ServerCommandLine.DatabaseVariable + ")",
        HelpName = "CONNECTION",
        DefaultValueFactory = _ => Environment.GetEnvironmentVariable(ServerCommandLine.DatabaseVariable) is { Length: > 0 } v ? v : null,
    };

    static readonly RootCommand Root = new("Prints the usage events the catalogue server has stored: counts per day, event and picture.")
    {
        StateOption, DatabaseOption,
    };

    public static async Task<int> RunAsync(IReadOnlyList<string> args, TextWriter output, TextWriter errors)
    {
        // Without a replacer, an argument that starts with @ is taken as it stands and not as the
        // name of a file with more arguments.
        var parsed = Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        // Tested before the action below, so bad arguments end with this short message and exit
        // code 2.
        if (parsed.Errors.Count > 0)
        {
            await errors.WriteLineAsync(string.Join(Environment.NewLine, parsed.Errors.Select(e => e.Message)) + Environment.NewLine + "Run stats --help to see the options.");
            return 2;
        }
        // Root is given no action of its own, so one found here comes from a built-in option such
        // as --help. It runs with the given writers and no store is opened.
        if (parsed.Action is not null)
            return await parsed.InvokeAsync(new InvocationConfiguration { Output = output, Error = errors });

        IReadOnlyList<EventCount> counts;
        var database = parsed.GetValue(DatabaseOption);
        try
        {
            // A connection string wins over --state, even when it comes from the environment and
            // --state was typed.
            if (database is not null)
            {
                // Opening also creates missing tables, so a database never used before gives "No
                // events recorded." and not an error. A missing SQLite file, by contrast, ends
                // with exit code 1.
                await using var postgres = await PostgresEventStore.OpenAsync(database);
                counts = await postgres.CountAsync();
            }
            else
            {
                var path = Path.Combine(parsed.GetValue(StateOption)!, SqliteEventStore.FileName);
                // A null store is allowed here: await using skips the disposal.
                await using var sqlite = SqliteEventStore.OpenReadOnly(path);
                if (sqlite is null)
                {
                    await errors.WriteLineAsync($"No event database at {path}: the server has not run with this state folder.");
                    return 1;
                }
                counts = await sqlite.CountAsync();
            }
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or Npgsql.NpgsqlException or ArgumentException or TimeoutException)
        {
            await errors.WriteLineAsync($"Cannot read the events: {e.Message}");
            return 1;
        }
        await output.WriteAsync(Format(counts));
        return 0;
    }

    /// <summary>A table with a header; one line saying so when there is nothing.</summary>
    public static string Format(IReadOnlyList<EventCount> counts)
    {
        ArgumentNullException.ThrowIfNull(counts);
        // Must come before the widths, because Max throws on an empty list.
        if (counts.Count == 0) return "No events recorded." + Environment.NewLine;
        // The column fits its header and its longest value: with "level_start" as the longest name
        // it is 11 wide, with "tap" it stays at the 5 of "event".
        var nameWidth = Math.Max("event".Length, counts.Max(c => c.Name.Length));
        var pictureWidth = Math.Max("picture".Length, counts.Max(c => c.Picture.Length));
        var text = new System.Text.StringBuilder();
        // The day column is 10 wide, the length of yyyy-MM-dd, so the header lines up with the
        // rows.
        text.AppendLine(CultureInfo.InvariantCulture, $"{"day",-10}  {"event".PadRight(nameWidth)}  {"picture".PadRight(pictureWidth)}  count");
        foreach (var c in counts)
            text.AppendLine(CultureInfo.InvariantCulture,
                $"{c.Day:yyyy-MM-dd}  {c.Name.PadRight(nameWidth)}  {c.Picture.PadRight(pictureWidth)}  {c.Count}");
        // Adds up the events, not the rows: two rows with counts 3 and 4 give "7 events".
        text.AppendLine(CultureInfo.InvariantCulture, $"{counts.Sum(c => c.Count)} events");
        return text.ToString();
    }
}
