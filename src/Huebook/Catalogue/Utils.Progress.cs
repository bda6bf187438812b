using Huebook.Colouring.Progress;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Storage;

namespace Huebook.Catalogue;

public static partial class Utils
{
    /// <summary>Suffix of the copy kept of a progress file that could not be read.</summary>
    public const string UnreadableSuffix = ProgressStore.UnreadableSuffix;

    /// <summary>
    /// Writes the record to <paramref name="file"/> in the data folder, through a temporary file and a rename. The
    /// caller pays for a copy of the record; encoding and the write happen on the data folder's worker, so a fill
    /// does not wait for the disk. Every read of the file through the data folder waits for the write, and the app
    /// waits for all of them when it is left, paused or closed. A write that fails is logged as an error.
    /// </summary>
    public static void SerializeAndSave(PlayerArtworkData toSerialize, string file) => ProgressStore.Save(toSerialize, file);

    /// <summary>
    /// Reads the record from <paramref name="file"/> in the data folder. Never null: a missing file
    /// logs a warning and gives an empty record; an unreadable one is copied aside first, logged as
    /// an error, and also gives an empty record.
    /// </summary>
    public static PlayerArtworkData DeserializeAndLoad(string file)
    {
        if (ProgressStore.Load(file, out var data) == ProgressStore.LoadResult.Missing)
            Debug.LogWarning("Could not find file at " + DataFolder.PathOf(file));
        return data;
    }

    /// <summary>The record in <paramref name="file"/>; false (with an empty record) when the file is missing or unreadable.</summary>
    public static bool TryLoadProgress(string file, out PlayerArtworkData data) =>
        ProgressStore.Load(file, out data) == ProgressStore.LoadResult.Read;
}
