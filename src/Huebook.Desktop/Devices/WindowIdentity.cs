using System.Runtime.InteropServices;
using Huebook.AppShell.Icons;
using Huebook.Platform.Diagnostics;

namespace Huebook.Desktop.Devices;

/// <summary>
/// Makes the window recognisably ours to the desktop: the class name that desktops match with huebook.desktop
/// (X11's WM_CLASS, Wayland's app id) and the emblem as the window's icon, in place of MonoGame's own logo.
/// </summary>
internal static class WindowIdentity
{
    /// <summary>The window class, the same as the installed desktop entry's name and its StartupWMClass.</summary>
    public const string ClassName = "huebook";

    const uint PixelFormatAbgr8888 = 0x16762004; // RGBA bytes in memory on a little-endian machine
    const int IconSize = 64;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr CreateSurfaceFromFn(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void SetWindowIconFn(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate void FreeSurfaceFn(IntPtr surface);

    /// <summary>
    /// Names the windows to come. SDL takes the X11 class from the process environment when its video starts (the
    /// Wayland one too, when no hint is set), so this sets the variables in the C environment, which .NET's own
    /// Environment does not reach. It runs first, before any other thread could read the environment; a value the
    /// user set is kept.
    /// </summary>
    public static void NameWindows()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        try
        {
            _ = SetEnvironment(Utf8Z("SDL_VIDEO_X11_WMCLASS"), Utf8Z(ClassName), 0);
            _ = SetEnvironment(Utf8Z("SDL_VIDEO_WAYLAND_WMCLASS"), Utf8Z(ClassName), 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.LogWarning($"The window class could not be set ({e.Message}); desktops may not match the window with its menu entry.");
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetEnvironment(byte[] name, byte[] value, int overwrite);

    static byte[] Utf8Z(string text) => System.Text.Encoding.UTF8.GetBytes(text + "\0");

    /// <summary>Gives the SDL window <paramref name="window"/> the emblem as its icon.</summary>
    public static void SetIcon(IntPtr window)
    {
        var library = SdlLibrary.Load();
        if (window == IntPtr.Zero || library == IntPtr.Zero
            || !NativeLibrary.TryGetExport(library, "SDL_CreateRGBSurfaceWithFormatFrom", out var createPtr)
            || !NativeLibrary.TryGetExport(library, "SDL_SetWindowIcon", out var setPtr)
            || !NativeLibrary.TryGetExport(library, "SDL_FreeSurface", out var freePtr))
        {
            Debug.LogWarning("SDL's window icon functions were not found; the window keeps its default icon.");
            return;
        }
        if (!BitConverter.IsLittleEndian) return;
        var pixels = AppEmblem.Render(IconSize).Pixels;
        var pinned = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            var surface = Marshal.GetDelegateForFunctionPointer<CreateSurfaceFromFn>(createPtr)(
                pinned.AddrOfPinnedObject(), IconSize, IconSize, 32, IconSize * 4, PixelFormatAbgr8888);
            if (surface == IntPtr.Zero) return;
            // SDL copies the pixels into the window's icon, so the surface can go at once.
            Marshal.GetDelegateForFunctionPointer<SetWindowIconFn>(setPtr)(window, surface);
            Marshal.GetDelegateForFunctionPointer<FreeSurfaceFn>(freePtr)(surface);
        }
        finally
        {
            pinned.Free();
        }
    }
}
