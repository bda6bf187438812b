namespace Huebook.CatalogueServer.Content;

/// <summary>
/// Checks of the relative file paths a manifest names, and the resolution of symbolic links that keeps
/// every served file inside the content folder.
/// </summary>
internal static class ContentPath
{
    const int MaxLinkDepth = 40;

    /// <summary>
    /// Why <paramref name="path"/> is not a plain relative path with forward slashes, or null when it is.
    /// Dots, empty segments, backslashes and drive letters are refused rather than normalised, so a path
    /// means the same on every system and can never climb out of the folder.
    /// </summary>
    public static string? Problem(string path)
    {
        if (path.Length == 0)
            return "is empty";
        if (path.Length > 1024)
            return "is too long";
        if (path.Any(char.IsControl))
            return "contains a control character";
        if (path.Contains('\\', StringComparison.Ordinal))
            return "contains a backslash (use forward slashes)";
        if (path.Contains(':', StringComparison.Ordinal))
            return "contains a colon";
        if (path.StartsWith('/'))
            return "is absolute";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
                return "has an empty segment";
            if (segment is "." or "..")
                return "has a '.' or '..' segment";
        }
        return null;
    }

    /// <summary>
    /// The path with every symbolic link along it followed, as the system would, so that containment can
    /// be checked on where a file really is. Parts that do not exist are kept as written.
    /// </summary>
    public static string ResolveReal(string path) => ResolveReal(path, 0);

    /// <summary>
    /// <see cref="ResolveReal(string)"/> of a path below a root it has just given, for a relative path that passes
    /// <see cref="Problem"/>: the root's own parts hold no links, so only the parts below it are looked at. The served
    /// files are still resolved from the top on every request.
    /// </summary>
    public static string ResolveBelow(string realRoot, string relativePath)
    {
        var current = realRoot;
        foreach (var part in relativePath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            current = Follow(current, part, 0);
        return current;
    }

    /// <summary>Whether <paramref name="fullPath"/> lies strictly below <paramref name="rootPath"/> (both real, absolute).</summary>
    public static bool IsInside(string rootPath, string fullPath)
    {
        var root = Path.EndsInDirectorySeparator(rootPath) ? rootPath : rootPath + Path.DirectorySeparatorChar;
        return fullPath.StartsWith(root, StringComparison.Ordinal) && fullPath.Length > root.Length;
    }

    static string ResolveReal(string path, int depth)
    {
        if (depth > MaxLinkDepth)
            throw new IOException("Too many levels of symbolic links.");
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            current = Follow(current, part, depth);
        return current;
    }

    static string Follow(string current, string part, int depth)
    {
        var next = Path.Combine(current, part);
        // Each step starts from a real directory, so a relative link target is taken against it and
        // resolved again in turn: a link that points through another link ends up where the system would.
        var target = new FileInfo(next).LinkTarget;
        if (target is not null)
            next = ResolveReal(Path.IsPathRooted(target) ? target : Path.Combine(current, target), depth + 1);
        return next;
    }
}
