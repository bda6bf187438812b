/*
 * Replaces a whole file by writing a temporary sibling, flushing it and renaming it over the
 * target.
 */
using System.Text;

namespace Huebook.Platform.Storage;

/// <summary>Whole-file writes through a temporary file in the same folder and a rename.</summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // The same folder keeps the rename on one volume; the GUID keeps concurrent writers apart.
        var temp = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var handle = File.OpenHandle(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.None, preallocationSize: bytes.Length))
            {
                RandomAccess.Write(handle, bytes, 0);
                // Flushed before the rename, so the final name never precedes its data on disk.
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            // An IOException from this cleanup is dropped so the rethrow reports the first
            // failure.
            try { File.Delete(temp); } catch (IOException) { }
            throw;
        }
    }
}
