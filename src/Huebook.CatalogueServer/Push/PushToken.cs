using System.Security.Cryptography;
using System.Text;

namespace Huebook.CatalogueServer.Push;

/// <summary>
/// The operator's bearer token for sending push messages: made on the first start, kept in the state folder
/// readable by its owner only, and compared in constant time.
/// </summary>
public static class PushToken
{
    public const string FileName = "push-token";

    /// <summary>The token, and whether this call created it.</summary>
    public static (string Token, bool Created) LoadOrCreate(string stateDirectory)
    {
        var path = Path.Combine(stateDirectory, FileName);
        try
        {
            if (File.Exists(path))
            {
                var text = File.ReadAllText(path).Trim();
                if (text.Length < 32)
                    throw new CatalogueServerException($"Push token {path} is too short to be one this server made. Delete it to create a new one.");
                return (text, false);
            }
            Directory.CreateDirectory(stateDirectory);
            var token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
            var temp = path + ".tmp";
            File.Delete(temp);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var writer = new StreamWriter(temp, options))
                writer.Write(token + "\n");
            File.Move(temp, path, overwrite: false);
            return (token, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueServerException($"Cannot read or write the push token in state folder '{stateDirectory}': {e.Message}", e);
        }
    }

    /// <summary>Whether an Authorization header carries exactly the token; its time does not depend on where they differ.</summary>
    public static bool Matches(string? authorization, string token)
    {
        ArgumentNullException.ThrowIfNull(token);
        const string scheme = "Bearer ";
        if (authorization is null || !authorization.StartsWith(scheme, StringComparison.OrdinalIgnoreCase))
            return false;
        // Hashes first, so the comparison has the same length whatever was sent.
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(authorization[scheme.Length..].Trim()));
        var expected = SHA256.HashData(Encoding.UTF8.GetBytes(token));
        return CryptographicOperations.FixedTimeEquals(given, expected);
    }
}
