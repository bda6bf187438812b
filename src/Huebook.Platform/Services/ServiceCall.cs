namespace Huebook.Platform.Services;

/// <summary>One call an app made to an outside service's stand-in, in order, for tests and the log.</summary>
public sealed record ServiceCall(string Service, string Operation, string Detail = "");
