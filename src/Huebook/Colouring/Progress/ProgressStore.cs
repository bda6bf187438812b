using Huebook.Platform.Diagnostics;
using Huebook.Platform.Scenes;
using Huebook.Platform.Storage;

namespace Huebook.Colouring.Progress;

/// <summary>
/// Progress files in the data folder: saved behind the frame through the folder's writer, read back tolerantly. The
/// app reaches them through <c>Utils.SerializeAndSave</c>, <c>Utils.DeserializeAndLoad</c> and <c>Utils.TryLoadProgress</c>.
/// </summary>
internal static class ProgressStore
{
    /// <summary>Suffix of the copy kept of a progress file that could not be read.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>
    /// Writes the record to <paramref name="file"/> in the data folder, through a temporary file and a rename. The
    /// caller pays for a copy of the record; encoding and the write happen on the data folder's worker, so a fill
    /// does not wait for the disk. Every read of the file through the data folder waits for the write, and the app
    /// waits for all of them when it is left, paused or closed. A write that fails is logged as an error.
    /// </summary>
    public static void Save(PlayerArtworkData toSerialize, string file)
    {
        var files = DataFolder.Current;
        var path = files.PathOf(file);
        var saves = Engine.Current.Services.Get<ProgressSaves>();
        var snapshot = saves.Snapshot(toSerialize);
        files.WriteAllBytesLater(file, () => saves.Encode(path, snapshot));
    }

    public enum LoadResult { Read, Missing, Unreadable }

    /// <summary>
    /// Reads the record from <paramref name="file"/>; a missing or unreadable file gives an empty record. An unreadable
    /// one is copied aside first and logged as an error.
    /// </summary>
    public static LoadResult Load(string file, out PlayerArtworkData data)
    {
        data = new PlayerArtworkData();
        var path = DataFolder.SettledPathOf(file);
        if (!File.Exists(path)) return LoadResult.Missing;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Could not read progress file " + path + ": " + e.Message);
            return LoadResult.Unreadable;
        }
        if (ProgressFile.TryDecode(bytes, out var decoded))
        {
            data = decoded;
            return LoadResult.Read;
        }
        var copy = KeepUnreadableCopy(file, bytes);
        Debug.LogError("Progress file " + path + " could not be read; starting from an empty record"
            + (copy is null ? "." : ", a copy is kept at " + copy + "."));
        return LoadResult.Unreadable;
    }

    /// <summary>
    /// Keeps the bytes beside the original before the next save replaces it. An identical copy
    /// already there is reused, so reading the same file again adds nothing; a different earlier
    /// copy is never overwritten.
    /// </summary>
    static string? KeepUnreadableCopy(string file, byte[] bytes)
    {
        try
        {
            for (var i = 0; i < 100; i++)
            {
                var name = file + UnreadableSuffix + (i == 0 ? "" : "." + i);
                var path = DataFolder.PathOf(name);
                if (!File.Exists(path))
                {
                    DataFolder.WriteAllBytes(name, bytes);
                    return path;
                }
                if (File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) return path;
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Could not keep a copy of " + DataFolder.PathOf(file) + ": " + e.Message);
            return null;
        }
    }
}
