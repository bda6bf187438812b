using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Huebook.Platform.Diagnostics;

namespace Huebook.Platform.Storage;

/// <summary>
/// Strings and integers by key in a JSON file. Every change replaces the file atomically, so the store survives
/// a crash with either the old or the new value. The file is written on a worker from a snapshot taken at the
/// change, and changes made before that write began are written together: a caller on the frame pays for copying
/// the keys, not for serialising and flushing the whole store. A file that does not parse is moved aside and the
/// store starts empty, with a log line, so the user's other data is never blocked by it.
/// </summary>
public sealed class PreferenceStore
{
    // One writer a file, so a store opened on a file first waits for what another store asked to write there, and a
    // slow or failing file holds up no other.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, WriteBehindQueue> Writers = new(StringComparer.Ordinal);

    static WriteBehindQueue WriterOf(string path) => Writers.GetOrAdd(path, static _ => new WriteBehindQueue(new CurrentLog()));

    sealed class CurrentLog : ILogSink
    {
        public void Write(LogLevel level, string message) => Debug.Sink.Write(level, message);
    }

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    readonly string? path;
    readonly WriteBehindQueue? writer;
    readonly Dictionary<string, JsonNode?> values = new(StringComparer.Ordinal);

    PreferenceStore(string? path)
    {
        this.path = path;
        if (path is not null) writer = WriterOf(path);
    }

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
        if (path is null) return;
        writer!.Flush();
        if (!File.Exists(path)) return;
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

    /// <summary>Returns once every change made so far is on disk (or its write has failed and been logged).</summary>
    public void Save() => Flush();

    /// <inheritdoc cref="Save"/>
    public void Flush()
    {
        writer?.Flush();
    }

    public IReadOnlyCollection<string> Keys => values.Keys;

    void Write()
    {
        if (path is null) return;
        // Values are replaced, never changed in place, so the pairs as they stand are a snapshot.
        var snapshot = values.ToArray();
        writer!.Enqueue(path, () => Serialise(snapshot));
    }

    static byte[] Serialise(KeyValuePair<string, JsonNode?>[] pairs)
    {
        Array.Sort(pairs, static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        var obj = new JsonObject();
        foreach (var (key, value) in pairs) obj[key] = value?.DeepClone();
        return new System.Text.UTF8Encoding(false).GetBytes(obj.ToJsonString(Indented));
    }
}
