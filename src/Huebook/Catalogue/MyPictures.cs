using Huebook.AppShell;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Storage;

namespace Huebook.Catalogue;

/// <summary>
/// The pictures the user made from their own files. They live only in the data folder: each picture's SVG text
/// under its file name, as a downloaded picture's is, and the list of them in <see cref="IndexFile"/>, the envelope
/// of a picture list. Nothing of them is ever sent to the catalogue server. In the galleries they are the numbered
/// category <see cref="CategoryId"/>, shown once it holds a picture.
/// </summary>
public sealed class MyPictures : SingletonData<MyPictures>
{
    public const string CategoryId = "my-pictures";
    public const string CategoryName = "My pictures";
    public const string IndexFile = "my-pictures.json";
    /// <summary>Every file name of a picture made here starts so, which keeps it apart from the catalogue's names.</summary>
    public const string NamePrefix = "my-";

    public List<HDWallpaper> pictures = [];
    public readonly Category category = new() { cid = CategoryId, category_name = CategoryName, category_description = "Pictures you made from your own files." };

    bool loaded;

    /// <summary>Whether the picture is one of the user's own rather than the catalogue's.</summary>
    public static bool IsLocal(HDWallpaper? wallpaper) => wallpaper?.cid == CategoryId;

    /// <summary>Reads the list once; an unreadable list is kept aside and the pictures' files stay where they are.</summary>
    public void Load()
    {
        if (loaded) return;
        loaded = true;
        if (!DataFolder.Exists(IndexFile)) return;
        string text;
        try { text = DataFolder.ReadAllText(IndexFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Could not read {IndexFile}: {e.Message}; your own pictures are not shown this time.");
            return;
        }
        var reading = CatalogueJson.ReadPictures(text);
        if (reading.List is null)
        {
            var aside = IndexFile + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            Debug.LogError($"{IndexFile} is not a list of pictures ({reading.Problem}); it is kept as {aside}.");
            try { File.Move(DataFolder.PathOf(IndexFile), DataFolder.PathOf(aside)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError($"Could not keep {IndexFile} aside: {e.Message}"); }
            return;
        }
        // Only entries that are ours and whose names the folder allows; the others are left out with a line each.
        foreach (var picture in reading.List.HD_WALLPAPER)
        {
            // Only names this app made: a list edited by hand must not make a delete reach a catalogue picture's files.
            var problem = picture.cid != CategoryId || !picture.filename.StartsWith(NamePrefix, StringComparison.Ordinal)
                ? "it is not one of your pictures" : picture.FilenameProblem;
            if (problem is not null)
            {
                Debug.LogWarning($"{IndexFile} names \"{picture.filename}\", which is left out: {problem}.");
                continue;
            }
            if (pictures.Exists(p => p.filename == picture.filename)) continue;
            pictures.Add(picture);
        }
        UpdateCount();
    }

    /// <summary>Adds a picture whose SVG text is already written under its file name, and saves the list.</summary>
    public void Add(HDWallpaper picture)
    {
        // A new list, as every catalogue list is replaced rather than edited while screens may hold it.
        pictures = [picture, .. pictures.Where(p => p.filename != picture.filename)];
        Save();
    }

    /// <summary>Removes a picture and its SVG text; its progress and thumbnails go through the store's reset.</summary>
    public bool Remove(HDWallpaper picture)
    {
        if (!pictures.Exists(p => p.filename == picture.filename)) return false;
        pictures = pictures.Where(p => p.filename != picture.filename).ToList();
        Save();
        DataFolder.Delete(picture.filename);
        return true;
    }

    void Save()
    {
        UpdateCount();
        DataFolder.WriteAllText(IndexFile, CatalogueJson.WritePictures(new LatestResponse(pictures)));
    }

    void UpdateCount() => category.total_wallpaper = pictures.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The server's basic categories with this one after them while it holds pictures.</summary>
    public List<Category> WithLocal(List<Category> server)
    {
        var others = server.Where(c => c.cid != CategoryId);
        return pictures.Count > 0 ? [.. others, category] : [.. others];
    }

    /// <summary>
    /// A file name for a picture made from <paramref name="sourceName"/>: the prefix, the source's stem in lower-case
    /// letters, digits and dashes, and ".svg", numbered when taken; it must pass the folder's picture-name rules.
    /// </summary>
    public string NewFileName(string sourceName, Func<string, bool> taken)
    {
        var stem = Path.GetFileNameWithoutExtension(sourceName);
        var clean = new System.Text.StringBuilder();
        foreach (var c in stem.ToLowerInvariant())
        {
            if (char.IsAsciiLetterOrDigit(c)) clean.Append(c);
            else if (clean.Length > 0 && clean[^1] != '-') clean.Append('-');
            if (clean.Length >= 60) break;
        }
        var body = clean.ToString().Trim('-');
        if (body.Length == 0) body = "picture";
        for (var n = 1; ; n++)
        {
            var name = NamePrefix + body + (n == 1 ? "" : "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)) + ".svg";
            if (PictureFiles.Problem(name, DataFolder.IgnoresCase) is not null) { body = "picture"; continue; }
            if (!taken(name) && !pictures.Exists(p => p.filename == name)) return name;
        }
    }
}
