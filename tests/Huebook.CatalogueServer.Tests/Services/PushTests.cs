/*
 * Checks the push side of the server: the token file that guards posting, the messages accepted or
 * refused, and their delivery to open streams. InitializeAsync starts a server per test, with a
 * log the test can read. The usual path is to open a PushListener, post with the token read from
 * the host's file, then wait for the message on the stream. Restart tests start another host on
 * the same content folder.
 */
using System.Diagnostics;
using System.Net;
using Huebook.CatalogueServer.Push;
using Huebook.CatalogueServer.Tests.Support;

namespace Huebook.CatalogueServer.Tests.Services;

public sealed class PushTests : IAsyncLifetime
{
    readonly TestContent content = new();
    readonly RecordingLoggerFactory log = new();
    CatalogueServerHost host = null!;
    HttpClient client = null!;

    const string Message = """{"title":"Today's picture","body":"A new daily picture is waiting.","data":{"Daily":"1"}}""";

    public async Task InitializeAsync()
    {
        host = await ServiceClient.StartAsync(content, log: log);
        client = TestServer.PinnedClient(host);
    }

    public async Task DisposeAsync()
    {
        client.Dispose();
        await host.DisposeAsync();
        content.Dispose();
    }

    [Fact]
    public async Task TheTokenIsMadeOnceOwnerOnlyAndKeptAcrossStarts()
    {
        Assert.True(host.PushTokenCreated);
        var token = ServiceClient.Token(host);
        Assert.True(token.Length >= 40);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(host.PushTokenPath));
        // The first host is stopped before another starts on the same state folder, so the token
        // can only come from the file.
        await host.StopAsync();

        await using var again = await ServiceClient.StartAsync(content);
        Assert.False(again.PushTokenCreated);
        Assert.Equal(token, ServiceClient.Token(again));
    }

    [Fact]
    public async Task AStartThatCannotOpenItsDatabaseLeavesNoTokenItNeverShowed()
    {
        using var other = new TestContent();
        // The connection is expected to fail because nothing should be listening on port 1 of the
        // loopback address; Timeout=2 keeps the wait to about two seconds.
        await Assert.ThrowsAsync<CatalogueServerException>(() =>
            ServiceClient.StartAsync(other, database: "Host=127.0.0.1;Port=1;Database=none;Username=nobody;Password=secret;Timeout=2"));
        // A token file left by the failed start would make the next one report PushTokenCreated as
        // false, and the token would never be announced as new.
        Assert.False(File.Exists(Path.Combine(other.StateDirectory, PushToken.FileName)));

        await using var running = await ServiceClient.StartAsync(other);
        Assert.True(running.PushTokenCreated);
    }

    [Fact]
    public async Task APostWithTheTokenReachesEveryOpenStream()
    {
        // Both streams are opened before the post, so that each is connected when the message goes
        // out.
        await using var first = await ServiceClient.PushListener.OpenAsync(client);
        await using var second = await ServiceClient.PushListener.OpenAsync(client);

        using var response = await ServiceClient.PostJsonAsync(client, "/huevault/push", Message, "Bearer " + ServiceClient.Token(host));

        Assert.Equal(HttpStatusCode.Accepted, response.StatusCode);
        foreach (var stream in new[] { first, second })
        {
            var received = await stream.NextAsync("message");
            Assert.Equal("Today's picture", received["title"]!.GetValue<string>());
            Assert.Equal("A new daily picture is waiting.", received["body"]!.GetValue<string>());
            Assert.Equal("1", received["data"]!["Daily"]!.GetValue<string>());
        }
    }

    /// <summary>
    /// In order: no Authorization header at all, the scheme without a token, a wrong token, and a
    /// different scheme.
    /// </summary>
    public static TheoryData<string?> WrongAuthorisations => new()
    {
        null,
        "Bearer ",
        "Bearer not-the-token",
        "Basic b3BlcmF0b3I6c2VjcmV0",
    };

    [Theory]
    [MemberData(nameof(WrongAuthorisations))]
    public async Task APostWithoutTheRightTokenIsRefusedAndLogged(string? authorisation)
    {
        await using var stream = await ServiceClient.PushListener.OpenAsync(client);
        using var response = await ServiceClient.PostJsonAsync(client, "/huevault/push", Message, authorisation);

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.Contains(log.Lines, l => l.Contains("push message from 127.0.0.1 was refused", StringComparison.Ordinal));
        // Silence is the expected result: after half a second the read is cancelled. ThrowsAny is
        // needed because the exception may be a subclass such as TaskCanceledException. The stream
        // was opened before the post, so a message let through would show up here.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => stream.NextAsync("message", seconds: 0.5));
    }

    [Fact]
    public async Task TheRightTokenWithOtherCharactersAroundItIsRefused()
    {
        var token = ServiceClient.Token(host);
        var letter = token.First(char.IsLetter);
        // Replace changes each occurrence of the chosen letter, so "aXa" would become "AXA": same
        // length, different case. First throws if a token has no letter.
        var otherCase = token.Replace(letter, char.IsUpper(letter) ? char.ToLowerInvariant(letter) : char.ToUpperInvariant(letter));
        foreach (var near in new[] { token + "x", token[..^1], otherCase })
            Assert.False(PushToken.Matches("Bearer " + near, token));
        // The scheme name is matched without regard to case, the token exactly.
        Assert.True(PushToken.Matches("bearer " + token, token));
    }

    /// <summary>
    /// Values inside data must be strings: the number 1 is refused here, while Message passes with
    /// "1". The last body exceeds MaxBytes through its padding alone and gets 413, not 400.
    /// </summary>
    public static TheoryData<string, HttpStatusCode> BadMessages => new()
    {
        { "{", HttpStatusCode.BadRequest },
        { """{"body":"no title"}""", HttpStatusCode.BadRequest },
        { """{"title":"t","data":{"Daily":1}}""", HttpStatusCode.BadRequest },
        { """{"title":"t","data":["Daily"]}""", HttpStatusCode.BadRequest },
        { "{\"title\":\"t\",\"body\":\"" + new string('x', PushMessage.MaxBytes) + "\"}", HttpStatusCode.RequestEntityTooLarge },
    };

    [Theory]
    [MemberData(nameof(BadMessages))]
    public async Task ABadMessageIsRefused(string body, HttpStatusCode expected)
    {
        // The right token is sent, so a refusal must be about the body.
        using var response = await ServiceClient.PostJsonAsync(client, "/huevault/push", body, "Bearer " + ServiceClient.Token(host));
        Assert.Equal(expected, response.StatusCode);
    }

    [Fact]
    public async Task AnOpenStreamDoesNotHoldUpTheStop()
    {
        await using var stream = await ServiceClient.PushListener.OpenAsync(client);
        // The stream's request is still open when the stop begins. A stop that waited for the
        // client to leave would run past the limit, as the listener is disposed only after the
        // check.
        var watch = Stopwatch.StartNew();
        await host.StopAsync();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(5), $"the stop took {watch.Elapsed}");
    }
}
