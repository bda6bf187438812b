using System.Numerics;

namespace Huebook.Platform.Input;

/// <summary>
/// The engine's view of input for the current frame, built from the events the host queued since the last
/// frame. A press and a release of the same button (or a touch that begins and ends) between two frames are
/// spread over two frames, so the game always sees the press.
/// </summary>
public sealed class InputState
{
    readonly object gate = new();
    readonly Queue<InputEvent> pending = new();
    readonly List<Touch> touches = [];
    readonly HashSet<int> buttonsHeld = [];
    readonly HashSet<int> buttonsDown = [];
    readonly HashSet<int> buttonsUp = [];
    readonly HashSet<KeyCode> keysHeld = [];
    readonly HashSet<KeyCode> keysDown = [];
    readonly HashSet<KeyCode> keysUp = [];
    readonly System.Text.StringBuilder typed = new();
    string? typedText;

    /// <summary>Pointer position in pixels from the bottom-left.</summary>
    public Vector2 PointerPosition { get; private set; }
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>The characters typed since the last frame, in order; empty when none were.</summary>
    public string inputString => typed.Length == 0 ? "" : typedText ??= typed.ToString();
    public int Frame { get; private set; }

    /// <summary>Answers whether a pointer (a finger id, or -1 for the mouse) is over a user-interface control; set by the UI layer.</summary>
    public Func<int, bool>? PointerOverUI { get; set; }

    /// <summary>Queues an event from the host; safe from any thread.</summary>
    public void Enqueue(InputEvent e)
    {
        lock (gate) pending.Enqueue(e);
    }

    public int PendingCount
    {
        get { lock (gate) return pending.Count; }
    }

    /// <summary>
    /// Whether input needs another frame: events wait, something was pressed, released or scrolled in the last frame
    /// (the next one clears it), or a button or finger is held (drags and glides follow it every frame).
    /// </summary>
    public bool NeedsFrame =>
        PendingCount > 0 || touches.Count > 0 || buttonsHeld.Count > 0 || buttonsDown.Count > 0 || buttonsUp.Count > 0
        || keysDown.Count > 0 || keysUp.Count > 0 || ScrollDelta != Vector2.Zero || typed.Length > 0;

    internal void BeginFrame(int frame)
    {
        Frame = frame;
        buttonsDown.Clear();
        buttonsUp.Clear();
        keysDown.Clear();
        keysUp.Clear();
        ScrollDelta = Vector2.Zero;
        typed.Clear();
        typedText = null;
        touches.RemoveAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (var i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            t.phase = TouchPhase.Stationary;
            t.deltaPosition = Vector2.Zero;
            touches[i] = t;
        }
        lock (gate)
        {
            while (pending.Count > 0)
            {
                if (!Apply(pending.Peek())) break; // the rest waits for the next frame
                pending.Dequeue();
            }
        }
    }

    /// <summary>Applies one event; false when it would undo something that already happened this frame.</summary>
    bool Apply(InputEvent e)
    {
        switch (e)
        {
            case InputEvent.PointerMoved m:
                PointerPosition = m.Position;
                return true;
            case InputEvent.ButtonDown b:
                if (buttonsDown.Contains(b.Button) || buttonsUp.Contains(b.Button)) return false;
                if (buttonsHeld.Add(b.Button)) buttonsDown.Add(b.Button);
                return true;
            case InputEvent.ButtonUp b:
                if (buttonsDown.Contains(b.Button) || buttonsUp.Contains(b.Button)) return false;
                if (buttonsHeld.Remove(b.Button)) buttonsUp.Add(b.Button);
                return true;
            case InputEvent.KeyDown k:
                if (keysDown.Contains(k.Key) || keysUp.Contains(k.Key)) return false;
                if (keysHeld.Add(k.Key)) keysDown.Add(k.Key);
                return true;
            case InputEvent.KeyUp k:
                if (keysDown.Contains(k.Key) || keysUp.Contains(k.Key)) return false;
                if (keysHeld.Remove(k.Key)) keysUp.Add(k.Key);
                return true;
            case InputEvent.Scrolled s:
                ScrollDelta += s.Delta;
                return true;
            case InputEvent.TextEntered t:
                foreach (var ch in t.Text)
                {
                    if (!char.IsControl(ch)) typed.Append(ch);
                }
                return true;
            case InputEvent.TouchDown d:
            {
                var i = IndexOf(d.FingerId);
                if (i >= 0) return false; // still down, or ended this frame: next frame
                touches.Add(new Touch { fingerId = d.FingerId, phase = TouchPhase.Began, position = d.Position, tapCount = 1 });
                return true;
            }
            case InputEvent.TouchMoved m:
            {
                var i = IndexOf(m.FingerId);
                if (i < 0) return true;
                var t = touches[i];
                if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) return false;
                t.deltaPosition += m.Position - t.position;
                t.position = m.Position;
                if (t.phase != TouchPhase.Began) t.phase = TouchPhase.Moved;
                touches[i] = t;
                return true;
            }
            case InputEvent.TouchUp u:
            {
                var i = IndexOf(u.FingerId);
                if (i < 0) return true;
                var t = touches[i];
                if (t.phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled) return false;
                t.deltaPosition += u.Position - t.position;
                t.position = u.Position;
                t.phase = TouchPhase.Ended;
                touches[i] = t;
                return true;
            }
            case InputEvent.TouchCanceled c:
            {
                var i = IndexOf(c.FingerId);
                if (i < 0) return true;
                var t = touches[i];
                if (t.phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled) return false;
                t.phase = TouchPhase.Canceled;
                touches[i] = t;
                return true;
            }
            default:
                return true;
        }
    }

    int IndexOf(int fingerId) => touches.FindIndex(t => t.fingerId == fingerId);

    public int touchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    public bool GetMouseButtonDown(int button) => buttonsDown.Contains(button);
    public bool GetMouseButton(int button) => buttonsHeld.Contains(button);
    public bool GetMouseButtonUp(int button) => buttonsUp.Contains(button);
    public bool GetKeyDown(KeyCode key) => keysDown.Contains(key);
    public bool GetKey(KeyCode key) => keysHeld.Contains(key);
    public bool GetKeyUp(KeyCode key) => keysUp.Contains(key);
    public bool anyKeyDown => keysDown.Count > 0 || buttonsDown.Count > 0;

    public bool IsPointerOverUI(int pointerId = -1) => PointerOverUI?.Invoke(pointerId) ?? false;
}
