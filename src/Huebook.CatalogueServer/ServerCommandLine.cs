using System.Net;

namespace Huebook.CatalogueServer;

/// <summary>The few flags of the standalone server, parsed by hand: "--name value" or "--name=value".</summary>
internal sealed class ServerCommandLine
{
    public const string Usage = """
        Usage: Huebook.CatalogueServer [options]

        Serves a content folder (manifest.json and the files it names) as the Huebook catalogue over HTTPS.

        Options:
          --content DIR       content folder (default: catalogue)
          --urls URL          address to listen on, https://IP:PORT (default: https://127.0.0.1:5443; port 0 picks a free one)
          --state DIR         where the certificate is kept (default: $XDG_STATE_HOME/huebook-catalogue,
                              or ~/.local/state/huebook-catalogue)
          --public-base URL   base of the addresses in the lists, when clients reach the server under another name
                              (default: the address it listens on)
          --verbose           log one line per request
          --help              show this text
        """;

    public string ContentRoot { get; private set; } = "catalogue";
    public string ListenAddress { get; private set; } = "127.0.0.1";
    public int Port { get; private set; } = 5443;
    public string StateDirectory { get; private set; } = DefaultStateDirectory();
    public string? PublicBaseAddress { get; private set; }
    public bool Verbose { get; private set; }
    public bool Help { get; private set; }

    /// <summary>The parsed flags, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static ServerCommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        var result = new ServerCommandLine();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var equals = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                inlineValue = arg[(equals + 1)..];
                arg = arg[..equals];
            }
            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    result.Help = true;
                    break;
                case "--verbose":
                    result.Verbose = true;
                    break;
                case "--content" or "--urls" or "--state" or "--public-base":
                    var value = inlineValue ?? (i + 1 < args.Count ? args[++i] : null);
                    if (string.IsNullOrEmpty(value))
                    {
                        error = $"{arg} needs a value.";
                        return null;
                    }
                    if (!result.Set(arg, value, out error))
                        return null;
                    break;
                default:
                    error = $"Unknown argument '{arg}'.";
                    return null;
            }
        }
        return result;
    }

    bool Set(string name, string value, out string? error)
    {
        error = null;
        switch (name)
        {
            case "--content":
                ContentRoot = value;
                return true;
            case "--state":
                StateDirectory = value;
                return true;
            case "--public-base":
                PublicBaseAddress = value;
                return true;
            default:
                return SetUrls(value, out error);
        }
    }

    bool SetUrls(string value, out string? error)
    {
        error = null;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps
            || uri.AbsolutePath != "/" || uri.Query.Length > 0)
        {
            error = $"--urls '{value}' must be https://IP:PORT (the server speaks HTTPS only).";
            return false;
        }
        var host = uri.Host.Trim('[', ']');
        if (host == "localhost")
            host = IPAddress.Loopback.ToString();
        if (!IPAddress.TryParse(host, out var address))
        {
            error = $"--urls '{value}' must name an IP address, not a host name.";
            return false;
        }
        ListenAddress = address.ToString();
        Port = uri.Port;
        return true;
    }

    static string DefaultStateDirectory()
    {
        var stateHome = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(stateHome) || !Path.IsPathRooted(stateHome))
            stateHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(stateHome, "huebook-catalogue");
    }
}
