namespace Kalvost.ContentHost;

/// <summary>
/// Keeps requests inside the content folder: a request path is served only when every segment is a
/// plain name (no "..", no dotfiles, no backslashes) and no file or folder on the way is a link
/// whose target lies outside the folder.
/// </summary>
public static class ContentRoot
{
    private const int MaxPathLength = 1024;

    /// <summary>The folder's full path with its own links resolved; a missing folder is refused.</summary>
    public static string Resolve(string directory)
    {
        if (string.IsNullOrWhiteSpace(directory)) throw new ContentHostException("No content folder was given.");
        var full = Path.GetFullPath(directory);
        if (!Directory.Exists(full)) throw new ContentHostException($"The content folder \"{full}\" does not exist.");
        var info = new DirectoryInfo(full);
        if (info.ResolveLinkTarget(returnFinalTarget: true) is { } target) full = target.FullName;
        return Path.TrimEndingDirectorySeparator(full);
    }

    /// <summary>
    /// The request path of the file to serve, with links inside the folder resolved (so sizes and
    /// validators are the real file's), or null when the path is not a file inside the folder.
    /// </summary>
    public static string? Servable(string root, string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath.Length > MaxPathLength || requestPath[0] != '/') return null;
        string current = root;
        bool linked = false;
        foreach (var segment in requestPath[1..].Split('/'))
        {
            if (segment.Length == 0 || segment[0] == '.' || segment.Contains('\\') || segment.Contains(':') || segment.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
                return null;
            current = Path.Combine(current, segment);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists) return null;
            if (info.LinkTarget is null) continue;
            string? target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            if (!Inside(root, target)) return null;
            current = target!;
            linked = true;
        }
        if (!File.Exists(current)) return null;
        if (!linked) return requestPath;
        var relative = Path.GetRelativePath(root, current).Replace(Path.DirectorySeparatorChar, '/');
        foreach (var segment in relative.Split('/'))
            if (segment.Length == 0 || segment[0] == '.') return null;
        return "/" + relative;
    }

    /// <summary>Links anywhere under the folder that point outside it (reported at start).</summary>
    public static IEnumerable<string> LinksLeaving(string root)
    {
        var pending = new Stack<string>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            IEnumerable<FileSystemInfo> entries;
            try { entries = new DirectoryInfo(pending.Pop()).EnumerateFileSystemInfos().ToArray(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { continue; }
            foreach (var e in entries)
            {
                if (e.LinkTarget is not null)
                {
                    FileSystemInfo? target = null;
                    try { target = e.ResolveLinkTarget(returnFinalTarget: true); }
                    catch (IOException) { }
                    if (!Inside(root, target?.FullName)) yield return Path.GetRelativePath(root, e.FullName);
                }
                else if (e is DirectoryInfo) pending.Push(e.FullName);
            }
        }
    }

    public static string Printable(string? path)
    {
        if (path is null) return "(none)";
        var chars = path.Length > 200 ? path[..200].ToCharArray() : path.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
            if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    private static bool Inside(string root, string? path)
        => path is not null && (path == root || path.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal));
}
