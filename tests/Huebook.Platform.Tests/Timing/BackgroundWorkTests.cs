/*
 * Tests work run on a worker thread whose outcome reaches the main thread. The constructor
 * replaces the engine's worker starter with one that waits for release, so a test decides when the
 * work may begin. From there two steps follow: the worker finishes, then a frame publishes the
 * outcome, which is why the tests wait on Worker and run a frame before checking the end state.
 */
using System.Collections;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;

namespace Huebook.Platform.Tests.Timing;

public sealed class BackgroundWorkTests : IDisposable
{
    readonly TestEngine t = new();
    readonly Host host;
    readonly ManualResetEventSlim release = new();

    public BackgroundWorkTests()
    {
        host = new SceneObject("host").AddComponent<Host>();
        // Held back until the test lets it go, so frames can be run while it is busy.
        t.Engine.Services.RunWorker = work => Task.Run(() => { release.Wait(); work(); });
        t.Frame();
    }

    public void Dispose()
    {
        // Lets a worker still held back run out; the event itself goes last because that worker
        // waits on it.
        release.Set();
        t.Dispose();
        release.Dispose();
    }

    sealed class Host : Component;

    static readonly TimeSpan Generous = TimeSpan.FromSeconds(30);

    [Fact]
    public void ResultReachesTheRoutineBetweenFramesWhileFramesGoOn()
    {
        var worker = -1;
        BackgroundWork<int>? work = null;
        string? seen = null;
        IEnumerator Wait()
        {
            work = BackgroundWork<int>.Run(_ => { worker = Environment.CurrentManagedThreadId; return 42; });
            yield return work;
            seen = $"{work.result}@{Time.frameCount}";
        }
        host.StartCoroutine(Wait());
        // StartCoroutine has already run the routine to its yield, so work is set, yet ten frames
        // pass with the worker held.
        t.Frames(10);
        Assert.Null(seen);
        release.Set();
        Assert.True(work!.Worker.Wait(Generous));
        // Done on the worker, but the routine sees it only in the next frame.
        Assert.False(work.isDone);
        var frame = Time.frameCount;
        t.Frame();
        Assert.Equal($"42@{frame + 1}", seen);
        Assert.NotEqual(t.Engine.MainThreadId, worker);
    }

    [Fact]
    public void StoppingTheRoutineCancelsTheWork()
    {
        BackgroundWork<int>? work = null;
        using var started = new ManualResetEventSlim();
        IEnumerator Wait()
        {
            // The using is what ties the work to the routine: stopping the routine disposes its
            // iterator, which disposes running and cancels the token.
            using var running = BackgroundWork<int>.Run(cancel =>
            {
                started.Set();
                cancel.WaitHandle.WaitOne(Generous);
                cancel.ThrowIfCancellationRequested();
                return 1;
            });
            work = running;
            yield return running;
        }
        var routine = host.StartCoroutine(Wait());
        release.Set();
        // Without this wait the stop could come before the function had begun, and cancelling from
        // inside it would go untested.
        Assert.True(started.Wait(Generous));
        host.StopCoroutine(routine);
        Assert.True(work!.Worker.Wait(Generous));
        t.Frame();
        Assert.True(work.IsCancelled);
    }

    [Fact]
    public void FailureIsReportedNotThrown()
    {
        release.Set();
        var work = BackgroundWork<int>.Run(_ => throw new InvalidDataException("bad input"));
        Assert.True(work.Worker.Wait(Generous));
        t.Frame();
        Assert.True(work.isDone);
        Assert.IsType<InvalidDataException>(work.error);
        Assert.Equal(0, work.result);
    }
}
