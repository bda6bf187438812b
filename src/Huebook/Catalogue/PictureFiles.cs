using System.Text;

namespace Huebook.Catalogue;

/// <summary>
/// Which <see cref="HDWallpaper.filename"/> values may name files in the data folder.
///
/// A picture named n owns the file n (its SVG text) and n + ".hue", n + "_freestyle.hue", n + ".png",
/// n + "_freestyle.png", and the copies kept of unreadable progress (n + ".hue.unreadable", …). The folder also
/// holds the app's own files and the temporary files of atomic writes. A name is accepted only when none of the
/// files it owns can be a file owned by any other accepted name or by the app, whichever lists arrive and in
/// whatever order, so the test looks at the one name alone:
///
/// 1. 1 to 160 UTF-8 bytes (room for the longest derived and temporary names); no control character and none of
///    / \ : * ? " &lt; &gt; |; it neither starts with "." (hidden and temporary files) nor ends with "." or " ".
/// 2. It has an extension: a "." after the first character. Names without one are the app's folders and the
///    stems of ".png" pictures below.
/// 3. A name ending in ".png" is a picture only when the part before it has no "." ("rose.png", from a PNG
///    thumbnail address): "rose.svg.png" is the thumbnail of "rose.svg", "rose.png.png" that of "rose.png".
/// 4. It does not end in ".hue", "_freestyle" or "_freestyle.png", and holds neither ".unreadable" nor
///    ".corrupt-": those are other pictures' progress, freestyle variants and kept-aside copies.
/// 5. It is not one of the app's own names (<see cref="AppFiles"/>) nor a device name on Windows ("CON.svg").
/// 6. On a data folder that ignores case, only lower-case ASCII: two names that differ only by case (or by a
///    file system's own folding of other letters) would share every file there.
///
/// Every comparison ignores ASCII case. So a suffix of a derived name never leaves an accepted name in front
/// of it: each derived suffix either ends in ".hue" or ".unreadable…" (rule 4), or is "_freestyle.png" (rule
/// 4), or is ".png" after a name that has a "." (rule 3); and "_freestyle" + ".hue" / ".png" is rule 4 again.
/// </summary>
public static class PictureFiles
{
    public const int MaxNameBytes = 160;

    /// <summary>Names the app keeps in the data folder for itself.</summary>
    public static readonly IReadOnlyList<string> AppFiles = ["huebook.log", "preferences.json", "settings.json", "share.png", "catalogue-server", MyPictures.IndexFile];

    static readonly string[] DerivedEndings = [".hue", "_freestyle", "_freestyle.png"];
    static readonly string[] KeptAsideMarks = [".unreadable", ".corrupt-"];
    static readonly HashSet<string> Devices = new(
        ["CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$",
         .. Enumerable.Range(0, 10).SelectMany(i => new[] { "COM" + i, "LPT" + i }),
         "COM\u00B9", "COM\u00B2", "COM\u00B3", "LPT\u00B9", "LPT\u00B2", "LPT\u00B3"],
        StringComparer.OrdinalIgnoreCase);
    const string Refused = "*?\"<>|:/\\";

    /// <summary>Why <paramref name="name"/> cannot name a picture's files, or null when it can.</summary>
    public static string? Problem(string? name, bool folderIgnoresCase)
    {
        if (string.IsNullOrEmpty(name)) return "it is empty";
        if (Encoding.UTF8.GetByteCount(name) > MaxNameBytes) return $"it is longer than {MaxNameBytes} bytes";
        foreach (var c in name)
        {
            if (char.IsControl(c) || Refused.Contains(c, StringComparison.Ordinal)) return "it holds a path separator, a control character or a character file systems refuse";
        }
        if (name[0] == '.') return "it starts with a dot, like hidden and temporary files";
        if (name[^1] is '.' or ' ') return "it ends with a dot or a space";
        var dot = name.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0) return "it has no extension";
        if (EndsWith(name, ".png") && name.AsSpan(0, name.Length - 4).Contains('.')) return "it is the thumbnail name of another picture";
        foreach (var ending in DerivedEndings)
        {
            if (EndsWith(name, ending)) return "it is named like another picture's progress file or freestyle variant";
        }
        foreach (var mark in KeptAsideMarks)
        {
            if (name.Contains(mark, StringComparison.OrdinalIgnoreCase)) return "it is named like a copy kept of an unreadable file";
        }
        foreach (var own in AppFiles)
        {
            if (name.Equals(own, StringComparison.OrdinalIgnoreCase)) return "it is one of the app's own files";
        }
        if (Devices.Contains(name[..dot].TrimEnd(' '))) return "it is a device name on some systems";
        if (folderIgnoresCase)
        {
            foreach (var c in name)
            {
                if (c > '\u007F' || char.IsAsciiLetterUpper(c))
                    return "the data folder ignores case, and upper-case or non-ASCII letters could make it share files with another picture";
            }
        }
        return null;
    }

    static bool EndsWith(string name, string ending) => name.EndsWith(ending, StringComparison.OrdinalIgnoreCase);
}
