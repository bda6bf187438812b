/*
 * Runs two hosts against one fresh PostgreSQL database and follows data from one to the other. A
 * batch stored through the first must be known to the second, a push posted to the first must
 * reach listeners on both, and the stats command must read the same counts straight from the
 * database. The logs of both hosts are recorded and searched at the end for the database password.
 */
using System.Net;
using Huebook.CatalogueServer.Tests.Support;
using Huebook.CatalogueServer.Usage;

namespace Huebook.CatalogueServer.Tests.Services;

/// <summary>Two server processes' worth of hosts on one PostgreSQL database, each with its own state folder.</summary>
public sealed class PostgresReplicaTests
{
    [SkippableFact]
    public async Task TwoReplicasShareEventsAndBothDeliverAPush()
    {
        var database = await TestPostgres.FreshDatabaseAsync();
        using var content = new TestContent();
        var logA = new RecordingLoggerFactory();
        var logB = new RecordingLoggerFactory();
        // This resolves to a sibling of the first state folder, inside the same temp directory, so
        // disposing the content removes it too. With separate folders the hosts do not share
        // certificate or token files, hence a pinned client for each.
        var stateB = Path.Combine(content.StateDirectory, "..", "state-b");
        await using var a = await ServiceClient.StartAsync(content, database, logA);
        await using var b = await ServiceClient.StartAsync(content, database, logB, stateB);
        using var clientA = TestServer.PinnedClient(a);
        using var clientB = TestServer.PinnedClient(b);

        // A batch stored through one replica is a duplicate at the other: a retry may reach either.
        var batch = ServiceClient.Batch("batch-pg-01", ("level_start", "flower.svg"), ("share", "flower.svg"));
        using (var first = await ServiceClient.PostJsonAsync(clientA, "/huevault/events", batch)) Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        using (var again = await ServiceClient.PostJsonAsync(clientB, "/huevault/events", batch))
            Assert.Contains("\"duplicate\":true", await again.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(await a.Events.CountAsync(), await b.Events.CountAsync());
        // The batch holds two events and was sent twice; counting the repeat would give 4.
        Assert.Equal(2, (await b.Events.CountAsync()).Sum(c => c.Count));

        // OpenAsync returns after the stream's hello event, so both streams are live before the
        // push is posted.
        await using var listenerA = await ServiceClient.PushListener.OpenAsync(clientA);
        await using var listenerB = await ServiceClient.PushListener.OpenAsync(clientB);
        // The token must be the first host's, since that is the host that receives the post.
        using (var sent = await ServiceClient.PostJsonAsync(clientA, "/huevault/push",
            """{"title":"Daily","body":"New picture","data":{"Daily":"1"}}""", "Bearer " + ServiceClient.Token(a)))
            Assert.Equal(HttpStatusCode.Accepted, sent.StatusCode);
        Assert.Equal("Daily", (await listenerA.NextAsync("message"))["title"]!.GetValue<string>());
        // Nothing was posted to the second host, so this message must have come across from the
        // first.
        Assert.Equal("Daily", (await listenerB.NextAsync("message"))["title"]!.GetValue<string>());

        using var output = new StringWriter();
        Assert.Equal(0, await StatsCommand.RunAsync(["--database", database], output, TextWriter.Null));
        Assert.Contains("share        flower.svg  1", output.ToString(), StringComparison.Ordinal);

        // The password is taken from the connection string in use, so the search below looks for
        // the real value in the lines of both hosts.
        var password = new Npgsql.NpgsqlConnectionStringBuilder(database).Password!;
        Assert.Contains(logA.Lines, l => l.Contains("PostgreSQL database", StringComparison.Ordinal));
        Assert.DoesNotContain(logA.Lines.Concat(logB.Lines), l => l.Contains(password, StringComparison.Ordinal));
    }
}
