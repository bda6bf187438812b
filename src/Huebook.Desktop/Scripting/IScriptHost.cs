using System.Numerics;
using Huebook.Desktop.Devices;
using Huebook.Platform.Scenes;

namespace Huebook.Desktop.Scripting;

/// <summary>What a script needs from the window it runs in.</summary>
internal interface IScriptHost
{
    Engine Engine { get; }

    /// <summary>Monotonic real seconds.</summary>
    double Now { get; }

    /// <summary>Saves the next drawn frame to <paramref name="path"/>; <see cref="ScreenshotPending"/> stays true until then.</summary>
    void RequestScreenshot(string path);

    bool ScreenshotPending { get; }

    /// <summary>An error from writing the last screenshot, or null.</summary>
    string? ScreenshotError { get; }

    /// <summary>
    /// A finger going down, moving or lifting at <paramref name="pixels"/> (from the bottom-left), sent the way the
    /// touch screen sends it; null on success, else why it could not be sent.
    /// </summary>
    string? Finger(FingerPhase phase, long finger, Vector2 pixels);
}
