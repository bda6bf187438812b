using System.Text.Json;
using System.Text.Json.Nodes;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;

namespace Huebook.Services;

/// <summary>
/// The app's one connection to the catalogue server's push stream (server-sent events), kept in the background
/// while the app runs: it reconnects after a pause that doubles up to a minute, connects only while
/// <see cref="Wanted"/> says so (asked on the main thread: reachability, the notification setting), and hands what
/// arrives to the main thread between frames, so a slow or dead connection never holds up a frame.
/// </summary>
public sealed class PushClient : IDisposable
{
    public const string StreamPath = "/huevault/push/stream";
    static readonly TimeSpan Silence = TimeSpan.FromSeconds(45);
    static readonly TimeSpan NotWantedPause = TimeSpan.FromSeconds(5);
    static readonly TimeSpan LongestPause = TimeSpan.FromSeconds(60);
    const int MaxLine = 16 * 1024;

    readonly Engine engine;
    readonly Uri stream;
    readonly CancellationTokenSource stop = new();
    Task? loop;

    public PushClient(Engine engine, string baseAddress)
    {
        ArgumentNullException.ThrowIfNull(engine);
        this.engine = engine;
        stream = new Uri(baseAddress.TrimEnd('/') + StreamPath);
        From = stream.Authority;
    }

    /// <summary>Asked on the main thread before each connection.</summary>
    public Func<bool> Wanted { get; set; } = () => true;

    /// <summary>Who messages come from, for the log: the server's host and port.</summary>
    public string From { get; }

    /// <summary>Whether the stream is open now (set on the main thread).</summary>
    public bool Connected { get; private set; }

    /// <summary>Connections opened so far, for tests of the back-off.</summary>
    public int Connections { get; private set; }

    /// <summary>Raised on the main thread with the connection's registration token, once per connection.</summary>
    public event Action<object, string>? TokenReceived;

    /// <summary>Raised on the main thread for each message.</summary>
    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public void Start() => loop ??= Task.Run(Run);

    async Task Run()
    {
        var pause = TimeSpan.FromSeconds(1);
        var failures = 0;
        while (!stop.IsCancellationRequested)
        {
            bool wanted;
            try { wanted = await OnMainThread(Wanted).ConfigureAwait(false); }
            catch (OperationCanceledException) { return; }
            if (!wanted)
            {
                if (!await Pause(NotWantedPause).ConfigureAwait(false)) return;
                continue;
            }
            try
            {
                await Listen(() => { pause = TimeSpan.FromSeconds(1); failures = 0; }).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or OperationCanceledException or JsonException or InvalidOperationException)
            {
                // One line per run of failures, so a server that stays down does not fill the log.
                if (failures++ == 0)
                {
                    var message = e is OperationCanceledException ? "no word from the server for " + Silence.TotalSeconds + " s" : e.Message;
                    engine.Post(() => Debug.LogWarning($"Push messages: the connection to {From} failed ({message}); trying again with growing pauses."));
                }
            }
            engine.Post(() => Connected = false);
            if (!await Pause(pause).ConfigureAwait(false)) return;
            pause = TimeSpan.FromTicks(Math.Min(LongestPause.Ticks, pause.Ticks * 2));
        }
    }

    async Task Listen(Action connected)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, stream);
        request.Headers.Accept.ParseAdd("text/event-stream");
        using var response = await engine.Services.Http.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, stop.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        await using var body = await response.Content.ReadAsStreamAsync(stop.Token).ConfigureAwait(false);
        using var reader = new StreamReader(body);
        engine.Post(() => { Connected = true; Connections++; });
        string? kind = null;
        var data = new System.Text.StringBuilder();
        while (true)
        {
            using var quiet = CancellationTokenSource.CreateLinkedTokenSource(stop.Token);
            quiet.CancelAfter(Silence);
            var line = await reader.ReadLineAsync(quiet.Token).ConfigureAwait(false);
            if (line is null) throw new IOException("the server closed the stream");
            if (line.Length > MaxLine) throw new IOException("a line of the stream is too long");
            if (line.Length == 0)
            {
                if (kind is not null && data.Length > 0) Dispatch(kind, data.ToString(), connected);
                kind = null;
                data.Clear();
            }
            else if (line.StartsWith("event:", StringComparison.Ordinal)) kind = line[6..].Trim();
            else if (line.StartsWith("data:", StringComparison.Ordinal))
            {
                if (data.Length + line.Length > MaxLine) throw new IOException("an event of the stream is too long");
                data.Append(line.AsSpan(5).TrimStart());
            }
        }
    }

    void Dispatch(string kind, string json, Action connected)
    {
        var node = JsonNode.Parse(json) as JsonObject;
        if (kind == "hello")
        {
            connected();
            var token = node?["token"]?.GetValue<string>() ?? "";
            engine.Post(() => TokenReceived?.Invoke(this, token));
        }
        else if (kind == "message" && node is not null)
        {
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (node["data"] is JsonObject map)
                foreach (var (key, value) in map)
                    if (value is JsonValue v && v.TryGetValue<string>(out var text)) values[key] = text;
            var message = new PushMessage(Text(node, "title"), Text(node, "body"), values, From);
            engine.Post(() => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(message)));
        }
    }

    static string Text(JsonObject node, string name) => node[name] is JsonValue v && v.TryGetValue<string>(out var text) ? text : "";

    Task<bool> OnMainThread(Func<bool> ask)
    {
        var answer = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        engine.Post(() => answer.TrySetResult(ask()));
        return answer.Task.WaitAsync(stop.Token);
    }

    async Task<bool> Pause(TimeSpan length)
    {
        try
        {
            await Task.Delay(length, stop.Token).ConfigureAwait(false);
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        // Every await of the loop watches the token, so it ends at once; a post it makes meanwhile is never run by a
        // disposed engine.
        try { loop?.Wait(TimeSpan.FromSeconds(2)); }
        catch (AggregateException) { }
        if (loop is null || loop.IsCompleted) stop.Dispose();
    }
}
