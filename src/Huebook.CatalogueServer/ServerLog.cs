/*
 * Log lines for start-up and for serving the catalogue. The logging source generator writes the
 * method bodies from the attributes, so a message is changed in its template, and its placeholders
 * must keep matching the parameter names.
 */
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Huebook.CatalogueServer;

/// <summary>The server's log lines, generated so that a disabled level costs nothing per request.</summary>
internal static partial class ServerLog
{
    /// <summary>
    /// Created follows the fingerprint without a space, so a text passed there has to bring its own
    /// separator; an empty one ends the line at the fingerprint.
    /// </summary>
    [LoggerMessage(EventId = 1, Level = LogLevel.Information,
        Message = "Catalogue server listening on {Address} ({Pictures} pictures, {Categories} categories), certificate SHA-256 {Fingerprint}{Created}")]
    public static partial void Listening(ILogger log, Uri address, int pictures, int categories, string fingerprint, string created);

    /// <summary>
    /// The whole text is passed as a value, so braces inside it are printed as they are and not
    /// read as placeholders.
    /// </summary>
    [LoggerMessage(EventId = 2, Level = LogLevel.Warning, Message = "{Warning}")]
    public static partial void ContentWarning(ILogger log, string warning);

    [LoggerMessage(EventId = 3, Level = LogLevel.Warning,
        Message = "The server certificate expired on {Date:yyyy-MM-dd}; delete both PEM files in the state folder to create a new one")]
    public static partial void CertificateExpired(ILogger log, DateTime date);

    [LoggerMessage(EventId = 4, Level = LogLevel.Debug, Message = "{Method} {Path}{Query} {Status}")]
    public static partial void Request(ILogger log, string method, PathString path, QueryString query, int status);

    [LoggerMessage(EventId = 5, Level = LogLevel.Warning, Message = "{Path} leads outside the content folder and is not served")]
    public static partial void OutsideContent(ILogger log, string path);

    [LoggerMessage(EventId = 6, Level = LogLevel.Debug, Message = "{Path} cannot be served: {Reason}")]
    public static partial void CannotServe(ILogger log, string path, string reason);
}
