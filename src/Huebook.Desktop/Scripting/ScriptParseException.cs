namespace Huebook.Desktop.Scripting;

/// <summary>A script line that cannot be run; the message names the line and what is wrong.</summary>
internal sealed class ScriptParseException(string message) : Exception(message);
