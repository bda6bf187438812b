/*
 * Owns one HttpClient configured from NetworkSettings and decides which server certificates it
 * accepts. The constructor hooks Validate into the handler, so it judges the TLS connections made
 * through Client, while Reachability answers from the settings first and asks the system last.
 * WebRequest sends through Client and reads its time limit from Settings.
 */
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Huebook.Platform.Net;

/// <summary>
/// The one HTTP client of an engine. TLS is checked against the system roots; the pinned certificate is trusted in
/// addition, for its host only, and the host-name check always applies.
/// </summary>
public sealed class HttpTransport : IDisposable
{
    readonly HttpClient client;
    readonly string? pinnedSha256;

    public HttpTransport(NetworkSettings settings)
    {
        Settings = settings;
        pinnedSha256 = settings.PinnedCertificate?.GetCertHashString(HashAlgorithmName.SHA256);
        var handler = new HttpClientHandler
        {
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 5,
            AutomaticDecompression = DecompressionMethods.All,
            ServerCertificateCustomValidationCallback = Validate,
        };
        // The client itself never times out; WebRequest.Transfer applies Settings.Timeout through
        // its own cancellation token.
        client = new HttpClient(handler) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
    }

    public NetworkSettings Settings { get; }

    public HttpClient Client => client;

    /// <summary>As the system reports it; offline mode forces "not reachable", and a loopback-only setup is always reachable.</summary>
    public NetworkReachability Reachability
    {
        get
        {
            if (Settings.Offline) return NetworkReachability.NotReachable;
            // All is true for an empty list, so the count test keeps a setup without known hosts
            // from passing as loopback-only.
            if (Settings.KnownHosts.Count > 0 && Settings.KnownHosts.All(IsLoopback)) return NetworkReachability.ReachableViaLocalAreaNetwork;
            return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        }
    }

    static bool IsLoopback(string host) =>
        host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));

    bool Validate(HttpRequestMessage request, X509Certificate2? cert, X509Chain? _, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None) return true;
        if (Settings.PinnedCertificate is null || cert is null || pinnedSha256 is null) return false;
        // Only chain errors may be forgiven. A name mismatch (2) together with chain errors (4)
        // gives 6, and masking out 4 leaves 2, so it is refused.
        if ((errors & ~SslPolicyErrors.RemoteCertificateChainErrors) != 0) return false;
        if (!string.Equals(request.RequestUri?.Host, Settings.PinnedHost, StringComparison.OrdinalIgnoreCase)) return false;
        using var leaf = X509CertificateLoader.LoadCertificate(cert.GetRawCertData());
        using var chain = new X509Chain();
        // This second chain ignores the system roots and can end only at the pinned certificate.
        chain.ChainPolicy.TrustMode = X509ChainTrustMode.CustomRootTrust;
        chain.ChainPolicy.CustomTrustStore.Add(Settings.PinnedCertificate);
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        // The last chain element is the root; its hash must equal the pinned one as well.
        return chain.Build(leaf) &&
               chain.ChainElements[^1].Certificate.GetCertHashString(HashAlgorithmName.SHA256) == pinnedSha256;
    }

    public void Dispose() => client.Dispose();
}
