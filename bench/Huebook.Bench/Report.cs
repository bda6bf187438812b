/*
 * Writes a picture's measurements to the console and judges the medians against fixed targets.
 * Print goes through one PictureResult, PrintRefusals lists the pictures turned down for their
 * size, and PrintTargets picks the results that stand for each target and gives a verdict. Nothing
 * is measured or stored here; the figures arrive complete and are only formatted, compared and
 * printed.
 */
namespace Huebook.Bench;

/// <summary>Prints the figures of each picture and the table of targets.</summary>
public static class Report
{
    /// <summary>
    /// Upper limits in milliseconds, compared with medians in PrintTargets. The row labels there
    /// repeat the numbers as plain text, so a changed limit needs its label changed as well.
    /// </summary>
    public const double OpenTarget1000 = 250, FrameTarget5000 = 4, TapTarget = 0.2, SaveTarget = 2;

    /// <summary>
    /// Divides by a double to keep the fraction: 1,572,864 bytes print as 1.5 MB.
    /// </summary>
    static string Mb(long bytes) => $"{bytes / (1024.0 * 1024.0):F1} MB";

    /// <summary>
    /// Expects a finished result. Most lines are printed for any picture, while the budget and
    /// rsvg-convert lines appear only when those figures exist.
    /// </summary>
    public static void Print(PictureResult r)
    {
        Console.WriteLine($"   open (StartSVGLoad to the first frame after the overlay is removed, {r.OpenFrames} frames): {r.Open.Format("ms", "F1")}");
        Console.WriteLine($"   memory during the open: managed heap peak {Mb(r.PeakManaged)} (before {Mb(r.BaselineManaged)}), working set peak {Mb(r.PeakWorkingSet)} (before {Mb(r.BaselineWorkingSet)})");
        Console.WriteLine($"   frame while zooming and panning ({r.Frame.Count} frames, {r.VisibleLabels:F0} labels visible and {r.DrawnRenderers:F0} renderers issued on average): {r.Frame.Format("ms", "F3")}, 95th percentile {r.Frame.P95:F3} ms, {r.FrameCollections} gen-2 collections, {r.FrameAllocated / 1024.0:F0} KB allocated a frame");
        Console.WriteLine($"      labels' share (placing them on screen): {r.LabelsFrame.Format("ms", "F3")}, 95th percentile {r.LabelsFrame.P95:F3} ms; making them after the shapes loaded: {r.LabelsMade.Format("ms", "F1")}, {r.LabelsMadeBytes / 1024.0:F0} KB allocated");
        Console.WriteLine($"      camera: {r.CameraNote}");
        Console.WriteLine($"   tap-to-fill (SVGManager.FillAt at a label: hit test, fill rule, save handed over): {r.FillCall.Format("ms", "F3")}");
        Console.WriteLine($"      whole frames ({r.Taps} taps): tap frame {r.TapFrame.Format("ms", "F3")}, still frame {r.StillFrame.Format("ms", "F3")}, difference {r.TapCost:F3} ms");
        Console.WriteLine($"   progress save ({r.SaveBytes} bytes), asked for until on disk: {r.Save.Format("ms", "F3")}; the caller waits {r.SaveHandOver.Format("ms", "F3")}; atomic: {(r.SaveAtomic ? "yes" : "NO")} ({r.SaveAtomicNote})");
        var frames = r.OpenFrameTimes;
        // The first entry of the frame times is the enable call and the rest are frames. Times of
        // 12, 3, 40 and 5 print as 12 ms, then 3 frames, the longest 40 ms. The length checks are
        // needed because indexing or Max would throw on an empty sequence.
        Console.WriteLine($"   where the time goes: the enable call {(frames.Length > 0 ? frames[0] : 0):F1} ms, then {Math.Max(0, frames.Length - 1)} frames, the longest {(frames.Length > 1 ? frames.Skip(1).Max() : 0):F1} ms " +
            $"(import and triangulation run on a worker meanwhile); import alone {r.ImportMs:F1} ms, triangulating the colour layer alone {r.TessellateMs:F1} ms ({r.Triangles} triangles)");
        Console.WriteLine($"   main thread after the worker's result: making the shapes {r.BuildShapes.Format("ms", "F1")} over {r.BuildFrames.Median:F0} frames " +
            $"({r.BuildShapesWall.Format("ms", "F1")} with the frames between), then the handlers of the load (palette, camera, labels) {r.BuildLoaded.Format("ms", "F1")}");
        // Sets what the picture used beside the limit for each kind of work, so the log shows
        // which limit it comes closest to.
        if (r.Budget is { } b)
            Console.WriteLine($"   budget used: longest contour {b.LongestContour:N0} of {b.MaxContourPoints:N0} points, {b.Points:N0} of {b.MaxPoints:N0} points, {b.Crossings:N0} of {b.MaxCrossings:N0} crossings " +
                $"({b.CrossingTests:N0} of {b.MaxCrossingTests:N0} edge pairs tested), {b.Triangles:N0} of {b.MaxTriangles:N0} triangles, {Mb(b.Bytes)} of {Mb(b.MaxBytes)}");
        Console.WriteLine($"   fill steps: AddColoredShapeID (hands the save over) {r.RecordShapeCall.Format("ms", "F3")}, DestroyNumber {r.DestroyNumberCall.Format("ms", "F3")}, CheckColorComplete {r.ColorCompleteCall.Format("ms", "F3")}");
        Console.WriteLine($"   save steps on the writer: encoding {r.EncodeCall.Format("ms", "F3")}, atomic write with flush to disk {r.WriteCall.Format("ms", "F3")}");
        if (r.Rsvg is { } rsvg) Console.WriteLine($"   rsvg-convert -w 2048 -h 2048: {rsvg.Format("ms", "F0")}");
        // Repeated messages are printed once and at most ten are shown, so a problem that recurs
        // in each round does not flood the log.
        foreach (var problem in r.Problems.Distinct().Take(10)) Console.WriteLine($"   ! {problem}");
    }

    public static void PrintRefusals(IReadOnlyList<(string Picture, double Ms, string Refusal)> refusals)
    {
        Console.WriteLine("Pictures past the budget (import and refusal, on one thread)");
        foreach (var (picture, ms, refusal) in refusals) Console.WriteLine($"   {picture}: {ms:F0} ms: {refusal}");
    }

    /// <summary>
    /// The rsvg flag says whether the yardstick may be used; without it the first row shows the
    /// time alone and gives no verdict.
    /// </summary>
    public static void PrintTargets(IReadOnlyList<PictureResult> results, bool rsvg)
    {
        Console.WriteLine("Targets (medians)");
        Console.WriteLine($"{"target",-52} {"measured",-28} met");
        // A null verdict prints as n/a, which keeps a target that could not be judged apart from
        // one that was missed.
        void Row(string target, string measured, bool? met) =>
            Console.WriteLine($"{target,-52} {measured,-28} {(met is null ? "n/a" : met.Value ? "yes" : "NO")}");

        // The largest picture of at least 4,000 regions stands in for the 5,000-region targets. It
        // is null when there is none, and the rows that need it then say so.
        var largest = results.Where(r => r.Regions >= 4000).MaxBy(r => r.Regions);
        // Takes the picture nearest to 1,000 regions within 800 to 1,300: of 900 and 1,200 it
        // picks 900, being 100 away and not 200.
        var thousand = results.Where(r => r.Regions is >= 800 and <= 1300).MinBy(r => Math.Abs(r.Regions - 1000));
        if (largest is null) Row("5,000-region open faster than rsvg-convert", "no 5,000-region picture run", null);
        else if (!rsvg || largest.Rsvg is not { Count: > 0 } yard) Row("5,000-region open faster than rsvg-convert", $"{largest.Open.Median:F0} ms, no yardstick", null);
        else Row("5,000-region open faster than rsvg-convert", $"{largest.Open.Median:F0} ms vs {yard.Median:F0} ms", largest.Open.Median < yard.Median);

        if (thousand is null) Row("1,000-region open <= 250 ms", "no 1,000-region picture run", null);
        else Row("1,000-region open <= 250 ms", $"{thousand.Open.Median:F1} ms", thousand.Open.Median <= OpenTarget1000);

        if (largest is null) Row("frame CPU <= 4 ms median at 5,000 regions", "no 5,000-region picture run", null);
        else Row("frame CPU <= 4 ms median at 5,000 regions", $"{largest.Frame.Median:F3} ms", largest.Frame.Median <= FrameTarget5000);

        // With no timed fills the row reads NO, since the count is checked before the median.
        foreach (var r in results)
            Row($"tap-to-fill <= 0.2 ms ({r.Regions} regions)", $"{r.FillCall.Median:F3} ms", r.FillCall.Count > 0 && r.FillCall.Median <= TapTarget);
        foreach (var r in results)
            Row($"save <= 2 ms and atomic ({r.Regions} regions)", $"{r.Save.Median:F3} ms, {(r.SaveAtomic ? "atomic" : "NOT atomic")}", r.Save.Median <= SaveTarget && r.SaveAtomic);
    }
}
