/*
 * Tests writes queued for later through DataFolder and carried out by WriteBehind on another
 * thread. The constructor points the current engine's data folder and log at this test's own, so
 * the static DataFolder calls land in a temporary folder. A write is handed over as a function
 * that makes the bytes when its turn comes, which lets a test block, count or fail a write from
 * inside. Reads, Exists and Delete wait for the pending write, so the tests need no sleeps.
 */
using System.Text;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Storage;

namespace Huebook.Platform.Tests.Storage;

public sealed class WriteBehindTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("huebook-writes-").FullName;
    readonly RecordingLogSink log = new();
    readonly TestEngine t = new();

    public WriteBehindTests()
    {
        t.Engine.Services.Log = log;
        t.Engine.Services.UseDataFolder(folder);
    }

    public void Dispose()
    {
        t.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    static Func<byte[]> Text(string s) => () => Encoding.UTF8.GetBytes(s);

    [Fact]
    public void SavesAskedForWhileOneIsWrittenCollapseIntoTheNewest()
    {
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var made = new List<int>();
        // Occupies the writer: until release is set, it sits in this function and whatever is
        // asked for next has to queue.
        DataFolder.WriteAllBytesLater("first.hue", () =>
        {
            started.Set();
            release.Wait();
            return [1];
        });
        Assert.True(started.Wait(5000));
        for (var i = 0; i < 10; i++)
        {
            // A copy per pass; the functions run later, and capturing i itself would give them the
            // final 10.
            var n = i;
            DataFolder.WriteAllBytesLater("rose.hue", () => { lock (made) made.Add(n); return Encoding.UTF8.GetBytes("v" + n); });
        }
        Assert.True(WriteBehind.IsPending(DataFolder.PathOf("rose.hue")));
        // Must come before the reads, which wait for the writer and would otherwise never return.
        release.Set();

        Assert.Equal("v9", DataFolder.ReadAllText("rose.hue"));
        // Ten requests for one path cost one write: the functions for v0 to v8 were not even
        // called.
        Assert.Equal([9], made);
        Assert.Equal([1], DataFolder.ReadAllBytes("first.hue"));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void WritesHappenInTheOrderAskedAndReadsWaitForThem()
    {
        bool? firstThereWhenSecondWritten = null;
        DataFolder.WriteAllBytesLater("a.hue", Text("a"));
        DataFolder.WriteAllBytesLater("b.hue", () =>
        {
            firstThereWhenSecondWritten = File.Exists(Path.Combine(folder, "a.hue"));
            return [2];
        });
        Assert.True(DataFolder.Exists("b.hue"));
        Assert.True(firstThereWhenSecondWritten);

        // A delete waits for the write it follows, so the file does not come back after it.
        DataFolder.WriteAllBytesLater("c.hue", Text("c"));
        Assert.True(DataFolder.Delete("c.hue"));
        WriteBehind.Flush();
        Assert.False(File.Exists(Path.Combine(folder, "c.hue")));
    }

    [Fact]
    public void AFailedWriteIsLoggedAndTheNextOneStillLands()
    {
        // The counter is static and may already hold failures from elsewhere, so the test compares
        // with its starting value.
        var before = WriteBehind.Failures;
        DataFolder.WriteAllBytesLater("broken.hue", () => throw new IOException("disk full"));
        DataFolder.WriteAllBytesLater("fine.hue", Text("ok"));
        Assert.Equal("ok", DataFolder.ReadAllText("fine.hue"));
        WriteBehind.Flush();
        Assert.False(File.Exists(Path.Combine(folder, "broken.hue")));
        Assert.True(WriteBehind.Failures > before);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("broken.hue", StringComparison.Ordinal) && l.Message.Contains("disk full", StringComparison.Ordinal));
    }

    sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("log disk gone");
    }

    [Fact]
    public void ABrokenLogSinkDoesNotStopTheWriter()
    {
        t.Engine.Services.Log = new BrokenSink();
        DataFolder.WriteAllBytesLater("broken.hue", () => throw new IOException("disk full"));
        DataFolder.WriteAllBytesLater("after.hue", Text("still saved"));
        // Arrives only if the writer got past two exceptions in a row, the write's own and the one
        // thrown while logging it.
        Assert.Equal("still saved", DataFolder.ReadAllText("after.hue"));
        t.Engine.Services.Log = log;
        DataFolder.WriteAllBytesLater("later.hue", Text("and later"));
        Assert.Equal("and later", DataFolder.ReadAllText("later.hue"));
    }
}
