/*
 * Runs parsed scripts against a headless host and checks what they do to the app: clicks, scene
 * waits, written files and finger events. Run parses the text and then alternates runner ticks
 * with host frames until the runner is finished. HeadlessScriptHost stands between the two,
 * passing fingers into the engine's input and recording them, along with screenshot paths, for the
 * assertions. All tests depend on the host's 540 × 960 pixels, on which two reference units make
 * one pixel.
 */
using System.Numerics;
using System.Text.Json;
using Huebook.Desktop.Devices;
using Huebook.Desktop.Scripting;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;
using Huebook.Platform.UI;

namespace Huebook.Desktop.Tests;

public sealed class ScriptRunnerTests : IDisposable
{
    readonly HeadlessHost host = new(540, 960);
    /// <summary>
    /// A fresh folder for each test, removed with everything in it by Dispose.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("huebook-script-").FullName;

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Runs the script against the headless host, a frame per tick, as the window does.</summary>
    sealed class HeadlessScriptHost(HeadlessHost host) : IScriptHost
    {
        public Engine Engine => host.Engine;
        /// <summary>
        /// Waits and time-outs are measured on the host's own clock, the one its frames go by.
        /// </summary>
        public double Now => host.Clock.Seconds;
        public bool ScreenshotPending { get; private set; }
        public string? ScreenshotError { get; private set; }
        public List<string> Screenshots { get; } = [];

        /// <summary>
        /// Only records the path and writes no image. The request stays pending until Run calls
        /// Drawn after the next frame.
        /// </summary>
        public void RequestScreenshot(string path)
        {
            ScreenshotPending = true;
            Screenshots.Add(path);
        }

        public void Drawn() => ScreenshotPending = false;

        public List<(FingerPhase Phase, long Finger, Vector2 At)> Fingers { get; } = [];

        /// <summary>
        /// Records the event and queues it as a touch for the engine to handle in a coming frame.
        /// Any phase other than Down and Move lifts the finger.
        /// </summary>
        public string? Finger(FingerPhase phase, long finger, Vector2 pixels)
        {
            Fingers.Add((phase, finger, pixels));
            var id = (int)finger;
            host.Engine.Input.Enqueue(phase switch
            {
                FingerPhase.Down => new Huebook.Platform.Input.InputEvent.TouchDown(id, pixels),
                FingerPhase.Move => new Huebook.Platform.Input.InputEvent.TouchMoved(id, pixels),
                _ => new Huebook.Platform.Input.InputEvent.TouchUp(id, pixels),
            });
            return null;
        }
    }

    ScriptRunner Run(string script, out HeadlessScriptHost scriptHost)
    {
        scriptHost = new HeadlessScriptHost(host);
        var runner = new ScriptRunner(ScriptParser.Parse(script), scriptHost);
        // The limit turns a script that never ends into a failed assertion instead of a hanging
        // test.
        for (var frame = 0; frame < 10_000 && !runner.Finished; frame++)
        {
            runner.Tick();
            // Leaves before another frame is run once the script is over.
            if (runner.Finished) break;
            host.Frame();
            scriptHost.Drawn();
        }
        Assert.True(runner.Finished);
        return runner;
    }

    [Fact]
    public void TapsLandWhereReferenceUnitsFromTheTopLeftSay()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rt = new SceneObject("Button", canvas).AddComponent<RectTransform>();
        rt.Place(new Vector2(0, 1), new Vector2(200, 200), new Vector2(100, -100)); // x 100..300, y 100..300 from the top
        rt.sceneObject.AddComponent<Image>();
        var clicks = 0;
        rt.sceneObject.AddComponent<Button>().onClick += () => clicks++;

        // The first and third taps fall inside the button, the third 10 units from its top right
        // corner; the second misses, hence two clicks. Were y counted from the bottom, none would
        // hit.
        var runner = Run("tap 200 200\ntap 600 600\ntap 290 110\n", out _);
        Assert.Null(runner.Failure);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void WaitSceneSucceedsOnThePartAndFailsAfterItsTimeOut()
    {
        host.Engine.RegisterScene("Main", _ => { });
        host.Engine.LoadSceneNow("Main");
        Assert.Null(Run("wait-scene Main 1\nquit\n", out _).Failure);

        var failed = Run("wait 0.5\nwait-scene Coloring 2\nquit\n", out _);
        Assert.Equal(1, failed.ExitCode);
        Assert.Contains("Script line 2: wait-scene Coloring timed out after 2 s; the app shows \"Main\".", failed.Failure, StringComparison.Ordinal);
    }

    [Fact]
    public void StateAndScreenshotStepsWriteWhereTheyAreTold()
    {
        host.Engine.RegisterScene("Main", _ => { });
        host.Engine.LoadSceneNow("Main");
        // The folder "nested" does not exist yet, so the state step has to create it.
        var state = Path.Combine(folder, "nested", "state.json");
        var shot = Path.Combine(folder, "shot.png");
        var runner = Run($"state {state}\nscreenshot {shot}\n", out var scriptHost);

        Assert.Null(runner.Failure);
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("Main", json.RootElement.GetProperty("ActivePart").GetString());
        Assert.Equal([shot], scriptHost.Screenshots);
    }

    [Fact]
    public void APinchPutsTwoFingersDownSpreadsThemAndLiftsThem()
    {
        var runner = Run("pinch 540 960 200 800\n", out var scriptHost);
        Assert.Null(runner.Failure);
        var f = scriptHost.Fingers;
        Assert.Equal([FingerPhase.Down, FingerPhase.Down], f.Take(2).Select(x => x.Phase));
        Assert.Equal([FingerPhase.Up, FingerPhase.Up], f.TakeLast(2).Select(x => x.Phase));
        Assert.All(f.Skip(2).SkipLast(2), x => Assert.Equal(FingerPhase.Move, x.Phase));
        // 540 × 960 pixels: half a reference unit a pixel; the fingers go from 100 to 400 pixels apart around the middle.
        Assert.Equal(100f, f[1].At.X - f[0].At.X, 0.01f);
        // The left finger comes first in both pairs, so the differences are positive: 200 units
        // give 100 pixels at the start and 800 give 400 at the end. The height, 960 units, stays
        // at 480 pixels throughout.
        Assert.Equal(400f, f[^1].At.X - f[^2].At.X, 0.01f);
        Assert.All(f, x => Assert.Equal(480f, x.At.Y, 0.01f));
        // A pinch needs its end distance too; three arguments are refused at parsing, before
        // anything runs.
        Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("pinch 540 960 200\n"));
    }
}
