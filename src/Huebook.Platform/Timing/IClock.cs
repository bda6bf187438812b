namespace Huebook.Platform.Timing;

/// <summary>A monotonic source of seconds. The desktop host reads a stopwatch; tests advance a <see cref="ManualClock"/>.</summary>
public interface IClock
{
    double Seconds { get; }
}

/// <summary>Real time since the clock was created.</summary>
public sealed class StopwatchClock : IClock
{
    readonly System.Diagnostics.Stopwatch watch = System.Diagnostics.Stopwatch.StartNew();
    public double Seconds => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock : IClock
{
    public double Seconds { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        Seconds += seconds;
    }
}
