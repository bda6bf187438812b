namespace Huebook.AppShell;

/// <summary>What the host tells the app at start: where the catalogue lives.</summary>
public sealed class AppSettings
{
    /// <summary>Base address of the catalogue server, e.g. "https://127.0.0.1:5443" (no trailing slash).</summary>
    public required string CatalogueBaseAddress { get; init; }
}
