/*
 * Starts real catalogue servers over temporary content folders and checks the TLS certificate kept
 * in the state folder: when it is made, what it holds, which clients accept it, and what a start
 * does when the certificate or its key is missing. A second start on the same TestContent stands
 * for a restart, because the state folder is all that carries over. The content is declared before
 * the servers, so it is disposed after them and its folder is deleted once they have stopped.
 */
using System.Net;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Huebook.CatalogueServer.Security;
using Huebook.CatalogueServer.Tests.Support;

namespace Huebook.CatalogueServer.Tests.Security;

public sealed class CertificateTests
{
    [Fact]
    public async Task CertificateIsCreatedOnceAndReusedOnLaterStarts()
    {
        using var content = new TestContent();
        var certPath = Path.Combine(content.StateDirectory, CertificateStore.CertificateFileName);
        var keyPath = Path.Combine(content.StateDirectory, CertificateStore.KeyFileName);

        string fingerprint;
        // The block disposes the first server before the second starts, so the later start has to
        // take its certificate from disk.
        await using (var first = await TestServer.StartAsync(content))
        {
            Assert.True(first.CertificateCreated);
            fingerprint = first.Sha256Fingerprint;
            // SHA-256 gives 32 bytes, hence 64 hex digits, upper case and without separators.
            Assert.Matches("^[0-9A-F]{64}$", fingerprint);
            Assert.Equal(File.ReadAllText(certPath).Trim(), first.CertificatePem.Trim());
            Assert.False(first.Certificate.HasPrivateKey);
            // GetUnixFileMode throws on Windows. Elsewhere the key must be 0600 and the state
            // folder 0700, so that other accounts can neither read the key nor list the folder.
            if (!OperatingSystem.IsWindows())
            {
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute,
                    File.GetUnixFileMode(content.StateDirectory));
            }
        }
        var keyBefore = File.ReadAllText(keyPath);

        await using var second = await TestServer.StartAsync(content);
        Assert.False(second.CertificateCreated);
        Assert.Equal(fingerprint, second.Sha256Fingerprint);
        Assert.Equal(keyBefore, File.ReadAllText(keyPath));
        // A client that pinned the first start's certificate still gets in.
        using var pinned = X509Certificate2.CreateFromPem(File.ReadAllText(certPath));
        using var client = TestServer.PinnedClient(pinned, second.BaseAddress);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("huevault/api.php?latest")).StatusCode);
    }

    [Fact]
    public async Task CertificateIsAnEcdsaServerCertificateForLoopbackValidForYears()
    {
        using var content = new TestContent();
        await using var host = await TestServer.StartAsync(content);
        var certificate = host.Certificate;

        // This identifier names the key family but not the curve, so the key size is checked
        // separately below.
        Assert.Equal("1.2.840.10045.2.1", certificate.PublicKey.Oid.Value); // id-ecPublicKey
        using (var key = certificate.GetECDsaPublicKey()!)
            Assert.Equal(256, key.KeySize);
        // NotAfter and NotBefore are in local time, which is why they are compared with
        // DateTime.Now and not UtcNow.
        Assert.True(certificate.NotAfter > DateTime.Now.AddYears(9));
        Assert.True(certificate.NotBefore < DateTime.Now);
        Assert.True(certificate.MatchesHostname("127.0.0.1"));
        Assert.True(certificate.MatchesHostname("localhost"));
        // Single also fails the test when the extension is absent or appears twice. The identifier
        // looked for is the standard one for TLS server authentication.
        var usage = certificate.Extensions.OfType<X509EnhancedKeyUsageExtension>().Single();
        Assert.Contains(usage.EnhancedKeyUsages.Cast<Oid>(), o => o.Value == "1.3.6.1.5.5.7.3.1");
        Assert.Equal(certificate.GetCertHashString(HashAlgorithmName.SHA256), host.Sha256Fingerprint);
    }

    [Fact]
    public async Task ClientsThatDoNotPinThisCertificateAreRefusedByTls()
    {
        using var content = new TestContent();
        using var otherContent = new TestContent();
        await using var host = await TestServer.StartAsync(content);
        await using var other = await TestServer.StartAsync(otherContent);

        using var plain = new HttpClient();
        // Default validation finds no trusted root for a self-signed certificate. The inner
        // exception type matters: a server that was merely unreachable would also give
        // HttpRequestException, but with a socket error inside.
        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => plain.GetAsync(host.BaseAddress + "huevault/api.php?latest"));
        Assert.IsType<AuthenticationException>(refused.InnerException);

        // Pinned to another server's self-signed certificate.
        using var wrongPin = TestServer.PinnedClient(other.Certificate, host.BaseAddress);
        var wrongPinRefused = await Assert.ThrowsAsync<HttpRequestException>(() => wrongPin.GetAsync("huevault/api.php?latest"));
        Assert.IsType<AuthenticationException>(wrongPinRefused.InnerException);

        // Right certificate, but asked for under a name it does not carry.
        using var pinned = TestServer.PinnedClient(host);
        using var request = new HttpRequestMessage(HttpMethod.Get, "huevault/api.php?latest");
        // HttpClient takes the name it checks the certificate against from the Host header, while
        // the connection still goes to the base address. This changes the name alone, leaving the
        // pin and the port right.
        request.Headers.Host = $"catalogue.test:{host.BaseAddress.Port}";
        var wrongNameRefused = await Assert.ThrowsAsync<HttpRequestException>(() => pinned.SendAsync(request));
        Assert.IsType<AuthenticationException>(wrongNameRefused.InnerException);
    }

    [Fact]
    public async Task CertificateWithoutItsKeyStopsTheStartInsteadOfBeingReplaced()
    {
        using var content = new TestContent();
        await (await TestServer.StartAsync(content)).DisposeAsync();
        var certPath = Path.Combine(content.StateDirectory, CertificateStore.CertificateFileName);
        var before = File.ReadAllText(certPath);
        // A full start and stop has left both files behind; removing the key leaves a certificate
        // that clients may already have pinned.
        File.Delete(Path.Combine(content.StateDirectory, CertificateStore.KeyFileName));

        var error = await Assert.ThrowsAsync<CatalogueServerException>(() => TestServer.StartAsync(content));
        Assert.Contains("has no key file", error.Message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllText(certPath));
    }

    [Fact]
    public async Task LoneKeyFromAnInterruptedFirstStartIsReplaced()
    {
        using var content = new TestContent();
        Directory.CreateDirectory(content.StateDirectory);
        // The text is not a key, so it could not be loaded. The folder is created by hand because
        // TestContent leaves that to the server.
        File.WriteAllText(Path.Combine(content.StateDirectory, CertificateStore.KeyFileName), "left over");
        await using var host = await TestServer.StartAsync(content);
        Assert.True(host.CertificateCreated);
    }
}
