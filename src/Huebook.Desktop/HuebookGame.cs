using System.Diagnostics;
using Huebook.AppShell;
using Huebook.AppShell.Views;
using Huebook.Desktop.Devices;
using Huebook.Desktop.Rendering;
using Huebook.Desktop.Rendering.World;
using Huebook.Desktop.Scripting;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Drawing;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using GraphicsContext = Huebook.Platform.Graphics.GraphicsContext;
using PlatformDebug = Huebook.Platform.Diagnostics.Debug;
using PlatformTexture = Huebook.Platform.Graphics.Texture2D;

namespace Huebook.Desktop;

/// <summary>
/// The window: keeps the engine's screen size current, feeds it mouse, keyboard and touch, runs an engine frame and
/// draws it (the world's cameras and the interface's draw list) when the engine needs one, and otherwise sleeps in
/// SDL until an event, a wake-up from another thread or the engine's next timer. Frames come at most at the display's
/// rate. Focus changes pause and resume the app; closing the window, the app's own quit, or the end of a script ends
/// the run.
/// </summary>
internal sealed class HuebookGame : Game, IScriptHost
{
#pragma warning disable CA2213 // Game.Dispose disposes the graphics device manager it registered
    readonly GraphicsDeviceManager graphics;
#pragma warning restore CA2213
    readonly Engine engine;
    readonly FontLibrary fonts;
    readonly string firstScene;
    Func<bool>? beforeFirstScene;
    readonly ScriptRunner? script;
    readonly Stopwatch watch = Stopwatch.StartNew();
    readonly MouseKeyboard mouseKeyboard = new();
    // The list drawn now and the one drawn before it: a frame whose interface differs from the last asks for one more,
    // so a change that shows up a frame late is drawn too.
    DrawList drawList = new();
    DrawList lastDrawList = new();
    FramePacer pacer = new(FallbackRefreshRate);
    int displayRate = FallbackRefreshRate;
    // A change was run but not yet drawn (held back by FrameRateLimit), and when the last frame was drawn.
    bool undrawnChange;
    double lastDrawnAt = double.NegativeInfinity;
    SdlWait? sdl;
    int wakePending;
    // For the debug log: frames run since the last line, and why.
    int framesCounted;
    int framesDrawn;
    FrameReasons reasonsCounted;
    double countedSince;
    double frameStartedAt;
    double busySeconds;
    SdlTouch? touch;
    UIRenderer? renderer;
    GlWorldBackend? world;
    string? screenshotPath;
    bool quitSent;
    // The window is new or was exposed since the last frame drawn: its image must be drawn even if nothing changed.
    bool exposed = true;
    bool resizing;

    /// <summary>Frames per second when the display does not say its rate.</summary>
    const int FallbackRefreshRate = 60;

    /// <summary>
    /// Samples a pixel of the picture's image. The window's own buffer is single-sampled: with a software GL every
    /// interface frame would otherwise pay for four samples, and the interface feathers its own edges.
    /// </summary>
    const int PictureSamples = 4;

    /// <summary>The longest sleep between two looks at the engine, in case a wake-up never came.</summary>
    const double LongestSleepSeconds = 0.25;

    /// <param name="beforeFirstScene">Runs once the device exists, before the first scene; false ends the run with status 2.</param>
    public HuebookGame(Engine engine, DesktopSettings settings, FontLibrary fonts, string firstScene, IReadOnlyList<ScriptStep>? steps,
        Func<bool>? beforeFirstScene = null)
    {
        this.engine = engine;
        this.beforeFirstScene = beforeFirstScene;
        this.fonts = fonts;
        this.firstScene = firstScene;
        if (steps is not null) script = new ScriptRunner(steps, this);

        graphics = new GraphicsDeviceManager(this)
        {
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredBackBufferWidth = settings.WindowWidth,
            PreferredBackBufferHeight = settings.WindowHeight,
            IsFullScreen = settings.Fullscreen,
            HardwareModeSwitch = false,
            // Scripts run as fast as frames come; people get vsync.
            SynchronizeWithVerticalRetrace = script is null,
            PreferMultiSampling = false,
        };
        if (settings.Fullscreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        // Frames are paced here (FramePacer) and skipped while nothing changes.
        IsFixedTimeStep = false;
        engine.FramesOnDemand = true;
        IsMouseVisible = true;
        Window.Title = "Huebook";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // Typed characters come as the keyboard layout makes them; Backspace and Return arrive as keys.
        Window.TextInput += (_, e) =>
        {
            if (!char.IsControl(e.Character)) engine.Input.Enqueue(new Huebook.Platform.Input.InputEvent.TextEntered(e.Character.ToString()));
        };
        Window.FileDrop += (_, e) => DropFiles(engine, e.Files);
        Activated += (_, _) => engine.SendApplicationPause(false);
        Deactivated += (_, _) => engine.SendApplicationPause(true);
        engine.WakeRequested += OnWakeRequested;
        Exiting += (_, _) => SendQuitOnce();
    }

    /// <summary>Files dropped on the window (or by a script's drop step) go to the app between frames.</summary>
    internal static void DropFiles(Engine engine, IReadOnlyList<string> files)
    {
        var paths = files.ToArray();
        engine.Post(() => Huebook.Gallery.ImportScreen.Drop(paths));
    }

    /// <summary>The process exit code once the run has ended: 0, or 1 when a script step or the start failed.</summary>
    public int ExitCode { get; private set; }

    Engine IScriptHost.Engine => engine;
    double IScriptHost.Now => watch.Elapsed.TotalSeconds;
    bool IScriptHost.ScreenshotPending => screenshotPath is not null;
    public string? ScreenshotError { get; private set; }

    string? IScriptHost.Finger(FingerPhase phase, long finger, System.Numerics.Vector2 pixels) =>
        touch is null
            ? "touch is not available (SDL's event watch could not be set up)"
            : touch.Push(phase, finger, pixels);

    void IScriptHost.RequestScreenshot(string path)
    {
        ScreenshotError = null;
        screenshotPath = path;
    }

    protected override void Initialize()
    {
        base.Initialize();
        WindowIdentity.SetIcon(Window.Handle);
        SyncScreen();
        renderer = new UIRenderer(GraphicsDevice, fonts);
        UIContext.Of(engine).TextMeasurer = new FontStashTextMeasurer(fonts);
        touch = SdlTouch.Start(engine.Input, () => (engine.Screen.width, engine.Screen.height));
        sdl = SdlWait.Start();
        var rate = sdl?.RefreshRate(Window.Handle) ?? 0;
        var known = rate is > 0 and <= 1000;
        if (!known) rate = FallbackRefreshRate;
        pacer = new FramePacer(rate);
        displayRate = rate;
        PlatformDebug.Log($"Frames: drawn when something changes, at most {rate} a second ({(known ? "the display's rate" : "the display does not say its rate")})");
        world = new GlWorldBackend(GraphicsDevice) { ScreenSamples = PictureSamples };
        PlatformDebug.Log($"Multisampling: the picture {PictureSamples}x where the device allows, the interface with its own smooth edges");
        var graphicsContext = GraphicsContext.Of(engine);
        graphicsContext.backend = world;
        // Captures into render textures happen in the frame, so end-of-frame routines can read them; the window's
        // cameras draw in Draw, after the clear and under the interface.
        engine.Render = () =>
        {
            graphicsContext.RenderTextureCameras();
            drawList.Rebuild(engine);
        };
        if (beforeFirstScene is { } prepare)
        {
            beforeFirstScene = null;
            if (!prepare())
            {
                ExitCode = 2;
                Exit();
                return;
            }
        }
        try
        {
            engine.LoadSceneNow(firstScene);
        }
        #pragma warning disable CA1031 // whatever the first scene throws is logged and ends the run with a failure code
        catch (Exception e)
        #pragma warning restore CA1031
        {
            PlatformDebug.LogError($"The first scene \"{firstScene}\" could not be built: {e}");
            ExitCode = 1;
            Exit();
        }
    }

    protected override void Update(GameTime gameTime)
    {
        // A wake-up asked for from here on needs a new push; one asked for before is already seen below.
        Volatile.Write(ref wakePending, 0);
        SyncScreen();
        mouseKeyboard.Poll(engine.Input, Mouse.GetState(), Keyboard.GetState(), engine.Screen.width, engine.Screen.height, IsActive);
        if (sdl?.TakeRedraw() == true)
        {
            engine.MarkDirty();
            exposed = true;
        }
        // Steps that only wait are looked at whenever the window wakes (one that ends starts the next wait at once, so
        // the sleep knows its end); every other step takes frames.
        while (script is { Waiting: true })
        {
            if (TickScript()) return;
            if (script.WaitEndsAt is not null) break;
        }
        var demand = engine.FrameDemand;
        var scriptActs = script is { Finished: false, Waiting: false };
        if (!demand.Now && screenshotPath is null && !scriptActs)
        {
            Sleep(SecondsToSleep(demand));
            return;
        }
        var now = watch.Elapsed.TotalSeconds;
        var early = pacer.WaitBefore(now);
        if (early > 0.0005)
        {
            Sleep(early);
            return;
        }
        pacer.Started(now);
        CountFrame(now, demand.Reasons);
        if (scriptActs && TickScript()) return;
        (drawList, lastDrawList) = (lastDrawList, drawList);
        engine.RunFrame();
        var unchanged = drawList.SameAs(lastDrawList);
        if (!unchanged) engine.MarkDirty();
        if (engine.QuitRequested) End();
        base.Update(gameTime);
        var forced = MustDraw();
        var changed = !unchanged || undrawnChange;
        if (forced || (changed && !HeldBack(now)))
        {
            undrawnChange = false;
            exposed = false;
            lastDrawnAt = now;
            framesDrawn++;
            return;
        }
        SuppressDraw();
        busySeconds += watch.Elapsed.TotalSeconds - frameStartedAt;
        if (changed)
        {
            // Drawn by a later frame, once the app's rate allows.
            undrawnChange = true;
            engine.MarkDirty();
        }
    }

    /// <summary>
    /// Whether a frame is drawn even though its interface is the one on screen: the window is new or was exposed, a
    /// screenshot is due, or a window camera draws the world, whose picture the draw list does not describe.
    /// Otherwise the window keeps the image it shows, which is the same (a resize changes the list's size); a frame
    /// that only advances a wait, a routine or a follow-up costs no drawing, which with software GL is most of a frame.
    /// </summary>
    bool MustDraw()
    {
        if (exposed || screenshotPath is not null) return true;
        return DrawsWorld();
    }

    /// <summary>Whether a camera draws the world into the window, beneath the interface.</summary>
    bool DrawsWorld()
    {
        foreach (var camera in GraphicsContext.Of(engine).Cameras)
        {
            if (camera.targetTexture is null) return true;
        }
        return false;
    }

    /// <summary>
    /// Whether a changed frame waits for a later one because the app asks for fewer drawn frames than the display
    /// shows (<see cref="FrameRateLimit"/>). Frames still run at the display's pace, so waits and answers are not held
    /// up; only the drawing is thinned out, and the last change is always drawn.
    /// </summary>
    bool HeldBack(double now)
    {
        if (FrameRateLimit.Of(engine).FramesPerSecond is not { } limit || limit <= 0 || limit >= displayRate) return false;
        // A quarter period early still counts, so frames at the display's rate are drawn every so many, evenly.
        return now - lastDrawnAt < 0.75 / limit;
    }

    /// <summary>Logs, at debug level, how many frames ran in each second that had any, and what asked for them.</summary>
    void CountFrame(double now, FrameReasons reasons)
    {
        // The line covers the frames run before this one, so each is counted whole, drawn or not.
        if (framesCounted > 0 && now - countedSince >= 1.0)
        {
            PlatformDebug.Sink.Write(Platform.Diagnostics.LogLevel.Debug, $"Frames: {framesCounted} in {now - countedSince:0.00} s, {framesDrawn} drawn, {busySeconds:0.00} s of it updating and drawing ({(reasonsCounted == FrameReasons.None ? "script or screenshot" : reasonsCounted)})");
            framesCounted = 0;
            framesDrawn = 0;
            reasonsCounted = FrameReasons.None;
        }
        if (framesCounted == 0)
        {
            countedSince = now;
            busySeconds = 0;
        }
        frameStartedAt = now;
        framesCounted++;
        reasonsCounted |= reasons;
    }

    /// <summary>Advances the script; true when it has ended (and the run with it).</summary>
    bool TickScript()
    {
        script!.Tick();
        if (!script.Finished) return false;
        if (script.Failure is { } failure)
        {
            PlatformDebug.LogError(failure);
            ExitCode = script.ExitCode;
        }
        End();
        return true;
    }

    /// <summary>Until the engine's next timer or the end of the script's wait, whichever comes first.</summary>
    double SecondsToSleep(FrameDemand demand)
    {
        var seconds = demand.WakeAt - engine.Clock.Seconds;
        if (script?.WaitEndsAt is { } ends) seconds = Math.Min(seconds, ends - watch.Elapsed.TotalSeconds);
        // A millisecond late rather than early, so the wait has certainly run out on waking.
        return seconds + 0.001;
    }

    /// <summary>Skips this frame's drawing and sleeps until an event arrives or the time is up.</summary>
    void Sleep(double seconds)
    {
        SuppressDraw();
        var ms = (int)Math.Ceiling(Math.Clamp(seconds, 0.0, LongestSleepSeconds) * 1000);
        if (ms <= 0) return;
        if (sdl is not null) sdl.WaitForEvent(ms);
        else Thread.Sleep(Math.Min(ms, 5));
    }

    void OnWakeRequested()
    {
        if (Interlocked.Exchange(ref wakePending, 1) == 0) sdl?.Wake();
    }

    protected override void Draw(GameTime gameTime)
    {
        var bg = Theme.Background;
        var background = new Color(bg.r, bg.g, bg.b, 1f);
        GraphicsDevice.Clear(background);
        var pp = GraphicsDevice.PresentationParameters;
        var overWorld = false;
        if (world is not null)
        {
            // A screenshot shows the picture as drawn at rest, even in the middle of a pan.
            if (screenshotPath is not null) world.RequestExactFrame();
            overWorld = DrawsWorld();
            GraphicsContext.Of(engine).RenderScreenCameras();
        }
        renderer?.Draw(drawList, pp.BackBufferWidth, pp.BackBufferHeight, overWorld ? null : background);
        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            SaveScreenshot(path, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        busySeconds += watch.Elapsed.TotalSeconds - frameStartedAt;
    }

    void SaveScreenshot(string path, int width, int height)
    {
        try
        {
            var data = new Color[width * height];
            GraphicsDevice.GetBackBufferData(data);
            var rgba = new byte[width * height * 4];
            for (var i = 0; i < data.Length; i++)
            {
                rgba[i * 4] = data[i].R;
                rgba[i * 4 + 1] = data[i].G;
                rgba[i * 4 + 2] = data[i].B;
                rgba[i * 4 + 3] = 255;
            }
            var image = new PlatformTexture(width, height);
            image.SetPixels(width, height, rgba);
            if (Path.GetDirectoryName(path) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, image.EncodeToPNG());
            PlatformDebug.Log($"Screenshot {path} ({width}x{height})");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            ScreenshotError = $"screenshot {path} could not be written: {e.Message}";
        }
    }

    void SyncScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (engine.Screen.width == pp.BackBufferWidth && engine.Screen.height == pp.BackBufferHeight) return;
        engine.Screen.width = pp.BackBufferWidth;
        engine.Screen.height = pp.BackBufferHeight;
        engine.MarkDirty(); // everything is laid out and drawn for the new size
    }

    void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (resizing) return;
        var bounds = Window.ClientBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0) return; // minimised
        if (bounds.Width == graphics.PreferredBackBufferWidth && bounds.Height == graphics.PreferredBackBufferHeight) return;
        resizing = true;
        try
        {
            graphics.PreferredBackBufferWidth = bounds.Width;
            graphics.PreferredBackBufferHeight = bounds.Height;
            graphics.ApplyChanges();
        }
        finally
        {
            resizing = false;
        }
        SyncScreen();
        engine.MarkDirty();
    }

    void End()
    {
        SendQuitOnce();
        Exit();
    }

    void SendQuitOnce()
    {
        if (quitSent) return;
        quitSent = true;
        engine.SendApplicationQuit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            engine.WakeRequested -= OnWakeRequested;
            engine.FramesOnDemand = false;
            sdl?.Dispose();
            touch?.Dispose();
            renderer?.Dispose();
            engine.Render = null;
            GraphicsContext.Of(engine).backend = null;
            world?.Dispose();
        }
        base.Dispose(disposing);
    }
}
