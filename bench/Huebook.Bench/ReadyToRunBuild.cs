using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Huebook.Bench;

/// <summary>
/// The benchmark published ReadyToRun into a temporary folder, as the desktop app ships: its fresh processes measure
/// the first open with the code compiled ahead, beside the JIT build's. Publishing needs the SDK and the runtime's
/// packages; when it fails, the run says why and keeps the JIT row alone.
/// </summary>
#pragma warning disable CA1001 // the folder is deleted by Dispose, which Program calls at the end of the run
public sealed class ReadyToRunBuild : IDisposable
#pragma warning restore CA1001
{
    ReadyToRunBuild(string folder, string executable)
    {
        Folder = folder;
        Executable = executable;
    }

    public string Folder { get; }

    /// <summary>The published benchmark: an apphost, or a dll to run with dotnet.</summary>
    public string Executable { get; }

    /// <summary>Publishes the benchmark; null with <paramref name="problem"/> saying why when it cannot.</summary>
    public static ReadyToRunBuild? Publish(out string? problem)
    {
        problem = null;
        var project = FindProject();
        if (project is null)
        {
            problem = "the benchmark's project file was not found above " + AppContext.BaseDirectory;
            return null;
        }
        var folder = Directory.CreateTempSubdirectory("huebook-bench-r2r-").FullName;
        var dotnet = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { "publish", project, "-c", "Release", "-r", RuntimeInformation.RuntimeIdentifier, "--self-contained", "false",
                     "-p:PublishReadyToRun=true", "-o", folder, "-nologo", "-v", "quiet" })
            info.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(info);
            if (process is null)
            {
                problem = "dotnet could not be started";
                return Fail(folder);
            }
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(600_000))
            {
                process.Kill(entireProcessTree: true);
                problem = "publishing took over ten minutes";
                return Fail(folder);
            }
            if (process.ExitCode != 0)
            {
                var said = (output + " " + errors.Result).Trim();
                problem = "dotnet publish failed: " + (said.Length > 400 ? said[..400] + "…" : said);
                return Fail(folder);
            }
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            problem = "dotnet could not be started: " + e.Message;
            return Fail(folder);
        }
        var apphost = Path.Combine(folder, "Huebook.Bench" + (OperatingSystem.IsWindows() ? ".exe" : ""));
        var dll = Path.Combine(folder, "Huebook.Bench.dll");
        if (File.Exists(apphost)) return new ReadyToRunBuild(folder, apphost);
        if (File.Exists(dll)) return new ReadyToRunBuild(folder, dll);
        problem = "the published folder holds no Huebook.Bench";
        return Fail(folder);
    }

    static ReadyToRunBuild? Fail(string folder)
    {
        TryDelete(folder);
        return null;
    }

    static string? FindProject()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "Huebook.Bench", "Huebook.Bench.csproj");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose() => TryDelete(Folder);

    static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
