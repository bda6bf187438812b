/*
 * Runs the app in a 1280 × 800 window with a script and checks the two state files it writes, one
 * before and one after the settings button is tapped. Targets turns such a file into a list of
 * named positions and widths, on which the column count and the open panel are judged.
 */
using System.Globalization;
using System.Text.Json;
using Huebook.Desktop.Tests.Support;

namespace Huebook.Desktop.Tests;

/// <summary>A landscape window: more columns of the same cells, and the settings panel reached by its button.</summary>
public sealed class WideWindowTests : IDisposable
{
    readonly AppProcess app = new() { Window = "1280x800" };

    public void Dispose() => app.Dispose();

    static List<(string Name, float X, float Y, float W)> Targets(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(path));
        // The list is filled before the using disposes the JSON document, whose elements cannot be
        // read afterwards.
        return [.. json.RootElement.GetProperty("targets").EnumerateArray().Select(t => (
            t.GetProperty("name").GetString()!, t.GetProperty("x").GetSingle(), t.GetProperty("y").GetSingle(), t.GetProperty("w").GetSingle()))];
    }

    [SkippableFact]
    public void ALandscapeHomeShowsFiveColumnsAndOpensTheSettings()
    {
        Display.Require();
        Skip.IfNot(File.Exists(Path.Combine(AppContext.BaseDirectory, "catalogue", "manifest.json")), "no bundled catalogue beside the app");
        var home = app.PathOf("home.json");
        var settings = app.PathOf("settings.json");
        var result = app.Run(string.Create(CultureInfo.InvariantCulture,
            $"wait-scene Main 30\nwait 1\nstate {home}\nscreenshot {app.PathOf("home.png")}\ntap-on button:settings\nwait 0.5\nstate {settings}\nquit\n"));
        Assert.True(result.ExitCode == 0, $"exit code {result.ExitCode}:\n{result.Output}");

        var cells = Targets(home).Where(t => t.Name.StartsWith("cell:", StringComparison.Ordinal)).ToList();
        // Cells within 1 of the smallest y count as the top row, which allows for rounding.
        var firstRow = cells.Where(c => Math.Abs(c.Y - cells.Min(d => d.Y)) < 1).ToList();
        Assert.Equal(5, firstRow.Count);
        // Five cells of at least 430 make 2150, more than the window's 1280, so these widths are
        // not window pixels.
        Assert.All(firstRow, c => Assert.InRange(c.W, 430, 480)); // the portrait cell's size
        Assert.Contains(Targets(settings), t => t.Name == "button:notifications");
    }
}
