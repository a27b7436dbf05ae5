using Railhorn.Engine.Content;

namespace Railhorn.Desktop.Content;

/// <summary>Asset names come from scene files: only plain names become file paths, and only inside the content folder.</summary>
public static class AssetNames
{
    /// <summary>The first existing file content/&lt;folder&gt;/&lt;name&gt;&lt;ext&gt; for the extensions, or null.</summary>
    public static string? Find(string? contentRoot, string folder, string name, params string[] extensions)
    {
        if (contentRoot == null || !ContentPaths.IsPlainName(name)) return null;
        foreach (var ext in extensions)
        {
            var path = Path.Combine(contentRoot, folder, name + ext);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
