namespace Huebook.Bench;

/// <summary>
/// The command line: <c>--regions 200,1000,5000</c>, <c>--repeat N</c>, <c>--quick</c>, <c>--rebuild</c>, <c>--scroll</c>, <c>--replay-formats</c>; or <c>--idle-cpu</c> with
/// <c>--settle SECONDS</c> and <c>--idle SECONDS</c> for the idle CPU of the real app.
/// </summary>
public sealed class BenchOptions
{
    public IReadOnlyList<int> Regions { get; private init; } = [200, 1000, 5000];
    public int Repeat { get; private init; } = 5;
    public int Frames { get; private init; } = 400;
    public int Taps { get; private init; } = 30;
    public int Saves { get; private init; } = 50;
    public int RsvgRepeat { get; private init; } = 3;
    public bool Quick { get; private init; }

    /// <summary>Measure the desktop app's CPU while it sits idle, instead of the colouring figures.</summary>
    public bool IdleCpu { get; private init; }

    /// <summary>Measure the works' off-screen drawings (thumbnail rebuild, replay) instead of the colouring figures.</summary>
    public bool Rebuild { get; private init; }

    /// <summary>Measure scrolling a category of 10,000 pictures instead of the colouring figures.</summary>
    public bool Scroll { get; private init; }

    /// <summary>Time the worker's half of opening a picture alone instead of the colouring figures.</summary>
    public bool Prepare { get; private init; }

    /// <summary>Compare the replay's APNG with a GIF of the same frames instead of the colouring figures.</summary>
    public bool ReplayFormats { get; private init; }

    /// <summary>Seconds the app is left alone before each idle window.</summary>
    public double SettleSeconds { get; private init; } = 10;

    /// <summary>Length of each idle window in seconds.</summary>
    public double IdleSeconds { get; private init; } = 10;

    /// <summary>The options, or null with <paramref name="error"/> set when the line cannot be read.</summary>
    public static BenchOptions? Parse(string[] args, out string? error)
    {
        error = null;
        var quick = args.Contains("--quick");
        IReadOnlyList<int> regions = [200, 1000, 5000];
        int? repeat = null;
        var idleCpu = false;
        var rebuild = false;
        var scroll = false;
        var replayFormats = false;
        var prepare = false;
        double settle = 10, idle = 10;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--quick":
                    break;
                case "--regions" when i + 1 < args.Length:
                    var parts = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    var list = new List<int>();
                    foreach (var part in parts)
                    {
                        if (!int.TryParse(part, System.Globalization.CultureInfo.InvariantCulture, out var n) || n is < 100 or > 20_000)
                        {
                            error = $"--regions takes counts between 100 and 20000 separated by commas, not '{part}'.";
                            return null;
                        }
                        list.Add(n);
                    }
                    if (list.Count == 0)
                    {
                        error = "--regions needs at least one count.";
                        return null;
                    }
                    regions = list;
                    break;
                case "--repeat" when i + 1 < args.Length:
                    if (!int.TryParse(args[++i], System.Globalization.CultureInfo.InvariantCulture, out var r) || r is < 1 or > 50)
                    {
                        error = "--repeat takes a whole number from 1 to 50.";
                        return null;
                    }
                    repeat = r;
                    break;
                case "--rebuild":
                    rebuild = true;
                    break;
                case "--scroll":
                    scroll = true;
                    break;
                case "--replay-formats":
                    replayFormats = true;
                    break;
                case "--prepare":
                    prepare = true;
                    break;
                case "--idle-cpu":
                    idleCpu = true;
                    break;
                case "--settle" when i + 1 < args.Length:
                    if (!TrySeconds(args[++i], 0, out settle))
                    {
                        error = "--settle takes a number of seconds from 0 to 600.";
                        return null;
                    }
                    break;
                case "--idle" when i + 1 < args.Length:
                    if (!TrySeconds(args[++i], 2, out idle))
                    {
                        error = "--idle takes a number of seconds from 2 to 600.";
                        return null;
                    }
                    break;
                case "--help" or "-h":
                    error = "";
                    return null;
                default:
                    error = $"Unknown or incomplete option '{args[i]}'.";
                    return null;
            }
        }
        if (idleCpu) return new BenchOptions { IdleCpu = true, SettleSeconds = settle, IdleSeconds = idle };
        return quick
            ? new BenchOptions { Regions = regions, Repeat = repeat ?? 2, Frames = 200, Taps = 10, Saves = 20, RsvgRepeat = 1, Quick = true, Rebuild = rebuild, Scroll = scroll, ReplayFormats = replayFormats, Prepare = prepare }
            : new BenchOptions { Regions = regions, Repeat = repeat ?? 5, RsvgRepeat = Math.Max(1, Math.Min(repeat ?? 3, 5)), Rebuild = rebuild, Scroll = scroll, ReplayFormats = replayFormats, Prepare = prepare };
    }

    static bool TrySeconds(string text, double min, out double seconds) =>
        double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out seconds)
        && seconds >= min && seconds <= 600;

    public const string Usage = "usage: Huebook.Bench [--regions 200,1000,5000] [--repeat N] [--quick] [--rebuild] [--scroll] [--replay-formats] [--prepare]\n"
        + "       Huebook.Bench --idle-cpu [--settle SECONDS] [--idle SECONDS]   (needs a display: run it under xvfb-run)";
}
