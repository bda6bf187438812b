namespace Huebook.Bench;

/// <summary>A benchmark step that could not run; the message says which.</summary>
public sealed class BenchException(string message) : Exception(message);
