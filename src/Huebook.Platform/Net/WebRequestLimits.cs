namespace Huebook.Platform.Net;

/// <summary>Largest answers accepted, by kind; a bigger answer is an error, so a broken server cannot exhaust memory.</summary>
public static class WebRequestLimits
{
    public const long List = 5L * 1024 * 1024;
    public const long Image = 10L * 1024 * 1024;
    public const long Svg = 20L * 1024 * 1024;
}
