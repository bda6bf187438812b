namespace Huebook.Desktop;

/// <summary>
/// Whether a window can be seen. Without a display SDL quietly settles for its offscreen video driver, and the app
/// would run unseen at full speed until killed; so such a run ends at once with one line saying what is missing.
/// A driver chosen on purpose through SDL_VIDEODRIVER is left alone.
/// </summary>
internal static class DisplayCheck
{
    const string Headless = "run it in a desktop session, or headless under Xvfb: xvfb-run -a ./huebook [flags]";

    /// <summary>Before SDL starts: on Linux and the BSDs, the environment names no X or Wayland display.</summary>
    public static string? Missing(Func<string, string?> env, bool usesX11OrWayland)
    {
        if (!usesX11OrWayland || IsSet(env("SDL_VIDEODRIVER")) || IsSet(env("DISPLAY")) || IsSet(env("WAYLAND_DISPLAY"))) return null;
        return $"huebook: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set), so no window can open; {Headless}.";
    }

    static readonly string[] DisplayVariables = ["DISPLAY", "WAYLAND_DISPLAY"];

    /// <summary>After SDL started: it fell back to a driver that shows nothing, because the named display could not be opened.</summary>
    public static string? Unusable(string? driver, Func<string, string?> env)
    {
        if (driver is not ("offscreen" or "dummy") || IsSet(env("SDL_VIDEODRIVER"))) return null;
        var named = DisplayVariables.Where(v => IsSet(env(v))).Select(v => $"{v}={env(v)}").ToList();
        var what = named.Count == 0 ? "no display is set" : string.Join(" and ", named) + " could not be opened";
        return $"huebook: no display found ({what}), so no window can open; {Headless}.";
    }

    /// <summary>Whether this system's windows go through X11 or Wayland, where the environment names the display.</summary>
    public static bool UsesX11OrWayland => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    static bool IsSet(string? value) => !string.IsNullOrEmpty(value);
}
