namespace Huebook.Platform.Net;

/// <summary>Largest answers accepted, by kind; a bigger answer is an error, so a broken server cannot exhaust memory.</summary>
public static class WebRequestLimits
{
    // A category of 10,000 pictures is about 5.5 MB of records; room for several times that.
    public const long List = 32L * 1024 * 1024;
    public const long Image = 10L * 1024 * 1024;
    public const long Svg = 20L * 1024 * 1024;
}
