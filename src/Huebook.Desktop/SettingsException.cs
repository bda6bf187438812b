namespace Huebook.Desktop;

/// <summary>A setting (flag or file) that cannot be used; its message says which and why.</summary>
internal sealed class SettingsException(string message) : Exception(message);
