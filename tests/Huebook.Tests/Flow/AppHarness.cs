using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography.X509Certificates;
using Huebook.AppShell;
using Huebook.CatalogueServer;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Hosting;
using Huebook.Platform.Net;

namespace Huebook.Tests.Flow;

/// <summary>
/// The real app on the headless host against a real catalogue server on loopback, with its own data folder.
/// The server keeps its port and certificate across stops and starts, as a real one would.
/// </summary>
public sealed class AppHarness : IAsyncDisposable
{
    readonly string stateFolder = Directory.CreateTempSubdirectory("huebook-server-").FullName;

    AppHarness(CatalogueFixture content, string dataFolder)
    {
        Content = content;
        DataFolder = dataFolder;
    }

    public CatalogueFixture Content { get; }
    public string DataFolder { get; }
    public int Port { get; private set; }
    public X509Certificate2 Certificate { get; private set; } = null!;
    public CatalogueServerHost? Server { get; private set; }
    public HeadlessHost Host { get; private set; } = null!;
    public RecordingLogSink Log { get; private set; } = new();

    public static async Task<AppHarness> CreateAsync(CatalogueFixture content, bool serverUp = true)
    {
        var harness = new AppHarness(content, Directory.CreateTempSubdirectory("huebook-data-").FullName);
        harness.Port = FreePort();
        // A first start creates the server's certificate, which the app pins.
        await harness.StartServerAsync();
        if (!serverUp) await harness.StopServerAsync();
        return harness;
    }

    static int FreePort()
    {
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }

    public async Task StartServerAsync()
    {
        Server = await CatalogueServerHost.StartAsync(new CatalogueServerOptions
        {
            ContentRoot = Content.Root,
            StateDirectory = stateFolder,
            Port = Port,
        });
        Certificate = Server.Certificate;
    }

    public async Task StopServerAsync()
    {
        if (Server is null) return;
        await Server.DisposeAsync();
        Server = null;
    }

    /// <summary>Starts (or restarts, keeping the data folder) the app at its first scene.</summary>
    /// <param name="certificate">The certificate to pin for 127.0.0.1 instead of the catalogue server's, for another server there.</param>
    /// <param name="links">The addresses the settings open, instead of the app's own.</param>
    public void Boot(bool offline = false, string? baseAddress = null, X509Certificate2? certificate = null, AppLinks? links = null)
    {
        Host?.Dispose();
        Log = new RecordingLogSink();
        Host = new HeadlessHost(dataFolder: DataFolder, network: new NetworkSettings
        {
            Offline = offline,
            PinnedCertificate = certificate ?? Certificate,
            PinnedHost = "127.0.0.1",
            KnownHosts = ["127.0.0.1"],
        }, log: Log);
        HuebookApp.Install(Host.Engine, new AppSettings { CatalogueBaseAddress = baseAddress ?? $"https://127.0.0.1:{Port}", Links = links ?? new AppLinks() });
        Host.Engine.LoadSceneNow(HuebookApp.FirstScene);
    }

    /// <summary>Runs <paramref name="write"/> against the data folder before the app boots, and waits for its writes.</summary>
    public void Seed(Action write)
    {
        using var engine = new Huebook.Platform.Scenes.Engine(new Huebook.Platform.Timing.ManualClock());
        engine.Services.Log = Log;
        engine.Services.UseDataFolder(DataFolder);
        engine.MakeCurrent();
        write();
    }

    public AppStateReport State => AppStateReport.Capture(Host.Engine);

    public bool RunUntilPart(string part, double seconds = 20) => Host.RunUntil(() => State.ActivePart == part, seconds);

    /// <summary>
    /// Taps the centre of the named target of the state report, as a script's tap-on does: waits up to
    /// <paramref name="seconds"/> for it to be listed, then runs the frame the tap lands in.
    /// </summary>
    public void TapOn(string name, double seconds = 5)
    {
        StateTarget? target = null;
        List<StateTarget> Targets() => StateTarget.Capture(Host.Engine);
        Assert.True(Host.RunUntil(() => (target = Targets().FirstOrDefault(t => t.Name == name)) is not null, seconds),
            $"no target {name}; there are {string.Join(", ", Targets().Select(t => t.Name))}");
        var h = Host.Engine.Screen.height;
        Host.Click(new System.Numerics.Vector2(target!.Centre.X * h / 1920f, h - target.Centre.Y * h / 1920f));
        Host.Frame();
    }

    public async ValueTask DisposeAsync()
    {
        Host?.Dispose();
        await StopServerAsync();
        foreach (var dir in new[] { DataFolder, stateFolder })
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }
}
