using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Huebook.Desktop.Tests.Support;

/// <summary>
/// One graphics device for every in-process GL test, on a thread of its own that runs the tests' work one piece at
/// a time. MonoGame takes the first thread that touches it for the thread every later device call must come from,
/// so a second device on another thread fails; and SDL has been seen to hang for good inside its shutdown under
/// Xvfb, so the device is never shut down: its background thread ends with the test process.
/// </summary>
internal static class DeviceThread
{
    sealed record Job(Action<GraphicsDevice> Work, ExecutionContext? Context, TaskCompletionSource Done);

    sealed class DeviceHost : Game
    {
#pragma warning disable CA2000 // the manager registers itself with the game, which disposes it
        public DeviceHost() => _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 64, PreferredBackBufferHeight = 64 };
#pragma warning restore CA2000

        protected override void Initialize()
        {
            base.Initialize();
            foreach (var job in jobs.GetConsumingEnumerable()) RunJob(job, GraphicsDevice);
        }
    }

    static readonly BlockingCollection<Job> jobs = [];
    static readonly Lazy<Thread> thread = new(() =>
    {
        var t = new Thread(Serve) { IsBackground = true, Name = "graphics device" };
        t.Start();
        return t;
    });
    static Exception? broken;

    static void Serve()
    {
        try
        {
            using var host = new DeviceHost();
            host.Run();
            throw new InvalidOperationException("the device host stopped");
        }
        #pragma warning disable CA1031 // the failure is handed to the waiting test
        catch (Exception e)
        #pragma warning restore CA1031
        {
            broken = e;
            jobs.CompleteAdding();
            foreach (var job in jobs.GetConsumingEnumerable()) job.Done.TrySetException(e);
        }
    }

    static void RunJob(Job job, GraphicsDevice device)
    {
        try
        {
            // The work sees the engine its test made current, whichever test started this thread.
            if (job.Context is { } context) ExecutionContext.Run(context, _ => job.Work(device), null);
            else job.Work(device);
            job.Done.SetResult();
        }
        #pragma warning disable CA1031 // the failure is handed to the waiting test
        catch (Exception e)
        #pragma warning restore CA1031
        {
            job.Done.SetException(e);
        }
    }

    /// <summary>Runs <paramref name="work"/> on the shared device and waits for it; its failure fails the caller.</summary>
    public static void Run(Action<GraphicsDevice> work)
    {
        var job = new Job(work, ExecutionContext.Capture(), new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        _ = thread.Value;
        try
        {
            jobs.Add(job);
        }
        catch (InvalidOperationException)
        {
            throw new InvalidOperationException("the graphics device could not be made", broken);
        }
        try
        {
            if (!job.Done.Task.Wait(TimeSpan.FromSeconds(120))) Assert.Fail("the device thread never ran the work");
        }
        catch (AggregateException e)
        {
            throw new InvalidOperationException("work on the device failed", e.InnerException);
        }
    }
}
