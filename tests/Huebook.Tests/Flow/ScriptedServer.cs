using System.Collections.Concurrent;
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Huebook.Tests.Flow;

/// <summary>
/// An HTTPS server on 127.0.0.1 whose every answer a test decides (a 200 with any body by default), and which
/// counts the requests that reach it. For answers a real catalogue server never gives.
/// </summary>
public sealed class ScriptedServer : IAsyncDisposable
{
    readonly WebApplication app;
    readonly ConcurrentQueue<string> requests = new();
    readonly X509Certificate2 serverCertificate;

    ScriptedServer(WebApplication app, X509Certificate2 certificate)
    {
        this.app = app;
        serverCertificate = certificate;
        Certificate = X509CertificateLoader.LoadCertificate(certificate.RawData);
    }

    /// <summary>The public certificate, for the app to pin.</summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>The base address, without a trailing slash.</summary>
    public string BaseAddress { get; private set; } = "";

    /// <summary>Path and query of every request received, in arrival order.</summary>
    public IReadOnlyList<string> Requests => [.. requests];

    /// <summary>The body of a 200 answer to a path and query (such as "/huevault/api.php?latest"); null answers 404.</summary>
    public Func<string, byte[]?> Answer { get; set; } = _ => null;

    public static async Task<ScriptedServer> StartAsync()
    {
        var certificate = CreateCertificate();
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.ConfigureKestrel(k => k.Listen(IPAddress.Loopback, 0, o => o.UseHttps(certificate)));
        var app = builder.Build();
        var server = new ScriptedServer(app, certificate);
        app.Run(async context =>
        {
            var target = context.Request.Path + context.Request.QueryString;
            server.requests.Enqueue(target);
            var body = server.Answer(target);
            context.Response.StatusCode = body is null ? 404 : 200;
            if (body is not null) await context.Response.Body.WriteAsync(body);
        });
        await app.StartAsync();
        server.BaseAddress = app.Urls.First().TrimEnd('/');
        return server;
    }

    /// <summary>Answers every list query with the same text, and nothing else.</summary>
    public void AnswerEveryListWith(string text) =>
        Answer = target => target.StartsWith("/huevault/api.php?", StringComparison.Ordinal) ? System.Text.Encoding.UTF8.GetBytes(text) : null;

    static X509Certificate2 CreateCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(san.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));
        using var cert = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddYears(1));
        return X509CertificateLoader.LoadPkcs12(cert.Export(X509ContentType.Pfx), null);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        Certificate.Dispose();
        serverCertificate.Dispose();
    }
}
