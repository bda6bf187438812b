using System.Numerics;
using System.Text.Json;
using Huebook.AppShell;
using Huebook.Desktop.Devices;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Input;

namespace Huebook.Desktop.Scripting;

/// <summary>
/// Runs a script one step after another between frames: the host calls <see cref="Tick"/> before each frame. A
/// tap is a press in one frame and a release in the next; a drag moves over a dozen frames; a key with modifiers
/// holds them a frame before and after it. A step that fails ends the run with <see cref="Failure"/>; the end of
/// the script, like "quit", ends it with success.
/// </summary>
internal sealed class ScriptRunner
{
    const int DragFrames = 12;
    const float ReferenceHeight = 1920f;
    /// <summary>How many names a failed tap-on lists of what it could see instead.</summary>
    const int NamesListed = 30;
    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    readonly IReadOnlyList<ScriptStep> steps;
    readonly IScriptHost host;
    int index;
    int phase;
    double startedAt;
    bool begun;
    Vector2 tapAt;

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
            host.Engine.Services.Log.Write(LogLevel.Debug, $"Script line {step.Line}: {step}");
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
            case ScriptStep.TapOn on:
                TapOn(on, elapsed);
                break;
            case ScriptStep.Wheel wheel:
                if (phase == 0)
                {
                    var point = ToPixels(wheel.X, wheel.Y);
                    input.Enqueue(new InputEvent.PointerMoved(point));
                    input.Enqueue(new InputEvent.Scrolled(new Vector2(0, wheel.Clicks)));
                    phase = 1;
                }
                else Next();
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
                Key(k);
                break;
            case ScriptStep.Type typed:
                // Typed in one frame, then a frame for the field to show it.
                if (phase == 0)
                {
                    input.Enqueue(new InputEvent.TextEntered(typed.Text));
                    phase = 1;
                }
                else Next();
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
            case ScriptStep.Drop drop:
                HuebookGame.DropFiles(host.Engine, [Path.GetFullPath(drop.Path)]);
                Next();
                break;
            case ScriptStep.Quit:
                Finished = true;
                break;
        }
    }

    /// <summary>Modifiers down, then the key down, the key up and the modifiers up, a frame each; without modifiers just the key.</summary>
    void Key(ScriptStep.Key k)
    {
        var input = host.Engine.Input;
        var held = Modifiers(k.Modifiers);
        if (held.Count == 0 && phase == 0) phase = 1;
        switch (phase)
        {
            case 0:
                foreach (var m in held) input.Enqueue(new InputEvent.KeyDown(m));
                break;
            case 1:
                input.Enqueue(new InputEvent.KeyDown(k.Code));
                break;
            case 2:
                input.Enqueue(new InputEvent.KeyUp(k.Code));
                if (held.Count == 0)
                {
                    Next();
                    return;
                }
                break;
            default:
                for (var i = held.Count - 1; i >= 0; i--) input.Enqueue(new InputEvent.KeyUp(held[i]));
                Next();
                return;
        }
        phase++;
    }

    static List<KeyCode> Modifiers(KeyModifiers modifiers)
    {
        var keys = new List<KeyCode>(3);
        if (modifiers.HasFlag(KeyModifiers.Ctrl)) keys.Add(KeyCode.LeftControl);
        if (modifiers.HasFlag(KeyModifiers.Shift)) keys.Add(KeyCode.LeftShift);
        if (modifiers.HasFlag(KeyModifiers.Alt)) keys.Add(KeyCode.LeftAlt);
        return keys;
    }

    /// <summary>Looks for the target every frame until it is there or the time-out passes; then presses at its centre and releases there a frame later.</summary>
    void TapOn(ScriptStep.TapOn step, double elapsed)
    {
        if (phase == 1)
        {
            Release(tapAt);
            Next();
            return;
        }
        List<StateTarget> found;
        try
        {
            found = StateTarget.Capture(host.Engine, step.Name);
        }
        #pragma warning disable CA1031 // the state report may fail while the app is half-built; the script says why
        catch (Exception e)
        #pragma warning restore CA1031
        {
            // The report reads app state that may be half-built during start-up or a switch; look again next frame.
            host.Engine.Services.Log.Write(LogLevel.Debug, $"Script line {step.Line}: targets not readable yet ({e.Message})");
            found = [];
        }
        if (found.Count > 0)
        {
            var centre = found[0].Centre;
            tapAt = ToPixels(centre.X, centre.Y);
            Press(tapAt);
            phase = 1;
            return;
        }
        if (elapsed > step.TimeoutSeconds) Fail(step, $"tap-on: no target \"{step.Name}\" after {step.TimeoutSeconds:0.##} s; {Seen()}.");
    }

    /// <summary>What a failed tap-on saw instead: the control names, and the regions as a count.</summary>
    string Seen()
    {
        List<StateTarget> all;
        try
        {
            all = StateTarget.Capture(host.Engine);
        }
        #pragma warning disable CA1031 // the state report may fail while the app is half-built; the script says why
        catch (Exception e)
        #pragma warning restore CA1031
        {
            return $"the targets could not be read ({e.Message})";
        }
        var names = all.Where(t => !t.Name.StartsWith(StateTarget.RegionPrefix, StringComparison.Ordinal)).Select(t => t.Name).ToList();
        var regions = all.Count - names.Count;
        var text = names.Count == 0 ? "no named controls are reachable" : "reachable: " + string.Join(", ", names.Take(NamesListed)) + (names.Count > NamesListed ? $" and {names.Count - NamesListed} more" : "");
        return regions > 0 ? $"{text}; {regions} regions" : text;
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
            // Polled every frame of a wait: the part alone, not the whole report.
            return AppStateReport.ActivePartOf(host.Engine);
        }
        #pragma warning disable CA1031 // the state report may fail while the app is half-built; the script says why
        catch (Exception e)
        #pragma warning restore CA1031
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
            var json = JsonSerializer.Serialize(AppStateReport.Capture(host.Engine, withTargets: true), Indented);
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
