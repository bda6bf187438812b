using System.Numerics;
using System.Text.Json;
using Huebook.AppShell;
using Huebook.Desktop.Devices;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Input;

namespace Huebook.Desktop.Scripting;

/// <summary>
/// Runs a script one step after another between frames: the host calls <see cref="Tick"/> before each frame. A
/// tap is a press in one frame and a release in the next; a drag moves over a dozen frames. A step that fails ends
/// the run with <see cref="Failure"/>; the end of the script, like "quit", ends it with success.
/// </summary>
internal sealed class ScriptRunner
{
    const int DragFrames = 12;
    const float ReferenceHeight = 1920f;

    readonly IReadOnlyList<ScriptStep> steps;
    readonly IScriptHost host;
    int index;
    int phase;
    double startedAt;
    bool begun;

    public ScriptRunner(IReadOnlyList<ScriptStep> steps, IScriptHost host)
    {
        this.steps = steps;
        this.host = host;
    }

    public bool Finished { get; private set; }

    /// <summary>What went wrong, or null while running and after success.</summary>
    public string? Failure { get; private set; }

    public int ExitCode => Failure is null ? 0 : 1;

    /// <summary>
    /// Whether the current step only waits (wait, wait-scene): it needs no frames of its own, so the host may sleep
    /// while the app is idle, ticking it whenever it wakes and waking by <see cref="WaitEndsAt"/>.
    /// </summary>
    public bool Waiting => !Finished && index < steps.Count && steps[index] is ScriptStep.Wait or ScriptStep.WaitScene;

    /// <summary>When the current wait (or a wait-scene's time-out) runs out, in <see cref="IScriptHost.Now"/> seconds; null before it began.</summary>
    public double? WaitEndsAt => !Waiting || !begun ? null : steps[index] switch
    {
        ScriptStep.Wait w => startedAt + w.Seconds,
        ScriptStep.WaitScene s => startedAt + s.TimeoutSeconds,
        _ => null,
    };

    /// <summary>Advances the current step; call once before each frame.</summary>
    public void Tick()
    {
        if (Finished) return;
        if (index >= steps.Count)
        {
            Finished = true;
            return;
        }
        var step = steps[index];
        if (!begun)
        {
            begun = true;
            phase = 0;
            startedAt = host.Now;
            Debug.Sink.Write(LogLevel.Debug, $"Script line {step.Line}: {step}");
        }
        var elapsed = host.Now - startedAt;
        var input = host.Engine.Input;
        switch (step)
        {
            case ScriptStep.Wait w:
                if (elapsed >= w.Seconds) Next();
                break;
            case ScriptStep.WaitScene s:
                var part = ActivePart();
                if (part == s.Name) Next();
                else if (elapsed > s.TimeoutSeconds) Fail(step, $"wait-scene {s.Name} timed out after {s.TimeoutSeconds:0.##} s; the app shows \"{part}\".");
                break;
            case ScriptStep.Tap t:
                var at = ToPixels(t.X, t.Y);
                if (phase == 0)
                {
                    Press(at);
                    phase = 1;
                }
                else
                {
                    Release(at);
                    Next();
                }
                break;
            case ScriptStep.Drag d:
                var from = ToPixels(d.X1, d.Y1);
                var to = ToPixels(d.X2, d.Y2);
                if (phase == 0) Press(from);
                else if (phase <= DragFrames)
                {
                    var p = Vector2.Lerp(from, to, phase / (float)DragFrames);
                    input.Enqueue(new InputEvent.PointerMoved(p));
                    input.Enqueue(new InputEvent.TouchMoved(0, p));
                }
                else
                {
                    Release(to);
                    Next();
                    break;
                }
                phase++;
                break;
            case ScriptStep.Pinch pinch:
                Pinch(pinch);
                break;
            case ScriptStep.Key k:
                if (phase == 0)
                {
                    input.Enqueue(new InputEvent.KeyDown(k.Code));
                    phase = 1;
                }
                else
                {
                    input.Enqueue(new InputEvent.KeyUp(k.Code));
                    Next();
                }
                break;
            case ScriptStep.Screenshot shot:
                if (phase == 0)
                {
                    host.RequestScreenshot(Path.GetFullPath(shot.Path));
                    phase = 1;
                }
                else if (!host.ScreenshotPending)
                {
                    if (host.ScreenshotError is { } error) Fail(step, error);
                    else Next();
                }
                break;
            case ScriptStep.State state:
                WriteState(state);
                break;
            case ScriptStep.Quit:
                Finished = true;
                break;
        }
    }

    /// <summary>Fingers 1 and 2 go down in one frame, spread over a dozen and lift in the next.</summary>
    void Pinch(ScriptStep.Pinch pinch)
    {
        Vector2 Finger(int side, float apart) => ToPixels(pinch.X + side * apart / 2f, pinch.Y);
        var apart = pinch.From + (pinch.To - pinch.From) * Math.Clamp(phase / (float)DragFrames, 0f, 1f);
        var kind = phase == 0 ? FingerPhase.Down : phase <= DragFrames ? FingerPhase.Move : FingerPhase.Up;
        foreach (var (id, side) in new[] { (1L, -1), (2L, 1) })
        {
            if (host.Finger(kind, id, Finger(side, apart)) is not { } error) continue;
            Fail(pinch, "pinch: " + error);
            return;
        }
        if (kind == FingerPhase.Up) Next();
        else phase++;
    }

    string ActivePart()
    {
        try
        {
            return AppStateReport.Capture(host.Engine).ActivePart;
        }
        catch (Exception e)
        {
            // The report reads app state that may be half-built during start-up; keep waiting and say why.
            return $"(no report: {e.Message})";
        }
    }

    void WriteState(ScriptStep.State step)
    {
        try
        {
            var path = Path.GetFullPath(step.Path);
            if (Path.GetDirectoryName(path) is { } dir) Directory.CreateDirectory(dir);
            var json = JsonSerializer.Serialize(AppStateReport.Capture(host.Engine), new JsonSerializerOptions { WriteIndented = true });
            File.WriteAllText(path, json);
            Next();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException)
        {
            Fail(step, $"state {step.Path} could not be written: {e.Message}");
        }
    }

    /// <summary>Reference units (x from the left, y from the top) to window pixels from the bottom-left.</summary>
    Vector2 ToPixels(float x, float y)
    {
        var screen = host.Engine.Screen;
        var scale = screen.height / ReferenceHeight;
        return new Vector2(x * scale, screen.height - y * scale);
    }

    void Press(Vector2 at)
    {
        var input = host.Engine.Input;
        input.Enqueue(new InputEvent.PointerMoved(at));
        input.Enqueue(new InputEvent.ButtonDown(0));
        input.Enqueue(new InputEvent.TouchDown(0, at));
    }

    void Release(Vector2 at)
    {
        var input = host.Engine.Input;
        input.Enqueue(new InputEvent.PointerMoved(at));
        input.Enqueue(new InputEvent.ButtonUp(0));
        input.Enqueue(new InputEvent.TouchUp(0, at));
    }

    void Next()
    {
        index++;
        begun = false;
    }

    void Fail(ScriptStep step, string message)
    {
        Failure = $"Script line {step.Line}: {message}";
        Finished = true;
    }
}
