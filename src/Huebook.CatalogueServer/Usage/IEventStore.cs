namespace Huebook.CatalogueServer.Usage;

/// <summary>Where the server keeps usage events. A batch is stored once: a batch id seen before adds nothing.</summary>
public interface IEventStore : IAsyncDisposable
{
    /// <summary>Stores the batch and its events in one transaction; false when the batch id was stored before.</summary>
    Task<bool> AddBatchAsync(string batchId, string installId, IReadOnlyList<UsageEvent> events, CancellationToken ct = default);

    /// <summary>Counts per day, event and picture, in that order.</summary>
    Task<IReadOnlyList<EventCount>> CountAsync(CancellationToken ct = default);
}
