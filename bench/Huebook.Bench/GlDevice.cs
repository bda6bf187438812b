using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Huebook.Bench;

/// <summary>
/// A graphics device like the window's, for figures in the window's drawing path: a small MonoGame game on a thread
/// of its own runs the work inside its start-up, so every GL call comes from the thread that made the device. The
/// device is never shut down (SDL has been seen to hang in its shutdown under Xvfb); its thread ends with the process.
/// </summary>
public static class GlDevice
{
    sealed class Host(Action<GraphicsDevice> work, TaskCompletionSource done) : Game
    {
        public void Prepare()
        {
#pragma warning disable CA2000 // the game owns its device manager and disposes it with itself
            _ = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
#pragma warning restore CA2000
        }

        protected override void Initialize()
        {
            base.Initialize();
            try
            {
                work(GraphicsDevice);
                done.SetResult();
            }
#pragma warning disable CA1031 // any failure of the measured work goes to the caller waiting for it
            catch (Exception e)
#pragma warning restore CA1031
            {
                done.SetException(e);
            }
            Thread.Sleep(Timeout.Infinite);
        }
    }

    /// <summary>Runs <paramref name="work"/> on a new device and waits; false when no display or device is there.</summary>
    public static bool Run(Action<GraphicsDevice> work, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            problem = "no display (run it under xvfb-run for the window's figures)";
            return false;
        }
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try
            {
                var host = new Host(work, done);
                host.Prepare();
                host.Run();
            }
#pragma warning disable CA1031 // a device that cannot be made is reported to the caller, who prints it
            catch (Exception e)
#pragma warning restore CA1031
            {
                done.TrySetException(e);
            }
        }) { IsBackground = true, Name = "graphics device" };
        thread.Start();
        try
        {
            done.Task.GetAwaiter().GetResult();
            return true;
        }
        catch (Exception e) when (e is not BenchException)
        {
            problem = e.Message;
            return false;
        }
    }
}
