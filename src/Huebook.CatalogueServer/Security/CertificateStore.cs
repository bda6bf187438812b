using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Huebook.CatalogueServer.Security;

/// <summary>
/// The server's self-signed certificate, kept as PEM files in the state folder. Created once and reused,
/// so clients that pinned it keep trusting the server across restarts.
/// </summary>
internal static class CertificateStore
{
    public const string CertificateFileName = "server-cert.pem";
    public const string KeyFileName = "server-key.pem";
    const string ServerAuthOid = "1.3.6.1.5.5.7.3.1";

    /// <summary>
    /// The certificate of the state folder, or a new one (Created) that exists only in memory until
    /// <see cref="Save"/>: a start can make it beside its other checks and still write nothing when one fails.
    /// </summary>
    public static (X509Certificate2 Certificate, bool Created) LoadOrMake(string stateDirectory)
    {
        var certPath = Path.Combine(stateDirectory, CertificateFileName);
        var keyPath = Path.Combine(stateDirectory, KeyFileName);

        // The key is renamed into place before the certificate, so a certificate on disk always has its
        // key. A lone key is the remnant of an interrupted first start that no client can have pinned.
        if (File.Exists(certPath))
        {
            if (!File.Exists(keyPath))
                throw new CatalogueServerException(
                    $"Certificate {certPath} has no key file {KeyFileName} beside it. Restore the key, or delete the certificate to create a new one (clients that pinned the old one must then trust the new one).");
            try
            {
                return (X509Certificate2.CreateFromPemFile(certPath, keyPath), false);
            }
            catch (Exception e) when (e is CryptographicException or IOException or ArgumentException)
            {
                throw new CatalogueServerException(
                    $"Certificate {certPath} or its key cannot be read: {e.Message}. Delete both files to create a new certificate.", e);
            }
        }
        return (Create(), true);
    }

    /// <summary>Writes a certificate made by <see cref="LoadOrMake"/> into the state folder, key first.</summary>
    public static void Save(string stateDirectory, X509Certificate2 certificate)
    {
        try
        {
            CreateStateDirectory(stateDirectory);
            WriteAtomically(Path.Combine(stateDirectory, KeyFileName), certificate.GetECDsaPrivateKey()!.ExportPkcs8PrivateKeyPem(), ownerOnly: true);
            WriteAtomically(Path.Combine(stateDirectory, CertificateFileName), certificate.ExportCertificatePem(), ownerOnly: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CatalogueServerException($"Cannot write the certificate into state folder '{stateDirectory}': {e.Message}", e);
        }
    }

    static X509Certificate2 Create()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=Huebook catalogue server", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        names.AddDnsName("localhost");
        request.CertificateExtensions.Add(names.Build());
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid(ServerAuthOid)], critical: false));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, critical: true));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, critical: false));
        // Validity is about the real calendar that TLS clients check, not the catalogue's (injectable) clock.
        var now = DateTimeOffset.UtcNow;
        return request.CreateSelfSigned(now.AddDays(-1), now.AddYears(10));
    }

    static void CreateStateDirectory(string path)
    {
        if (Directory.Exists(path))
            return;
        if (OperatingSystem.IsWindows())
            Directory.CreateDirectory(path);
        else
            Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    static void WriteAtomically(string path, string text, bool ownerOnly)
    {
        var temp = path + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (ownerOnly && !OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // A stale temp file could carry wider permissions that FileMode.Create would keep.
        File.Delete(temp);
        using (var writer = new StreamWriter(temp, options))
            writer.Write(text);
        File.Move(temp, path, overwrite: true);
    }
}
