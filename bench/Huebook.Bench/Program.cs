using System.Diagnostics;
using System.Globalization;
using Huebook.Bench;

CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

var options = BenchOptions.Parse(args, out var error);
if (options is null)
{
    if (!string.IsNullOrEmpty(error)) Console.Error.WriteLine(error);
    Console.Error.WriteLine(BenchOptions.Usage);
    return string.IsNullOrEmpty(error) ? 0 : 2;
}

if (options.IdleCpu) return IdleCpuBench.Run(options);
if (options.Rebuild) return RebuildRun.Run(options);
if (options.Scroll) return ScrollBench.Run(options);
if (options.ReplayFormats) return ReplayFormats.Run(options, Checkout());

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
Console.WriteLine($"Huebook benchmark: {options.Repeat} opens per picture, {options.Frames} frames, {options.Taps} taps, {options.Saves} saves{(options.Quick ? " (quick)" : "")}");
Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cores, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC, pictures in {folder}");
if (!rsvg) Console.WriteLine(RsvgYardstick.InstallHint);
try
{
    foreach (var count in options.Regions)
    {
        var (fileName, regions) = BenchPictures.Write(count, folder);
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
            for (var i = 0; i < options.RsvgRepeat; i++)
                if (RsvgYardstick.Render(Path.Combine(folder, fileName), folder) is { } ms) times.Add(ms);
            result.Rsvg = Stats.Of(times);
        }
        Report.Print(result);
        results.Add(result);
    }
    Console.WriteLine();
    Report.PrintRefusals(BudgetProfile.MeasureRefusals());
    Console.WriteLine();
    Report.PrintTargets(results, rsvg);
}
finally
{
    try { Directory.Delete(folder, recursive: true); }
    catch (IOException) { }
}
Console.WriteLine();
Console.WriteLine($"Whole run: {total.Elapsed.TotalSeconds:F1} s");
return 0;
