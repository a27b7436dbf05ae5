using System.Diagnostics.CodeAnalysis;
using Railhorn.Engine.Core;
using Railhorn.Engine.Storage;
using System.Reflection;

namespace Railhorn.Engine.Content;

/// <summary>
/// Reads scene and prefab files and checks everything in them before anything is built: component types
/// against the registry, fields against the components' public fields, values against the fields' types,
/// references, assets and prefabs. Every problem is collected and reported together in one
/// <see cref="SceneLoadException"/>, which is the only exception bad input can cause. Parsed files are cached
/// and read again when they change on disk.
/// </summary>
public sealed class SceneLoader
{
    internal const int MaxFileBytes = 16 * 1024 * 1024;

    private readonly Dictionary<string, ParsedSceneFile> _files = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, Dictionary<string, FieldInfo>> _fields = new();

    public SceneLoader(ComponentRegistry registry, string? contentRoot)
    {
        Registry = registry;
        ContentRoot = contentRoot == null ? null : Path.GetFullPath(contentRoot);
    }

    public ComponentRegistry Registry { get; }

    /// <summary>The content folder prefabs and assets are found in; null allows built-in assets only and no prefabs.</summary>
    public string? ContentRoot { get; }

    /// <summary>Reads and checks a scene file; throws <see cref="SceneLoadException"/> with every problem found.</summary>
    public PreparedFileScene LoadScene(string path)
    {
        var full = Path.GetFullPath(path);
        var session = new SceneLoadSession(this, full);
        var roots = session.ReadScene(full);
        session.ThrowIfProblems();
        return new PreparedFileScene(ContentPaths.SceneNameOf(full) ?? Path.GetFileNameWithoutExtension(full), full, roots!, session.Dependencies());
    }

    /// <summary>
    /// Checks a prefab file on its own. References that leave the prefab cannot be checked without a scene and
    /// are accepted; everything else is checked as in a scene.
    /// </summary>
    public void CheckPrefab(string path)
    {
        var full = Path.GetFullPath(path);
        var session = new SceneLoadSession(this, full);
        session.ReadPrefabAlone(full);
        session.ThrowIfProblems();
    }

    /// <summary>Checks a scene or prefab file by its suffix.</summary>
    public void Check(string path)
    {
        if (path.EndsWith(ContentPaths.PrefabSuffix, StringComparison.Ordinal)) CheckPrefab(path);
        else LoadScene(path);
    }

    internal string Display(string fullPath) => ContentRoot == null ? fullPath : ContentPaths.Display(ContentRoot, fullPath);

    internal static (DateTime, long) Stamp(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? (info.LastWriteTimeUtc, info.Length) : (DateTime.MinValue, -1);
    }

    internal ParsedSceneFile Parse(string fullPath)
    {
        var stamp = Stamp(fullPath);
        if (_files.TryGetValue(fullPath, out var cached) && cached.Stamp == stamp) return cached;
        var display = Display(fullPath);
        var problems = new List<SceneProblem>();
        SceneNode? root = null;
        try
        {
            if (ContentRoot != null && ContentLinks.Outside(ContentRoot, fullPath) is { } outside)
                problems.Add(new SceneProblem(display, 0, 0, "", "", $"the file is a link to {outside}, outside the content folder"));
            else
            {
                // only a regular file is read, counted as it comes: a pipe or a device in the folder is refused
                var read = GuardedFile.Read(fullPath, MaxFileBytes, followLinks: true);
                if (read.Bytes is { } bytes) root = SceneJsonReader.Read(bytes, display, problems);
                else problems.Add(new SceneProblem(display, 0, 0, "", "", read.Missing ? "the file does not exist"
                    : read.Kind == FileKind.Regular ? $"the file is larger than {MaxFileBytes / (1024 * 1024)} MB"
                    : $"not read: it {read.Problem}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new SceneProblem(display, 0, 0, "", "", e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : "cannot read the file: " + e.Message));
        }
        var parsed = new ParsedSceneFile(stamp, root, problems);
        _files[fullPath] = parsed;
        return parsed;
    }

    internal Dictionary<string, FieldInfo> SettableFields([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type)
    {
        if (_fields.TryGetValue(type, out var f)) return f;
        f = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!fi.IsInitOnly && !fi.IsLiteral) f.TryAdd(fi.Name, fi);
        _fields[type] = f;
        return f;
    }
}
