namespace Railhorn.Desktop.Content;

/// <summary>Asset names come from scene files: only plain names may become file paths inside the content folder.</summary>
public static class AssetNames
{
    public static bool IsSafe(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > 100) return false;
        if (name.StartsWith('.')) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or ' ')) return false;
        return !name.Contains("..", StringComparison.Ordinal);
    }

    /// <summary>The first existing file content/&lt;folder&gt;/&lt;name&gt;&lt;ext&gt; for the extensions, or null.</summary>
    public static string? Find(string? contentRoot, string folder, string name, params string[] extensions)
    {
        if (contentRoot == null || !IsSafe(name)) return null;
        foreach (var ext in extensions)
        {
            var path = Path.Combine(contentRoot, folder, name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
