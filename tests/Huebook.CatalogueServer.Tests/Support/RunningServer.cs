namespace Huebook.CatalogueServer.Tests.Support;

/// <summary>One server over the standard content, shared by the tests of a class that only read from it.</summary>
public sealed class RunningServer : IAsyncLifetime
{
    // 20:30 UTC on 15 March 2026 is already 16 March in the server's zone (UTC+10), which is the day that counts.
    public static readonly DateTimeOffset Now = new(2026, 3, 15, 20, 30, 0, TimeSpan.Zero);
    public static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test+10", TimeSpan.FromHours(10), "Test+10", "Test+10");

    public TestContent Content { get; } = new();
    public CatalogueServerHost Host { get; private set; } = null!;
    public HttpClient Client { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        Host = await TestServer.StartAsync(Content, new FixedClock(Now, Zone));
        Client = TestServer.PinnedClient(Host);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        await Host.DisposeAsync();
        Content.Dispose();
    }
}
