using System.Text;
using Huebook.Platform.Scenes;
using Huebook.Platform.Timing;

namespace Huebook.Services;

/// <summary>
/// A JSON POST to the catalogue server that a routine can wait on; the transfer runs in the background and its end
/// becomes visible between frames. Errors are reported in <see cref="error"/>, never thrown.
/// </summary>
public sealed class ServicePost : IAsyncOperation
{
    const long MaxAnswer = 64 * 1024;

    ServicePost() { }

    public bool isDone { get; private set; }
    public bool Succeeded { get; private set; }
    public long responseCode { get; private set; }
    public string? error { get; private set; }

    public static ServicePost Send(string url, string json)
    {
        var engine = Engine.Current;
        var post = new ServicePost();
        var transport = engine.Services.Http;
        if (transport.Settings.Offline)
        {
            post.Finish(false, 0, "The network is switched off (offline)");
            return post;
        }
        _ = Task.Run(async () =>
        {
            using var timeout = new CancellationTokenSource(transport.Settings.Timeout);
            try
            {
                using var content = new StringContent(json, Encoding.UTF8, "application/json");
                using var response = await transport.Client.PostAsync(new Uri(url), content, timeout.Token).ConfigureAwait(false);
                // The answer is small; anything longer is not ours and is not read.
                var ok = response.IsSuccessStatusCode && (response.Content.Headers.ContentLength ?? 0) <= MaxAnswer;
                var code = (long)response.StatusCode;
                var reason = response.ReasonPhrase;
                engine.Post(() => post.Finish(ok, code, ok ? null : $"HTTP {code} {reason}"));
            }
            catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or UriFormatException or InvalidOperationException)
            {
                engine.Post(() => post.Finish(false, 0, e is OperationCanceledException ? "timed out" : e.Message));
            }
        });
        return post;
    }

    void Finish(bool ok, long code, string? message)
    {
        Succeeded = ok;
        responseCode = code;
        error = message;
        isDone = true;
    }
}
