using System.Runtime.InteropServices;
using Huebook.Platform.Diagnostics;

namespace Huebook.Desktop.Devices;

/// <summary>
/// What the window needs from SDL (the SDL2 MonoGame bundles) to sleep between frames: a wait for the next event or a
/// time-out (SDL_WaitEventTimeout), a way to end that wait from another thread (an event of our own pushed on SDL's
/// queue), the display's refresh rate, and a watch for the window events after which the picture must be drawn again
/// (shown, exposed, resized, restored), which MonoGame does not pass on.
/// </summary>
internal sealed class SdlWait : IDisposable
{
    const int WindowEvent = 0x200;
    const int SdlEventSize = 56;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void EventWatchFn(EventFilter filter, IntPtr userdata);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int WaitEventTimeoutFn(IntPtr sdlEvent, int milliseconds);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int PushEventFn(IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate uint RegisterEventsFn(int count);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int WindowDisplayIndexFn(IntPtr window);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int CurrentDisplayModeFn(int displayIndex, out DisplayMode mode);

    [StructLayout(LayoutKind.Sequential)]
    struct DisplayMode
    {
        public uint Format;
        public int Width;
        public int Height;
        public int RefreshRate;
        public IntPtr DriverData;
    }

    readonly WaitEventTimeoutFn wait;
    readonly PushEventFn push;
    readonly WindowDisplayIndexFn? displayIndex;
    readonly CurrentDisplayModeFn? displayMode;
    readonly EventWatchFn? removeWatch;
    readonly EventFilter filter;
    readonly object gate = new();
    // One event of our own type, pushed to end a wait; SDL copies it on each push.
    readonly IntPtr wakeEvent;
    int redraw;
    bool disposed;

    SdlWait(IntPtr library, WaitEventTimeoutFn wait, PushEventFn push, uint wakeType)
    {
        this.wait = wait;
        this.push = push;
        displayIndex = Export<WindowDisplayIndexFn>(library, "SDL_GetWindowDisplayIndex");
        displayMode = Export<CurrentDisplayModeFn>(library, "SDL_GetCurrentDisplayMode");
        wakeEvent = Marshal.AllocHGlobal(SdlEventSize);
        for (var i = 0; i < SdlEventSize; i += 4) Marshal.WriteInt32(wakeEvent, i, 0);
        Marshal.WriteInt32(wakeEvent, 0, unchecked((int)wakeType));
        filter = OnEvent; // held in a field: SDL keeps only the native pointer
        if (Export<EventWatchFn>(library, "SDL_AddEventWatch") is { } add && Export<EventWatchFn>(library, "SDL_DelEventWatch") is { } del)
        {
            add(filter, IntPtr.Zero);
            removeWatch = del;
        }
    }

    /// <summary>Sets up the waiting, or returns null (with a log line) when SDL's functions cannot be found.</summary>
    public static SdlWait? Start()
    {
        var library = SdlLibrary.Load();
        if (library == IntPtr.Zero
            || Export<WaitEventTimeoutFn>(library, "SDL_WaitEventTimeout") is not { } wait
            || Export<PushEventFn>(library, "SDL_PushEvent") is not { } push
            || Export<RegisterEventsFn>(library, "SDL_RegisterEvents") is not { } register)
        {
            Debug.LogWarning("SDL2's event wait was not found; between frames the window naps in short steps instead.");
            return null;
        }
        var type = register(1);
        if (type == uint.MaxValue)
        {
            Debug.LogWarning("SDL2 has no room for an event type of our own; between frames the window naps in short steps instead.");
            return null;
        }
        return new SdlWait(library, wait, push, type);
    }

    static T? Export<T>(IntPtr library, string name) where T : Delegate =>
        NativeLibrary.TryGetExport(library, name, out var p) ? Marshal.GetDelegateForFunctionPointer<T>(p) : null;

    /// <summary>Sleeps until an event arrives (input, a window event, <see cref="Wake"/>) or <paramref name="milliseconds"/> pass.</summary>
    public void WaitForEvent(int milliseconds)
    {
        // A null event only looks: the event stays queued for MonoGame's own loop.
        if (milliseconds > 0) wait(IntPtr.Zero, milliseconds);
    }

    /// <summary>Ends a <see cref="WaitForEvent"/> in progress or the next one. Safe from any thread.</summary>
    public void Wake()
    {
        lock (gate)
        {
            if (!disposed) push(wakeEvent);
        }
    }

    /// <summary>True once after the window was shown, exposed, resized or restored: its picture must be drawn again.</summary>
    public bool TakeRedraw() => Interlocked.Exchange(ref redraw, 0) != 0;

    /// <summary>The refresh rate of the display the window is on, in frames per second; 0 when SDL does not know it.</summary>
    public int RefreshRate(IntPtr window)
    {
        if (displayIndex is null || displayMode is null || window == IntPtr.Zero) return 0;
        var index = displayIndex(window);
        return index >= 0 && displayMode(index, out var mode) == 0 ? Math.Max(0, mode.RefreshRate) : 0;
    }

    int OnEvent(IntPtr userdata, IntPtr e)
    {
        // Window event ids: shown 1, exposed 3, resized 5, size changed 6, maximized 8, restored 9.
        if (Marshal.ReadInt32(e, 0) == WindowEvent && Marshal.ReadByte(e, 12) is 1 or 3 or 5 or 6 or 8 or 9) Interlocked.Exchange(ref redraw, 1);
        return 1;
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            removeWatch?.Invoke(filter, IntPtr.Zero);
            Marshal.FreeHGlobal(wakeEvent);
        }
    }
}
