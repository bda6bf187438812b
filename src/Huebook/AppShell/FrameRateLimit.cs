using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>
/// The most frames a second the app wants drawn just now, below the display's rate. The window keeps running frames
/// at the display's pace (waits and answers are not held up) but draws a change at most this often, and always the
/// last one. The splash asks for fewer: its fades and count-up read the same at half the rate, and with software GL
/// every frame drawn is expensive while start-up work competes for the same cores.
/// </summary>
public sealed class FrameRateLimit
{
    /// <summary>Drawn frames a second, or null for as many as the display shows.</summary>
    public int? FramesPerSecond { get; set; }

    public static FrameRateLimit Of(Engine engine) => engine.Services.Get<FrameRateLimit>();
}
