/*
 * Checks how the app refuses to start without a usable display, at two levels. One theory launches
 * the real process with an altered environment and reads its exit code and output. The other two
 * call DisplayCheck directly with a dictionary as the environment: Missing for the state before
 * starting, Unusable for the driver in use afterwards.
 */
using Huebook.Desktop.Tests.Support;

namespace Huebook.Desktop.Tests;

/// <summary>Started where no window can be shown, the app says so in one line and ends, rather than running unseen.</summary>
public sealed class NoDisplayTests
{
    [SkippableTheory]
    [InlineData(null, "huebook: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set)")]
    [InlineData(":4711", "huebook: no display found (DISPLAY=:4711 could not be opened)")]
    public void StartedWithoutADisplayItSaysSoAndExitsInsteadOfRunningUnseenForEver(string? display, string expected)
    {
        Skip.IfNot(DisplayCheck.UsesX11OrWayland, "Only X11 and Wayland systems name their display in the environment.");
        using var app = new AppProcess { TimeOut = TimeSpan.FromSeconds(30) };
        // All three variables are set here so that the desktop the tests run on does not decide
        // the outcome.
        app.Environment["DISPLAY"] = display;
        app.Environment["WAYLAND_DISPLAY"] = null;
        app.Environment["SDL_VIDEODRIVER"] = null;

        // A script that would keep a running app busy for an hour: only an early exit ends it in time.
        var result = app.Run("wait 3600\n");

        Assert.NotEqual(0, result.ExitCode);
        // Other output is allowed, but the message must stand on exactly one line, which starts
        // with the expected text and goes on to mention xvfb-run.
        var lines = result.Output.Split('\n').Where(l => l.Contains("no display found", StringComparison.Ordinal)).ToList();
        var line = Assert.Single(lines);
        Assert.StartsWith(expected, line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run", line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, null, null, true)]
    [InlineData(":0", null, null, false)]
    [InlineData(null, "wayland-0", null, false)]
    [InlineData(null, null, "offscreen", false)] // a driver chosen on purpose is left alone
    public void BeforeStartingADisplayMustBeNamed(string? display, string? wayland, string? driver, bool refused)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland, ["SDL_VIDEODRIVER"] = driver };
        // A null result means the start may go on; with usesX11OrWayland false that holds even for
        // the row with nothing set.
        Assert.Equal(refused, DisplayCheck.Missing(n => env.GetValueOrDefault(n), usesX11OrWayland: true) is not null);
        Assert.Null(DisplayCheck.Missing(n => env.GetValueOrDefault(n), usesX11OrWayland: false));
    }

    [Theory]
    [InlineData("x11", null, false)]
    [InlineData("wayland", null, false)]
    [InlineData("offscreen", null, true)]
    [InlineData("dummy", null, true)]
    [InlineData("offscreen", "offscreen", false)]
    [InlineData(null, null, false)]
    public void AfterStartingAFallbackDriverMeansNoDisplay(string? current, string? chosen, bool refused)
    {
        // DISPLAY is set in every row, so the verdict rests on the driver: offscreen is refused
        // when nobody chose it, yet accepted when SDL_VIDEODRIVER asked for it.
        var env = new Dictionary<string, string?> { ["DISPLAY"] = ":3", ["SDL_VIDEODRIVER"] = chosen };
        Assert.Equal(refused, DisplayCheck.Unusable(current, n => env.GetValueOrDefault(n)) is not null);
    }
}
