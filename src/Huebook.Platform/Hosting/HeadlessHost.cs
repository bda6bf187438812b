using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Input;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;
using Huebook.Platform.Timing;
using System.Numerics;

namespace Huebook.Platform.Hosting;

/// <summary>
/// Runs the engine's frame loop without a window, on a clock the caller advances: for flow tests and tools.
/// Touches and keys are injected in reference-free pixels (bottom-left origin), as the desktop host reports them.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    readonly ManualClock clock = new();

    /// <param name="dataFolder">The engine's data folder (with the preferences file in it); none when null.</param>
    /// <param name="log">Where the engine's log lines go; stderr when null.</param>
    public HeadlessHost(int width = 540, int height = 960, string? dataFolder = null, NetworkSettings? network = null, ILogSink? log = null)
    {
        Engine = new Engine(clock);
        Engine.MakeCurrent();
        Engine.Screen.width = width;
        Engine.Screen.height = height;
        if (log is not null) Engine.Services.Log = log;
        if (dataFolder is not null)
        {
            Engine.Services.UseDataFolder(dataFolder);
            Engine.Services.Preferences = PreferenceStore.Open(Path.Combine(dataFolder, "preferences.json"));
        }
        if (network is not null) Engine.Services.Http = new HttpTransport(network);
        // Without a GPU the cameras draw through the software rasteriser, so captures hold real pixels. Off-screen
        // cameras draw every frame (captures read them at the end of the frame); the window's cameras only when
        // asked, since nobody looks at a headless window and drawing it costs most of a frame.
        var graphics = GraphicsContext.Of(Engine);
        graphics.backend = Rasterizer;
        Engine.Render = () =>
        {
            if (RenderScreenEveryFrame) graphics.RenderScreenCameras();
            graphics.RenderTextureCameras();
        };
    }

    /// <summary>The backend that draws this host's cameras.</summary>
    public SoftwareRasterizer Rasterizer { get; } = new();

    /// <summary>Draw the window's cameras in every frame, not only in <see cref="CaptureScreen"/>.</summary>
    public bool RenderScreenEveryFrame { get; set; }

    /// <summary>Draws the window's cameras now and returns what the window would show.</summary>
    public Texture2D? CaptureScreen(bool opaque = true)
    {
        GraphicsContext.Of(Engine).RenderScreenCameras();
        return Rasterizer.CaptureScreen(opaque);
    }

    public Engine Engine { get; }
    public ManualClock Clock => clock;

    /// <summary>Seconds of game time per frame.</summary>
    public double FrameSeconds { get; set; } = 1.0 / 60.0;

    public void Frame()
    {
        clock.Advance(FrameSeconds);
        Engine.RunFrame();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void RunFor(double seconds)
    {
        var end = clock.Seconds + seconds;
        while (clock.Seconds < end - 1e-9) Frame();
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds. Game time advances a frame at a time; since network
    /// answers arrive in real time, each frame also yields the thread briefly. False on time-out (real seconds).
    /// </summary>
    public bool RunUntil(Func<bool> condition, double realSecondsTimeout = 20)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > realSecondsTimeout) return false;
            Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    // ---- injected input ----

    public void TouchDown(int finger, Vector2 pixels) => Engine.Input.Enqueue(new InputEvent.TouchDown(finger, pixels));
    public void TouchMove(int finger, Vector2 pixels) => Engine.Input.Enqueue(new InputEvent.TouchMoved(finger, pixels));
    public void TouchUp(int finger, Vector2 pixels) => Engine.Input.Enqueue(new InputEvent.TouchUp(finger, pixels));

    /// <summary>A mouse click at <paramref name="pixels"/> (bottom-left origin): pointer move, press, two frames, release, as finger 0 too.</summary>
    public void Click(Vector2 pixels)
    {
        Engine.Input.Enqueue(new InputEvent.PointerMoved(pixels));
        Engine.Input.Enqueue(new InputEvent.ButtonDown(0));
        TouchDown(0, pixels);
        Frame();
        Engine.Input.Enqueue(new InputEvent.ButtonUp(0));
        TouchUp(0, pixels);
        Frame();
    }

    public void Key(KeyCode key)
    {
        Engine.Input.Enqueue(new InputEvent.KeyDown(key));
        Frame();
        Engine.Input.Enqueue(new InputEvent.KeyUp(key));
        Frame();
    }

    /// <summary>Characters typed, delivered in one frame, as a keyboard's text input would deliver them.</summary>
    public void Type(string text)
    {
        Engine.Input.Enqueue(new InputEvent.TextEntered(text));
        Frame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        Engine.Services.Http.Dispose();
    }
}
