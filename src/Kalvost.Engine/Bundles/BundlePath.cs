namespace Kalvost.Engine.Bundles;

/// <summary>
/// Rules for entry names: relative, forward slashes, no empty, "." or ".." segments, no drive or
/// stream colons, no control characters. What passes can be joined to any directory safely.
/// </summary>
public static class BundlePath
{
    /// <summary>Null when <paramref name="path"/> is a safe entry name, else why not.</summary>
    public static string? Problem(string? path, int maxLength = 240)
    {
        if (string.IsNullOrEmpty(path)) return "the entry name is empty";
        if (path.Length > maxLength) return $"the entry name is longer than {maxLength} characters";
        if (path[0] == '/') return "the entry name is an absolute path";
        foreach (char c in path)
        {
            if (c < 0x20 || c == 0x7f) return "the entry name contains a control character";
            if (c == '\\') return "the entry name contains a backslash";
            if (c == ':') return "the entry name contains a colon (drive or stream name)";
        }
        int start = 0;
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var segment = path.AsSpan(start, end - start);
            if (segment.Length == 0) return "the entry name has an empty segment";
            if (segment is "." or "..") return "the entry name has a '.' or '..' segment";
            if (segment[^1] is '.' or ' ') return "an entry name segment ends with a dot or a space";
            if (slash < 0) break;
            start = slash + 1;
        }
        return null;
    }

    /// <summary>Throws <see cref="BundleException"/> (<see cref="BundleErrorKind.UnsafePath"/>) for an unsafe name.</summary>
    public static void Check(string? path, int maxLength = 240)
    {
        var problem = Problem(path, maxLength);
        if (problem is not null) throw new BundleException(BundleErrorKind.UnsafePath, $"Refused entry \"{Printable(path)}\": {problem}.");
    }

    /// <summary>The name with control characters escaped, for messages.</summary>
    internal static string Printable(string? s)
    {
        if (s is null) return "";
        var sb = new System.Text.StringBuilder(Math.Min(s.Length, 120));
        foreach (char c in s)
        {
            if (sb.Length >= 120) { sb.Append('…'); break; }
            if (c < 0x20 || c == 0x7f) sb.Append("\\x").Append(((int)c).ToString("x2"));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
