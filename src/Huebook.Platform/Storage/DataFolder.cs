namespace Huebook.Platform.Storage;

/// <summary>
/// The writable per-install data folder. Every write goes to a temporary file that is renamed into
/// place, so a crash mid-write leaves the old file or the new one, never half of either.
/// </summary>
public static class DataFolder
{
    static string? root;
    static readonly AsyncLocal<string?> flowRoot = new();

    /// <summary>Absolute path of the folder; set by the host before the app starts.</summary>
    public static string Root
    {
        get => flowRoot.Value ?? root ?? throw new InvalidOperationException("The data folder has not been set.");
        set
        {
            root = Path.GetFullPath(value);
            Directory.CreateDirectory(root);
        }
    }

    public static bool IsSet => (flowRoot.Value ?? root) is not null;

    /// <summary>Uses <paramref name="path"/> for the calling flow of work only (a test running beside others); null restores the shared folder.</summary>
    public static void UseForThisFlow(string? path)
    {
        flowRoot.Value = path is null ? null : Path.GetFullPath(path);
        if (path is not null) Directory.CreateDirectory(path);
    }

    public static string PathOf(string file) => Path.Combine(Root, file);

    public static bool Exists(string file) => File.Exists(PathOf(file));

    public static string ReadAllText(string file) => File.ReadAllText(PathOf(file));

    public static byte[] ReadAllBytes(string file) => File.ReadAllBytes(PathOf(file));

    public static void WriteAllText(string file, string text) => AtomicFile.WriteAllText(PathOf(file), text);

    public static void WriteAllBytes(string file, byte[] bytes) => AtomicFile.WriteAllBytes(PathOf(file), bytes);

    /// <summary>Deletes the file when it exists; true when something was deleted.</summary>
    public static bool Delete(string file)
    {
        var path = PathOf(file);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }
}
