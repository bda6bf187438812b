using System.Runtime.InteropServices;
using Huebook.Colouring;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Graphics;
using Huebook.Platform.Storage;

namespace Huebook.Catalogue;

public static partial class Utils
{
    /// <summary>Suffix of the copy kept of a progress file that could not be read.</summary>
    public const string UnreadableSuffix = ".unreadable";

    /// <summary>
    /// Writes the record to <paramref name="file"/> in the data folder, through a temporary file and a rename. The
    /// caller pays for a copy of the record; encoding and the write happen on the data folder's worker, so a fill
    /// does not wait for the disk. Every read of the file through the data folder waits for the write, and the app
    /// waits for all of them when it is left, paused or closed. A write that fails is logged as an error.
    /// </summary>
    public static void SerializeAndSave(PlayerArtworkData toSerialize, string file)
    {
        var path = DataFolder.PathOf(file);
        PlayerArtworkData snapshot;
        lock (snapshotGate)
        {
            // The order and the shades are settled when a picture is first opened; the copies made for the last
            // save are reused while they still match, and nobody changes a copy once it is handed over.
            var order = lastOrder is { } o && CollectionsMarshal.AsSpan(o).SequenceEqual(CollectionsMarshal.AsSpan(toSerialize.randomizedOrderList))
                ? o : [.. toSerialize.randomizedOrderList];
            var colours = lastColours is { } c && MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(c)).SequenceEqual(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(toSerialize.randomizardColorList)))
                ? c : [.. toSerialize.randomizardColorList];
            (lastOrder, lastColours) = (order, colours);
            snapshot = new PlayerArtworkData
            {
                isCompleted = toSerialize.isCompleted,
                coloredShapes = [.. toSerialize.coloredShapes],
                freestyleColor = [.. toSerialize.freestyleColor],
                randomizedOrderList = order,
                randomizardColorList = colours,
            };
        }
        DataFolder.WriteAllBytesLater(file, () => Encode(path, snapshot));
    }

    static readonly object encoderGate = new(), snapshotGate = new();
    static (string path, ProgressEncoder encoder)? lastEncoder;
    static List<int>? lastOrder;
    static List<Color>? lastColours;

    /// <summary>Encodes with the encoder of the file saved last: one picture is saved again and again while it is coloured.</summary>
    static byte[] Encode(string path, PlayerArtworkData data)
    {
        lock (encoderGate)
        {
            if (lastEncoder is not { } last || last.path != path) lastEncoder = last = (path, new ProgressEncoder());
            return last.encoder.Encode(data);
        }
    }

    /// <summary>
    /// Reads the record from <paramref name="file"/> in the data folder. Never null: a missing file
    /// logs a warning and gives an empty record; an unreadable one is copied aside first, logged as
    /// an error, and also gives an empty record.
    /// </summary>
    public static PlayerArtworkData DeserializeAndLoad(string file)
    {
        if (Load(file, out var data) == LoadResult.Missing)
            Debug.LogWarning("Could not find file at " + DataFolder.PathOf(file));
        return data;
    }

    /// <summary>The record in <paramref name="file"/>; false (with an empty record) when the file is missing or unreadable.</summary>
    public static bool TryLoadProgress(string file, out PlayerArtworkData data) =>
        Load(file, out data) == LoadResult.Read;

    enum LoadResult { Read, Missing, Unreadable }

    static LoadResult Load(string file, out PlayerArtworkData data)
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
