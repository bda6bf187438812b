/*
 * Checks how an address gets from a tap to a started program: the yes or no on the address, the
 * escaping of text put into a mail address, and the start itself. The first two are plain calls
 * compared with tables of input and result. The last swaps the opener's launcher for a recorder,
 * so the test sees what would be started and no program runs.
 */
using Huebook.AppShell;

namespace Huebook.Tests.AppShell;

/// <summary>Which addresses the opener passes to the desktop, and how mail texts are escaped.</summary>
public sealed class LinkOpenerTests
{
    [Theory]
    [InlineData("https://huebook.app/privacy", true)]
    [InlineData("https://huebook.app/get/app.huebook.desktop", true)]
    [InlineData("mailto:support@huebook.app?subject=Support&body=App%20version%20-1.2", true)]
    [InlineData("mailto:?subject=Huebook&body=x", true)]     // a mail the user addresses
    [InlineData("http://huebook.app/privacy", false)]       // not encrypted
    [InlineData("file:///usr/bin/xterm", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]                           // would be read as an option
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("https://huebook.app/a b", false)]
    [InlineData("https://huebook.app/\n--help", false)]
    [InlineData("https:relative", false)]
    [InlineData("mailto:not-an-address?subject=x", false)]
    [InlineData("", false)]
    public void OnlyMailAndHttpsAddressesAreOpenable(string address, bool openable) =>
        Assert.Equal(openable, LinkOpener.IsOpenable(address));

    /// <summary>
    /// Text placed in a mail query must not break it up: "a&amp;b=c?" becomes a%26b%3Dc%3F, so its
    /// signs cannot begin another field. Letters outside ASCII are escaped byte by byte in UTF-8,
    /// so é gives two codes.
    /// </summary>
    [Theory]
    [InlineData("App version -1.2", "App%20version%20-1.2")]
    [InlineData("Support", "Support")]
    [InlineData("a+b", "a%2Bb")]           // a plus of the text stays a plus
    [InlineData("a&b=c?", "a%26b%3Dc%3F")]
    [InlineData("Café", "Caf%C3%A9")]
    [InlineData("", "")]
    public void MailTextsAreEscapedWithSpacesAsPercentTwenty(string text, string escaped) =>
        Assert.Equal(escaped, LinkOpener.MyEscapeURL(text));

    [Fact]
    public void ARefusedAddressIsNotStarted()
    {
        var opener = new LinkOpener();
        var started = new List<string>();
        opener.launcher = (_, arguments) => started.AddRange(arguments);
        using var host = new Huebook.Platform.Hosting.HeadlessHost();
        Assert.False(opener.Open("file:///etc/passwd"));
        Assert.True(opener.Open("https://huebook.app/privacy"));
        // The single entry proves two things: the refused address added nothing, and the accepted
        // one arrived as one argument.
        Assert.Equal(["https://huebook.app/privacy"], started);
    }
}
