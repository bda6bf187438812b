using System.Globalization;
using System.Text;
using Huebook.Platform.Diagnostics;
using Huebook.Platform.Storage;

namespace Huebook.Rendering;

/// <summary>
/// Sharing on a desktop: the picture is saved where the user keeps pictures ($XDG_PICTURES_DIR, else ~/Pictures)
/// in a "Huebook" folder under a readable name of its own, and the folder can be opened with the desktop's file
/// manager. The host sets <see cref="environment"/> and <see cref="launcher"/>; without them (headless, tests) the
/// pictures go to a "Pictures" folder inside the data folder and opening a folder is only recorded.
/// </summary>
public sealed class DesktopShare
{
    public const string FolderName = "Huebook";
    public const string Opener = "xdg-open";

    /// <summary>Reads an environment variable; null keeps everything inside the data folder.</summary>
    public Func<string, string?>? environment;

    /// <summary>Starts a program with its arguments, never through a shell; null only records.</summary>
    public Action<string, IReadOnlyList<string>>? launcher;

    readonly List<(string program, string[] arguments)> launched = [];

    /// <summary>Every program asked for, with its arguments, in order.</summary>
    public IReadOnlyList<(string program, string[] arguments)> Launched => launched;

    /// <summary>Reads a small text file, or null when it is missing or unreadable; the host's default reads the disk.</summary>
    public Func<string, string?> readFile = ReadSmallFile;

    /// <summary>
    /// The folder shared pictures are saved in (not created here): $XDG_PICTURES_DIR, else the pictures folder
    /// named in user-dirs.dirs ($XDG_CONFIG_HOME, else ~/.config), else ~/Pictures.
    /// </summary>
    public string Folder()
    {
        if (environment is null) return Path.Combine(DataFolder.Root, "Pictures", FolderName);
        var home = environment("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // The XDG rule: a relative value is ignored.
        var pictures = environment("XDG_PICTURES_DIR") is { Length: > 0 } p && Path.IsPathRooted(p) ? p : null;
        if (pictures is null)
        {
            var config = environment("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
            if (readFile(Path.Combine(config, "user-dirs.dirs")) is { } dirs) pictures = PicturesFromUserDirs(dirs, home);
        }
        pictures ??= Path.Combine(home, "Pictures");
        return Path.Combine(pictures, FolderName);
    }

    /// <summary>
    /// XDG_PICTURES_DIR from the text of user-dirs.dirs, which holds lines <c>XDG_PICTURES_DIR="$HOME/Pictures"</c>
    /// or <c>XDG_PICTURES_DIR="/absolute/path"</c>, a backslash escaping the next character. The file is shell
    /// syntax, but nothing in it is evaluated: any other form (no quotes, another variable, a relative path, text
    /// after the closing quote) is ignored, and the last good line wins. Null when there is none.
    /// </summary>
    public static string? PicturesFromUserDirs(string text, string home)
    {
        string? found = null;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            const string Key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(Key, StringComparison.Ordinal)) continue;
            var value = line[Key.Length..];
            if (value.Length < 2 || value[0] != '"') continue;
            var sb = new StringBuilder();
            var closed = false;
            var bad = false;
            for (var i = 1; i < value.Length; i++)
            {
                var ch = value[i];
                if (ch == '\\')
                {
                    if (++i == value.Length) { bad = true; break; }
                    sb.Append(value[i]);
                }
                else if (ch == '"')
                {
                    closed = i == value.Length - 1;
                    bad = !closed;
                    break;
                }
                else if (ch == '`' || char.IsControl(ch)) { bad = true; break; }
                else if (ch == '$')
                {
                    // Only a leading $HOME, followed by the end or a slash, stands for the home folder.
                    if (sb.Length != 0 || string.CompareOrdinal(value, i, "$HOME", 0, 5) != 0 || (i + 5 < value.Length && value[i + 5] is not ('/' or '"')))
                    {
                        bad = true;
                        break;
                    }
                    sb.Append(home.TrimEnd('/'));
                    i += 4;
                }
                else sb.Append(ch);
            }
            if (bad || !closed) continue;
            var path = sb.ToString();
            if (Path.IsPathRooted(path)) found = path.Length > 1 ? path.TrimEnd('/') : path;
        }
        return found;
    }

    static string? ReadSmallFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            // A settings file of a few lines; anything far larger is not one.
            if (!info.Exists || info.Length > 64 * 1024) return null;
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes <paramref name="png"/> as "<paramref name="title"/> yyyy-MM-dd HH.mm.ss.png" (with " (2)", " (3)"… when
    /// taken) and returns its path; null, with a log line, when the folder cannot be written.
    /// </summary>
    public string? Save(byte[] png, string title, DateTime when, string extension = ".png")
    {
        var folder = Folder();
        try
        {
            Directory.CreateDirectory(folder);
            var stem = ReadableName(title) + " " + when.ToString("yyyy-MM-dd HH.mm.ss", CultureInfo.InvariantCulture);
            for (var n = 1; ; n++)
            {
                var path = Path.Combine(folder, stem + (n == 1 ? "" : $" ({n})") + extension);
                try
                {
                    // CreateNew: two saves in one second never overwrite each other.
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    file.Write(png);
                    return path;
                }
                catch (IOException) when (File.Exists(path) && n < 1000) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The picture could not be saved in " + folder + ": " + e.Message);
            return null;
        }
    }

    /// <summary>A picture's file name made into a title: no extension, letters, digits, spaces and dashes only.</summary>
    public static string ReadableName(string filename)
    {
        var stem = Path.GetFileNameWithoutExtension(filename).Replace("_special", "", StringComparison.Ordinal);
        var sb = new StringBuilder();
        foreach (var c in stem)
        {
            if (char.IsLetterOrDigit(c)) sb.Append(c);
            else if ((c is ' ' or '_' or '-' or '.') && sb.Length > 0 && sb[^1] != ' ') sb.Append(' ');
        }
        var text = sb.ToString().Trim();
        if (text.Length > 60) text = text[..60].TrimEnd();
        return text.Length == 0 ? "Picture" : char.ToUpperInvariant(text[0]) + text[1..];
    }

    /// <summary>Opens <paramref name="folder"/> in the file manager: the path is one argument, never shell text.</summary>
    public void OpenFolder(string folder)
    {
        launched.Add((Opener, [folder]));
        if (launcher is null)
        {
            Debug.Log("Open folder " + folder);
            return;
        }
        try { launcher(Opener, [folder]); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Debug.LogWarning("The folder " + folder + " could not be opened: " + e.Message);
        }
    }
}
