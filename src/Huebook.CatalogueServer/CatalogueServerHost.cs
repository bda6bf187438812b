using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Huebook.CatalogueServer.Api;
using Huebook.CatalogueServer.Content;
using Huebook.CatalogueServer.Push;
using Huebook.CatalogueServer.Security;
using Huebook.CatalogueServer.Usage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Huebook.CatalogueServer;

/// <summary>
/// A running catalogue server: the list queries under /huevault/api.php and the content files under
/// /huevault/images/, over HTTPS with the certificate of its state folder. Start it with
/// <see cref="StartAsync"/>; stop it with <see cref="StopAsync"/> or by disposing it.
/// </summary>
public sealed class CatalogueServerHost : IAsyncDisposable
{
    /// <summary>The category of the server's own log lines.</summary>
    public const string LogCategory = "Huebook.CatalogueServer";

    readonly WebApplication app;
    readonly X509Certificate2 serverCertificate;
    readonly ILoggerFactory? ownedLoggerFactory;
    readonly ServerServices services;
    int stopped;

    CatalogueServerHost(WebApplication app, X509Certificate2 serverCertificate, ILoggerFactory? ownedLoggerFactory,
        Uri baseAddress, bool certificateCreated, ServerServices services)
    {
        this.app = app;
        this.services = services;
        this.serverCertificate = serverCertificate;
        this.ownedLoggerFactory = ownedLoggerFactory;
        BaseAddress = baseAddress;
        CertificateCreated = certificateCreated;
        Certificate = X509CertificateLoader.LoadCertificate(serverCertificate.RawData);
        CertificatePem = Certificate.ExportCertificatePem();
        Sha256Fingerprint = Certificate.GetCertHashString(HashAlgorithmName.SHA256);
    }

    /// <summary>The address the server listens on, e.g. https://127.0.0.1:54321.</summary>
    public Uri BaseAddress { get; }

    /// <summary>The server's public certificate (without its private key), for clients to pin.</summary>
    public X509Certificate2 Certificate { get; }

    /// <summary>The PEM text of the public certificate.</summary>
    public string CertificatePem { get; }

    /// <summary>The SHA-256 fingerprint of the certificate: upper-case hex, no separators.</summary>
    public string Sha256Fingerprint { get; }

    /// <summary>Whether this start created the certificate (false when it was read from the state folder).</summary>
    public bool CertificateCreated { get; }

    /// <summary>Where the operator's push token is kept, and whether this start created it.</summary>
    public string PushTokenPath => services.TokenPath;

    /// <inheritdoc cref="PushTokenPath"/>
    public bool PushTokenCreated => services.TokenCreated;

    /// <summary>The usage events this server stores.</summary>
    public IEventStore Events => services.Events;

    /// <summary>Open push streams of this process.</summary>
    public int PushListeners => services.Hub.ListenerCount;

    /// <summary>
    /// Reads and checks the content folder, loads or creates the certificate, and starts listening.
    /// </summary>
    /// <exception cref="CatalogueServerException">The content folder, its manifest or the certificate cannot be used.</exception>
    /// <exception cref="ArgumentException">An option is malformed.</exception>
    /// <exception cref="IOException">The address cannot be bound (for example, the port is taken).</exception>
    public static async Task<CatalogueServerHost> StartAsync(CatalogueServerOptions options, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.ContentRoot);
        ArgumentException.ThrowIfNullOrWhiteSpace(options.StateDirectory);
        if (!IPAddress.TryParse(options.ListenAddress, out var listenAddress))
            throw new ArgumentException($"Listen address '{options.ListenAddress}' is not an IP address.", nameof(options));
        if (options.Port is < 0 or > IPEndPoint.MaxPort)
            throw new ArgumentException($"Port {options.Port} is out of range.", nameof(options));
        var publicBase = options.PublicBaseAddress is null ? null : ParsePublicBase(options.PublicBaseAddress);

        // The manifest, the certificate (with the trust store it needs for listening) and, once both are good, the
        // event store and the host's set-up run side by side: each takes tens of milliseconds on the way to the
        // first answer. A new certificate is written only once the content is known to be servable, so a start
        // that fails leaves nothing behind; failures are reported in the order the steps come.
        var loading = Task.Run(() => ManifestLoader.Load(options.ContentRoot), CancellationToken.None);
        var making = Task.Run(() =>
        {
            var (made, isNew) = CertificateStore.LoadOrMake(options.StateDirectory);
            return (Certificate: made, Created: isNew, PublicPart: made.RawData);
        }, CancellationToken.None);
        var trustStore = making.ContinueWith(t => LoadTrustStore(t.Result.PublicPart), CancellationToken.None,
            TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        ContentCatalogue content;
        try
        {
            content = await loading;
        }
        catch
        {
            _ = making.ContinueWith(t => t.Result.Certificate.Dispose(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
            _ = making.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            throw;
        }
        var (certificate, created, _) = await making;
        if (created)
        {
            try
            {
                CertificateStore.Save(options.StateDirectory, certificate);
            }
            catch
            {
                certificate.Dispose();
                throw;
            }
        }

        var ownedLoggerFactory = options.LoggerFactory is null ? CreateConsoleLoggerFactory(LogLevel.Information) : null;
        var loggerFactory = options.LoggerFactory ?? ownedLoggerFactory!;
        var log = loggerFactory.CreateLogger(LogCategory);
        var opening = Task.Run(() => ServerServices.OpenAsync(options.StateDirectory, options.Database, log, ct), CancellationToken.None);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(CatalogueServerHost).Assembly.GetName().Name,
            ContentRootPath = content.RootPath,
        });
        builder.Services.Replace(ServiceDescriptor.Singleton(loggerFactory));
        builder.Services.Replace(ServiceDescriptor.Singleton<IHostLifetime, EmbeddedLifetime>());
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(listenAddress, options.Port, listen => listen.UseHttps(certificate));
        });
        var app = builder.Build();

        ServerServices services;
        try
        {
            services = await opening;
        }
        catch
        {
            await app.DisposeAsync();
            certificate.Dispose();
            ownedLoggerFactory?.Dispose();
            throw;
        }
        foreach (var warning in content.Warnings)
            ServerLog.ContentWarning(log, warning);
        if (certificate.NotAfter < DateTime.Now)
            ServerLog.CertificateExpired(log, certificate.NotAfter);

        var answers = new TaskCompletionSource<CatalogueAnswers>(TaskCreationOptions.RunContinuationsAsynchronously);
        CatalogueEndpoints.Map(app, content, answers.Task, log);
        ServiceEndpoints.Map(app, services.Events, services.Hub, services.Relay, services.Token, log);
        try
        {
            await trustStore;
            await app.StartAsync(ct);
        }
        catch
        {
            answers.TrySetCanceled(CancellationToken.None);
            await app.DisposeAsync();
            await services.DisposeAsync();
            certificate.Dispose();
            ownedLoggerFactory?.Dispose();
            throw;
        }

        var port = ActualPort(app);
        var host = listenAddress.AddressFamily == AddressFamily.InterNetworkV6 ? $"[{listenAddress}]" : listenAddress.ToString();
        var baseAddress = new Uri($"https://{host}:{port}");
        answers.SetResult(new CatalogueAnswers(content, publicBase ?? baseAddress, options.Clock));

        var server = new CatalogueServerHost(app, certificate, ownedLoggerFactory, baseAddress, created, services);
        ServerLog.Listening(log, baseAddress, content.Pictures.Count, content.Categories.Count, server.Sha256Fingerprint,
            created ? " (new)" : "");
        return server;
    }

    /// <summary>
    /// Builds the certificate's chain once, which loads the system's trust store into the process's cache. Kestrel
    /// builds it when it starts listening, and the first load of the store takes tens of milliseconds (hundreds on a
    /// busy machine) that would otherwise come before the first answer. Works on its own copy of the certificate, so
    /// a start that fails meanwhile can dispose its own.
    /// </summary>
    static void LoadTrustStore(byte[] certificate)
    {
        using var copy = X509CertificateLoader.LoadCertificate(certificate);
        using var chain = new X509Chain();
        chain.ChainPolicy.RevocationMode = X509RevocationMode.NoCheck;
        try
        {
            chain.Build(copy);
        }
        catch (CryptographicException)
        {
            // Only a warm-up: listening reports a certificate it cannot use.
        }
        finally
        {
            foreach (var element in chain.ChainElements) element.Certificate.Dispose();
        }
    }

    /// <summary>Stops listening and releases the server. Safe to call more than once.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0)
            return;
        try
        {
            await app.StopAsync();
        }
        finally
        {
            await app.DisposeAsync();
            await services.DisposeAsync();
            // The public copy stays usable: callers keep it to pin the next start of the same state folder.
            serverCertificate.Dispose();
            ownedLoggerFactory?.Dispose();
        }
    }

    /// <summary>Same as <see cref="StopAsync"/>.</summary>
    public async ValueTask DisposeAsync() => await StopAsync();

    static Uri ParsePublicBase(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
            throw new ArgumentException($"Public base address '{text}' must be an absolute https (or http) address without user, query or fragment.", nameof(text));
        return uri;
    }

    static int ActualPort(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? throw new InvalidOperationException("Kestrel reported no address.");
        return new Uri(first).Port;
    }

    /// <summary>
    /// Single-line logs on standard error: the server's own lines from <paramref name="ownLevel"/>, the
    /// framework's from warnings only, so the output of an app that embeds the server stays readable.
    /// </summary>
    internal static ILoggerFactory CreateConsoleLoggerFactory(LogLevel ownLevel) => LoggerFactory.Create(logging => logging
        .AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "HH:mm:ss ";
        })
        .AddConsole(console => console.LogToStandardErrorThreshold = LogLevel.Trace)
        .SetMinimumLevel(LogLevel.Warning)
        .AddFilter(LogCategory, ownLevel)
        // A failed start is thrown to whoever started the server; the host's own stack-trace line would repeat it.
        .AddFilter("Microsoft.Extensions.Hosting", LogLevel.None));
}
