/*
 * Runs the server as a process of its own and turns the outcome into an exit code: 2 for a command
 * line that does not parse, 1 for a failed start, 0 after a stop by signal. A first argument of
 * "stats" runs the statistics command instead, and help returns before anything is started.
 * Otherwise Main starts the host, prints its address and fingerprint, and waits until a signal
 * completes the stop task.
 */
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;

namespace Huebook.CatalogueServer;

/// <summary>The standalone server: parses the flags, starts the host and runs until SIGINT or SIGTERM.</summary>
internal static class Program
{
    static async Task<int> Main(string[] args)
    {
        // Matches only when "stats" comes first; the remaining arguments go to the command, whose
        // result becomes the exit code.
        if (args is ["stats", .. var statsArgs])
            return await Usage.StatsCommand.RunAsync(statsArgs, Console.Out, Console.Error);
        var commandLine = ServerCommandLine.Parse(args, out var error);
        if (commandLine is null)
        {
            await Console.Error.WriteLineAsync($"{error}{Environment.NewLine}Run with --help to see the options.");
            return 2;
        }
        if (commandLine.Help)
            return commandLine.ShowInformation();

        // Declared outside the host's block, so it is disposed after the host, which can still log
        // while it shuts down.
        using var loggerFactory = CatalogueServerHost.CreateConsoleLoggerFactory(commandLine.Verbose ? LogLevel.Debug : LogLevel.Information);

        CatalogueServerHost host;
        try
        {
#pragma warning disable CA2000 // disposed by the await using below, once started
            host = await CatalogueServerHost.StartAsync(new CatalogueServerOptions
            {
                ContentRoot = commandLine.ContentRoot,
                StateDirectory = commandLine.StateDirectory,
                ListenAddress = commandLine.ListenAddress,
                Port = commandLine.Port,
                PublicBaseAddress = commandLine.PublicBaseAddress,
                Database = commandLine.Database,
                LoggerFactory = loggerFactory,
            });
#pragma warning restore CA2000
        }
        catch (Exception e) when (e is CatalogueServerException or ArgumentException or IOException)
        {
            await Console.Error.WriteLineAsync($"Cannot start the catalogue server: {e.Message}");
            return 1;
        }

        await using (host)
        {
            // Signals are taken before anything is printed: whoever reads the address may stop the server at once.
            var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            void Stop(PosixSignalContext context)
            {
                // Cancelling the default action keeps the process alive, so that Main can resume
                // and dispose the host. TrySetResult accepts a second signal, where SetResult
                // would throw.
                context.Cancel = true;
                stop.TrySetResult();
            }
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            Console.WriteLine($"Listening on {host.BaseAddress.GetLeftPart(UriPartial.Authority)}");
            Console.WriteLine($"Certificate SHA-256 fingerprint: {host.Sha256Fingerprint}");
            // Shown once, when made; afterwards only the owner-only file holds it.
            if (host.PushTokenCreated)
                Console.WriteLine($"Push token (shown once, kept in {host.PushTokenPath}): {(await File.ReadAllTextAsync(host.PushTokenPath)).Trim()}");
            await stop.Task;
        }
        return 0;
    }
}
