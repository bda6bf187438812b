/*
 * Setters change the store's memory and, when it has a file, queue the write, so getters see new
 * values at once and Save only waits for the disk.
 */
using Huebook.Platform.Scenes;

namespace Huebook.Platform.Storage;

/// <summary>Static facade over the current engine's <see cref="PreferenceStore"/>.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Resolved on each call, so nothing stays bound to an earlier engine.
    /// </summary>
    static PreferenceStore Store => Engine.Current.Services.Preferences;

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    /// <summary>
    /// A stored 3000000000 comes back clamped to 2147483647; a string gives the default.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
