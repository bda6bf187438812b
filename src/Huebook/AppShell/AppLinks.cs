namespace Huebook.AppShell;

/// <summary>
/// The addresses the settings panel opens: where support mail goes, the app's page for rating and sharing
/// (the page address with the application identifier appended), and the privacy policy.
/// </summary>
public sealed record AppLinks
{
    public const string DefaultSupportEmail = "support@huebook.app";
    public const string DefaultStorePage = "https://huebook.app/get/";
    public const string DefaultPrivacyPage = "https://huebook.app/privacy";

    public string SupportEmail { get; init; } = DefaultSupportEmail;

    /// <summary>The fixed part of the app's page address; the application identifier is appended to it.</summary>
    public string StorePage { get; init; } = DefaultStorePage;

    public string PrivacyPage { get; init; } = DefaultPrivacyPage;
}
