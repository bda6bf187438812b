/*
 * Picks one benchmark from the command line and runs it, or by default measures opening, colouring
 * and saving on each generated picture. The default run shares one temporary folder among the
 * pictures, the app measurement, the external SVG renderers and the first opens in fresh
 * processes. Each picture prints its figures as it finishes and adds a row to the lists from which
 * the target tables are printed at the end. The folder and the published build are removed even
 * when a measurement throws.
 */
using System.Diagnostics;
using System.Globalization;
using Huebook.Bench;

// Numbers print with a decimal point whatever the machine's locale, on this thread and on those
// started later.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// A child process started for a first open must leave here, before the option parser sees its
// arguments or any benchmark starts.
if (args is [FirstOpenBench.ChildFlag, var childPicture]) return FirstOpenBench.Child(childPicture);
var windowFrames = args.Contains("--window-frames");
var startup = args.Contains("--startup");
var appAt = Array.IndexOf(args, "--app");
string? app = appAt >= 0 && appAt + 1 < args.Length ? Path.GetFullPath(args[appAt + 1]) : null;
// Cuts out the flag and its value, as BenchOptions is not given them: "--app x --quick" leaves
// "--quick". Min keeps the slice in range when the flag comes last without a value.
if (appAt >= 0) args = [.. args[..appAt], .. args[Math.Min(args.Length, appAt + 2)..]];
args = [.. args.Where(a => a is not "--window-frames" and not "--startup")];
var options = BenchOptions.Parse(args, out var error);
// A null result without an error text prints only the usage and exits with 0; with an error text
// the exit code is 2.
if (options is null)
{
    if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine(error);
    Console.Error.WriteLine(BenchOptions.Usage);
    return string.IsNullOrEmpty(error) ? 0 : 2;
}

// The first matching mode wins and the others are ignored, so the order of these lines is their
// precedence.
if (options.IdleCpu) return IdleCpuBench.Run(options);
if (options.Rebuild) return RebuildRun.Run(options);
if (startup || windowFrames) return SpeedRun.Run(options, startup, windowFrames, app);
if (options.Scroll) return ScrollBench.Run(options);
if (options.Prepare) return PrepareBench.Run(options);
if (options.ReplayFormats) return ReplayFormats.Run(options, Checkout());

// Walks up from the program's own folder to the one holding the solution, falling back to the
// current directory.
static string Checkout()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "Huebook.sln"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}

var total = Stopwatch.StartNew();
var folder = Directory.CreateTempSubdirectory("huebook-bench-").FullName;
var results = new List<PictureResult>();
var rsvg = RsvgYardstick.Available();
var resvg = ResvgYardstick.Folder();
var openRows = new List<SpeedReport.OpenRow>();
ReadyToRunBuild? readyToRun = null;
string? readyToRunProblem = null;
Console.WriteLine($"Huebook benchmark: {options.Repeat} opens per picture, {options.Frames} frames, {options.Taps} taps, {options.Saves} saves{(options.Quick ? " (quick)" : "")}");
Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC, pictures in {folder}");
if (!rsvg) Console.WriteLine(RsvgYardstick.InstallHint);
if (resvg is null) Console.WriteLine(ResvgYardstick.InstallHint);
try
{
    // ToList writes the files now, before the loop below needs them, and lets one more picture be
    // added.
    var pictures = options.Regions.Select(count => BenchPictures.Write(count, folder)).ToList();
    if (options.Regions.Any(r => r >= 4000))
    {
        var (ungrouped, ungroupedRegions, paths) = UngroupedLines.Write(5000, folder);
        Console.WriteLine($"{ungrouped}: the 5,000-region picture with its {paths} line paths straight in the line layer, without a group");
        pictures.Add((ungrouped, ungroupedRegions));
    }
    foreach (var (fileName, regions) in pictures)
    {
        Console.WriteLine();
        Console.WriteLine($"== {fileName}: {regions} regions, {new FileInfo(Path.Combine(folder, fileName)).Length / 1024} KB");
        PictureResult result;
        try
        {
            result = new PictureBench(options, folder).Run(fileName, regions);
        }
        catch (BenchException e)
        {
            Console.WriteLine($"   could not measure: {e.Message}");
            continue;
        }
        if (rsvg)
        {
            var times = new List<double>();
            // A render that returns null adds no time, so the figures may rest on fewer runs than
            // asked for.
            for (var i = 0; i < options.RsvgRepeat; i++)
                if (RsvgYardstick.Render(Path.Combine(folder, fileName), folder) is { } ms) times.Add(ms);
            result.Rsvg = Stats.Of(times);
        }
        Report.Print(result);
        results.Add(result);
        var svgPath = Path.Combine(folder, fileName);
        var firstRepeat = options.Quick ? 2 : 3;
        var first = FirstOpenBench.Measure(svgPath, firstRepeat);
        // Both are null only before the first attempt, so publishing happens once; a failure
        // leaves its reason here and later pictures do not retry.
        if (readyToRun is null && readyToRunProblem is null)
        {
            Console.WriteLine("   publishing the benchmark ReadyToRun for the first opens as shipped…");
            readyToRun = ReadyToRunBuild.Publish(out readyToRunProblem);
        }
        var firstReadyToRun = readyToRun is null ? null : FirstOpenBench.Measure(svgPath, firstRepeat, readyToRun.Executable);
        Stats? resvgTime = null;
        if (resvg is not null)
        {
            var times = new List<double>();
            for (var i = 0; i < options.RsvgRepeat; i++)
                if (ResvgYardstick.Render(resvg, svgPath, folder) is { } ms) times.Add(ms);
            resvgTime = Stats.Of(times);
        }
        var row = new SpeedReport.OpenRow(fileName, regions, first, firstReadyToRun, result.Open, result.PeakManaged / 1048576.0, resvgTime);
        SpeedReport.PrintFirstOpen(row, readyToRunProblem);
        openRows.Add(row);
    }
    Console.WriteLine();
    Report.PrintRefusals(BudgetProfile.MeasureRefusals());
    Console.WriteLine();
    Report.PrintTargets(results, rsvg);
    SpeedReport.PrintTargets(openRows);
}
finally
{
    // The published build stays until now because every picture's first opens start its
    // executable.
    readyToRun?.Dispose();
    try { Directory.Delete(folder, recursive: true); }
    catch (IOException) { }
}
Console.WriteLine();
Console.WriteLine($"Whole run: {total.Elapsed.TotalSeconds:F1} s");
return 0;
