/*
 * Maps three routes onto the event store, the push relay and the push hub handed to Map. Events
 * are read within a size limit, parsed, then stored once per batch. A push is checked for its
 * token, parsed, given an id and published to the relay; the open streams are served separately,
 * each waiting on its own listener from the hub. JSON answers go through Answer, stream text
 * through Write.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Huebook.CatalogueServer.Push;
using Huebook.CatalogueServer.Usage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Huebook.CatalogueServer.Api;

/// <summary>
/// The app's services beside the catalogue: usage events in (POST /huevault/events), push messages out
/// (GET /huevault/push/stream, a server-sent-events stream) and the operator's send (POST /huevault/push, bearer token).
/// </summary>
internal static class ServiceEndpoints
{
    public const string EventsPath = "/huevault/events";
    public const string PushPath = "/huevault/push";
    public const string StreamPath = "/huevault/push/stream";
    /// <summary>
    /// The longest silence on a stream before a keep-alive line is written.
    /// </summary>
    static readonly TimeSpan KeepAlive = TimeSpan.FromSeconds(15);

    public static void Map(WebApplication app, IEventStore events, PushHub hub, IPushRelay relay, string pushToken, ILogger log)
    {
        app.MapPost(EventsPath, async context =>
        {
            // A null body means the limit was exceeded, which is kept apart from the 400 for
            // content that does not parse.
            var body = await BoundedBody.ReadAsync(context.Request, EventBatch.MaxBytes);
            if (body is null)
            {
                await Answer(context, StatusCodes.Status413PayloadTooLarge, Error("too large"));
                return;
            }
            var batch = EventBatch.Parse(body, out var error);
            if (batch is null)
            {
                ServerLog.EventsRefused(log, error!);
                await Answer(context, StatusCodes.Status400BadRequest, Error(error!));
                return;
            }
            // The store reports whether the batch was new. A batch of 3 events answers stored 3,
            // duplicate false; sent again, it answers stored 0, duplicate true.
            var stored = await events.AddBatchAsync(batch.BatchId, batch.InstallId, batch.Events, context.RequestAborted);
            // A batch seen before is answered as a success: the app may resend one whose answer it lost.
            await Answer(context, StatusCodes.Status200OK, new JsonObject { ["stored"] = stored ? batch.Events.Count : 0, ["duplicate"] = !stored });
        });

        app.MapPost(PushPath, async context =>
        {
            // Checked before the body is read, so a refused caller costs no parsing.
            if (!PushToken.Matches(context.Request.Headers.Authorization, pushToken))
            {
                ServerLog.PushRefused(log, context.Request.Headers.Authorization.Count == 0 ? "no bearer token" : "a wrong bearer token",
                    context.Connection.RemoteIpAddress?.ToString() ?? "?");
                context.Response.Headers.WWWAuthenticate = "Bearer";
                await Answer(context, StatusCodes.Status401Unauthorized, Error("unauthorised"));
                return;
            }
            var body = await BoundedBody.ReadAsync(context.Request, PushMessage.MaxBytes);
            if (body is null)
            {
                await Answer(context, StatusCodes.Status413PayloadTooLarge, Error("too large"));
                return;
            }
            var message = PushMessage.Parse(body, out var error);
            if (message is null)
            {
                await Answer(context, StatusCodes.Status400BadRequest, Error(error!));
                return;
            }
            // Eight random bytes become 16 hex digits. The same id goes into the stream message,
            // the log and the answer, so a push can be traced through them.
            var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
            // Awaited before the log line and the 202, so a publish that throws is never reported
            // as accepted.
            await relay.PublishAsync(message.ToStreamJson(id), context.RequestAborted);
            ServerLog.PushSent(log, id, hub.ListenerCount);
            // Only this process's listeners are known here; other replicas deliver to theirs.
            await Answer(context, StatusCodes.Status202Accepted, new JsonObject { ["id"] = id, ["listenersHere"] = hub.ListenerCount });
        });

        app.MapGet(StreamPath, async context =>
        {
            // Null when the hub takes no more listeners; otherwise disposal at the end of the
            // handler gives the listener up, however the stream ends.
            using var listener = hub.Listen();
            if (listener is null)
            {
                await Answer(context, StatusCodes.Status503ServiceUnavailable, Error("too many listeners"));
                return;
            }
            // An open stream must not hold up a stop of the server.
            using var ended = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, app.Lifetime.ApplicationStopping);
            var ct = ended.Token;
            context.Response.ContentType = "text/event-stream";
            context.Response.Headers.CacheControl = "no-cache";
            // Asks a reverse proxy that honours this header to pass events on at once instead of
            // buffering them.
            context.Response.Headers["X-Accel-Buffering"] = "no";
            try
            {
                // Sixteen random bytes give a 32-digit token, drawn anew for each connection and
                // sent ahead of the messages.
                var hello = new JsonObject { ["token"] = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)) }.ToJsonString();
                await Write(context, $"event: hello\ndata: {hello}\n\n", ct);
                while (!ct.IsCancellationRequested)
                {
                    var ready = listener.Messages.WaitToReadAsync(ct).AsTask();
                    // Whichever finishes first decides: after 15 quiet seconds the delay wins and
                    // a line starting with a colon is sent, which event-stream clients ignore as a
                    // comment.
                    if (await Task.WhenAny(ready, Task.Delay(KeepAlive, ct)) != ready)
                    {
                        await Write(context, ": keep-alive\n\n", ct);
                        continue;
                    }
                    // False means the channel is completed and empty, so the stream ends; true
                    // lets the inner loop drain what has queued up before waiting again.
                    if (!await ready) break;
                    while (listener.Messages.TryRead(out var json))
                        await Write(context, $"event: message\ndata: {json}\n\n", ct);
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
            }
            catch (IOException)
            {
                // The listener went away mid-write.
            }
        });
    }

    static async Task Write(HttpContext context, string text, CancellationToken ct)
    {
        await context.Response.Body.WriteAsync(Encoding.UTF8.GetBytes(text), ct);
        // Without the flush a short event could sit in the response buffer until more text
        // followed.
        await context.Response.Body.FlushAsync(ct);
    }

    static JsonObject Error(string text) => new() { ["error"] = text };

    static async Task Answer(HttpContext context, int status, JsonObject body)
    {
        var json = Encoding.UTF8.GetBytes(body.ToJsonString());
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        // Taken from the encoded bytes, since the header counts bytes and not characters.
        context.Response.ContentLength = json.Length;
        await context.Response.Body.WriteAsync(json, context.RequestAborted);
    }
}
