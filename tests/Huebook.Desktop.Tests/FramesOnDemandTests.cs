using System.Numerics;
using System.Text.Json;
using Huebook.Desktop.Devices;
using Huebook.Desktop.Scripting;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Hosting;
using Huebook.Platform.Scenes;

namespace Huebook.Desktop.Tests;

/// <summary>The window's side of drawing frames only when needed: pacing, scripts that wait without frames, and an idle window.</summary>
public sealed class FramesOnDemandTests : IDisposable
{
    readonly AppProcess app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void FramesAskedForAsFastAsPossibleComeAtTheDisplaysRate()
    {
        var pacer = new FramePacer(60);
        var frames = 0;
        // A loop that asks every tenth of a millisecond for a second.
        for (var now = 10.0; now < 11.0; now += 0.0001)
        {
            if (pacer.WaitBefore(now) > 0) continue;
            pacer.Started(now);
            frames++;
        }
        Assert.InRange(frames, 59, 61);
    }

    [Fact]
    public void FramesPacedByVerticalSyncAreNeverHeldBack()
    {
        var pacer = new FramePacer(60);
        var random = new Random(7);
        for (var i = 0; i < 600; i++)
        {
            // Each frame starts at a vertical blank, give or take a millisecond.
            var now = i / 60.0 + (random.NextDouble() - 0.5) * 0.002;
            Assert.Equal(0, pacer.WaitBefore(now));
            pacer.Started(now);
        }
        // After a pause the first frame goes at once.
        Assert.Equal(0, pacer.WaitBefore(100));
    }

    sealed class ClockHost(HeadlessHost host) : IScriptHost
    {
        public double Now { get; set; }
        public Engine Engine => host.Engine;
        public bool ScreenshotPending => false;
        public string? ScreenshotError => null;
        public void RequestScreenshot(string path) { }
        public string? Finger(FingerPhase phase, long finger, Vector2 pixels) => null;
    }

    [Fact]
    public void WaitStepsNeedNoFramesAndSayWhenTheyRunOut()
    {
        using var host = new HeadlessHost();
        host.Engine.RegisterScene("Main", _ => { });
        var clock = new ClockHost(host);
        var runner = new ScriptRunner(ScriptParser.Parse("wait 2\nkey H\nwait-scene Main 5\nquit\n"), clock);

        Assert.True(runner.Waiting);
        Assert.Null(runner.WaitEndsAt); // not begun
        clock.Now = 1;
        runner.Tick();
        Assert.Equal(3, runner.WaitEndsAt);
        clock.Now = 3;
        runner.Tick(); // the wait is over: the key step acts, in frames of its own
        Assert.False(runner.Waiting);
        runner.Tick();
        runner.Tick();
        Assert.True(runner.Waiting);
        runner.Tick();
        Assert.Equal(8, runner.WaitEndsAt);
        host.Engine.LoadSceneNow("Main");
        runner.Tick();
        Assert.False(runner.Waiting); // on to quit
    }

    [SkippableFact]
    public void AWindowWithNothingMovingRunsNoFramesWhileItWaits()
    {
        Display.Require();
        var before = app.PathOf("before.json");
        var after = app.PathOf("after.json");
        var shot = app.PathOf("after.png");
        var result = app.Run($"wait 3\nstate {before}\nwait 2\nstate {after}\nscreenshot {shot}\nquit\n", "--showcase", "controls");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        static int Frame(string path)
        {
            using var json = JsonDocument.Parse(File.ReadAllText(path));
            return json.RootElement.GetProperty("Frame").GetInt32();
        }
        // The first report takes a frame of its own; the two seconds of waiting take none.
        Assert.InRange(Frame(after) - Frame(before), 0, 2);
        // And the frame drawn for the screenshot after the quiet spell is a whole picture.
        var image = new Huebook.Platform.Graphics.Texture2D(1, 1);
        Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Pixels.Length; i += 4 * 7) colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        Assert.True(colours.Count > 20, $"the screenshot is (nearly) one colour ({colours.Count})");
    }

    [SkippableFact]
    public void TheSplashDrawsOnlyTheFramesThatChangeWhatItShowsAndAtItsOwnRate()
    {
        Display.Require();
        var result = app.Run("wait-scene Main 30\nquit\n", "--log-level", "debug");

        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");
        // The splash's preloading waits in a routine that asks for every frame while the picture stands still.
        var run = 0;
        var drawn = 0;
        var fastest = 0.0;
        foreach (System.Text.RegularExpressions.Match m in System.Text.RegularExpressions.Regex.Matches(result.Output, @"Frames: (\d+) in ([\d.]+) s, (\d+) drawn"))
        {
            run += int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            var frames = int.Parse(m.Groups[3].Value, System.Globalization.CultureInfo.InvariantCulture);
            drawn += frames;
            fastest = Math.Max(fastest, frames / double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.True(run > 0, $"no frame counts in the log:\n{result.Output}");
        Assert.True(drawn < run, $"{drawn} of {run} frames drawn");
        // The lines are written while the splash shows (the run ends right after the galleries appear); the first
        // frames of the window are drawn whatever the rate.
        Assert.True(fastest < Huebook.AppShell.SplashLoader.FramesPerSecond + 10, $"{fastest:0} frames a second drawn during the splash");
    }
}
