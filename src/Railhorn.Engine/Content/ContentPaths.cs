namespace Railhorn.Engine.Content;

/// <summary>Where content lives: the content folder and the fixed layout inside it.</summary>
public static class ContentPaths
{
    public const string EnvironmentVariable = "RAILHORN_CONTENT";
    public const string SceneSuffix = ".scene.json";
    public const string PrefabSuffix = ".prefab.json";
    public const string BuildOrderFile = "build.txt";

    /// <summary>
    /// The content folder: <c>RAILHORN_CONTENT</c> when set, else the first folder named <c>content</c> holding
    /// <c>scenes</c>, searched upward from the program's folder and then from the current directory; null when none.
    /// </summary>
    public static string? FindRoot() =>
        FindRoot(System.Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory, Directory.GetCurrentDirectory());

    /// <summary>
    /// The lookup behind <see cref="FindRoot()"/>: an explicit folder wins (and is not second-guessed when it is
    /// wrong, so a mistyped setting shows instead of quietly playing other content); then <c>content</c> beside
    /// the program, as a published build keeps it; then upward from the program's folder (a build inside the
    /// source tree); then upward from the working directory.
    /// </summary>
    public static string? FindRoot(string? explicitFolder, string programDir, string workingDir)
    {
        if (!string.IsNullOrWhiteSpace(explicitFolder))
            return Directory.Exists(explicitFolder) ? Path.GetFullPath(explicitFolder) : null;
        return FindUpward(programDir) ?? FindUpward(workingDir);
    }

    /// <summary>The content folder at or above <paramref name="start"/>, or null.</summary>
    public static string? FindUpward(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "scenes"))) return candidate;
            if (dir.Name == "content" && Directory.Exists(Path.Combine(dir.FullName, "scenes"))) return dir.FullName;
        }
        return null;
    }

    public static string ScenesDir(string root) => Path.Combine(root, "scenes");
    public static string PrefabsDir(string root) => Path.Combine(root, "prefabs");
    public static string PicturesDir(string root) => Path.Combine(root, "pictures");
    public static string ClipsDir(string root) => Path.Combine(root, "clips");

    public static string SceneFile(string root, string name) => Path.Combine(ScenesDir(root), name + SceneSuffix);
    public static string PrefabFile(string root, string name) => Path.Combine(PrefabsDir(root), name + PrefabSuffix);

    /// <summary>
    /// A name that can stand for a file inside a content folder: no folder separators, no "..", no characters
    /// a file name cannot hold. Keeps a scene file from naming a file outside its folder.
    /// </summary>
    public static bool IsPlainName(string name)
    {
        if (name.Length == 0 || name.Length > 100 || name.Trim() != name) return false;
        if (name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (var ch in name)
            if (ch is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|' || char.IsControl(ch)) return false;
        return true;
    }

    /// <summary>The scene name of a scene file path ("level1" for ".../level1.scene.json"), or null.</summary>
    public static string? SceneNameOf(string path) => NameOf(path, SceneSuffix);

    public static string? PrefabNameOf(string path) => NameOf(path, PrefabSuffix);

    private static string? NameOf(string path, string suffix)
    {
        var file = Path.GetFileName(path);
        return file.EndsWith(suffix, StringComparison.Ordinal) && file.Length > suffix.Length ? file[..^suffix.Length] : null;
    }

    /// <summary>Names of the files in a folder with a suffix, sorted; empty when the folder is missing.</summary>
    public static List<string> NamesIn(string dir, params string[] suffixes)
    {
        var names = new List<string>();
        if (!Directory.Exists(dir)) return names;
        foreach (var f in Directory.EnumerateFiles(dir))
        {
            var file = Path.GetFileName(f);
            foreach (var s in suffixes)
                if (file.EndsWith(s, StringComparison.Ordinal) && file.Length > s.Length) { names.Add(file[..^s.Length]); break; }
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    /// <summary>A path for messages: relative to the content folder when inside it.</summary>
    public static string Display(string root, string path)
    {
        var rel = Path.GetRelativePath(root, path);
        return rel.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(rel) ? path : rel.Replace('\\', '/');
    }
}
