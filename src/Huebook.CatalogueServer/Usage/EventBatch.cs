/*
 * Turns the raw bytes of a usage upload into a checked batch, or into a short reason for refusing
 * it. Parse tests the root object, both ids, the event list and then each event in turn, and stops
 * at the first failure, so one bad event refuses the whole batch. Text reads the string properties
 * and Fail produces every refusal. Properties it does not look for are ignored, and no state is
 * kept between calls.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Huebook.CatalogueServer.Usage;

/// <summary>
/// A batch of usage events as the app sends it:
/// {"batch": id, "install": id, "events": [{"name": "level_start", "picture": "flower.svg", "at": "2026-12-24T10:00:00Z"}]}.
/// The batch id makes a resend after a lost answer harmless; the install id is random and can be reset by the user.
/// </summary>
public sealed partial record EventBatch(string BatchId, string InstallId, IReadOnlyList<UsageEvent> Events)
{
    public const int MaxBytes = 64 * 1024;
    public const int MaxEvents = 200;
    const int MaxPicture = 200;

    /// <summary>
    /// Takes a hyphenated GUID of 36 characters; a 7-character id is too short.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9-]{8,64}$")]
    private static partial Regex IdPattern();

    /// <summary>
    /// Takes "level_start" but not "Level1", which has a capital and a digit.
    /// </summary>
    [GeneratedRegex("^[a-z_]{1,40}$")]
    private static partial Regex NamePattern();

    /// <summary>The batch, or null with the reason it is refused.</summary>
    public static EventBatch? Parse(ReadOnlySpan<byte> json, out string? error)
    {
        try
        {
            // JsonDocument reads from memory, not from a span, hence the copy. The strings taken
            // out below are separate objects, so the batch outlives the document disposed here.
            using var document = JsonDocument.Parse(json.ToArray());
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("not an object", out error);
            if (Text(root, "batch") is not { } batch || !IdPattern().IsMatch(batch)) return Fail("bad batch id", out error);
            if (Text(root, "install") is not { } install || !IdPattern().IsMatch(install)) return Fail("bad install id", out error);
            if (!root.TryGetProperty("events", out var list) || list.ValueKind != JsonValueKind.Array) return Fail("no events", out error);
            // Checked before the loop so that an oversized list costs no event parsing: 200 events
            // pass, 201 do not. An empty array passes and gives a batch without events.
            if (list.GetArrayLength() > MaxEvents) return Fail("too many events", out error);
            var events = new List<UsageEvent>();
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) return Fail("an event is not an object", out error);
                if (Text(item, "name") is not { } name || !NamePattern().IsMatch(name)) return Fail("bad event name", out error);
                // Control characters are refused because a line break would split a row of the
                // stats table, and PostgreSQL text cannot hold U+0000.
                if (Text(item, "picture") is not { } picture || picture.Length is 0 or > MaxPicture || picture.Any(char.IsControl))
                    return Fail("bad picture name", out error);
                // A time without an offset is read as UTC, not as the server's local time; a time
                // with an offset keeps it.
                if (Text(item, "at") is not { } at || !DateTimeOffset.TryParse(at, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when))
                    return Fail("bad event time", out error);
                // Just the UTC day is kept, which can differ from the sender's:
                // 2026-12-24T23:30:00-02:00 is 01:30 UTC and counts for 2026-12-25.
                events.Add(new UsageEvent(DateOnly.FromDateTime(when.UtcDateTime), name, picture));
            }
            error = null;
            return new EventBatch(batch, install, events);
        }
        catch (JsonException)
        {
            return Fail("not JSON", out error);
        }
    }

    /// <summary>
    /// A missing property, a JSON null and a non-string value all give null. TryGetProperty throws
    /// unless obj is an object, so callers check ValueKind first.
    /// </summary>
    static string? Text(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    static EventBatch? Fail(string reason, out string? error)
    {
        error = reason;
        return null;
    }
}
