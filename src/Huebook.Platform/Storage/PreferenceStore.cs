using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Huebook.Platform.Diagnostics;

namespace Huebook.Platform.Storage;

/// <summary>
/// Strings and integers by key in a JSON file. Every write replaces the file atomically, so the store survives
/// a crash with either the old or the new value. A file that does not parse is moved aside and the store starts
/// empty, with a log line, so the user's other data is never blocked by it.
/// </summary>
public sealed class PreferenceStore
{
    readonly string? path;
    readonly Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);

    PreferenceStore(string? path) => this.path = path;

    /// <summary>A store kept only in memory.</summary>
    public static PreferenceStore InMemory() => new(null);

    /// <summary>Opens (or starts) the store in the file at <paramref name="path"/>.</summary>
    public static PreferenceStore Open(string path)
    {
        var store = new PreferenceStore(Path.GetFullPath(path));
        store.Load();
        return store;
    }

    public string? FilePath => path;

    void Load()
    {
        if (path is null || !File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path));
            if (node is not JsonObject obj) throw new JsonException("The top level is not an object.");
            foreach (var (key, value) in obj)
            {
                if (value is JsonValue v && (v.TryGetValue<string>(out _) || v.TryGetValue<long>(out _)))
                    values[key] = value.DeepClone();
            }
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException)
        {
            // Invariant, so the stamp is a Gregorian date in every culture.
            var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            try
            {
                File.Move(path, aside, overwrite: true);
                Debug.LogError($"Preferences file {path} could not be read ({e.Message}); moved it to {aside} and started with defaults.");
            }
            catch (IOException io)
            {
                Debug.LogError($"Preferences file {path} could not be read ({e.Message}) nor moved aside ({io.Message}); starting with defaults.");
            }
            values.Clear();
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The string under <paramref name="key"/>; <paramref name="defaultValue"/> when missing or not a string.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var n) && n is JsonValue v && v.TryGetValue<string>(out var s) ? s : defaultValue;

    public int GetInt(string key, int defaultValue = 0)
    {
        if (!values.TryGetValue(key, out var n) || n is not JsonValue v) return defaultValue;
        // A value set in this run holds an int; one read from the file holds a JSON number.
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<long>(out var l)) return (int)Math.Clamp(l, int.MinValue, int.MaxValue);
        return defaultValue;
    }

    public void SetString(string key, string value)
    {
        values[key] = JsonValue.Create(value ?? "");
        Write();
    }

    public void SetInt(string key, int value)
    {
        values[key] = JsonValue.Create(value);
        Write();
    }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Write();
    }

    public void DeleteAll()
    {
        values.Clear();
        Write();
    }

    /// <summary>Writes happen on every change; kept for callers that flush by habit.</summary>
    public void Save() { }

    public IReadOnlyCollection<string> Keys => values.Keys;

    void Write()
    {
        if (path is null) return;
        var obj = new JsonObject();
        foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) obj[key] = value?.DeepClone();
        AtomicFile.WriteAllText(path, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
    }
}
