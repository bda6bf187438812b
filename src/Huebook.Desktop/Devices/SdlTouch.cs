using System.Numerics;
using System.Runtime.InteropServices;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Input;

namespace Huebook.Desktop.Devices;

/// <summary>
/// Real touch input. MonoGame's DesktopGL never fills its touch panel, so this watches SDL's own event queue
/// (SDL_AddEventWatch on the SDL2 that MonoGame bundles) for finger events. Fingers get ids from 1 up, leaving 0
/// to the mouse; SDL's touch-to-mouse emulation is switched off so a finger is not also a mouse.
/// </summary>
internal sealed class SdlTouch : IDisposable
{
    const int FingerDown = 0x700;
    const int FingerUp = 0x701;
    const int FingerMotion = 0x702;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void EventWatchFn(EventFilter filter, IntPtr userdata);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int PushEventFn(IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int SetHintFn([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value);

    readonly InputState input;
    readonly Func<(int Width, int Height)> windowSize;
    readonly Dictionary<(long Touch, long Finger), int> ids = [];
    readonly EventFilter filter;
    readonly EventWatchFn? remove;
    readonly PushEventFn? push;

    /// <summary>The touch device id scripted fingers are pushed under; real devices have their own.</summary>
    const long ScriptedDevice = 0x48756562;

    SdlTouch(InputState input, Func<(int, int)> windowSize, EventWatchFn add, EventWatchFn remove, PushEventFn? push)
    {
        this.input = input;
        this.windowSize = windowSize;
        this.push = push;
        filter = OnEvent; // held in a field: SDL keeps only the native pointer
        this.remove = remove;
        add(filter, IntPtr.Zero);
    }

    /// <summary>Starts watching, or returns null (with a log line) when SDL's functions cannot be found.</summary>
    public static SdlTouch? Start(InputState input, Func<(int, int)> windowSize)
    {
        var library = SdlLibrary.Load();
        if (library == IntPtr.Zero
            || !NativeLibrary.TryGetExport(library, "SDL_AddEventWatch", out var addPtr)
            || !NativeLibrary.TryGetExport(library, "SDL_DelEventWatch", out var delPtr))
        {
            Debug.LogWarning("SDL2 was not found; touch screens will act through the mouse only.");
            return null;
        }
        if (NativeLibrary.TryGetExport(library, "SDL_SetHint", out var hintPtr))
        {
            Marshal.GetDelegateForFunctionPointer<SetHintFn>(hintPtr)("SDL_TOUCH_MOUSE_EVENTS", "0");
        }
        var push = NativeLibrary.TryGetExport(library, "SDL_PushEvent", out var pushPtr)
            ? Marshal.GetDelegateForFunctionPointer<PushEventFn>(pushPtr)
            : null;
        return new SdlTouch(input, windowSize,
            Marshal.GetDelegateForFunctionPointer<EventWatchFn>(addPtr),
            Marshal.GetDelegateForFunctionPointer<EventWatchFn>(delPtr), push);
    }

    int OnEvent(IntPtr userdata, IntPtr e)
    {
        try
        {
            var type = Marshal.ReadInt32(e, 0);
            if (type is not (FingerDown or FingerUp or FingerMotion)) return 1;
            var touch = Marshal.ReadInt64(e, 8);
            var finger = Marshal.ReadInt64(e, 16);
            var x = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 24));
            var y = BitConverter.Int32BitsToSingle(Marshal.ReadInt32(e, 28));
            var (w, h) = windowSize();
            // SDL gives 0..1 from the top-left; the engine wants pixels from the bottom-left.
            var position = new Vector2(x * w, (1f - y) * h);
            var key = (touch, finger);
            switch (type)
            {
                case FingerDown:
                    var id = 1;
                    while (ids.ContainsValue(id)) id++;
                    ids[key] = id;
                    input.Enqueue(new InputEvent.TouchDown(id, position));
                    break;
                case FingerMotion:
                    if (ids.TryGetValue(key, out var moving)) input.Enqueue(new InputEvent.TouchMoved(moving, position));
                    break;
                case FingerUp:
                    if (ids.Remove(key, out var lifted)) input.Enqueue(new InputEvent.TouchUp(lifted, position));
                    break;
            }
        }
        #pragma warning disable CA1031 // nothing may escape into SDL's native frames
        catch (Exception ex)
        #pragma warning restore CA1031
        {
            // Nothing may escape into SDL's native frames.
            Debug.LogError($"Touch event failed: {ex.Message}");
        }
        return 1;
    }

    /// <summary>
    /// Puts a finger event on SDL's queue as a touch screen would, so scripted multi-touch runs through the same
    /// watcher as real fingers. <paramref name="pixels"/> are from the window's bottom-left. Null on success.
    /// </summary>
    public string? Push(FingerPhase phase, long finger, Vector2 pixels)
    {
        if (push is null) return "this SDL cannot queue events";
        var (w, h) = windowSize();
        var e = Marshal.AllocHGlobal(SdlEventSize);
        try
        {
            for (var i = 0; i < SdlEventSize; i += 4) Marshal.WriteInt32(e, i, 0);
            Marshal.WriteInt32(e, 0, phase switch { FingerPhase.Down => FingerDown, FingerPhase.Move => FingerMotion, _ => FingerUp });
            Marshal.WriteInt64(e, 8, ScriptedDevice);
            Marshal.WriteInt64(e, 16, finger);
            Marshal.WriteInt32(e, 24, BitConverter.SingleToInt32Bits(w > 0 ? pixels.X / w : 0));
            Marshal.WriteInt32(e, 28, BitConverter.SingleToInt32Bits(h > 0 ? 1f - pixels.Y / h : 0));
            Marshal.WriteInt32(e, 40, BitConverter.SingleToInt32Bits(1f)); // pressure
            return push(e) < 0 ? "SDL refused the event" : null;
        }
        finally
        {
            Marshal.FreeHGlobal(e);
        }
    }

    /// <summary>Size of SDL's event union.</summary>
    const int SdlEventSize = 56;

    public void Dispose() => remove?.Invoke(filter, IntPtr.Zero);
}
