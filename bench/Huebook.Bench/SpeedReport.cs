/*
 * Turns benchmark figures that are already measured into console lines, and judges some of them
 * against the limits held here as constants. Callers hand in finished results; nothing is timed or
 * kept between calls. Each printing method stands alone, so their order only decides the order of
 * the output. Verdicts compare medians, or the single warm heap peak, with inclusive limits, and a
 * missed target is only printed: it throws nothing and returns nothing to the caller.
 */
using System.Globalization;

namespace Huebook.Bench;

/// <summary>The first-open, window-frame and start-up rows, and their targets.</summary>
public static class SpeedReport
{
    public const double FirstOpenTargetMs = 150;
    /// <summary>
    /// A factor on resvg's median for the same picture, not a time: a resvg median of 200 ms allows
    /// a first open of 120 ms.
    /// </summary>
    public const double FirstOpenShareOfResvg = 0.6;
    public const double WarmOpenTargetMs = 100;
    /// <summary>
    /// Judges both the first open's median heap peak and the warm open's peak, so changing it moves
    /// two verdicts.
    /// </summary>
    public const double PeakManagedTargetMb = 60;
    /// <summary>
    /// Limits a large picture's median frame time divided by the small picture's.
    /// </summary>
    public const double FrameRatioTarget = 1.3;
    /// <summary>
    /// Compared with the wall time after the fixed waits are subtracted, while the CPU limit below
    /// is compared with the figure as measured.
    /// </summary>
    public const double StartupWorkTargetSeconds = 0.5;
    public const double StartupCpuTargetSeconds = 2;

    /// <summary>One picture's first open in fresh processes beside its warm open and the yardsticks.</summary>
    /// <summary><see cref="First"/> from the JIT build, <see cref="FirstReadyToRun"/> from the build published ReadyToRun (null when not run).</summary>
    public sealed record OpenRow(string FileName, int Regions, FirstOpenBench.Samples? First, FirstOpenBench.Samples? FirstReadyToRun, Stats WarmOpen, double WarmPeakMb, Stats? Resvg)
    {
        /// <summary>The figure the targets judge: the code as shipped when it was measured.</summary>
        public FirstOpenBench.Samples? Shipped => FirstReadyToRun ?? First;
    }

    /// <summary>
    /// Prints measurements without verdicts. A null problem means the ReadyToRun run took place,
    /// though its samples may still be null, and PrintFirst then reports no figure.
    /// </summary>
    public static void PrintFirstOpen(OpenRow row, string? readyToRunProblem)
    {
        PrintFirst("JIT build", row.First);
        if (readyToRunProblem is null) PrintFirst("ReadyToRun, as shipped", row.FirstReadyToRun);
        else Console.WriteLine($"   first open in a fresh process, ReadyToRun: not run ({readyToRunProblem})");
        Console.WriteLine(row.Resvg is { } r
            ? $"   resvg (@resvg/resvg-js, 2048 wide, process start included): {r.Format("ms", "F0")}"
            : "   resvg: not run (" + ResvgYardstick.InstallHint + ")");
    }

    /// <summary>
    /// The engine figure leaves out the gallery's fade and is the one the time targets use; the
    /// total includes it and is printed for information only.
    /// </summary>
    static void PrintFirst(string build, FirstOpenBench.Samples? samples)
    {
        if (samples is not { } first)
        {
            Console.WriteLine($"   first open in a fresh process, {build}: no figure");
            return;
        }
        Console.WriteLine($"   first open in a fresh process, {build} ({first.Engine.Count} processes; SVG on disk to the first frame after the overlay, from the frame the engine is shown, {first.Frames} frames): {first.Engine.Format("ms", "F1")}");
        Console.WriteLine($"      with the fade from the gallery's call: {first.Total.Format("ms", "F1")}; managed heap peak {first.PeakManagedMb.Format("MB", "F1")}");
    }

    /// <summary>
    /// A NaN median, which Stats gives for an empty set, compares false with any limit, so a
    /// missing figure reads as NO.
    /// </summary>
    static string Met(bool ok) => ok ? "yes" : "NO";

    /// <summary>
    /// Judges only pictures of 4000 regions or more; smaller rows get no line here.
    /// </summary>
    public static void PrintTargets(IReadOnlyList<OpenRow> rows)
    {
        foreach (var row in rows.Where(r => r.Regions >= 4000))
        {
            var name = row.FileName;
            // ReadyToRun samples win over JIT ones. With neither, the first-open lines are left
            // out and the warm lines below still appear.
            if (row.Shipped is { } first)
            {
                if (row.FirstReadyToRun is not null) name += ", ReadyToRun";
                Console.WriteLine($"{("first open <= " + FirstOpenTargetMs + " ms (" + name + ")"),-52} {first.Engine.Median,8:F0} ms{"",17} {Met(first.Engine.Median <= FirstOpenTargetMs)}");
                // The relative target needs a resvg figure for this picture; without one the line
                // is skipped, not counted as missed.
                if (row.Resvg is { } r)
                    Console.WriteLine($"{("first open <= " + FirstOpenShareOfResvg + " x resvg (" + name + ")"),-52} {first.Engine.Median,8:F0} vs {FirstOpenShareOfResvg * r.Median:F0} ms{"",10} {Met(first.Engine.Median <= FirstOpenShareOfResvg * r.Median)}");
                Console.WriteLine($"{("managed heap peak <= " + PeakManagedTargetMb + " MB, first (" + name + ")"),-52} {first.PeakManagedMb.Median,8:F1} MB{"",17} {Met(first.PeakManagedMb.Median <= PeakManagedTargetMb)}");
            }
            // Drops the ReadyToRun suffix, which describes only the first-open samples.
            name = row.FileName;
            Console.WriteLine($"{("warm open <= " + WarmOpenTargetMs + " ms (" + name + ")"),-52} {row.WarmOpen.Median,8:F0} ms{"",17} {Met(row.WarmOpen.Median <= WarmOpenTargetMs)}");
            Console.WriteLine($"{("managed heap peak <= " + PeakManagedTargetMb + " MB, warm (" + name + ")"),-52} {row.WarmPeakMb,8:F1} MB{"",17} {Met(row.WarmPeakMb <= PeakManagedTargetMb)}");
        }
    }

    /// <summary>
    /// Draws, bytes and renderers are averages per frame, whereas the unchanged orders and gesture
    /// counts are totals over the timed frames.
    /// </summary>
    public static void PrintWindowFrames(IReadOnlyList<WindowFrameBench.Result> results)
    {
        Console.WriteLine("Frames in the window's drawing path (GL, zooming and panning; the frame waits for the GPU)");
        foreach (var r in results)
        {
            Console.WriteLine($"   {r.FileName} ({r.Regions} regions): {r.Frame.Format("ms", "F3")}, 95th percentile {r.Frame.P95:F3} ms; "
                + $"{r.Draws:F1} draws, {r.UploadedBytes / 1024:F1} KB uploaded and {r.Renderers:F0} renderers a frame ({r.Frames} frames, "
                + $"{r.UnchangedOrders} of them with the draw order as it was)");
            // Drawn is null when no frame issued a draw call, hence the separate wording.
            Console.WriteLine($"      {r.GestureFrames} frames shown from the gesture image, which was drawn {r.GestureImages} times; "
                + (r.Drawn is { } d ? $"{d.Count} frames drew the picture: {d.Format("ms", "F3")}" : "no frame drew the picture")
                + $"; the same gestures again: {r.Warm.Format("ms", "F3")}");
        }
        // The first result under 1000 regions is the yardstick for every large one, so the order
        // of the pictures matters. Without such a result no ratio can be formed and the method
        // ends.
        var small = results.FirstOrDefault(r => r.Regions < 1000);
        if (small is null) return;
        foreach (var big in results.Where(r => r.Regions >= 4000))
        {
            // Medians of 3.0 ms and 2.5 ms give 1.20 x, which meets the target. The repeated
            // gestures are compared too, but get no verdict.
            var ratio = big.Frame.Median / small.Frame.Median;
            Console.WriteLine($"   {big.FileName} against {small.FileName}: {ratio.ToString("F2", CultureInfo.InvariantCulture)} x (target <= {FrameRatioTarget} x): {Met(ratio <= FrameRatioTarget)}; "
                + $"the same gestures again: {(big.Warm.Median / small.Warm.Median).ToString("F2", CultureInfo.InvariantCulture)} x, "
                + $"{(big.Warm.Median - small.Warm.Median).ToString("F3", CultureInfo.InvariantCulture)} ms more a frame");
        }
    }

    public static void PrintStartup(StartupBench.Result r, string folder = "fresh data folder")
    {
        // The waits come off the median only, so the printed wall range still contains them: a
        // median of 1.9 s leaves 0.4 s of work.
        var work = r.WallSeconds.Median - StartupBench.FixedWaitSeconds;
        Console.WriteLine($"Start-up of the desktop app to \"Main\" ({r.Runs} runs, {folder}, process start included)");
        Console.WriteLine($"   wall {r.WallSeconds.Format("s", "F2")}; less the {StartupBench.FixedWaitSeconds} s of fixed waits: {work:F2} s (target <= {StartupWorkTargetSeconds} s): {Met(work <= StartupWorkTargetSeconds)}");
        Console.WriteLine($"   CPU {r.CpuSeconds.Format("s", "F2")} (target <= {StartupCpuTargetSeconds} s): {Met(r.CpuSeconds.Median <= StartupCpuTargetSeconds)}");
    }
}
