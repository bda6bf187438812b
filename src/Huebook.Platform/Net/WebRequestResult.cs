/*
 * Outcome of a WebRequest, InProgress until it completes; Failed covers the last three.
 */
namespace Huebook.Platform.Net;

public enum WebRequestResult { InProgress, Success, ConnectionError, ProtocolError, DataProcessingError }
