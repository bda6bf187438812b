using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Huebook.AppShell.Views;
using Huebook.Desktop.Tests.Support;
using Huebook.Platform.Graphics;

namespace Huebook.Desktop.Tests;

/// <summary>
/// A push message posted to the app's embedded catalogue server shows in the window as a notice at the top; a tap
/// on it opens the daily gallery.
/// </summary>
public sealed partial class PushNoticeScreenshotTests : IDisposable
{
    readonly AppProcess app = new();

    public void Dispose() => app.Dispose();

    [GeneratedRegex(@"listening on (https://127\.0\.0\.1:\d+)")]
    private static partial Regex Listening();

    [SkippableFact]
    public async Task APushNoticeShowsAtTheTopAndOpensTheDailyGallery()
    {
        Display.Require();
        app.TimeOut = TimeSpan.FromSeconds(90);
        var shot = app.PathOf("notice.png");
        var before = app.PathOf("notice.json");
        var after = app.PathOf("daily.json");
        var ready = app.PathOf("ready.json");
        // The message is sent once the galleries show (the first state file), so its notice is fresh for the screenshot.
        using var process = app.Start(
            $"wait-scene Main 60\nwait 1\nstate {ready}\nwait 5\nscreenshot {shot}\nstate {before}\ntap-on notice:0\nwait 1.5\nstate {after}\nquit\n", out var output);
        try
        {
            var address = await Poll(() => { lock (output) return Listening().Match(output.ToString()) is { Success: true } m ? m.Groups[1].Value : null; });
            var state = Path.Combine(app.DataFolder, "catalogue-server");
            using var pinned = X509CertificateLoader.LoadCertificateFromFile(Path.Combine(state, "server-cert.pem"));
            using var handler = new HttpClientHandler
            {
                ServerCertificateCustomValidationCallback = (_, cert, _, _) =>
                    cert is not null && cert.GetCertHashString(HashAlgorithmName.SHA256) == pinned.GetCertHashString(HashAlgorithmName.SHA256),
            };
            using var client = new HttpClient(handler);
            var token = (await File.ReadAllTextAsync(Path.Combine(state, "push-token"))).Trim();
            await Poll(() => File.Exists(ready) ? "ready" : null);
            // Sent again until the app's stream is open: a message with nobody listening reaches nobody.
            await Poll(async () =>
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, address + "/huevault/push")
                {
                    Content = new StringContent("""{"title":"A new daily picture","body":"Today's picture is ready to colour.","data":{"Daily":"1"}}""",
                        Encoding.UTF8, "application/json"),
                };
                request.Headers.Authorization = new("Bearer", token);
                using var response = await client.SendAsync(request);
                response.EnsureSuccessStatusCode();
                return JsonNode.Parse(await response.Content.ReadAsStringAsync())!["listenersHere"]!.GetValue<int>() > 0 ? "sent" : null;
            });
            Assert.True(process.WaitForExit(app.TimeOut), "the app did not end");
            process.WaitForExit();
            string log;
            lock (output) log = output.ToString();
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}:\n{log}");

            Assert.Contains("\"Title\": \"A new daily picture\"", File.ReadAllText(before), StringComparison.Ordinal);
            Assert.Contains("\"GalleryState\": \"Daily\"", File.ReadAllText(after), StringComparison.Ordinal);
            var image = new Texture2D(1, 1);
            Assert.True(image.LoadImage(File.ReadAllBytes(shot)));
            // The white card over the top bar, with the app's coloured emblem on its left, where the bar has a grey menu icon.
            Assert.True(Near(At(image, 0.6f, 0.025f), Theme.Surface), $"no white card at the top: {At(image, 0.6f, 0.025f)}");
            var emblem = At(image, 130f / 1080f, 136f / 1920f);
            Assert.True(MathF.Max(emblem.r, MathF.Max(emblem.g, emblem.b)) - MathF.Min(emblem.r, MathF.Min(emblem.g, emblem.b)) > 0.25f,
                $"no emblem on the notice: {emblem}");
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }

    static async Task<string> Poll(Func<string?> probe) => await Poll(() => Task.FromResult(probe()));

    static async Task<string> Poll(Func<Task<string?>> probe)
    {
        for (var i = 0; i < 240; i++)
        {
            if (await probe() is { } value) return value;
            await Task.Delay(250);
        }
        throw new TimeoutException("the app's server or push stream did not come up");
    }

    /// <summary>The pixel at a share of the width and height from the top-left.</summary>
    static Color At(Texture2D t, float x, float y) => t.GetPixel((int)(x * t.width), (int)(y * t.height));

    static bool Near(Color a, Color b, float tolerance = 0.06f) =>
        MathF.Abs(a.r - b.r) < tolerance && MathF.Abs(a.g - b.g) < tolerance && MathF.Abs(a.b - b.b) < tolerance;
}
