using System.Diagnostics;
using System.Text;

namespace Huebook.Desktop.Tests.Support;

/// <summary>Runs the built desktop app as a separate process with a temp data folder and a script.</summary>
internal sealed class AppProcess : IDisposable
{
    public AppProcess() => Folder = Directory.CreateTempSubdirectory("huebook-window-").FullName;

    public string Folder { get; }

    public string DataFolder => Path.Combine(Folder, "data");

    public string PathOf(string name) => Path.Combine(Folder, name);

    /// <summary>The window size passed to the app, "WIDTHxHEIGHT".</summary>
    public string Window { get; set; } = "540x960";

    /// <summary>Environment changes for the run: a null value removes the variable.</summary>
    public Dictionary<string, string?> Environment { get; } = [];

    /// <summary>How long the app may run before the test fails.</summary>
    public TimeSpan TimeOut { get; set; } = TimeSpan.FromSeconds(45);

    public sealed record Result(int ExitCode, string Output);

    /// <summary>Writes <paramref name="script"/> and runs the app on it; fails the test if it outlives the time-out.</summary>
    public Result Run(string script, params string[] extraArgs)
    {
        using var process = Start(script, out var output, extraArgs);
        if (!process.WaitForExit(TimeOut))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The app did not end within {TimeOut.TotalSeconds:0} s. Output:\n{output}");
        }
        process.WaitForExit();
        lock (output) return new Result(process.ExitCode, output.ToString());
    }

    /// <summary>Writes <paramref name="script"/> and starts the app on it; <paramref name="output"/> collects what it prints.</summary>
    public Process Start(string script, out StringBuilder output, params string[] extraArgs)
    {
        var scriptPath = PathOf("script.txt");
        File.WriteAllText(scriptPath, script);
        var app = Path.Combine(AppContext.BaseDirectory, "Huebook.Desktop.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { app, "--data-dir", DataFolder, "--script", scriptPath, "--window", Window }.Concat(extraArgs)) start.ArgumentList.Add(a);
        start.Environment.Remove("HUEBOOK_DATA_DIR");
        foreach (var (name, value) in Environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        var process = Process.Start(start)!;
        var collected = new StringBuilder();
        process.OutputDataReceived += (_, e) => { lock (collected) collected.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (collected) collected.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        output = collected;
        return process;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A log file still held open by a killed run; the temp folder is cleaned by the system.
        }
    }
}
