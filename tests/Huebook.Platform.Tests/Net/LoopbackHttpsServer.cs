/*
 * Hosts a small web server for tests on the loopback address, over HTTPS with a certificate made
 * on the spot. StartAsync builds the app, lets the caller add routes, starts it and only then
 * learns the address. Tests read Certificate to pin it and BaseAddress to build their URLs.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Huebook.Platform.Tests.Net;

/// <summary>A tiny HTTPS server on 127.0.0.1 with a fresh self-signed certificate, for the web request tests.</summary>
public sealed class LoopbackHttpsServer : IAsyncDisposable
{
    readonly WebApplication app;

    LoopbackHttpsServer(WebApplication app, X509Certificate2 certificate)
    {
        this.app = app;
        Certificate = certificate;
    }

    public X509Certificate2 Certificate { get; }
    public Uri BaseAddress { get; private set; } = null!;

    public static X509Certificate2 CreateCertificate(string dnsName = "localhost", bool withLoopbackIp = true)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest($"CN={dnsName}", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName(dnsName);
        // Clients that connect by IP address need the address itself in the certificate; leaving
        // it out gives one that does not match 127.0.0.1.
        if (withLoopbackIp) san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        // Starting a day in the past keeps the certificate valid if clocks differ slightly.
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddYears(1));
        // The PFX round trip yields a certificate that carries its private key, which the server
        // needs, and that outlives cert, disposed on return.
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    public static async Task<LoopbackHttpsServer> StartAsync(Action<WebApplication> routes, X509Certificate2? certificate = null)
    {
        certificate ??= CreateCertificate();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so servers can run side by side.
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, o => o.UseHttps(certificate)));
        var app = builder.Build();
        routes(app);
        await app.StartAsync();
        var server = new LoopbackHttpsServer(app, certificate);
        // The chosen port is known only after the start, so the address cannot be read earlier.
        var address = app.Urls.First();
        server.BaseAddress = new Uri(address.Replace("[::]", "127.0.0.1", StringComparison.Ordinal));
        return server;
    }

    public static void Text(WebApplication app, string path, string body, int status = 200) =>
        app.MapGet(path, (HttpContext c) =>
        {
            // The status has to be set before the body is written, because writing sends the
            // headers.
            c.Response.StatusCode = status;
            return c.Response.WriteAsync(body);
        });

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
