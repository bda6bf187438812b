/*
 * Pins the rules of UsageQueue: its bound, the sealing of offered batches, and its JSON form.
 * Events go in through Add, Next offers the oldest batch, and Remove drops it by id.
 */
using Huebook.Services;

namespace Huebook.Tests.Services;

public sealed class UsageQueueTests
{
    static readonly DateTime At = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void PastTheBoundTheOldestEventsGoFirst()
    {
        var queue = new UsageQueue();
        // Seven events too many push out p0 to p6, so p7 becomes the oldest.
        for (var i = 0; i < UsageQueue.MaxEvents + 7; i++) queue.Add("share", $"p{i}.svg", At);

        Assert.Equal(UsageQueue.MaxEvents, queue.Count);
        Assert.Equal("p7.svg", queue.Batches[0].events[0].picture);
        Assert.All(queue.Batches, b => Assert.InRange(b.events.Count, 1, UsageQueue.MaxBatch));
    }

    [Fact]
    public void ABatchOnceOfferedKeepsItsIdAndTakesNoMoreEvents()
    {
        var queue = new UsageQueue();
        queue.Add("level_start", "a.svg", At);
        // Offering seals the batch: the next event goes into another one, and Next repeats the
        // same batch until it is removed.
        var offered = queue.Next()!;
        queue.Add("level_end", "a.svg", At);

        Assert.Single(offered.events);
        Assert.Same(offered, queue.Next());
        queue.Remove(offered.id);
        Assert.Equal("level_end", queue.Next()!.events[0].name);
        Assert.NotEqual(offered.id, queue.Next()!.id);
    }

    [Fact]
    public void TheFileKeepsBatchIdsAndWhetherTheyWereOffered()
    {
        var queue = new UsageQueue();
        queue.Add("level_start", "a.svg", At);
        var offered = queue.Next()!;
        queue.Add("share", "b.svg", At);

        var again = UsageQueue.Parse(queue.ToJson());

        // The offered mark must survive saving, or a reloaded batch could take more events under
        // an id already offered.
        Assert.Equal(queue.Batches.Select(b => (b.id, b.offered, b.events.Count)), again.Batches.Select(b => (b.id, b.offered, b.events.Count)));
        Assert.Equal(offered.id, again.Next()!.id);
        Assert.Equal("2026-12-24T10:00:00Z", again.Batches[0].events[0].at);
    }

    /// <summary>
    /// Wrong JSON shapes, a batch without an id and a numeric name all end in the same exception
    /// type, as does empty text.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("""{"batches":[{"events":[]}]}""")]
    [InlineData("""{"batches":[{"batch":"b","events":[{"name":1}]}]}""")]
    public void AFileThatIsNoQueueIsAFormatError(string text) =>
        Assert.Throws<FormatException>(() => UsageQueue.Parse(text));
}
