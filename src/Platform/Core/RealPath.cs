namespace Platform;

/// <summary>
/// A path with every symbolic link along it followed, so a check that a file lies inside a folder looks at where
/// the file really is rather than at how its name reads.
/// </summary>
public static class RealPath
{
    /// <summary>Links followed at most (a loop of links ends here, as the system's own limit would).</summary>
    public const int cMAX_LINKS = 40;

    /// <summary>The real path; null when links loop or go deeper than <see cref="cMAX_LINKS"/>.</summary>
    public static string? Of(string path)
    {
        int links = 0;
        return Resolve(Path.GetFullPath(path), ref links);
    }

    /// <summary>Whether the path, once resolved, is the folder or lies under it (the folder resolved too).</summary>
    public static bool IsInside(string path, string folder)
    {
        string? real = Of(path), root = Of(folder);
        if (real == null || root == null) return false;
        root = Path.TrimEndingDirectorySeparator(root);
        var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        return real.Equals(root, cmp) || real.StartsWith(root + Path.DirectorySeparatorChar, cmp);
    }

    private static string? Resolve(string full, ref int links)
    {
        string root = Path.GetPathRoot(full) ?? "";
        string cur = root;
        foreach (var part in full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            string next = Path.Combine(cur, part);
            string? target;
            try { target = new FileInfo(next).LinkTarget; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { target = null; }
            if (target != null)
            {
                if (++links > cMAX_LINKS) return null;
                // A relative target is read from the link's own folder; the target may hold links of its own.
                var resolved = Resolve(Path.GetFullPath(target, cur), ref links);
                if (resolved == null) return null;
                next = resolved;
            }
            cur = next;
        }
        return cur;
    }
}
