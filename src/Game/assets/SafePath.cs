namespace Vorel;

/// <summary>
/// Names from outside (bundle names from the version list, parts of web addresses) reach file paths only
/// as one plain segment: no "." or "..", no separators, no drive or root, no control characters.
/// </summary>
public static class SafePath
{
    public const int MaxSegmentLength = 200;

    public static bool IsSafeSegment(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxSegmentLength || name[0] == '.' || name.Trim() != name) return false;
        foreach (var c in name)
            if (!(char.IsLetterOrDigit(c) || c is '-' or '_' or '.' or ' ' or '(' or ')')) return false;
        return !Path.IsPathRooted(name) && !name.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>The path of <paramref name="name"/> inside <paramref name="folder"/>; null when the name is not one safe segment.</summary>
    public static string? Inside(string folder, string? name, string extension = "")
    {
        if (!IsSafeSegment(name)) return null;
        var full = Path.GetFullPath(Path.Combine(folder, name + extension));
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return full.StartsWith(root, StringComparison.Ordinal) ? full : null;
    }
}
