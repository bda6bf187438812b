using System.Text;
using System.Text.RegularExpressions;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;

namespace Huebook.AppShell;

/// <summary>
/// Opens mail and web addresses with the desktop's handler (<see cref="Opener"/> with the address as its one
/// argument, never shell text). Only well-formed mailto: and https: addresses are opened; anything else is refused
/// with a log line, so a setting cannot make the opener run a file or read an option. The host sets
/// <see cref="launcher"/>; without it (headless, tests) an address is only recorded.
/// </summary>
public sealed partial class LinkOpener
{
    public const string Opener = "xdg-open";

    /// <summary>Starts a program with its arguments, never through a shell; null only records.</summary>
    public Action<string, IReadOnlyList<string>>? launcher;

    readonly List<(string program, string[] arguments)> launched = [];

    /// <summary>Every program started (or, without a launcher, that would have been), with its arguments, in order.</summary>
    public IReadOnlyList<(string program, string[] arguments)> Launched => launched;

    /// <summary>The running engine's opener.</summary>
    public static LinkOpener Current => Engine.Current.Services.Get<LinkOpener>();

    /// <summary>Opens <paramref name="address"/>; false, with a log line, when it is refused or cannot be started.</summary>
    public bool Open(string address)
    {
        if (!IsOpenable(address))
        {
            Debug.LogWarning($"The address \"{Printable(address)}\" is not opened: only mailto: and https: addresses are.");
            return false;
        }
        launched.Add((Opener, [address]));
        if (launcher is null)
        {
            Debug.Log("Open " + address);
            return true;
        }
        try
        {
            launcher(Opener, [address]);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning($"The address {address} could not be opened ({Opener}: {e.Message}).");
            return false;
        }
    }

    /// <summary>A mailto: with a mail address, or an https: address with a host; no spaces or control characters.</summary>
    public static bool IsOpenable(string? address)
    {
        if (string.IsNullOrEmpty(address) || address.Length > 2000) return false;
        foreach (var c in address) if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == Uri.UriSchemeHttps) return uri.Host.Length > 0 && address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);
        if (uri.Scheme != Uri.UriSchemeMailto) return false;
        var to = address["mailto:".Length..].Split('?')[0];
        return to.Length == 0 || IsMailAddress(to);
    }

    /// <summary>A plain mail address: one "@", a conservative set of characters, and a dotted domain.</summary>
    public static bool IsMailAddress(string? text) => text is { Length: <= 254 } && MailAddress().IsMatch(text);

    [GeneratedRegex(@"^[A-Za-z0-9._%+-]+@[A-Za-z0-9-]+(\.[A-Za-z0-9-]+)+$")]
    private static partial Regex MailAddress();

    /// <summary>
    /// Escapes a mail subject or body: letters, digits, "-" and "." stay, a space becomes "+", every other byte of
    /// its UTF-8 form "%XX"; then each "+" becomes "%20". A "+" of the text is escaped first, so only spaces end up as "%20".
    /// </summary>
    public static string MyEscapeURL(string url)
    {
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(url ?? ""))
        {
            var c = (char)b;
            if (c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '.') sb.Append(c);
            else if (c == ' ') sb.Append('+');
            else sb.Append('%').Append(b.ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
        }
        return sb.ToString().Replace("+", "%20", StringComparison.Ordinal);
    }

    static string Printable(string? text)
    {
        if (text is null) return "";
        var sb = new StringBuilder();
        foreach (var c in text.Length > 200 ? text[..200] + "…" : text) sb.Append(char.IsControl(c) ? '?' : c);
        return sb.ToString();
    }
}
