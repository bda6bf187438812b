/*
 * Draws SVG files with an external command-line tool so that tests can compare their own rendering
 * with its result. Render first calls Require, which consults a tool probe made once and then
 * cached, and either returns, fails or skips the test. Past that gate, each drawing runs in its
 * own process and comes back through a temporary PNG that is deleted whatever the outcome.
 */
using System.ComponentModel;
using System.Diagnostics;
using Texture2D = Huebook.Platform.Graphics.Texture2D;

namespace Huebook.Desktop.Tests.Support;

/// <summary>
/// librsvg's <c>rsvg-convert</c> as the reference renderer of SVG files. Without it the comparisons are skipped,
/// except in CI (CI=true), where a missing tool is a failure rather than a silent pass.
/// </summary>
internal static class Rsvg
{
    const string Tool = "rsvg-convert";

    /// <summary>
    /// Process.Start throws Win32Exception when the executable cannot be found, so a missing tool
    /// becomes false here. The Lazy keeps either answer for the life of the test process.
    /// </summary>
    static readonly Lazy<bool> available = new(() =>
    {
        try
        {
            using var probe = Process.Start(new ProcessStartInfo(Tool, "--version") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false });
            if (probe is null) return false;
            probe.WaitForExit();
            return probe.ExitCode == 0;
        }
        catch (Win32Exception)
        {
            return false;
        }
    });

    /// <summary>
    /// Skipping works by throwing, so a test that gets here needs SkippableFact; under a plain Fact
    /// the skip would count as a failure.
    /// </summary>
    public static void Require()
    {
        if (available.Value) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail($"CI=true but {Tool} is missing: install librsvg2-bin.");
        }
        Skip.If(true, $"{Tool} is missing: comparisons with librsvg skipped (install librsvg2-bin to include them).");
    }

    /// <summary>The file drawn by rsvg-convert at <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    public static Texture2D Render(string svgPath, int width, int height)
    {
        Require();
        // The GUID gives each call a file of its own, so renders running side by side cannot
        // overwrite one another.
        var output = Path.Combine(Path.GetTempPath(), $"huebook-rsvg-{Guid.NewGuid():N}.png");
        try
        {
            var info = new ProcessStartInfo(Tool) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { "-w", width.ToString(System.Globalization.CultureInfo.InvariantCulture), "-h", height.ToString(System.Globalization.CultureInfo.InvariantCulture), "-o", output, svgPath })
                info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            var errors = process.StandardError.ReadToEnd();
            process.WaitForExit();
            Assert.True(process.ExitCode == 0, $"{Tool} failed on {svgPath}: {errors}");
            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(output)), $"{Tool} wrote no readable PNG");
            return image;
        }
        finally
        {
            // File.Delete does not throw when the file is absent, so a run that wrote nothing
            // still reports its own assertion.
            File.Delete(output);
        }
    }
}
