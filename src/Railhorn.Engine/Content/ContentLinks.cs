namespace Railhorn.Engine.Content;

/// <summary>
/// A scene or prefab file that is a link to a file outside the content folder is refused, as a "../" name
/// is: content is read from its folder and nowhere else.
/// </summary>
internal static class ContentLinks
{
    /// <summary>Where the link at <paramref name="fullPath"/> leads when that is outside <paramref name="root"/>; else null.</summary>
    public static string? Outside(string root, string fullPath)
    {
        try
        {
            var info = new FileInfo(fullPath);
            if (info.LinkTarget == null) return null;
            var target = File.ResolveLinkTarget(fullPath, returnFinalTarget: true)?.FullName;
            if (target == null) return null;
            return IsUnder(Real(root), target) || IsUnder(root, target) ? null : target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    private static string Real(string dir)
    {
        var info = new DirectoryInfo(dir);
        return info.LinkTarget != null ? info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? dir : dir;
    }

    private static bool IsUnder(string root, string path)
    {
        var r = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(r, StringComparison.Ordinal);
    }
}
