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

        // The steps to listening run side by side where they can, since each takes tens of milliseconds on the way to
        // the first answer: the manifest; the certificate; the system's trust store, which listening needs loaded;
        // the host's set-up once the certificate is known; the event store once the content and the certificate are
        // good. A new certificate is written only then, so a start that fails leaves nothing behind, and failures
        // are reported in the order of the steps: the content, the certificate, the event store.
        var ownedLoggerFactory = options.LoggerFactory is null ? CreateConsoleLoggerFactory(LogLevel.Information) : null;
        var loggerFactory = options.LoggerFactory ?? ownedLoggerFactory!;
        var log = loggerFactory.CreateLogger(LogCategory);
        var loading = Task.Run(() => ManifestLoader.Load(options.ContentRoot), CancellationToken.None);
        var making = Task.Run(() =>
        {
            var (made, isNew) = CertificateStore.LoadOrMake(options.StateDirectory);
            return (Certificate: made, Created: isNew, PublicPart: made.RawData);
        }, CancellationToken.None);
        var trustStore = LoadTrustStoreAsync();
        var saving = SaveWhenGoodAsync();
        var opening = OpenWhenSavedAsync();

        async Task LoadTrustStoreAsync()
        {
            await Task.Run(WarmTrustStore, CancellationToken.None).ConfigureAwait(false);
            LoadTrustStore((await making.ConfigureAwait(false)).PublicPart);
        }

        async Task SaveWhenGoodAsync()
        {
            await loading.ConfigureAwait(false);
            var made = await making.ConfigureAwait(false);
            if (made.Created) CertificateStore.Save(options.StateDirectory, made.Certificate);
        }

        async Task<ServerServices> OpenWhenSavedAsync()
        {
            await saving.ConfigureAwait(false);
            return await ServerServices.OpenAsync(options.StateDirectory, options.Database, log, ct).ConfigureAwait(false);
        }

        // A start that fails lets the steps still running end on their own, without a fault nobody reads, and
        // closes the event store should it still open.
        void Abandon()
        {
            foreach (var step in new Task[] { loading, making, trustStore, saving, opening })
                _ = step.ContinueWith(t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
            _ = opening.ContinueWith(t => t.Result.DisposeAsync().AsTask(), CancellationToken.None,
                TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default).Unwrap();
            ownedLoggerFactory?.Dispose();
        }

        X509Certificate2 certificate;
        bool created;
        try
        {
            (certificate, created, _) = await making;
        }
        catch
        {
            Abandon();
            // A content fault comes first.
            await loading;
            throw;
        }
        WebApplication? app = null;
        ContentCatalogue content;
        ServerServices services;
        try
        {
            if (Directory.Exists(options.ContentRoot))
                app = BuildHost(ContentPath.ResolveReal(options.ContentRoot), listenAddress, options.Port, certificate, loggerFactory);
            content = await loading;
            app ??= BuildHost(content.RootPath, listenAddress, options.Port, certificate, loggerFactory);
            await saving;
            services = await opening;
        }
        catch
        {
            Abandon();
            if (app is not null) await app.DisposeAsync();
            certificate.Dispose();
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

    static WebApplication BuildHost(string contentRoot, IPAddress listenAddress, int port, X509Certificate2 certificate, ILoggerFactory loggerFactory)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(CatalogueServerHost).Assembly.GetName().Name,
            ContentRootPath = contentRoot,
        });
        builder.Services.Replace(ServiceDescriptor.Singleton(loggerFactory));
        builder.Services.Replace(ServiceDescriptor.Singleton<IHostLifetime, EmbeddedLifetime>());
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Listen(listenAddress, port, listen => listen.UseHttps(certificate));
        });
        return builder.Build();
    }

    /// <summary>
    /// Reads the system's root store, which fills the process's cache of trusted certificates that building a
    /// chain uses; it needs no certificate, so it runs while the certificate is made.
    /// </summary>
    static void WarmTrustStore()
    {
        try
        {
            using var roots = new X509Store(StoreName.Root, StoreLocation.LocalMachine);
            roots.Open(OpenFlags.ReadOnly | OpenFlags.OpenExistingOnly);
            foreach (var root in roots.Certificates) root.Dispose();
        }
        catch (CryptographicException)
        {
            // Only a warm-up: the chain is built all the same, from whatever the system has.
        }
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
