using System.Runtime.InteropServices;

namespace Huebook.Desktop.Devices;

/// <summary>The SDL2 library MonoGame bundles, opened again by path to reach what MonoGame does not expose.</summary>
internal static class SdlLibrary
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate IntPtr GetDriverFn();

    /// <summary>The handle of the bundled SDL2 (the one MonoGame loaded), or zero when none is found.</summary>
    public static IntPtr Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        var rid = RuntimeInformation.RuntimeIdentifier;
        foreach (var name in names)
        {
            foreach (var candidate in new[]
            {
                Path.Combine(AppContext.BaseDirectory, name),
                Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", name),
                Path.Combine(AppContext.BaseDirectory, "runtimes", OperatingSystem.IsLinux() ? "linux-x64" : rid, "native", name),
                name,
            })
            {
                if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
            }
        }
        return IntPtr.Zero;
    }

    /// <summary>The video driver SDL started with ("x11", "wayland", "offscreen"…), or null when SDL or its video is not up.</summary>
    public static string? CurrentVideoDriver()
    {
        var library = Load();
        if (library == IntPtr.Zero || !NativeLibrary.TryGetExport(library, "SDL_GetCurrentVideoDriver", out var fn)) return null;
        var name = Marshal.GetDelegateForFunctionPointer<GetDriverFn>(fn)();
        return name == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(name);
    }
}
