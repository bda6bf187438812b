using System.Diagnostics;

namespace Huebook.Imaging.RasterImport;

/// <summary>
/// Wall time of each named stage of a run, in the order the stages end; for benchmark figures, and for a progress
/// display, which hears each stage's name as it ends (on the thread that runs the import).
/// </summary>
public sealed class StageClock(Action<string>? stageEnded = null)
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    readonly List<(string Stage, double Milliseconds)> stages = [];
    double last;

    public IReadOnlyList<(string Stage, double Milliseconds)> Stages => stages;

    /// <summary>Ends the stage running since the previous mark (or since the clock was made).</summary>
    public void Mark(string stage)
    {
        var now = watch.Elapsed.TotalMilliseconds;
        stages.Add((stage, now - last));
        last = now;
        stageEnded?.Invoke(stage);
    }

    public override string ToString() => string.Join(", ", stages.Select(s => $"{s.Stage} {s.Milliseconds:0} ms"));
}
