/*
 * Covers the server's command line in two ways. The parsing tests call ServerCommandLine directly
 * and look at the parsed values, the error text or the help text. The process tests start the
 * built server through StartServer and observe what a shell user would see: exit code, standard
 * output, standard error and the reaction to a signal. Each process test has its own content and
 * state folder and asks for port 0, so the system picks a free port and runs don't collide.
 */
using System.Diagnostics;
using Huebook.CatalogueServer.Tests.Support;

namespace Huebook.CatalogueServer.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData("--urls https://127.0.0.1:5443", "127.0.0.1", 5443)]
    [InlineData("--urls=https://127.0.0.1:0", "127.0.0.1", 0)]
    [InlineData("--urls https://localhost:8443", "127.0.0.1", 8443)]
    [InlineData("--urls https://[::1]:9000", "::1", 9000)]
    [InlineData("--content x", "127.0.0.1", 5443)]
    public void ListenAddressAndPortComeFromUrls(string args, string address, int port)
    {
        var parsed = ServerCommandLine.Parse(args.Split(' '), out var error);
        Assert.Null(error);
        Assert.Equal(address, parsed!.ListenAddress);
        Assert.Equal(port, parsed.Port);
    }

    [Fact]
    public void EveryFlagIsRead()
    {
        var parsed = ServerCommandLine.Parse(
            ["--content", "@cat", "--state=st", "--public-base", "https://catalogue.test", "--verbose"], out _)!;
        Assert.Equal(("@cat", "st", "https://catalogue.test", true),
            (parsed.ContentRoot, parsed.StateDirectory, parsed.PublicBaseAddress, parsed.Verbose));
        // With no arguments the state folder falls back to a default, of which only the ending is
        // pinned.
        Assert.EndsWith(Path.Combine("huebook-catalogue"), ServerCommandLine.Parse([], out _)!.StateDirectory, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--urls http://127.0.0.1:5443", "HTTPS only")]
    [InlineData("--urls https://example.org:5443", "IP address")]
    [InlineData("--urls https://127.0.0.1:5443/base", "https://IP:PORT")]
    [InlineData("--content", "Required argument missing for option: '--content'")]
    [InlineData("--state=", "Required argument missing for option: '--state'")]
    [InlineData("--public-base|", "--public-base needs a value")]
    [InlineData("--colour|red", "Unrecognized command or argument '--colour'")]
    public void BadFlagsAreExplained(string args, string expected)
    {
        // Failure is a null result plus an error text. A row with | is split there instead of at
        // spaces, which allows an empty argument: "--public-base|" becomes the flag followed by
        // "", whereas "--content" stays a single argument with no value after it.
        Assert.Null(ServerCommandLine.Parse(args.Split(args.Contains('|', StringComparison.Ordinal) ? '|' : ' '), out var error));
        Assert.Contains(expected, error, StringComparison.Ordinal);
    }

    [Fact]
    public void HelpNamesEveryFlagWithItsDefault()
    {
        Assert.True(ServerCommandLine.Parse(["--help"], out _)!.Help);
        Assert.False(ServerCommandLine.Parse(["--verbose"], out _)!.Help);
        var help = ServerCommandLine.HelpText();
        // The default state folder is matched only by its ending, bracket included, so the test
        // doesn't depend on the path before it.
        foreach (var expected in new[] { "--content <DIR>", "[default: catalogue]", "--urls <URL>", "[default: https://127.0.0.1:5443]",
                     "--state <DIR>", "huebook-catalogue]", "--public-base <URL>", "--verbose", "--help" })
            Assert.Contains(expected, help, StringComparison.Ordinal);
    }

    // The standalone command, run as a process: a clear message on stderr and a non-zero exit.
    [Theory]
    [InlineData("missing-folder", 1, "does not exist")]
    [InlineData("no-manifest", 1, "has no manifest.json")]
    [InlineData("bad-manifest", 1, "is not valid JSON")]
    [InlineData("bad-flag", 2, "Unrecognized command or argument '--bogus'")]
    public async Task StandaloneServerExitsWithAMessageWhenItCannotStart(string situation, int exitCode, string message)
    {
        using var content = new TestContent();
        // Only this situation points away from the prepared folder; the next two damage the
        // manifest inside it, and a bad flag needs no content at all.
        var contentRoot = situation == "missing-folder" ? Path.Combine(content.Directory, "nowhere") : content.Root;
        if (situation == "no-manifest")
            File.Delete(content.ManifestPath);
        if (situation == "bad-manifest")
            File.WriteAllText(content.ManifestPath, "{ \"pictures\": [ }");
        string[] args = situation == "bad-flag"
            ? ["--bogus"]
            : ["--content", contentRoot, "--state", content.StateDirectory, "--urls", "https://127.0.0.1:0"];

        var (code, stdout, stderr) = await RunServer(args);
        // Code 2 stands for a command line that can't be parsed, 1 for content that can't be
        // loaded. Scripts can tell them apart, so the two must stay distinct.
        Assert.Equal(exitCode, code);
        Assert.Contains(message, stderr, StringComparison.Ordinal);
        // Standard output stays empty on failure, so a caller waiting there for the listening line
        // is never misled.
        Assert.Empty(stdout);
    }

    [Fact]
    public async Task StandaloneServerPrintsAddressAndFingerprintAndStopsOnSigterm()
    {
        using var content = new TestContent();
        using var process = StartServer(["--content", content.Root, "--state", content.StateDirectory, "--urls", "https://127.0.0.1:0"]);
        // Reading starts at once and is awaited only after the exit; an unread pipe could fill up
        // and block the server.
        var stderr = process.StandardError.ReadToEndAsync();
        // The three lines are read in sequence, so their order is part of what is tested: address,
        // fingerprint, push token. The fingerprint's 64 hex digits are the 32 bytes of a SHA-256
        // hash.
        var listening = await process.StandardOutput.ReadLineAsync();
        var fingerprint = await process.StandardOutput.ReadLineAsync();
        Assert.Matches(@"^Listening on https://127\.0\.0\.1:\d+$", listening);
        Assert.Matches("^Certificate SHA-256 fingerprint: [0-9A-F]{64}$", fingerprint);
        Assert.Matches(@"^Push token \(shown once, kept in .+push-token\): [A-Za-z0-9_-]{43}$", await process.StandardOutput.ReadLineAsync());

        // Uses the system's kill command, because Process.Kill would end the server by force and
        // skip the orderly shutdown that gives exit code 0.
        Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]).WaitForExit();
        // When the time runs out, WaitForExitAsync throws, so a server that ignores the signal
        // fails the test instead of hanging it.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        await process.WaitForExitAsync(timeout.Token);
        Assert.Equal(0, process.ExitCode);
        Assert.DoesNotContain("fail", await stderr, StringComparison.Ordinal);
    }

    /// <summary>
    /// Runs the server assembly from the test output folder with the dotnet command. Arguments go
    /// through ArgumentList, which keeps each one whole even if it has spaces or is empty.
    /// Redirection requires UseShellExecute to be off. The caller owns the process and must dispose
    /// it.
    /// </summary>
    static Process StartServer(IEnumerable<string> args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Huebook.CatalogueServer.dll"));
        foreach (var arg in args)
            start.ArgumentList.Add(arg);
        return Process.Start(start)!;
    }

    static async Task<(int Code, string Stdout, string Stderr)> RunServer(IEnumerable<string> args)
    {
        using var process = StartServer(args);
        // Both streams are drained while the process runs; waiting for the exit first could
        // deadlock once either pipe is full.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(timeout.Token);
        return (process.ExitCode, await stdout, await stderr);
    }
}
