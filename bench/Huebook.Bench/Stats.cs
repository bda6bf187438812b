/*
 * Condenses samples into a few figures and formats them for the reports, with an empty set giving
 * NaN and printing as n/a.
 */
namespace Huebook.Bench;

/// <summary>Median, minimum, maximum and 95th percentile of a set of samples, in the unit they were taken.</summary>
public readonly record struct Stats(double Median, double Min, double Max, int Count, double P95 = double.NaN)
{
    public static Stats Of(IReadOnlyCollection<double> samples)
    {
        if (samples.Count == 0) return new Stats(double.NaN, double.NaN, double.NaN, 0);
        var sorted = samples.Order().ToArray();
        var mid = sorted.Length / 2;
        // An even count averages the two middle values: 1, 2, 4, 9 gives 3.
        var median = sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
        // Nearest rank, without interpolation: 10 samples give index 9, so below 20 samples this
        // equals the maximum.
        var p95 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.95) - 1)];
        return new Stats(median, sorted[0], sorted[^1], sorted.Length, p95);
    }

    public string Format(string unit, string number = "F2") =>
        Count == 0 ? "n/a" : $"{Median.ToString(number, Invariant)} {unit} ({Min.ToString(number, Invariant)}–{Max.ToString(number, Invariant)})";

    static IFormatProvider Invariant => System.Globalization.CultureInfo.InvariantCulture;
}
