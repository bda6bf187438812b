/*
 * Log lines for the usage events and the push messages, numbered from 101 to stay apart from the
 * catalogue's own lines in the same class.
 */
using Microsoft.Extensions.Logging;

namespace Huebook.CatalogueServer;

internal static partial class ServerLog
{
    [LoggerMessage(EventId = 101, Level = LogLevel.Information, Message = "Usage events are kept in {Where}")]
    public static partial void EventsStoredIn(ILogger log, string where);

    [LoggerMessage(EventId = 102, Level = LogLevel.Warning, Message = "A batch of usage events was refused: {Reason}")]
    public static partial void EventsRefused(ILogger log, string reason);

    /// <summary>
    /// Placeholders are matched to parameters by name, not position: reason comes before remote
    /// here, and swapping two strings in a call would still compile.
    /// </summary>
    [LoggerMessage(EventId = 103, Level = LogLevel.Warning, Message = "A push message from {Remote} was refused: {Reason}")]
    public static partial void PushRefused(ILogger log, string reason, string remote);

    [LoggerMessage(EventId = 104, Level = LogLevel.Information, Message = "Push message {Id} sent ({Listeners} listeners here)")]
    public static partial void PushSent(ILogger log, string id, int listeners);

    /// <summary>
    /// Seconds is the wait about to begin; repeated failures give 1, 2, 4, 8, 16, then 30.
    /// </summary>
    [LoggerMessage(EventId = 105, Level = LogLevel.Warning, Message = "Push listening on the database was lost ({Reason}); trying again in {Seconds} s")]
    public static partial void PushListenLost(ILogger log, string reason, double seconds);

    [LoggerMessage(EventId = 106, Level = LogLevel.Information, Message = "Push token created in {Path}")]
    public static partial void PushTokenCreated(ILogger log, string path);
}
