namespace Huebook.CatalogueServer;

/// <summary>
/// The server cannot start: the content folder or its manifest is missing or invalid, or the certificate
/// in the state folder cannot be read or written. The message names the file and the offending entry so
/// that it can be shown to a person as is.
/// </summary>
public sealed class CatalogueServerException : Exception
{
    /// <summary>Creates the exception with a message fit for a person.</summary>
    public CatalogueServerException(string message) : base(message) { }

    /// <summary>Creates the exception with a message fit for a person and the fault beneath it.</summary>
    public CatalogueServerException(string message, Exception innerException) : base(message, innerException) { }
}
