using System.Diagnostics;
using System.Globalization;
using System.Text;
using Huebook.Colouring;
using Huebook.Platform.Vector.Svg;
using Huebook.Platform.Vector.Tessellation;

namespace Huebook.Bench;

/// <summary>
/// How fast a picture past the complexity budget is refused, import included: a 10,000-point path that crosses
/// itself everywhere and a million-point path, both of which took the app tens of seconds or more before it had a
/// budget. Measured the way the app opens a picture, on the calling thread.
/// </summary>
public static class BudgetProfile
{
    public static IReadOnlyList<(string Picture, double Ms, string Refusal)> MeasureRefusals()
    {
        var results = new List<(string, double, string)>();
        foreach (var (name, points) in new[] { ("10,000-point scribble", 10_000), ("1,000,000-point path", 1_000_000) })
        {
            var text = Scribble(points);
            var watch = Stopwatch.StartNew();
            string refusal;
            try
            {
                using var reader = new StringReader(text);
                var scene = SVGParser.ImportSVG(reader, ViewportOptions.DontPreserve, 0, 1, 0, 0, false).scene;
                ShapeMeshes.TessellateMany([scene], SVGUtils.GetHighTesselationOptions(), new TessellationBudget());
                refusal = "NOT REFUSED";
            }
            catch (TessellationBudgetException e)
            {
                refusal = e.Message;
            }
            results.Add(($"{name} ({text.Length / 1024} KB)", watch.Elapsed.TotalMilliseconds, refusal));
        }
        return results;
    }

    static string Scribble(int points)
    {
        var rnd = new Random(1);
        var d = new StringBuilder("M");
        for (var i = 0; i < points; i++) d.Append(CultureInfo.InvariantCulture, $"{rnd.Next(512)} {rnd.Next(512)} ");
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 512 512\"><g><g><path fill=\"#3366CC\" d=\"{d}Z\"/></g></g><g><g/></g></svg>";
    }
}
