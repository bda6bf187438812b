/*
 * Turns the server's arguments into checked settings. The static options hold the help texts,
 * defaults and parsers, and Root ties them together; Parse runs Root and either returns null with
 * the joined error messages or copies the values into an instance. The custom parsers report bad
 * input through AddError, which is how it reaches Parse. When Help is set, ShowInformation runs
 * the kept parse result to print the answer.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Net;

namespace Huebook.CatalogueServer;

/// <summary>The flags of the standalone server ("--name value" or "--name=value"), read with System.CommandLine.</summary>
internal sealed class ServerCommandLine
{
    const string DefaultContent = "catalogue";
    /// <summary>
    /// Loopback, so without --urls the server is reachable from its own machine only.
    /// </summary>
    static readonly ListenEndpoint DefaultEndpoint = new("127.0.0.1", 5443);

    static readonly Option<string> ContentOption = new("--content")
    {
        Description = "Content folder: manifest.json and the files it names",
        HelpName = "DIR",
        DefaultValueFactory = _ => DefaultContent,
        CustomParser = NonEmpty,
    };

    static readonly Option<ListenEndpoint> UrlsOption = new("--urls")
    {
        Description = "Address to listen on, https://IP:PORT (port 0 picks a free one)",
        HelpName = "URL",
        DefaultValueFactory = _ => DefaultEndpoint,
        CustomParser = ParseUrls,
    };

    static readonly Option<string> StateOption = new("--state")
    {
        Description = "Where the certificate is kept (huebook-catalogue in $XDG_STATE_HOME, else in ~/.local/state)",
        HelpName = "DIR",
        DefaultValueFactory = _ => DefaultStateDirectory(),
        CustomParser = NonEmpty,
    };

    /// <summary>
    /// Has no default, so leaving the flag out gives null.
    /// </summary>
    static readonly Option<string?> PublicBaseOption = new("--public-base")
    {
        Description = "Base of the addresses in the lists, when clients reach the server under another name (default: the address it listens on)",
        HelpName = "URL",
        CustomParser = NonEmpty,
    };

    /// <summary>
    /// The flag wins over the variable. A variable that is set but empty counts as unset and gives
    /// null, for which ServerServices opens the SQLite store.
    /// </summary>
    static readonly Option<string?> DatabaseOption = new("--database")
    {
        Description = "PostgreSQL connection string for usage events and push shared by several servers (default: "
            + DatabaseVariable + ", else an SQLite file in the state folder); prefer the variable for a password",
        HelpName = "CONNECTION",
        DefaultValueFactory = _ => Environment.GetEnvironmentVariable(DatabaseVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : null,
        CustomParser = NonEmpty,
    };

    static readonly Option<bool> VerboseOption = new("--verbose") { Description = "Log one line per request" };

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below the
    /// options; above them it would collect nulls.
    /// </summary>
    static readonly RootCommand Root = new("Serves a content folder (manifest.json and the files it names) as the Huebook catalogue over HTTPS. "
        + "'stats --help' tells how to print the usage counts.")
    {
        ContentOption, UrlsOption, StateOption, PublicBaseOption, DatabaseOption, VerboseOption,
    };

    /// <summary>The environment variable that holds the database setting, so its password stays off the command line.</summary>
    public const string DatabaseVariable = "HUEBOOK_DATABASE";

    /// <summary>Arguments are taken as they are: "@name" is a value, not a file of more arguments.</summary>
    static readonly ParserConfiguration Literal = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// Filled in by Parse and needed by ShowInformation, so an instance has to come from Parse.
    /// </summary>
    ParseResult parsed = null!;

    public string ContentRoot { get; private init; } = DefaultContent;
    public string ListenAddress { get; private init; } = DefaultEndpoint.Address;
    public int Port { get; private init; } = DefaultEndpoint.Port;
    public string StateDirectory { get; private init; } = "";
    public string? PublicBaseAddress { get; private init; }
    public string? Database { get; private init; }
    public bool Verbose { get; private init; }

    /// <summary>--help (or --version) was asked for: <see cref="ShowInformation"/> answers instead of serving.</summary>
    public bool Help { get; private init; }

    /// <summary>The parsed flags, or null with <paramref name="error"/> saying what is wrong.</summary>
    public static ServerCommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Literal matters here: with the default configuration an argument starting with @ would
        // be opened as a file of arguments.
        var parsed = Root.Parse(args, Literal);
        if (parsed.Errors.Count > 0)
        {
            // All messages are joined, one per line, so several wrong flags are reported in one
            // go.
            error = string.Join(Environment.NewLine, parsed.Errors.Select(e => e.Message));
            return null;
        }
        error = null;
        // Read only after the error check: ParseUrls returns null only together with an error, so
        // the value is present here.
        var endpoint = parsed.GetValue(UrlsOption)!;
        return new ServerCommandLine
        {
            parsed = parsed,
            ContentRoot = parsed.GetValue(ContentOption)!,
            ListenAddress = endpoint.Address,
            Port = endpoint.Port,
            StateDirectory = parsed.GetValue(StateOption)!,
            PublicBaseAddress = parsed.GetValue(PublicBaseOption),
            Database = parsed.GetValue(DatabaseOption),
            Verbose = parsed.GetValue(VerboseOption),
            // The command itself has no action: one is present only for the built-in --help and --version.
            Help = parsed.Action is not null,
        };
    }

    /// <summary>Prints the help (or the version) on standard output; the exit code.</summary>
    public int ShowInformation() => parsed.Invoke();

    /// <summary>The help text, as --help prints it.</summary>
    public static string HelpText()
    {
        using var output = new StringWriter();
        // Runs the real --help with its output sent to a string, so this text cannot drift from
        // what the flag prints.
        Root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString();
    }

    /// <summary>
    /// Refuses an empty or blank value, such as --state "". The value is returned untrimmed, and
    /// after an error it goes unused because Parse returns null.
    /// </summary>
    static string? NonEmpty(ArgumentResult result)
    {
        var value = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (value.Trim().Length == 0) result.AddError($"{OptionName(result)} needs a value.");
        return value;
    }

    static ListenEndpoint? ParseUrls(ArgumentResult result)
    {
        var value = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttps
            || uri.AbsolutePath != "/" || uri.Query.Length > 0)
        {
            result.AddError($"--urls '{value}' must be https://IP:PORT (the server speaks HTTPS only).");
            return null;
        }
        // Uri keeps the brackets around an IPv6 host; they come off here and ToString puts them
        // back.
        var host = uri.Host.Trim('[', ']');
        // The one name accepted, and it means IPv4 loopback only. Uri has already lowercased the
        // host, so "LOCALHOST" matches too.
        if (host == "localhost")
            host = IPAddress.Loopback.ToString();
        // Other names are refused rather than looked up, so parsing does no DNS query.
        if (!IPAddress.TryParse(host, out var address))
        {
            result.AddError($"--urls '{value}' must name an IP address, not a host name.");
            return null;
        }
        return new ListenEndpoint(address.ToString(), uri.Port);
    }

    /// <summary>
    /// Names the flag in NonEmpty's message, since several options share that parser.
    /// </summary>
    static string OptionName(ArgumentResult result) => result.Parent is OptionResult option ? option.Option.Name : "the option";

    internal static string DefaultStateDirectory()
    {
        // A relative XDG_STATE_HOME is ignored like an unset one, so the folder does not depend on
        // the directory the server is started from. With home /home/op the result is then
        // /home/op/.local/state/huebook-catalogue.
        var stateHome = Environment.GetEnvironmentVariable("XDG_STATE_HOME");
        if (string.IsNullOrEmpty(stateHome) || !Path.IsPathRooted(stateHome))
            stateHome = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "state");
        return Path.Combine(stateHome, "huebook-catalogue");
    }

    /// <summary>An address and port to listen on; shown in the help as the URL it came from.</summary>
    sealed record ListenEndpoint(string Address, int Port)
    {
        public override string ToString() =>
            $"https://{(IPAddress.Parse(Address).AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{Address}]" : Address)}:{Port}";
    }
}
