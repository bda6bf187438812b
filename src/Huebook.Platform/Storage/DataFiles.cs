using Huebook.Platform.Diagnostics;

namespace Huebook.Platform.Storage;

/// <summary>
/// One writable data folder and its write-behind queue. Every write goes to a temporary file that is renamed into
/// place, so a crash mid-write leaves the old file or the new one, never half of either. The host gives its engine
/// one (<c>Engine.Services.Files</c>), which the static <see cref="DataFolder"/> reads; a tool without an engine
/// makes its own. Safe from any thread, so a worker may be handed the instance.
/// </summary>
public sealed class DataFiles
{
    readonly Lazy<bool> ignoresCase;

    /// <summary>Uses (and creates) the folder at <paramref name="root"/>.</summary>
    /// <param name="log">Where failed background writes are told; stderr when none is given.</param>
    public DataFiles(string root, ILogSink? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(root);
        Root = Path.GetFullPath(root);
        Directory.CreateDirectory(Root);
        Writer = new WriteBehindQueue(log ?? new ConsoleLogSink());
        ignoresCase = new Lazy<bool>(() => ProbeIgnoresCase(Root));
    }

    /// <summary>Absolute path of the folder.</summary>
    public string Root { get; }

    /// <summary>The worker that writes this folder's files in the background.</summary>
    public WriteBehindQueue Writer { get; }

    public string PathOf(string file) => Path.Combine(Root, file);

    /// <summary>
    /// Whether the folder's file system takes names that differ only by case for one file. Tried once with a hidden
    /// probe file; a folder that cannot be tried counts as ignoring case.
    /// </summary>
    public bool IgnoresCase => ignoresCase.Value;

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
    public string SettledPathOf(string file)
    {
        var path = PathOf(file);
        Writer.Flush(path);
        return path;
    }

    public bool Exists(string file) => File.Exists(SettledPathOf(file));

    public string ReadAllText(string file) => File.ReadAllText(SettledPathOf(file));

    public byte[] ReadAllBytes(string file) => File.ReadAllBytes(SettledPathOf(file));

    public void WriteAllText(string file, string text) => AtomicFile.WriteAllText(SettledPathOf(file), text);

    public void WriteAllBytes(string file, byte[] bytes) => AtomicFile.WriteAllBytes(SettledPathOf(file), bytes);

    /// <summary>
    /// Writes what <paramref name="content"/> makes to <paramref name="file"/> on the worker (see <see cref="WriteBehindQueue"/>);
    /// the other operations here wait for it.
    /// </summary>
    public void WriteAllBytesLater(string file, Func<byte[]> content) => Writer.Enqueue(PathOf(file), content);

    /// <summary>Deletes the file when it exists; true when something was deleted.</summary>
    public bool Delete(string file)
    {
        var path = SettledPathOf(file);
        if (!File.Exists(path)) return false;
        File.Delete(path);
        return true;
    }
}
