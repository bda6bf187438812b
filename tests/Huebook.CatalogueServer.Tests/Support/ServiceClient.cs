/*
 * Gives the service tests their shared steps: starting a host with chosen options, building an
 * event batch, posting JSON, reading the push token and listening on the push stream. A test
 * starts a host, makes a pinned client for it and passes that client to the calls here. The
 * helpers keep no state between calls; the caller owns and disposes the hosts, responses and
 * listeners it gets back.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;

namespace Huebook.CatalogueServer.Tests.Support;

/// <summary>Starts servers with their event store and talks to the events, push and stream routes as the app and an operator do.</summary>
public static class ServiceClient
{
    /// <summary>
    /// Omitted arguments fall back to the content's own state folder and a new recording logger; a
    /// null database is passed on as it is.
    /// </summary>
    public static Task<CatalogueServerHost> StartAsync(TestContent content, string? database = null, RecordingLoggerFactory? log = null,
        string? stateDirectory = null) =>
        CatalogueServerHost.StartAsync(new CatalogueServerOptions
        {
            ContentRoot = content.Root,
            StateDirectory = stateDirectory ?? content.StateDirectory,
            Database = database,
            LoggerFactory = log ?? new RecordingLoggerFactory(),
        });

    /// <summary>
    /// Install id and time are fixed, so expected counts can name the day. Batches differ by
    /// batchId and events alone; reusing an id is how a test makes a duplicate.
    /// </summary>
    public static string Batch(string batchId, params (string Name, string Picture)[] events) => new JsonObject
    {
        ["batch"] = batchId,
        ["install"] = "install-0001",
        ["events"] = new JsonArray([.. events.Select(e => (JsonNode)new JsonObject
        {
            ["name"] = e.Name, ["picture"] = e.Picture, ["at"] = "2026-12-24T10:00:00Z",
        })]),
    }.ToJsonString();

    public static async Task<HttpResponseMessage> PostJsonAsync(HttpClient client, string path, string json, string? bearer = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
        // The argument is the whole header value, scheme included, not just the token. Null leaves
        // the header out, and Parse throws on a malformed value.
        if (bearer is not null) request.Headers.Authorization = AuthenticationHeaderValue.Parse(bearer);
        return await client.SendAsync(request);
    }

    public static string Token(CatalogueServerHost host) => File.ReadAllText(host.PushTokenPath).Trim();

    /// <summary>An open push stream; <see cref="NextAsync"/> reads up to the next event of a kind.</summary>
    public sealed class PushListener : IAsyncDisposable
    {
        readonly HttpResponseMessage response;
        readonly StreamReader reader;

        PushListener(HttpResponseMessage response, StreamReader reader)
        {
            this.response = response;
            this.reader = reader;
        }

        public static async Task<PushListener> OpenAsync(HttpClient client)
        {
            // Without ResponseHeadersRead, GetAsync would wait for the end of a body that stays
            // open.
            var response = await client.GetAsync("/huevault/push/stream", HttpCompletionOption.ResponseHeadersRead);
            response.EnsureSuccessStatusCode();
            var stream = new PushListener(response, new StreamReader(await response.Content.ReadAsStreamAsync()));
            await stream.NextAsync("hello");
            return stream;
        }

        public async Task<JsonObject> NextAsync(string kind, double seconds = 10)
        {
            // One time limit covers the whole call, not each line, so other events arriving
            // meanwhile do not extend it.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
            string? eventName = null;
            // The last "event: " line decides whether the next "data: " line counts. Waiting for
            // "message", the lines "event: message" and "data: {...}" return the parsed object;
            // events of other kinds are read and dropped, so a later call cannot find them. A null
            // line means the server closed the stream, which ends in the exception below.
            while (await reader.ReadLineAsync(timeout.Token) is { } line)
            {
                if (line.StartsWith("event: ", StringComparison.Ordinal)) eventName = line[7..];
                else if (line.StartsWith("data: ", StringComparison.Ordinal) && eventName == kind) return JsonNode.Parse(line[6..])!.AsObject();
            }
            throw new EndOfStreamException("the stream ended");
        }

        public ValueTask DisposeAsync()
        {
            reader.Dispose();
            response.Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
