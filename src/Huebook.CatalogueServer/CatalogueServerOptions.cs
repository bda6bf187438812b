using Microsoft.Extensions.Logging;

namespace Huebook.CatalogueServer;

/// <summary>How a catalogue server is started, in-process or from the command line.</summary>
public sealed class CatalogueServerOptions
{
    /// <summary>The content folder: manifest.json and the files it names.</summary>
    public required string ContentRoot { get; init; }

    /// <summary>Where the certificate lives; created on first start.</summary>
    public required string StateDirectory { get; init; }

    /// <summary>The IP address to listen on; loopback unless the catalogue is meant for other machines.</summary>
    public string ListenAddress { get; init; } = "127.0.0.1";

    /// <summary>The port to listen on; 0 picks a free one.</summary>
    public int Port { get; init; }

    /// <summary>
    /// The base of every address the lists carry (scheme, host, port and an optional path), for a server
    /// reached under another name. Default: https://&lt;listen address&gt;:&lt;actual port&gt;.
    /// </summary>
    public string? PublicBaseAddress { get; init; }

    /// <summary>
    /// Where usage events are kept and push messages shared: null for an SQLite file in the state folder (one
    /// process), or a PostgreSQL connection string, which lets several processes serve the same app.
    /// </summary>
    public string? Database { get; init; }

    /// <summary>The clock that dates the daily pictures.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>
    /// Where the server logs. Default: standard error, warnings only, plus the one start-up line
    /// with the address and the certificate fingerprint.
    /// </summary>
    public ILoggerFactory? LoggerFactory { get; init; }
}
