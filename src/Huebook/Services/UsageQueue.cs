using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Huebook.Services;

/// <summary>
/// Usage events waiting to be sent, in batches. A batch gets its id when it is made and keeps it through every
/// resend, so the server counts it once even when an answer was lost; a batch once offered takes no more events.
/// The queue is bounded: past <see cref="MaxEvents"/> the oldest events go first.
/// </summary>
public sealed class UsageQueue
{
    public const string FileName = "usage-events.json";
    public const int MaxEvents = 500;
    public const int MaxBatch = 50;

    readonly List<UsageBatch> batches = [];

    public IReadOnlyList<UsageBatch> Batches => batches;

    public int Count => batches.Sum(b => b.events.Count);

    public void Add(string name, string picture, DateTime utc)
    {
        if (batches.Count == 0 || batches[^1].offered || batches[^1].events.Count >= MaxBatch)
            batches.Add(new UsageBatch(Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture)));
        batches[^1].events.Add(new UsageRecord(name, picture, utc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture)));
        while (Count > MaxEvents)
        {
            batches[0].events.RemoveAt(0);
            if (batches[0].events.Count == 0) batches.RemoveAt(0);
        }
    }

    /// <summary>The batch to send now (the oldest), from now on closed to further events; null when nothing waits.</summary>
    public UsageBatch? Next()
    {
        if (batches.Count == 0) return null;
        batches[0].offered = true;
        return batches[0];
    }

    /// <summary>The server has the batch: it leaves the queue.</summary>
    public void Remove(string batchId) => batches.RemoveAll(b => b.id == batchId);

    public void Clear() => batches.Clear();

    /// <summary>The request body of a batch, with the install id of the moment of sending.</summary>
    public static string RequestJson(UsageBatch batch, string installId)
    {
        ArgumentNullException.ThrowIfNull(batch);
        return new JsonObject
        {
            ["batch"] = batch.id,
            ["install"] = installId,
            ["events"] = new JsonArray([.. batch.events.Select(e => (JsonNode)new JsonObject { ["name"] = e.name, ["picture"] = e.picture, ["at"] = e.at })]),
        }.ToJsonString();
    }

    public string ToJson() => new JsonObject
    {
        ["batches"] = new JsonArray([.. batches.Select(b => (JsonNode)new JsonObject
        {
            ["batch"] = b.id,
            ["offered"] = b.offered,
            ["events"] = new JsonArray([.. b.events.Select(e => (JsonNode)new JsonObject { ["name"] = e.name, ["picture"] = e.picture, ["at"] = e.at })]),
        })]),
    }.ToJsonString();

    /// <summary>The queue written by <see cref="ToJson"/>.</summary>
    /// <exception cref="FormatException">The text is not such a queue.</exception>
    public static UsageQueue Parse(string json)
    {
        var queue = new UsageQueue();
        try
        {
            foreach (var b in JsonNode.Parse(json)!["batches"]!.AsArray())
            {
                var batch = new UsageBatch(b!["batch"]!.GetValue<string>()) { offered = b["offered"]?.GetValue<bool>() ?? true };
                foreach (var e in b["events"]!.AsArray())
                    batch.events.Add(new UsageRecord(e!["name"]!.GetValue<string>(), e["picture"]!.GetValue<string>(), e["at"]!.GetValue<string>()));
                if (batch.events.Count > 0) queue.batches.Add(batch);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NullReferenceException or FormatException)
        {
            throw new FormatException("not a queue of usage events: " + e.Message, e);
        }
        while (queue.Count > MaxEvents) queue.batches.RemoveAt(0);
        return queue;
    }
}

/// <summary>One batch of the queue.</summary>
public sealed class UsageBatch(string id)
{
    public readonly string id = id;
    public readonly List<UsageRecord> events = [];
    /// <summary>Sent at least once: the server may hold it already, so its events stay as they were offered.</summary>
    public bool offered;
}

/// <summary>One event: its name, the picture's file name and the time in UTC.</summary>
public sealed record UsageRecord(string name, string picture, string at);
