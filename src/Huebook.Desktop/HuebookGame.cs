using System.Diagnostics;
using Huebook.AppShell.Views;
using Huebook.Desktop.Devices;
using Huebook.Desktop.Rendering;
using Huebook.Desktop.Rendering.World;
using Huebook.Desktop.Scripting;
using GraphicsContext = Huebook.Platform.Graphics.GraphicsContext;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using PlatformDebug = Huebook.Platform.Diagnostics.Debug;
using PlatformTexture = Huebook.Platform.Graphics.Texture2D;

namespace Huebook.Desktop;

/// <summary>
/// The window: keeps the engine's screen size current, feeds it mouse, keyboard and touch each frame, runs one
/// engine frame per MonoGame frame and draws the interface's draw list. Focus changes pause and resume the app;
/// closing the window, the app's own quit, or the end of a script ends the run.
/// </summary>
internal sealed class HuebookGame : Game, IScriptHost
{
    readonly GraphicsDeviceManager graphics;
    readonly Engine engine;
    readonly FontLibrary fonts;
    readonly string firstScene;
    readonly ScriptRunner? script;
    readonly Stopwatch watch = Stopwatch.StartNew();
    readonly MouseKeyboard mouseKeyboard = new();
    readonly DrawList drawList = new();
    readonly bool multisampleWanted;
    SdlTouch? touch;
    UIRenderer? renderer;
    GlWorldBackend? world;
    string? screenshotPath;
    bool quitSent;
    bool resizing;

    public HuebookGame(Engine engine, DesktopSettings settings, FontLibrary fonts, string firstScene, IReadOnlyList<ScriptStep>? steps, bool multisample)
    {
        this.engine = engine;
        this.fonts = fonts;
        this.firstScene = firstScene;
        multisampleWanted = multisample;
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
            PreferMultiSampling = multisample,
        };
        if (settings.Fullscreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
        }
        if (multisample)
        {
            // Multisampling needs both the flag and a sample count, or device creation fails.
            graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.MultiSampleCount = 4;
        }
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.Title = "Huebook";
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += OnClientSizeChanged;
        Activated += (_, _) => engine.SendApplicationPause(false);
        Deactivated += (_, _) => engine.SendApplicationPause(true);
        Exiting += (_, _) => SendQuitOnce();
    }

    /// <summary>The process exit code once the run has ended: 0, or 1 when a script step or the start failed.</summary>
    public int ExitCode { get; private set; }

    /// <summary>Whether the graphics device came up (and so whether a failure can be retried with other settings).</summary>
    public bool DeviceCreated { get; private set; }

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
        DeviceCreated = true;
        WindowIdentity.SetIcon(Window.Handle);
        var samples = GraphicsDevice.PresentationParameters.MultiSampleCount;
        PlatformDebug.Log(samples > 1 ? $"Multisampling: on ({samples}x)" : multisampleWanted ? "Multisampling: off (not available)" : "Multisampling: off");
        SyncScreen();
        renderer = new UIRenderer(GraphicsDevice, fonts);
        UIContext.Of(engine).TextMeasurer = new FontStashTextMeasurer(fonts);
        touch = SdlTouch.Start(engine.Input, () => (engine.Screen.width, engine.Screen.height));
        world = new GlWorldBackend(GraphicsDevice);
        var graphicsContext = GraphicsContext.Of(engine);
        graphicsContext.backend = world;
        // Captures into render textures happen in the frame, so end-of-frame routines can read them; the window's
        // cameras draw in Draw, after the clear and under the interface.
        engine.Render = () =>
        {
            graphicsContext.RenderTextureCameras();
            drawList.Rebuild(engine);
        };
        try
        {
            engine.LoadSceneNow(firstScene);
        }
        catch (Exception e)
        {
            PlatformDebug.LogError($"The first scene \"{firstScene}\" could not be built: {e}");
            ExitCode = 1;
            Exit();
        }
    }

    protected override void Update(GameTime gameTime)
    {
        SyncScreen();
        mouseKeyboard.Poll(engine.Input, Mouse.GetState(), Keyboard.GetState(), engine.Screen.width, engine.Screen.height, IsActive);
        if (script is not null)
        {
            script.Tick();
            if (script.Finished)
            {
                if (script.Failure is { } failure)
                {
                    PlatformDebug.LogError(failure);
                    ExitCode = script.ExitCode;
                }
                End();
                return;
            }
        }
        engine.RunFrame();
        if (engine.QuitRequested) End();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var bg = Theme.Background;
        GraphicsDevice.Clear(new Color(bg.r, bg.g, bg.b, 1f));
        var pp = GraphicsDevice.PresentationParameters;
        if (world is not null) GraphicsContext.Of(engine).RenderScreenCameras();
        renderer?.Draw(drawList, pp.BackBufferWidth, pp.BackBufferHeight);
        if (screenshotPath is { } path)
        {
            screenshotPath = null;
            SaveScreenshot(path, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        base.Draw(gameTime);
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
        engine.Screen.width = pp.BackBufferWidth;
        engine.Screen.height = pp.BackBufferHeight;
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
            touch?.Dispose();
            renderer?.Dispose();
            engine.Render = null;
            GraphicsContext.Of(engine).backend = null;
            world?.Dispose();
        }
        base.Dispose(disposing);
    }
}
