using System.Collections.Concurrent;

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

    static readonly ConcurrentDictionary<string, bool> ignoresCase = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether the folder's file system takes names that differ only by case for one file. Tried once per folder
    /// with a hidden probe file; a folder that cannot be tried counts as ignoring case. Before a folder is set,
    /// the usual answer of the system.
    /// </summary>
    public static bool IgnoresCase =>
        IsSet ? ignoresCase.GetOrAdd(Root, ProbeIgnoresCase) : OperatingSystem.IsWindows() || OperatingSystem.IsMacOS();

    static bool ProbeIgnoresCase(string folder)
    {
        var probe = Path.Combine(folder, $".case-probe-{Guid.NewGuid():N}x");
        try
        {
            using (File.Create(probe)) { }
            return File.Exists(Path.Combine(folder, Path.GetFileName(probe).ToUpperInvariant()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>The path of <paramref name="file"/> once any write of it handed to the worker is done.</summary>
    public static string SettledPathOf(string file)
    {
        var path = PathOf(file);
        WriteBehind.Flush(path);
        return path;
    }

    public static bool Exists(string file) => File.Exists(SettledPathOf(file));

    public static string ReadAllText(string file) => File.ReadAllText(SettledPathOf(file));

    public static byte[] ReadAllBytes(string file) => File.ReadAllBytes(SettledPathOf(file));

    public static void WriteAllText(string file, string text) => AtomicFile.WriteAllText(SettledPathOf(file), text);

    public static void WriteAllBytes(string file, byte[] bytes) => AtomicFile.WriteAllBytes(SettledPathOf(file), bytes);

    /// <summary>
    /// Writes what <paramref name="content"/> makes to <paramref name="file"/> on the worker (see <see cref="WriteBehind"/>);
    /// the other operations here wait for it.
    /// </summary>
    public static void WriteAllBytesLater(string file, Func<byte[]> content) => WriteBehind.Enqueue(PathOf(file), content);

    /// <summary>Deletes the file when it exists; true when something was deleted.</summary>
    public static bool Delete(string file)
    {
        var path = SettledPathOf(file);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }
}
