/*
 * Starts a catalogue server over a test's content and gives two ways to call it over TLS.
 * PinnedClient returns an HttpClient for ordinary requests, whose certificate callback falls back
 * to the pinned certificate when the system roots do not vouch for the server. SendRawAsync writes
 * the request bytes itself and splits the reply into status, head and body. Both need a started
 * host, since they read its address and certificate details.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Microsoft.Extensions.Logging.Abstractions;

namespace Huebook.CatalogueServer.Tests.Support;

/// <summary>Starts real servers on loopback and talks to them the way the app does: pinned HTTPS.</summary>
public static class TestServer
{
    public static Task<CatalogueServerHost> StartAsync(TestContent content, TimeProvider? clock = null, string? publicBase = null) =>
        CatalogueServerHost.StartAsync(new CatalogueServerOptions
        {
            ContentRoot = content.Root,
            StateDirectory = content.StateDirectory,
            Clock = clock ?? TimeProvider.System,
            PublicBaseAddress = publicBase,
            LoggerFactory = NullLoggerFactory.Instance,
        });

    /// <summary>A client that trusts exactly the server's certificate, keeping the host-name check and the system roots.</summary>
    public static HttpClient PinnedClient(CatalogueServerHost host) => PinnedClient(host.Certificate, host.BaseAddress);

    public static HttpClient PinnedClient(X509Certificate2 pinned, Uri baseAddress)
    {
        var pinnedSha256 = pinned.GetCertHashString(HashAlgorithmName.SHA256);
        var handler = new SocketsHttpHandler();
        handler.SslOptions.RemoteCertificateValidationCallback = (_, cert, _, errors) =>
        {
            if (errors == SslPolicyErrors.None)
                return true;
            // Clearing the chain flag leaves any other error standing: a name mismatch together
            // with a chain error still gives a non-zero value and is refused. Only a pure chain
            // error goes on to the pin.
            if ((errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != 0 || cert is null)
                return false;
            using var leaf = X509CertificateLoader.LoadCertificate(cert.GetRawCertData());
            using var chain = new X509Chain();
            chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
            chain.ChainPolicy.CustomTrustStore.Add(pinned);
            chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
            // The last chain element is the root the build ended at, so its hash must equal the
            // pin even after the build succeeds.
            return chain.Build(leaf)
                && chain.ChainElements[^1].Certificate.GetCertHashString(HashAlgorithmName.SHA256) == pinnedSha256;
        };
        return new HttpClient(handler) { BaseAddress = baseAddress };
    }

    /// <summary>
    /// Sends a request line exactly as written, over pinned TLS, for paths that HttpClient would clean up
    /// (dot segments, encoded slashes) and Host headers it would check against the certificate.
    /// </summary>
    public static async Task<RawResponse> SendRawAsync(CatalogueServerHost host, string requestTarget, string method = "GET",
        string? hostHeader = null)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, host.BaseAddress.Port);
        // Only the leaf's fingerprint decides here; name and chain errors are ignored.
        await using var tls = new SslStream(tcp.GetStream(), false,
            (_, cert, _, _) => cert is not null && cert.GetCertHashString(HashAlgorithmName.SHA256) == host.Sha256Fingerprint);
        await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions
        {
            TargetHost = "127.0.0.1",
            ApplicationProtocols = [SslApplicationProtocol.Http11],
        });
        // Connection: close makes the server end the stream after its reply, which is what lets
        // the copy below finish.
        var request = $"{method} {requestTarget} HTTP/1.1\r\nHost: {hostHeader ?? $"127.0.0.1:{host.BaseAddress.Port}"}\r\nConnection: close\r\n\r\n";
        await tls.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var received = new MemoryStream();
        await tls.CopyToAsync(received);
        var bytes = received.ToArray();
        // The first blank line ends the head. Without one, split is -1 and GetString throws.
        var split = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        var head = Encoding.ASCII.GetString(bytes, 0, split);
        // "HTTP/1.1 404 Not Found" splits at spaces, and element 1 is 404.
        var status = int.Parse(head.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        // Skips the four bytes of the blank line; any chunked framing stays in the body.
        return new RawResponse(status, head, bytes[(split + 4)..]);
    }
}
