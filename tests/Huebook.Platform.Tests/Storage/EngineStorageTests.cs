/*
 * Checks that each engine has its own data folder, background writer and log, although code
 * reaches them through static calls. MakeCurrent decides which engine those calls serve, so each
 * test calls it before it touches the folder. Writes are queued as functions that make the bytes
 * later, and the tests hold up, break or slow these to see who is affected.
 */
using System.Text;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;

namespace Huebook.Platform.Tests.Storage;

/// <summary>The data folder, its writer and the log belong to one engine; nothing of them outlives it or reaches another.</summary>
public sealed class EngineStorageTests : IDisposable
{
    readonly List<string> folders = [];

    /// <summary>
    /// Remembered for Dispose. The tests dispose their engines before that, since a write landing
    /// later would find its folder gone.
    /// </summary>
    string NewFolder()
    {
        var folder = Directory.CreateTempSubdirectory("huebook-engine-files-").FullName;
        folders.Add(folder);
        return folder;
    }

    (Engine engine, RecordingLogSink log) NewEngine()
    {
        var engine = new Engine(new ManualClock());
        var log = new RecordingLogSink();
        engine.Services.Log = log;
        engine.Services.UseDataFolder(NewFolder());
        return (engine, log);
    }

    public void Dispose()
    {
        foreach (var folder in folders) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public async Task AWriteHeldUpInOneEngineDoesNotHoldUpAnother()
    {
        var (a, aLog) = NewEngine();
        var (b, bLog) = NewEngine();
        using var release = new ManualResetEventSlim();
        var aFailures = new List<string>();
        // Failures may be reported from the writer's thread, so the list is locked here and where
        // it is read.
        a.Services.Files!.Writer.Failed += (path, _) => { lock (aFailures) aFailures.Add(path); };
        try
        {
            a.MakeCurrent();
            DataFolder.WriteAllBytesLater("slow.hue", () =>
            {
                // Keeps the first engine's writer busy until the finally block sets the event.
                release.Wait();
                return [1];
            });

            b.MakeCurrent();
            // Queued ahead of the good write, so it also shows that a failed write does not stop
            // the next one in the same engine.
            DataFolder.WriteAllBytesLater("broken.hue", () => throw new IOException("disk full"));
            DataFolder.WriteAllBytesLater("quick.hue", () => Encoding.UTF8.GetBytes("quick"));
            // A read that waits for the other engine's write times out rather than hanging the run.
            var read = await Task.Run(() => DataFolder.ReadAllText("quick.hue")).WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal("quick", read);
            // Waits for the current engine's writes only; the other's is still held up and would
            // block this for good.
            WriteBehind.Flush();
            Assert.Equal(1, WriteBehind.Failures);
            Assert.Equal(0, a.Services.Files!.Writer.Failures);
            Assert.Contains(bLog.Lines, l => l.Message.Contains("broken.hue", StringComparison.Ordinal));
            Assert.DoesNotContain(aLog.Lines, l => l.Message.Contains("broken.hue", StringComparison.Ordinal));
            lock (aFailures) Assert.Empty(aFailures);
        }
        finally
        {
            // Must come before disposing, which waits for pending writes and would otherwise never
            // return.
            release.Set();
            a.Dispose();
            b.Dispose();
        }
        Assert.True(File.Exists(a.Services.Files!.PathOf("slow.hue")));
    }

    [Fact]
    public void DisposingTheEngineLandsItsPendingWritesAndLeavesNoFolderBehindForTheNext()
    {
        var (engine, _) = NewEngine();
        engine.MakeCurrent();
        // Kept now, because the static folder is no longer set once the engine is gone.
        var folder = DataFolder.Root;
        DataFolder.WriteAllBytesLater("last.hue", () =>
        {
            // Makes it likely that the write is still pending when Dispose is called.
            Thread.Sleep(100);
            return [7];
        });
        engine.Dispose();
        Assert.Equal([7], File.ReadAllBytes(Path.Combine(folder, "last.hue")));

        // A fresh engine that was given no folder: it must not inherit the last one, and using the
        // folder throws.
        using var next = new TestEngine();
        Assert.False(DataFolder.IsSet);
        Assert.Contains("no data folder", Assert.Throws<InvalidOperationException>(() => DataFolder.Exists("last.hue")).Message, StringComparison.Ordinal);
        WriteBehind.Flush(); // nothing to wait for without a folder
    }

    [Fact]
    public void AWorkerStartedInTheEnginesFlowReachesItsFolderAndLog()
    {
        var (engine, log) = NewEngine();
        // Has to come before the thread starts, since the worker takes its engine from the flow
        // that started it.
        engine.MakeCurrent();
        try
        {
            var worker = new Thread(() =>
            {
                DataFolder.WriteAllBytesLater("from-worker.svg", () => "<svg/>"u8.ToArray());
                Debug.LogWarning("worker line");
            });
            worker.Start();
            worker.Join();
            Assert.Equal("<svg/>", DataFolder.ReadAllText("from-worker.svg"));
            Assert.True(log.Contains("worker line"));
        }
        finally
        {
            engine.Dispose();
        }
    }

    [Fact]
    public void AToolWithoutAnEngineUsesItsOwnFolderAndCapturesItsLines()
    {
        var files = new DataFiles(NewFolder());
        files.WriteAllBytesLater("tool.txt", () => "made"u8.ToArray());
        // Read straight after queueing, without a flush: a read gives the queued content.
        Assert.Equal("made", files.ReadAllText("tool.txt"));

        var outer = new RecordingLogSink();
        var inner = new RecordingLogSink();
        using (Debug.Capture(outer))
        {
            // Captures nest: ending the inner one brings back the outer, so each line lands in
            // just one sink.
            using (Debug.Capture(inner)) Debug.Log("inner line");
            Debug.Log("outer line");
        }
        Assert.Equal(["inner line"], inner.Lines.Select(l => l.Message));
        Assert.Equal(["outer line"], outer.Lines.Select(l => l.Message));
        // With both captures ended and no engine, lines go to the console again.
        Assert.IsType<ConsoleLogSink>(Debug.Sink);
    }
}
