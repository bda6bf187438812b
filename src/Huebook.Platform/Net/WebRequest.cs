/*
 * Runs one capped HTTP GET and publishes its outcome through properties that callers poll or wait
 * on. SendWebRequest checks the settings and the address, then starts Transfer on a pool thread.
 * Transfer reads the answer and passes its outcome to Post, which queues Complete on the engine;
 * Complete fills the result properties and sets isDone. A request is good for one send, and
 * Dispose cancels it if it is still running.
 */
using System.Net;
using System.Text;
using Huebook.Platform.Graphics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;

namespace Huebook.Platform.Net;

/// <summary>
/// An HTTP GET a routine can wait on (<c>yield return request.SendWebRequest()</c>). The transfer runs in the
/// background; its result is handed to the main thread and becomes visible between frames, never in the middle
/// of one. Errors are reported, never thrown: a network failure, a time-out or an oversized answer is a
/// <see cref="WebRequestResult.ConnectionError"/>, an HTTP error status a <see cref="WebRequestResult.ProtocolError"/>.
/// </summary>
public sealed class WebRequest : IAsyncOperation, IDisposable
{
    readonly Engine engine;
    readonly long maxBytes;
    readonly bool wantTexture;
    CancellationTokenSource? cancel;
    bool started;

    /// <summary>
    /// The engine is captured here, so the outcome is posted to the engine that was current at
    /// construction, even if another is current later.
    /// </summary>
    WebRequest(string url, long maxBytes, bool wantTexture)
    {
        engine = Engine.Current;
        this.url = url;
        this.maxBytes = maxBytes;
        this.wantTexture = wantTexture;
    }

    /// <summary>A GET whose answer is read as text and bytes.</summary>
    public static WebRequest Get(string url, long maxBytes = WebRequestLimits.List) => new(url, maxBytes, false);

    /// <summary>A GET whose answer is decoded as a PNG or JPG image.</summary>
    public static WebRequest GetTexture(string url) => new(url, WebRequestLimits.Image, true);

    public string url { get; }
    public bool isDone { get; private set; }
    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;
    public string? error { get; private set; }
    public long responseCode { get; private set; }
    public byte[]? data { get; private set; }
    /// <summary>
    /// Decoded from data again on each read, so keep the string when it is needed repeatedly.
    /// </summary>
    public string? text => data is null ? null : Encoding.UTF8.GetString(data);

    /// <summary>The decoded image of a texture request; null when the bytes were not an image.</summary>
    public Texture2D? texture { get; private set; }

    public bool Failed => result is WebRequestResult.ConnectionError or WebRequestResult.ProtocolError or WebRequestResult.DataProcessingError;

    /// <summary>
    /// A second call returns the same request without sending again; a retry needs a new
    /// WebRequest.
    /// </summary>
    public WebRequest SendWebRequest()
    {
        if (started) return this;
        started = true;
        cancel = new CancellationTokenSource();
        var transport = engine.Services.Http;
        // Offline means no request leaves the app, whichever caller forgot to ask first.
        if (transport.Settings.Offline)
        {
            // Completes directly rather than through Post, so isDone is already true when
            // SendWebRequest returns.
            Complete(WebRequestResult.ConnectionError, "The network is switched off (offline)", 0, null, null);
            return this;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Complete(WebRequestResult.ConnectionError, "Malformed address", 0, null, null);
            return this;
        }
        _ = Task.Run(() => Transfer(transport, uri, cancel.Token));
        return this;
    }

    /// <summary>
    /// Nobody awaits this task, so an outcome must leave through Post; an exception that escaped
    /// would leave isDone false and a waiting routine stuck.
    /// </summary>
    async Task Transfer(HttpTransport transport, Uri uri, CancellationToken abort)
    {
        // The linked token fires on an abort or on the time limit, and covers both headers and
        // body. The catch blocks tell the two apart by looking at the abort token alone.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(abort);
        timeout.CancelAfter(transport.Settings.Timeout);
        try
        {
            // Returning once the headers are in lets a declared length over the limit be refused
            // before the body is read.
            using var response = await transport.Client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            if (response.Content.Headers.ContentLength is long length && length > maxBytes)
            {
                Post(WebRequestResult.ConnectionError, $"Answer of {length} bytes exceeds the limit of {maxBytes} bytes", code, null, null);
                return;
            }
            // Content-Length may be absent, so the bytes are counted again while reading.
            var body = await ReadCapped(response.Content, timeout.Token).ConfigureAwait(false);
            if (body is null)
            {
                Post(WebRequestResult.ConnectionError, $"Answer exceeds the limit of {maxBytes} bytes", code, null, null);
                return;
            }
            // Tested after the size checks, so an oversized 404 is a ConnectionError, while one
            // within the limit is a ProtocolError that keeps its body in data.
            if (!response.IsSuccessStatusCode)
            {
                Post(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", code, body, null);
                return;
            }
            Texture2D? tex = null;
            // Bytes that do not decode leave texture null, yet the result is still Success;
            // texture callers must check for null.
            if (wantTexture && Texture2D.TryDecode(body, out var w, out var h, out var rgba))
            {
                tex = new Texture2D(w, h);
                tex.SetPixels(w, h, rgba);
            }
            Post(WebRequestResult.Success, null, code, body, tex);
        }
        catch (OperationCanceledException) when (abort.IsCancellationRequested)
        {
            // The code is 0 even when the headers had already arrived.
            Post(WebRequestResult.ConnectionError, "Request aborted", 0, null, null);
        }
        catch (OperationCanceledException)
        {
            Post(WebRequestResult.ConnectionError, $"Request timed out after {transport.Settings.Timeout.TotalSeconds:0} s", 0, null, null);
        }
        catch (HttpRequestException e)
        {
            Post(WebRequestResult.ConnectionError, Describe(e), 0, null, null);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
        {
            Post(WebRequestResult.ConnectionError, e.Message, 0, null, null);
        }
    }

    /// <summary>
    /// Adds the innermost exception's message, where the underlying cause usually is, unless it
    /// only repeats the outer one.
    /// </summary>
    static string Describe(HttpRequestException e)
    {
        var inner = e.InnerException;
        while (inner?.InnerException is not null) inner = inner.InnerException;
        return inner is null || inner.Message == e.Message ? e.Message : $"{e.Message} ({inner.Message})";
    }

    /// <summary>
    /// Returns null once the body would pass maxBytes, testing before each chunk is stored. With a
    /// limit of 100 and 60 bytes held, 40 more are accepted and 41 are not.
    /// </summary>
    async Task<byte[]?> ReadCapped(HttpContent content, CancellationToken ct)
    {
        await using var stream = await content.ReadAsStreamAsync(ct).ConfigureAwait(false);
        using var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = await stream.ReadAsync(chunk, ct).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > maxBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Complete must not be called straight from Transfer, since callers read these properties on
    /// the main thread.
    /// </summary>
    void Post(WebRequestResult r, string? err, long code, byte[]? body, Texture2D? tex) =>
        engine.Post(() => Complete(r, err, code, body, tex));

    /// <summary>
    /// The first completion wins and later ones are ignored. isDone is set last, after the values
    /// it announces.
    /// </summary>
    void Complete(WebRequestResult r, string? err, long code, byte[]? body, Texture2D? tex)
    {
        if (isDone) return;
        result = r;
        error = err;
        responseCode = code;
        data = body;
        texture = tex;
        isDone = true;
    }

    /// <summary>Stops the transfer; the request then completes as aborted.</summary>
    public void Abort() => cancel?.Cancel();

    /// <summary>
    /// Cancelling does not set isDone by itself; that waits for the posted completion. Clearing the
    /// field turns a later Abort or Dispose into a no-op.
    /// </summary>
    public void Dispose()
    {
        if (!isDone) cancel?.Cancel();
        cancel?.Dispose();
        cancel = null;
    }
}
