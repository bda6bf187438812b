using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Huebook.CatalogueServer;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Net;
using Microsoft.Extensions.Logging;

namespace Huebook.Desktop;

/// <summary>
/// Where the app finds its catalogue: a configured server (optionally trusting one certificate for its host), or
/// the bundled catalogue served in-process on a free loopback port with the certificate it keeps in the data folder.
/// </summary>
internal sealed class CatalogueConnection : IAsyncDisposable
{
    /// <summary>Stands in for the address when nothing can be reached; the app then runs as offline.</summary>
    const string Unreachable = "https://127.0.0.1";

    CatalogueServerHost? server;
    ILoggerFactory? serverLogs;
    HttpTransport? transport;

    CatalogueConnection(string baseAddress, X509Certificate2? certificate, bool offline)
    {
        BaseAddress = baseAddress;
        Certificate = certificate;
        Offline = offline;
    }

    /// <summary>The base address, without a trailing slash.</summary>
    public string BaseAddress { get; }

    /// <summary>The certificate trusted for the catalogue's host, or null for the system roots alone.</summary>
    public X509Certificate2? Certificate { get; }

    public bool Offline { get; }

    public string Host => new Uri(BaseAddress).Host;

    public string? Fingerprint => Certificate?.GetCertHashString(HashAlgorithmName.SHA256);

    public NetworkSettings NetworkSettings => new()
    {
        Offline = Offline,
        PinnedCertificate = Certificate,
        PinnedHost = Certificate is null ? null : Host,
        KnownHosts = [Host],
    };

    /// <summary>The app's client for this catalogue, made with the connection.</summary>
    public HttpTransport Transport => transport ??= new HttpTransport(NetworkSettings);

    /// <exception cref="SettingsException">The address or the certificate file cannot be used.</exception>
    public static CatalogueConnection Open(DesktopSettings settings, DesktopPaths paths)
    {
        if (settings.CatalogueUrl is { } url)
        {
            var certificate = settings.CatalogueCertPath is { } pem ? LoadPem(pem) : null;
            return new CatalogueConnection(ParseBase(url), certificate, settings.Offline);
        }
        if (settings.CatalogueCertPath is not null) throw new SettingsException("--catalogue-cert names the certificate of a --catalogue server; give both.");
        if (settings.Offline) return new CatalogueConnection(Unreachable, null, offline: true);
        return StartEmbedded(paths);
    }

    static CatalogueConnection StartEmbedded(DesktopPaths paths)
    {
        var logs = LoggerFactory.Create(b => b
            .AddProvider(new DebugLoggerProvider(Debug.Sink))
            .SetMinimumLevel(Microsoft.Extensions.Logging.LogLevel.Warning)
            .AddFilter(CatalogueServerHost.LogCategory, Microsoft.Extensions.Logging.LogLevel.Information));
        try
        {
            var host = CatalogueServerHost.StartAsync(new CatalogueServerOptions
            {
                ContentRoot = DesktopPaths.BundledCatalogue,
                StateDirectory = Path.Combine(paths.DataFolder, "catalogue-server"),
                Port = 0,
                LoggerFactory = logs,
            }).GetAwaiter().GetResult();
            var connection = new CatalogueConnection(host.BaseAddress.GetLeftPart(UriPartial.Authority), host.Certificate, offline: false)
            {
                server = host,
                serverLogs = logs,
            };
            connection.WarmUp();
            return connection;
        }
        catch (Exception e) when (e is CatalogueServerException or IOException or ArgumentException or UnauthorizedAccessException)
        {
            logs.Dispose();
            Debug.LogError($"The bundled catalogue could not be served ({e.Message}); running without a catalogue, as offline.");
            return new CatalogueConnection(Unreachable, null, offline: true);
        }
    }

    /// <summary>
    /// A first request to our own server while the window is still being made: the TLS handshake on both sides and
    /// the HTTP code run once before the first real request, whose answer the splash waits for, and the connection
    /// stays in the client's pool for it. Only the embedded server gets one; it is not logged and changes nothing.
    /// </summary>
    void WarmUp() => _ = WarmUpAsync();

    async Task WarmUpAsync()
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Head, BaseAddress + "/");
            using var response = await Transport.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or ObjectDisposedException or InvalidOperationException)
        {
            // Only a warm-up: the real requests report their own failures.
        }
    }

    static string ParseBase(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps
            || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            throw new SettingsException($"--catalogue \"{url}\" must be an https address without user, query or fragment, e.g. https://catalogue.example:8443.");
        }
        return uri.GetLeftPart(UriPartial.Path).TrimEnd('/');
    }

    static X509Certificate2 LoadPem(string path)
    {
        try
        {
            return X509Certificate2.CreateFromPem(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or CryptographicException or ArgumentException)
        {
            throw new SettingsException($"--catalogue-cert {path} is not a readable PEM certificate: {e.Message}");
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Also when the run ended before the engine took the client over; disposing it twice is harmless.
        transport?.Dispose();
        if (server is not null) await server.DisposeAsync();
        serverLogs?.Dispose();
    }
}
