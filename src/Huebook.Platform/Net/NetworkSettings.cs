using System.Security.Cryptography.X509Certificates;

namespace Huebook.Platform.Net;

/// <summary>How the app reaches its servers.</summary>
public sealed class NetworkSettings
{
    /// <summary>Report the network as unreachable whatever the system says.</summary>
    public bool Offline { get; init; }

    /// <summary>A certificate trusted, besides the system roots, for <see cref="PinnedHost"/> only.</summary>
    public X509Certificate2? PinnedCertificate { get; init; }

    /// <summary>The host name (or address) the pinned certificate is trusted for.</summary>
    public string? PinnedHost { get; init; }

    /// <summary>Hosts the app talks to; when all are on loopback the system's own reachability does not matter.</summary>
    public IReadOnlyList<string> KnownHosts { get; init; } = [];

    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(30);
}
