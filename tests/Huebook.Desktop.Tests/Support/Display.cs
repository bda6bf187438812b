namespace Huebook.Desktop.Tests.Support;

/// <summary>
/// Window tests need an X display (Xvfb in CI). Without one they are skipped, except in CI (CI=true), where a
/// missing display is a failure rather than a silent pass.
/// </summary>
internal static class Display
{
    public static void Require()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase))
        {
            Assert.Fail("CI=true but DISPLAY is not set: run the window tests under xvfb-run.");
        }
        Skip.If(true, "No DISPLAY: window tests skipped (run under xvfb-run to include them).");
    }
}
