namespace Huebook.AppShell;

/// <summary>What the host tells the app at start: where the catalogue lives, and the addresses the settings open.</summary>
public sealed class AppSettings
{
    /// <summary>Base address of the catalogue server, e.g. "https://127.0.0.1:5443" (no trailing slash).</summary>
    public required string CatalogueBaseAddress { get; init; }

    /// <summary>Support mail, the app's page and the privacy policy.</summary>
    public AppLinks Links { get; init; } = new();
}
