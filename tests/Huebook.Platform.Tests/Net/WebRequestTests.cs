/*
 * Sends real HTTPS requests to a loopback server and checks how WebRequest reports success, HTTP
 * errors, failed connections, limits and certificate pinning. xUnit starts the server before each
 * test through InitializeAsync and stops it through DisposeAsync. A test first calls UseNetwork,
 * which builds an engine with the chosen settings, and then Run, which drives frames until the
 * request's coroutine ends. The fields t and host stay null until UseNetwork is called.
 */
using System.Collections;
using Huebook.Platform.Graphics;
using Huebook.Platform.Net;
using Huebook.Platform.Scenes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Huebook.Platform.Tests.Net;

public sealed class WebRequestTests : IAsyncLifetime
{
    static readonly byte[] Png = MakePng();
    LoopbackHttpsServer server = null!;
    TestEngine t = null!;
    Host host = null!;

    /// <summary>
    /// Coroutines are started on a component, so this empty one exists to own them.
    /// </summary>
    sealed class Host : Component { }

    static byte[] MakePng()
    {
        var tex = new Texture2D(3, 2);
        tex.SetPixel(0, 0, Color.magenta);
        return tex.EncodeToPNG();
    }

    public async Task InitializeAsync()
    {
        server = await LoopbackHttpsServer.StartAsync(app =>
        {
            LoopbackHttpsServer.Text(app, "/ok", "hello");
            LoopbackHttpsServer.Text(app, "/missing", "not here", 404);
            // One byte more than the limit is the smallest answer that must be refused.
            app.MapGet("/big", () => Results.Bytes(new byte[WebRequestLimits.List + 1], "application/octet-stream"));
            // The delay is far longer than the 500 ms timeout its test uses, and RequestAborted
            // ends it early once the client gives up.
            app.MapGet("/slow", async (HttpContext c) => { await Task.Delay(3000, c.RequestAborted); return "late"; });
            app.MapGet("/image.png", () => Results.Bytes(Png, "image/png"));
        });
    }

    public async Task DisposeAsync()
    {
        // Tests that never call UseNetwork leave t null, hence the null check.
        t?.Dispose();
        await server.DisposeAsync();
    }

    void UseNetwork(NetworkSettings settings)
    {
        // The engine comes first, because its transport is replaced before any request is sent and
        // the scene object is then created in it.
        t = new TestEngine();
        t.Engine.Services.Http = new HttpTransport(settings);
        host = new SceneObject("host").AddComponent<Host>();
    }

    /// <summary>
    /// Settings that let requests reach the test server: its self-signed certificate is pinned for
    /// the very host name used in the URLs. The timeout defaults to 30 seconds, longer than the
    /// wait in Run.
    /// </summary>
    NetworkSettings Pinned(TimeSpan? timeout = null) => new()
    {
        PinnedCertificate = server.Certificate,
        PinnedHost = "127.0.0.1",
        KnownHosts = ["127.0.0.1"],
        Timeout = timeout ?? TimeSpan.FromSeconds(30),
    };

    /// <summary>
    /// Sends the request from a coroutine and runs frames until that coroutine finishes, since its
    /// result is delivered only while frames run. The short sleep leaves time for the network
    /// threads, and the 20 second cap turns a hang into a failed assertion.
    /// </summary>
    WebRequest Run(WebRequest request)
    {
        IEnumerator Wait()
        {
            yield return request.SendWebRequest();
        }
        var routine = host.StartCoroutine(Wait());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!routine.IsFinished && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            t.Frame();
            Thread.Sleep(2);
        }
        Assert.True(routine.IsFinished, "the request did not finish");
        return request;
    }

    string Url(string path) => new Uri(server.BaseAddress, path).ToString();

    [Fact]
    public void SuccessIsDeliveredBetweenFramesOnTheMainThread()
    {
        UseNetwork(Pinned());
        var r = Run(WebRequest.Get(Url("/ok")));
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.Equal("hello", r.text);
        Assert.Equal(200, r.responseCode);
    }

    [Fact]
    public void AnHttpErrorStatusIsAProtocolErrorEvenWithABody()
    {
        UseNetwork(Pinned());
        var r = Run(WebRequest.Get(Url("/missing")));
        // The server did answer, so this is a protocol error with its status code kept, unlike the
        // connection errors in the tests below, where no usable answer arrived.
        Assert.Equal(WebRequestResult.ProtocolError, r.result);
        Assert.True(r.Failed);
        Assert.Equal(404, r.responseCode);
        Assert.Contains("404", r.error, StringComparison.Ordinal);
    }

    [Fact]
    public void ANetworkFailureIsAConnectionError()
    {
        UseNetwork(Pinned());
        // Port 1 on the loopback address is expected to have no listener, so the connection itself
        // fails.
        var r = Run(WebRequest.Get("https://127.0.0.1:1/nothing"));
        Assert.Equal(WebRequestResult.ConnectionError, r.result);
        Assert.False(string.IsNullOrEmpty(r.error));
    }

    [Fact]
    public void AnswersOverTheCapAndSlowAnswersAreErrors()
    {
        UseNetwork(Pinned(TimeSpan.FromMilliseconds(500)));
        // The limit is passed with the request, and the answer is one byte longer. The error text
        // is what separates this case from the timeout, as both give ConnectionError.
        var big = Run(WebRequest.Get(Url("/big"), WebRequestLimits.List));
        Assert.Equal(WebRequestResult.ConnectionError, big.result);
        Assert.Contains("limit", big.error, StringComparison.Ordinal);
        var slow = Run(WebRequest.Get(Url("/slow")));
        Assert.Equal(WebRequestResult.ConnectionError, slow.result);
        Assert.Contains("timed out", slow.error, StringComparison.Ordinal);
    }

    [Fact]
    public void TexturesAreDecoded()
    {
        UseNetwork(Pinned());
        var r = Run(WebRequest.GetTexture(Url("/image.png")));
        Assert.Equal(WebRequestResult.Success, r.result);
        Assert.NotNull(r.texture);
        Assert.Equal((3, 2), (r.texture!.width, r.texture.height));
        Assert.Equal(Color.magenta, r.texture.GetPixel(0, 0));
        // The text "hello" is no image, yet the transfer worked, so the result is Success with a
        // null texture. Callers have to check the texture as well as the result.
        var notImage = Run(WebRequest.GetTexture(Url("/ok")));
        Assert.Equal(WebRequestResult.Success, notImage.result);
        Assert.Null(notImage.texture);
    }

    [Fact]
    public void TlsTrustsOnlyThePinnedCertificateForItsHost()
    {
        // No pin: the self-signed server is refused.
        UseNetwork(new NetworkSettings());
        Assert.Equal(WebRequestResult.ConnectionError, Run(WebRequest.Get(Url("/ok"))).result);
        // UseNetwork overwrites t, so each engine is disposed before the next one is made;
        // DisposeAsync takes care of the last.
        t.Dispose();

        // Another certificate pinned: refused.
        UseNetwork(new NetworkSettings { PinnedCertificate = LoopbackHttpsServer.CreateCertificate(), PinnedHost = "127.0.0.1" });
        Assert.Equal(WebRequestResult.ConnectionError, Run(WebRequest.Get(Url("/ok"))).result);
        t.Dispose();

        // The right certificate pinned for another host: refused.
        UseNetwork(new NetworkSettings { PinnedCertificate = server.Certificate, PinnedHost = "catalogue.example" });
        Assert.Equal(WebRequestResult.ConnectionError, Run(WebRequest.Get(Url("/ok"))).result);
    }

    [Fact]
    public async Task APinnedCertificateStillNeedsTheRightHostName()
    {
        await using var other = await LoopbackHttpsServer.StartAsync(app => LoopbackHttpsServer.Text(app, "/ok", "x"),
            LoopbackHttpsServer.CreateCertificate("somewhere.else", withLoopbackIp: false));
        UseNetwork(new NetworkSettings { PinnedCertificate = other.Certificate, PinnedHost = "127.0.0.1" });
        Assert.Equal(WebRequestResult.ConnectionError, Run(WebRequest.Get(new Uri(other.BaseAddress, "/ok").ToString())).result);
    }

    /// <summary>
    /// Offline wins even though the known host is on this machine. When not offline, loopback hosts
    /// alone count as reachable over the local network.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "127.0.0.1" }, NetworkReachability.NotReachable)]
    [InlineData(false, new[] { "127.0.0.1", "localhost" }, NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void ReachabilityHonoursOfflineAndLoopback(bool offline, string[] hosts, NetworkReachability expected)
    {
        // The transport is used directly, without an engine or a request.
        using var transport = new HttpTransport(new NetworkSettings { Offline = offline, KnownHosts = hosts });
        Assert.Equal(expected, transport.Reachability);
    }
}
