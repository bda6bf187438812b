/*
 * Posts batches of usage events to a running server and checks what gets counted, what is refused
 * and what the stats command prints. InitializeAsync gives each test its own server and state
 * folder, so counts start from nothing. Batches go in over HTTP; the results are read back through
 * the host's event store or, after a stop, by StatsCommand from the same state folder.
 */
using System.Net;
using System.Text.Json.Nodes;
using Huebook.CatalogueServer.Tests.Support;
using Huebook.CatalogueServer.Usage;

namespace Huebook.CatalogueServer.Tests.Services;

public sealed class EventTests : IAsyncLifetime
{
    readonly TestContent content = new();
    CatalogueServerHost host = null!;
    HttpClient client = null!;

    public async Task InitializeAsync()
    {
        host = await ServiceClient.StartAsync(content);
        client = TestServer.PinnedClient(host);
    }

    public async Task DisposeAsync()
    {
        // The order matters: the host must let go of its files in the state folder before the
        // content deletes it.
        client.Dispose();
        await host.DisposeAsync();
        content.Dispose();
    }

    [Fact]
    public async Task ABatchSentTwiceIsCountedOnce()
    {
        var batch = ServiceClient.Batch("batch-0001", ("level_start", "flower.svg"), ("level_end", "flower.svg"), ("level_start", "leaf.svg"));
        using var first = await ServiceClient.PostJsonAsync(client, "/huevault/events", batch);
        // The same batch again, as after an answer that never reached the app.
        using var again = await ServiceClient.PostJsonAsync(client, "/huevault/events", batch);

        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal(HttpStatusCode.OK, again.StatusCode);
        // Both answers are 200, so the body is what tells them apart: the first reports three
        // stored events, the repeat reports a duplicate.
        Assert.Equal(3, JsonNode.Parse(await first.Content.ReadAsStringAsync())!["stored"]!.GetValue<int>());
        Assert.True(JsonNode.Parse(await again.Content.ReadAsStringAsync())!["duplicate"]!.GetValue<bool>());
        // The comparison is order-sensitive: rows sort by day, then event name, then picture, so
        // level_end comes before level_start and flower.svg before leaf.svg. The day comes from
        // the fixed timestamp that Batch writes. A repeat that was counted would show 2 in these
        // rows.
        Assert.Equal(
            [new(new DateOnly(2026, 12, 24), "level_end", "flower.svg", 1), new(new DateOnly(2026, 12, 24), "level_start", "flower.svg", 1),
             new EventCount(new DateOnly(2026, 12, 24), "level_start", "leaf.svg", 1)],
            await host.Events.CountAsync());
    }

    /// <summary>
    /// The limits are tested from just above: one event more than MaxEvents gives 400, while a pad
    /// of MaxBytes characters plus the JSON around it exceeds the size limit and gives 413.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> BadBatches => new()
    {
        { "not json", HttpStatusCode.BadRequest },
        { "[]", HttpStatusCode.BadRequest },
        { """{"batch":"x","install":"install-0001","events":[]}""", HttpStatusCode.BadRequest },
        { """{"batch":"batch-0002","install":"a b c d e f","events":[]}""", HttpStatusCode.BadRequest },
        { """{"batch":"batch-0003","install":"install-0001","events":[{"name":"DROP TABLE","picture":"p.svg","at":"2026-12-24T10:00:00Z"}]}""", HttpStatusCode.BadRequest },
        { """{"batch":"batch-0004","install":"install-0001","events":[{"name":"share","picture":"","at":"2026-12-24T10:00:00Z"}]}""", HttpStatusCode.BadRequest },
        { """{"batch":"batch-0005","install":"install-0001","events":[{"name":"share","picture":"p.svg","at":"soon"}]}""", HttpStatusCode.BadRequest },
        { ServiceClient.Batch("batch-0006", [.. Enumerable.Repeat(("share", "p.svg"), EventBatch.MaxEvents + 1)]), HttpStatusCode.BadRequest },
        { "{\"batch\":\"batch-0007\",\"install\":\"install-0001\",\"events\":[],\"pad\":\"" + new string('x', EventBatch.MaxBytes) + "\"}", HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadBatches))]
    public async Task ABadBatchIsRefusedAndStoresNothing(string body, HttpStatusCode expected)
    {
        using var response = await ServiceClient.PostJsonAsync(client, "/huevault/events", body);
        Assert.Equal(expected, response.StatusCode);
        Assert.Empty(await host.Events.CountAsync());
    }

    [Fact]
    public async Task StatsPrintsCountsPerDayEventAndPictureAfterTheServerStops()
    {
        using (await ServiceClient.PostJsonAsync(client, "/huevault/events",
            ServiceClient.Batch("batch-0010", ("share", "wave.svg"), ("share", "wave.svg"), ("level_start", "wave.svg")))) { }
        // With the server stopped, the command has to open the stored events by itself.
        // DisposeAsync still runs on this host afterwards.
        await host.StopAsync();

        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.Equal(0, await StatsCommand.RunAsync(["--state", content.StateDirectory], output, errors));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // Columns are padded to their widest value plus two spaces: level_start has 11 characters,
        // so "share" is followed by 8 spaces. The last line adds up the counts, 1 + 2 = 3.
        // TrimEntries above also drops the carriage return of Windows line ends.
        Assert.Equal(["day         event        picture   count", "2026-12-24  level_start  wave.svg  1", "2026-12-24  share        wave.svg  2", "3 events"], lines);

        using var none = new StringWriter();
        // This folder does not exist, so the command must return 1 and explain itself on the error
        // writer.
        Assert.Equal(1, await StatsCommand.RunAsync(["--state", Path.Combine(content.StateDirectory, "elsewhere")], output, none));
        Assert.Contains("No event database", none.ToString(), StringComparison.Ordinal);
    }
}
