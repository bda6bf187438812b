/*
 * Runs whole scripts through ScriptRunner against a HeadlessHost and checks their effects: clicks,
 * keys, typed text, wheel turns, fingers, scenes, state files and failure messages. A test builds
 * a small UI or a recorder on the host field, then calls Run, which parses the script and
 * alternates a runner tick with a host frame until the runner has finished. The catalogue test
 * starts its own app and server and uses RunReal, which takes its time from a stopwatch.
 * HeadlessScriptHost sits between runner and engine, queueing touches and recording requests.
 * Objects and clock carry over between Run calls in one test.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Huebook.AppShell;
using Huebook.CatalogueServer;
using Huebook.Colouring;
using Huebook.Desktop.Devices;
using Huebook.Desktop.Scripting;
using Huebook.Platform.Hosting;
using Huebook.Platform.Input;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;
using Huebook.Platform.UI;
using Huebook.Platform.UI.Controls;
using Huebook.Platform.UI.Images;
using Huebook.Platform.UI.Targets;

namespace Huebook.Desktop.Tests.Scripting;

public sealed class ScriptRunnerTests : IDisposable
{
    /// <summary>
    /// Scripts count in reference units, two to a pixel at this size, so the pixel values expected
    /// below are half the script's numbers. xUnit builds a new instance of the class for each test,
    /// so neither the host nor the folder is shared between tests.
    /// </summary>
    readonly HeadlessHost host = new(540, 960);
    readonly string folder = Directory.CreateTempSubdirectory("huebook-script-").FullName;

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>Runs the script against the headless host, a frame per tick, as the window does.</summary>
    sealed class HeadlessScriptHost(HeadlessHost host, Func<double>? now = null) : IScriptHost
    {
        public Engine Engine => host.Engine;
        /// <summary>
        /// Script time is the host's own clock unless a delegate is given; RunReal passes a
        /// stopwatch, whose seconds go by whether or not a frame is drawn.
        /// </summary>
        public double Now => now?.Invoke() ?? host.Clock.Seconds;
        /// <summary>
        /// True from RequestScreenshot until the run loop calls Drawn after the next frame. No
        /// image is written here, so a test can check only the requested paths.
        /// </summary>
        public bool ScreenshotPending { get; private set; }
        public string? ScreenshotError { get; private set; }
        public List<string> Screenshots { get; } = [];

        public void RequestScreenshot(string path)
        {
            ScreenshotPending = true;
            Screenshots.Add(path);
        }

        public void Drawn() => ScreenshotPending = false;

        public List<(FingerPhase Phase, long Finger, Vector2 At)> Fingers { get; } = [];

        /// <summary>
        /// Keeps the event for the test as well as queueing it, so exact pixels can be checked
        /// while the UI still receives the touch.
        /// </summary>
        public string? Finger(FingerPhase phase, long finger, Vector2 pixels)
        {
            Fingers.Add((phase, finger, pixels));
            var id = (int)finger;
            // A phase that is neither Down nor Move is queued as a TouchUp.
            host.Engine.Input.Enqueue(phase switch
            {
                FingerPhase.Down => new InputEvent.TouchDown(id, pixels),
                FingerPhase.Move => new InputEvent.TouchMoved(id, pixels),
                _ => new InputEvent.TouchUp(id, pixels),
            });
            return null;
        }
    }

    /// <summary>
    /// Tick comes before Frame so that input queued by a step is seen by the frame that follows,
    /// and Drawn comes after it so that a pending screenshot is released only once a frame has
    /// passed. Callers check Failure and ExitCode themselves, because a script that fails also
    /// counts as finished.
    /// </summary>
    ScriptRunner Run(string script, out HeadlessScriptHost scriptHost)
    {
        scriptHost = new HeadlessScriptHost(host);
        var runner = new ScriptRunner(ScriptParser.Parse(script), scriptHost);
        // The cap turns a script that never ends into a failed assertion instead of a hung test.
        // It must leave more frames than the longest wait needs, including the full target
        // time-out that the missing cell runs into.
        for (var frame = 0; frame < 10_000 && !runner.Finished; frame++)
        {
            runner.Tick();
            if (runner.Finished) break;
            host.Frame();
            scriptHost.Drawn();
        }
        Assert.True(runner.Finished);
        return runner;
    }

    /// <summary>Runs a script against the real app on <paramref name="app"/>, on real seconds as the window does, since the catalogue answers in real time.</summary>
    static ScriptRunner RunReal(HeadlessHost app, string script)
    {
        var watch = Stopwatch.StartNew();
        var scriptHost = new HeadlessScriptHost(app, () => watch.Elapsed.TotalSeconds);
        var runner = new ScriptRunner(ScriptParser.Parse(script), scriptHost);
        // The limit has to exceed what a script may rightly wait: the longest one here allows 60 s
        // for Main and 30 s for Coloring, besides its two tap-on steps.
        while (!runner.Finished && watch.Elapsed < TimeSpan.FromSeconds(120))
        {
            runner.Tick();
            if (runner.Finished) break;
            app.Frame();
            scriptHost.Drawn();
            // Keeps the loop from spinning and leaves processor time for the catalogue's answers.
            Thread.Sleep(1);
        }
        Assert.True(runner.Finished, "the script did not end");
        return runner;
    }

    /// <summary>Records, frame by frame, the keys that went down or up and the wheel with the pointer's place.</summary>
    sealed class InputRecorder : Component
    {
        public List<string> Lines { get; } = [];

        protected override void Update()
        {
            // Keys are listed in the order of the KeyCode values, not in the order they were
            // pressed, so expected lines must follow the enum. A frame adds at most one line of
            // each kind, in the order typed, down, up, wheel, and a frame without input adds none;
            // the tests therefore see the order of events but not the idle frames between them.
            var down = Enum.GetValues<KeyCode>().Where(Input.GetKeyDown).ToList();
            var up = Enum.GetValues<KeyCode>().Where(Input.GetKeyUp).ToList();
            if (Input.inputString.Length > 0) Lines.Add("typed " + Input.inputString);
            if (down.Count > 0) Lines.Add("down " + string.Join(' ', down));
            if (up.Count > 0) Lines.Add("up " + string.Join(' ', up));
            if (Input.mouseScrollDelta != Vector2.Zero) Lines.Add($"wheel {Input.mouseScrollDelta.Y} at {Input.mousePosition.X} {Input.mousePosition.Y}");
        }
    }

    /// <summary>Turns its object off once the game clock passes <see cref="seconds"/>.</summary>
    sealed class HideAfter : Component
    {
        public float seconds;

        protected override void Update()
        {
            if (Time.time >= seconds) sceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// The button's middle is at 300, 350 units, but the sheet covers it until the game clock
    /// reaches 1 s. A runner that looked only for the name would tap at once and hit the sheet; the
    /// first click must come at 1 s or later.
    /// </summary>
    [Fact]
    public void TapOnWaitsForItsTargetTapsItsMiddleAndNamesWhatItCouldNotFind()
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rt = new SceneObject("Go", canvas).AddComponent<RectTransform>();
        rt.Place(new Vector2(0, 1), new Vector2(200, 100), new Vector2(200, -300)); // x 200..400, y 300..400 from the top
        rt.sceneObject.AddComponent<Image>();
        var clicks = new List<float>();
        var go = rt.sceneObject.AddComponent<Button>();
        go.onClick += () => clicks.Add(Time.time);
        TapTarget.Mark(go, "button:go");
        // A sheet over everything for the first second, as a loading overlay would be.
        var top = new SceneObject("Top");
        // The higher order puts this canvas in front of the button's, which is what makes the
        // button unreachable at first.
        top.AddComponent<Canvas>().sortingOrder = 1;
        var sheet = new SceneObject("Sheet", top);
        sheet.AddComponent<RectTransform>().Stretch();
        sheet.AddComponent<Image>();
        sheet.AddComponent<HideAfter>().seconds = 1f;

        var runner = Run("tap-on button:go\ntap-on button:go\n", out _);
        Assert.Null(runner.Failure);
        Assert.Equal(2, clicks.Count);
        Assert.True(clicks[0] >= 1f, "tapped through the sheet");

        // The same host goes on, with the sheet already hidden, so button:go is listed as
        // reachable. The expected text takes its seconds from the parser's constant and so follows
        // a change to it.
        var failed = Run("tap-on cell:missing.svg\n", out _);
        Assert.Equal(1, failed.ExitCode);
        Assert.Equal($"Script line 1: tap-on: no target \"cell:missing.svg\" after {ScriptParser.TargetTimeout:0} s; reachable: button:go.", failed.Failure);
    }

    /// <summary>
    /// Four separate lines for the first key show four different frames: modifiers down, Z down, Z
    /// up, modifiers up. Pressing them together would merge the first two into one line.
    /// </summary>
    [Fact]
    public void AKeyWithModifiersHoldsThemAFrameBeforeAndAfterIt()
    {
        var recorder = new SceneObject("Recorder").AddComponent<InputRecorder>();
        var runner = Run("key ctrl+shift+z\nkey escape\n", out _);
        Assert.Null(runner.Failure);
        Assert.Equal(["down LeftControl LeftShift", "down Z", "up Z", "up LeftControl LeftShift", "down Escape", "up Escape"], recorder.Lines);
    }

    /// <summary>
    /// Text split over frames would give several "typed" lines. The list also shows that typing
    /// raises no key-down for the letters, while the backspace is a key and not text.
    /// </summary>
    [Fact]
    public void TypeDeliversItsTextInOneFrame()
    {
        var recorder = new SceneObject("Recorder").AddComponent<InputRecorder>();
        var runner = Run("type Lake é\nkey backspace\n", out _);
        Assert.Null(runner.Failure);
        Assert.Equal(["typed Lake é", "down Backspace", "up Backspace"], recorder.Lines);
    }

    [Fact]
    public void TheWheelTurnsWhereItIsToldPositiveAwayFromTheUser()
    {
        var recorder = new SceneObject("Recorder").AddComponent<InputRecorder>();
        var runner = Run("wheel 270 480 2\nwheel 100 1900 -0.5\n", out _);
        Assert.Null(runner.Failure);
        // 540 × 960 pixels: half a pixel a unit, y turned to count from the bottom.
        Assert.Equal(["wheel 2 at 135 720", "wheel -0.5 at 50 10"], recorder.Lines);
    }

    [Fact]
    public async Task TapOnACellOpensItsPictureAndTapOnARegionFillsIt()
    {
        var content = Path.Combine(folder, "content");
        var picture = CopyCatalogueWithOneLatestPicture(content);
        await using var server = await CatalogueServerHost.StartAsync(new CatalogueServerOptions
        {
            ContentRoot = content,
            StateDirectory = Path.Combine(folder, "server"),
        });
        var data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        // The app accepts the local server through its pinned certificate, so the host given here
        // must match the one in the server's base address.
        using var app = new HeadlessHost(540, 960, data, new NetworkSettings
        {
            PinnedCertificate = server.Certificate,
            PinnedHost = "127.0.0.1",
            KnownHosts = ["127.0.0.1"],
        });
        HuebookApp.Install(app.Engine, new AppSettings { CatalogueBaseAddress = server.BaseAddress.GetLeftPart(UriPartial.Authority) });
        app.Engine.LoadSceneNow(HuebookApp.FirstScene);

        var opened = RunReal(app, $"wait-scene Main 60\ntap-on cell:{picture}\nwait-scene Coloring 30\ntap-on swatch:2\n");
        Assert.Null(opened.Failure);
        // The class's own host exists beside app, so app's engine is made current again before the
        // singleton is read.
        app.Engine.MakeCurrent();
        var engine = SVGManager.Instance;
        Assert.Equal(picture, engine.svgFileName);
        // Swatch names count from one and currentColor from zero, so swatch:2 selects 1.
        Assert.Equal(1, engine.currentColor);

        // The region must have the selected colour, be unfilled and own a collider, or the tap
        // could not fill it. The lookup by shapeID below relies on that id being the index in
        // scObjects.
        var region = engine.scObjects.First(s => s.colorID == 1 && !s.done && engine.shapes.Any(x => x.shapeID == s.shapeID && x.collider is not null)).shapeID;
        var filled = RunReal(app, $"tap-on region:{region}\n");
        Assert.Null(filled.Failure);
        app.Engine.MakeCurrent();
        Assert.True(engine.scObjects[region].done, $"region {region} was not filled");
        Assert.DoesNotContain(StateTarget.Capture(app.Engine), t => t.Name == $"region:{region}");
    }

    /// <summary>The bundled catalogue with its smallest numbered latest picture as the only latest one; returns that picture's file name.</summary>
    static string CopyCatalogueWithOneLatestPicture(string content)
    {
        var bundled = DesktopPaths.BundledCatalogue;
        foreach (var file in Directory.EnumerateFiles(bundled, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(bundled, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Copy does not overwrite, so the content folder must not hold these files yet.
            File.Copy(file, to);
        }
        var manifestPath = Path.Combine(content, "manifest.json");
        var manifest = JsonNode.Parse(File.ReadAllText(manifestPath))!.AsObject();
        var svgs = manifest["pictures"]!.AsArray().ToDictionary(p => (string)p!["id"]!, p => (string)p!["svg"]!);
        // Smallest means the fewest bytes in the SVG file. Only the latest list is cut down; the
        // pictures list stays whole, so the id can still be looked up.
        var smallest = manifest["latest"]!.AsArray().Select(id => (string)id!).MinBy(id => new FileInfo(Path.Combine(content, svgs[id])).Length)!;
        manifest["latest"] = new JsonArray(smallest);
        File.WriteAllText(manifestPath, manifest.ToJsonString());
        return Path.GetFileName(svgs[smallest]);
    }

    /// <summary>
    /// The button spans 100 to 300 units both ways, so 200, 200 and the corner point 290, 110 hit
    /// while 600, 600 misses. Read as pixels, 290, 110 would be 580, 220 units and miss too.
    /// </summary>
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
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rt = new SceneObject("Go", canvas).AddComponent<RectTransform>();
        rt.Place(new Vector2(0, 1), new Vector2(200, 100), new Vector2(200, -300)); // x 200..400, y 300..400 from the top
        rt.sceneObject.AddComponent<Image>();
        TapTarget.Mark(rt.sceneObject.AddComponent<Button>(), "button:go");
        // The nested folder does not exist yet, so the state step has to create it.
        var state = Path.Combine(folder, "nested", "state.json");
        var shot = Path.Combine(folder, "shot.png");
        var runner = Run($"state {state}\nscreenshot {shot}\n", out var scriptHost);

        Assert.Null(runner.Failure);
        using var json = JsonDocument.Parse(File.ReadAllText(state));
        Assert.Equal("Main", json.RootElement.GetProperty("ActivePart").GetString());
        var target = Assert.Single(json.RootElement.GetProperty("targets").EnumerateArray());
        // Comparing the serialized text fixes the property names and their order as well as the
        // numbers, which are reference units from the top-left, not pixels.
        Assert.Equal("""{"name":"button:go","x":200,"y":300,"w":200,"h":100}""", JsonSerializer.Serialize(target));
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
        Assert.Equal(400f, f[^1].At.X - f[^2].At.X, 0.01f);
        Assert.All(f, x => Assert.Equal(480f, x.At.Y, 0.01f));
        Assert.Throws<ScriptParseException>(() => ScriptParser.Parse("pinch 540 960 200\n"));
    }
}
