namespace Huebook.Desktop;

/// <summary>
/// Keeps frames to at most the display's rate when nothing else does (vertical sync off or not working, as under
/// Xvfb). Frames are due one period apart; one may start from half a period early, so a frame paced by vertical sync
/// is never held back, while on average no more than the rate are run. After a pause the count starts again.
/// </summary>
internal sealed class FramePacer
{
    double allowedFrom = double.NegativeInfinity;

    public FramePacer(double framesPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(framesPerSecond);
        Period = 1.0 / framesPerSecond;
    }

    public double Period { get; }

    /// <summary>Seconds until the next frame may start; 0 when it may start at <paramref name="now"/>.</summary>
    public double WaitBefore(double now) => Math.Max(0.0, allowedFrom - now);

    /// <summary>A frame starts at <paramref name="now"/>.</summary>
    public void Started(double now) => allowedFrom = Math.Max(allowedFrom + Period, now + Period / 2);
}
