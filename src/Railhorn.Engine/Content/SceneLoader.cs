using System.Numerics;
using System.Reflection;
using Railhorn.Engine.Core;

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
    private const int MaxPrefabDepth = 16;

    private static readonly string[] SceneKeys = { "scene", "objects" };
    private static readonly string[] PrefabKeys = { "prefab", "root" };
    private static readonly string[] ObjectKeys = { "name", "id", "tag", "active", "position", "rotation", "scale", "components", "children", "points", "pointPrefix" };
    private static readonly string[] InstanceKeys = { "prefab", "name", "id", "tag", "active", "position", "rotation", "scale", "components", "set", "children", "points", "pointPrefix" };
    private static readonly string[] OverrideProperties = { "active", "tag", "position", "rotation", "scale" };

    private readonly Dictionary<string, ParsedFile> _files = new(StringComparer.Ordinal);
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
        var session = new Session(this, full);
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
        var session = new Session(this, full);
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

    private ParsedFile Parse(string fullPath)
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
            else if (stamp.Item2 > MaxFileBytes) problems.Add(new SceneProblem(display, 0, 0, "", "", $"the file is larger than {MaxFileBytes / (1024 * 1024)} MB"));
            else root = SceneJsonReader.Read(File.ReadAllBytes(fullPath), display, problems);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new SceneProblem(display, 0, 0, "", "", e is FileNotFoundException or DirectoryNotFoundException ? "the file does not exist" : "cannot read the file: " + e.Message));
        }
        var parsed = new ParsedFile(stamp, root, problems);
        _files[fullPath] = parsed;
        return parsed;
    }

    internal Dictionary<string, FieldInfo> SettableFields(Type type)
    {
        if (_fields.TryGetValue(type, out var f)) return f;
        f = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            if (!fi.IsInitOnly && !fi.IsLiteral) f.TryAdd(fi.Name, fi);
        _fields[type] = f;
        return f;
    }

    private sealed record ParsedFile((DateTime, long) Stamp, SceneNode? Root, List<SceneProblem> Problems);

    /// <summary>One load: the problems found so far, the files read, the prefabs being expanded.</summary>
    private sealed class Session
    {
        private readonly SceneLoader _loader;
        private readonly string _mainFile;
        private readonly List<SceneProblem> _problems = new();
        private readonly ValueConverter _converter;
        private readonly HashSet<string> _read = new(StringComparer.Ordinal);
        private readonly List<string> _prefabStack = new();
        private readonly List<ObjectPlan> _allRoots = new();
        private bool _prefabAlone;

        public Session(SceneLoader loader, string mainFile)
        {
            _loader = loader;
            _mainFile = mainFile;
            _converter = new ValueConverter(loader.Registry, new AssetIndex(loader.ContentRoot), _problems);
        }

        public IReadOnlyList<(string path, (DateTime, long) stamp)> Dependencies() =>
            _read.Select(p => (p, Stamp(p))).ToList();

        public void ThrowIfProblems()
        {
            if (_problems.Count == 0) return;
            // a prefab used several times reports its own faults once
            var seen = new HashSet<(string, int, int, string, string)>();
            var files = new List<string>();
            foreach (var p in _problems) if (!files.Contains(p.File)) files.Add(p.File);
            // file by file in the order met, then top to bottom, as an editor shows them
            var unique = _problems.Where(p => seen.Add((p.File, p.Line, p.Column, p.Field, p.Message)))
                .OrderBy(p => files.IndexOf(p.File)).ThenBy(p => p.Line).ThenBy(p => p.Column).ToList();
            throw new SceneLoadException(_loader.Display(_mainFile), unique);
        }

        private SceneNode? ReadFile(string fullPath)
        {
            var parsed = _loader.Parse(fullPath);
            if (_read.Add(fullPath)) _problems.AddRange(parsed.Problems);
            return parsed.Root;
        }

        private void Problem(string file, SceneNode? node, string objectPath, string field, string message, string? suggestion = null) =>
            _problems.Add(new SceneProblem(file, node?.Line ?? 0, node?.Column ?? 0, objectPath, field, message, suggestion));

        private void Problem(string file, int line, int column, string objectPath, string field, string message, string? suggestion = null) =>
            _problems.Add(new SceneProblem(file, line, column, objectPath, field, message, suggestion));

        /// <summary>The properties of an object node, after reporting keys written twice in it.</summary>
        private List<SceneProperty> Props(SceneNode node, string file, string objectPath, string hint = "", string fieldPrefix = "")
        {
            foreach (var r in node.Repeated)
                Problem(file, r.Line, r.Column, objectPath, fieldPrefix + r.Key, $"'{r.Key}' is written twice in one object{hint}");
            return node.Properties;
        }

        private void UnknownKey(string file, SceneProperty p, string objectPath, string what, IReadOnlyCollection<string> valid)
        {
            var hint = NameSuggestions.Hint(p.Key, valid, out var nearest);
            Problem(file, p.Line, p.Column, objectPath, p.Key, $"unknown key '{p.Key}' in {what}{hint}", nearest);
        }

        // ------------------------------------------------------------ files

        public List<ObjectPlan>? ReadScene(string fullPath)
        {
            var file = _loader.Display(fullPath);
            var root = ReadFile(fullPath);
            if (root == null) return null;
            if (root.Kind != SceneNodeKind.Object)
            {
                Problem(file, root, "", "", $"a scene file holds an object {{ \"scene\": ..., \"objects\": [...] }}, found {root.Describe()}");
                return null;
            }
            var expected = ContentPaths.SceneNameOf(fullPath);
            foreach (var p in Props(root, file, ""))
            {
                if (p.Key == "scene")
                {
                    if (p.Value.Kind != SceneNodeKind.String) Problem(file, p.Value, "", "scene", $"expects the scene's name as text, found {p.Value.Describe()}");
                    else if (expected != null && p.Value.Text != expected)
                        Problem(file, p.Value, "", "scene", $"the scene is named '{p.Value.Text}' but its file is named for '{expected}'", expected);
                }
                else if (p.Key != "objects") UnknownKey(file, p, "", "a scene file", SceneKeys);
            }
            var objects = root["objects"];
            if (objects == null) { Problem(file, root, "", "objects", "a scene file needs \"objects\": [ ... ]"); return null; }
            if (objects.Kind != SceneNodeKind.Array) { Problem(file, objects, "", "objects", $"expects a list of objects, found {objects.Describe()}"); return null; }
            var scope = new ReferenceScope(null, "scene");
            var roots = new List<ObjectPlan>();
            foreach (var item in objects.Items)
                if (Expand(item, null, scope, file, null) is { } plan) roots.Add(plan);
            _allRoots.AddRange(roots);
            Compile();
            return roots;
        }

        public void ReadPrefabAlone(string fullPath)
        {
            _prefabAlone = true;
            var name = ContentPaths.PrefabNameOf(fullPath) ?? Path.GetFileNameWithoutExtension(fullPath);
            var outer = new ReferenceScope(null, "scene") { AllowUnresolved = true };
            var file = _loader.Display(fullPath);
            var rootNode = ReadPrefabRoot(fullPath, name, file);
            if (rootNode == null) return;
            _prefabStack.Add(name);
            var scope = new ReferenceScope(outer, $"prefab '{name}'") { NamesAreIds = true };
            var plan = Expand(rootNode, null, scope, file, null);
            _prefabStack.RemoveAt(_prefabStack.Count - 1);
            if (plan != null) _allRoots.Add(plan);
            Compile();
        }

        /// <summary>The root object of a prefab file, checked for shape.</summary>
        private SceneNode? ReadPrefabRoot(string fullPath, string name, string file)
        {
            var root = ReadFile(fullPath);
            if (root == null) return null;
            if (root.Kind != SceneNodeKind.Object)
            {
                Problem(file, root, "", "", $"a prefab file holds an object {{ \"prefab\": ..., \"root\": {{...}} }}, found {root.Describe()}");
                return null;
            }
            foreach (var p in Props(root, file, ""))
            {
                if (p.Key == "prefab")
                {
                    if (p.Value.Kind != SceneNodeKind.String) Problem(file, p.Value, "", "prefab", $"expects the prefab's name as text, found {p.Value.Describe()}");
                    else if (p.Value.Text != name) Problem(file, p.Value, "", "prefab", $"the prefab is named '{p.Value.Text}' but its file is named for '{name}'", name);
                }
                else if (p.Key != "root") UnknownKey(file, p, "", "a prefab file", PrefabKeys);
            }
            var obj = root["root"];
            if (obj == null) { Problem(file, root, "", "root", "a prefab file needs \"root\": { ... }"); return null; }
            if (obj.Kind != SceneNodeKind.Object) { Problem(file, obj, "", "root", $"expects an object, found {obj.Describe()}"); return null; }
            if (obj["prefab"] != null) { Problem(file, obj, "", "root", "a prefab's root is an object of its own, not a prefab instance; put the instance among its children"); return null; }
            return obj;
        }

        // ------------------------------------------------------------ objects

        /// <summary>Expands one object or prefab instance written in <paramref name="file"/> into a plan under <paramref name="parent"/>.</summary>
        private ObjectPlan? Expand(SceneNode node, ObjectPlan? parent, ReferenceScope scope, string file, string? nameOverride)
        {
            var parentPath = parent?.Path ?? "";
            if (node.Kind != SceneNodeKind.Object)
            {
                Problem(file, node, parentPath, "", $"expects an object {{ \"name\": ... }}, found {node.Describe()}");
                return null;
            }
            if (node["prefab"] != null && nameOverride == null) return ExpandInstance(node, parent, scope, file);

            var nameNode = node["name"];
            string declared;
            if (nameNode == null) { Problem(file, node, parentPath, "name", "an object needs a \"name\""); declared = "?"; }
            else if (nameNode.Kind != SceneNodeKind.String || nameNode.Text.Length == 0) { Problem(file, nameNode, parentPath, "name", $"expects a name, found {nameNode.Describe()}"); declared = "?"; }
            else declared = nameNode.Text;
            if (declared.Contains('/')) Problem(file, nameNode, parentPath, "name", $"the name '{declared}' holds a '/', which separates names in paths");

            var plan = new ObjectPlan(nameOverride ?? declared, parent);
            parent?.Children.Add(plan);
            if ((scope.NamesAreIds || (parent == null && scope.Parent == null)) && !scope.AddImplicit(declared, plan))
                Problem(file, nameNode, plan.Path, "name", $"'{declared}' is already the id of another object in this {scope.Description}");

            foreach (var p in Props(node, file, plan.Path))
            {
                switch (p.Key)
                {
                    case "name": break;
                    case "prefab": break; // the root of a prefab being instanced
                    case "id": ReadId(p.Value, plan, scope, file); break;
                    case "components": ReadComponents(p.Value, plan, scope, file, merge: false); break;
                    case "children":
                        if (p.Value.Kind != SceneNodeKind.Array) Problem(file, p.Value, plan.Path, "children", $"expects a list of objects, found {p.Value.Describe()}");
                        else foreach (var c in p.Value.Items) Expand(c, plan, scope, file, null);
                        break;
                    case "points": ReadPoints(node, p.Value, plan, file); break;
                    case "pointPrefix": if (node["points"] == null) Problem(file, p.Value, plan.Path, "pointPrefix", "\"pointPrefix\" names the children made by \"points\", and there are none"); break;
                    default:
                        if (!ReadObjectProperty(p.Key, p.Value, plan, file)) UnknownKey(file, p, plan.Path, "an object", ObjectKeys);
                        break;
                }
            }
            return plan;
        }

        private void ReadId(SceneNode value, ObjectPlan plan, ReferenceScope scope, string file)
        {
            if (value.Kind != SceneNodeKind.String || value.Text.Length == 0 || value.Text.Contains('/') || value.Text.StartsWith('@'))
            {
                Problem(file, value, plan.Path, "id", $"expects an id (text without '/' or '@'), found {value.Describe()}");
                return;
            }
            if (!scope.AddExplicit(value.Text, plan))
                Problem(file, value, plan.Path, "id", $"the id '{value.Text}' is already used by another object in this {scope.Description}");
        }

        /// <summary>tag, active, position, rotation, scale; false when the key is none of them.</summary>
        private bool ReadObjectProperty(string key, SceneNode value, ObjectPlan plan, string file)
        {
            var w = new ValueConverter.Where(file, plan.Path, key, new ReferenceScope(null, "scene"));
            switch (key)
            {
                case "tag":
                    if (value.Kind != SceneNodeKind.String || value.Text.Length == 0) Problem(file, value, plan.Path, key, $"expects a tag, found {value.Describe()}");
                    else plan.Tag = value.Text;
                    return true;
                case "active":
                    if (value.Kind is SceneNodeKind.True or SceneNodeKind.False) plan.Active = value.Kind == SceneNodeKind.True;
                    else Problem(file, value, plan.Path, key, $"expects true or false, found {value.Describe()}");
                    return true;
                case "position":
                    if (_converter.Vector3Of(value, w) is { } pos) plan.Position = pos;
                    return true;
                case "rotation":
                    if (_converter.Vector3Of(value, w) is { } rot) plan.Rotation = MathX.Euler(rot);
                    return true;
                case "scale":
                    if (value.Kind == SceneNodeKind.Number)
                    {
                        if (float.IsFinite((float)value.Number)) plan.Scale = new Vector3((float)value.Number);
                        else Problem(file, value, plan.Path, key, $"the number {value.Text} is out of range");
                    }
                    else if (_converter.Vector3Of(value, w) is { } sc) plan.Scale = sc;
                    return true;
                default:
                    return false;
            }
        }

        private void ReadPoints(SceneNode obj, SceneNode value, ObjectPlan plan, string file)
        {
            var prefix = "WP";
            if (obj["pointPrefix"] is { } pre)
            {
                if (pre.Kind == SceneNodeKind.String && pre.Text.Length > 0 && !pre.Text.Contains('/')) prefix = pre.Text;
                else Problem(file, pre, plan.Path, "pointPrefix", $"expects a name prefix, found {pre.Describe()}");
            }
            if (value.Kind != SceneNodeKind.Array)
            {
                Problem(file, value, plan.Path, "points", $"expects a list of [x, y, z], found {value.Describe()}");
                return;
            }
            for (int i = 0; i < value.Items.Count; i++)
            {
                var w = new ValueConverter.Where(file, plan.Path, $"points[{i}]", new ReferenceScope(null, "scene"));
                var pos = _converter.Vector3Of(value.Items[i], w);
                var point = new ObjectPlan(prefix + i, plan) { Position = pos ?? Vector3.Zero };
                plan.Children.Add(point);
            }
        }

        // ------------------------------------------------------------ components

        private void ReadComponents(SceneNode value, ObjectPlan plan, ReferenceScope scope, string file, bool merge)
        {
            if (value.Kind == SceneNodeKind.Object)
            {
                foreach (var p in Props(value, file, plan.Path, " (two components of one type need the list form of \"components\")")) AddComponent(p.Key, p.Line, p.Column, p.Value, plan, scope, file, merge);
                return;
            }
            if (value.Kind == SceneNodeKind.Array)
            {
                foreach (var item in value.Items)
                {
                    if (item.Kind != SceneNodeKind.Object || item.Properties.Count != 1)
                    {
                        Problem(file, item, plan.Path, "components", $"each entry of a list of components is {{ \"Type\": {{ fields }} }}, found {item.Describe()}");
                        continue;
                    }
                    var p = item.Properties[0];
                    AddComponent(p.Key, p.Line, p.Column, p.Value, plan, scope, file, merge: false);
                }
                return;
            }
            Problem(file, value, plan.Path, "components", $"expects {{ \"Type\": {{ fields }}, ... }} or a list of them, found {value.Describe()}");
        }

        private void AddComponent(string typeName, int line, int column, SceneNode fields, ObjectPlan plan, ReferenceScope scope, string file, bool merge)
        {
            var type = _loader.Registry.Find(typeName);
            if (type == null)
            {
                var names = _loader.Registry.Names.ToList();
                var hint = NameSuggestions.Hint(typeName, names, out var nearest);
                Problem(file, line, column, plan.Path, typeName, $"unknown component '{typeName}'{hint}", nearest);
                return;
            }
            if (type.IsAbstract || type.GetConstructor(Type.EmptyTypes) == null)
            {
                Problem(file, line, column, plan.Path, typeName, $"the component {typeName} cannot be made from a file (it has no public constructor without parameters)");
                return;
            }
            var comp = merge ? plan.Components.Find(c => c.Type == type) : null;
            if (comp == null)
            {
                comp = new ComponentPlan(type, typeName) { File = file, Line = line, Column = column };
                plan.Components.Add(comp);
            }
            if (fields.Kind == SceneNodeKind.Null) return;
            if (fields.Kind != SceneNodeKind.Object)
            {
                Problem(file, fields, plan.Path, typeName, $"expects the component's fields {{ \"field\": value, ... }}, found {fields.Describe()}");
                return;
            }
            foreach (var f in Props(fields, file, plan.Path, "", typeName + "."))
                if (FieldOf(comp, f.Key, f.Line, f.Column, plan, file, out var info))
                    comp.Assign(new FieldAssignment(f.Key, info, f.Value, scope, file));
        }

        /// <summary>The settable field of a component by name; "enabled" of a behaviour has no field info.</summary>
        private bool FieldOf(ComponentPlan comp, string field, int line, int column, ObjectPlan plan, string file, out FieldInfo? info)
        {
            info = null;
            bool behaviour = typeof(Behaviour).IsAssignableFrom(comp.Type);
            if (field == "enabled" && behaviour) return true;
            var fields = _loader.SettableFields(comp.Type);
            if (fields.TryGetValue(field, out info))
            {
                if (ValueConverter.IsSupported(info.FieldType)) return true;
                Problem(file, line, column, plan.Path, $"{comp.TypeName}.{field}", $"a field of type {info.FieldType.Name} cannot be set from a scene file");
                return false;
            }
            var names = fields.Where(kv => ValueConverter.IsSupported(kv.Value.FieldType)).Select(kv => kv.Key).ToList();
            if (behaviour) names.Add("enabled");
            var hint = names.Count == 0 ? $"; {comp.TypeName} has no fields to set" : NameSuggestions.Hint(field, names, out _);
            Problem(file, line, column, plan.Path, $"{comp.TypeName}.{field}", $"{comp.TypeName} has no field '{field}'{hint}", NameSuggestions.Nearest(field, names));
            return false;
        }

        // ------------------------------------------------------------ prefab instances

        private ObjectPlan? ExpandInstance(SceneNode node, ObjectPlan? parent, ReferenceScope outer, string file)
        {
            var parentPath = parent?.Path ?? "";
            var prefabNode = node["prefab"]!;
            if (prefabNode.Kind != SceneNodeKind.String) { Problem(file, prefabNode, parentPath, "prefab", $"expects a prefab name, found {prefabNode.Describe()}"); return null; }
            var prefab = prefabNode.Text;
            var here = parentPath.Length > 0 ? parentPath + "/" + (node["name"]?.Text ?? prefab) : node["name"]?.Text ?? prefab;
            if (!ContentPaths.IsPlainName(prefab)) { Problem(file, prefabNode, here, "prefab", $"'{prefab}' is not a prefab name: name a file of content/prefabs without its folder or extension"); return null; }
            if (_loader.ContentRoot == null) { Problem(file, prefabNode, here, "prefab", $"prefab '{prefab}' cannot be found: the file is not inside a content folder"); return null; }
            var path = ContentPaths.PrefabFile(_loader.ContentRoot, prefab);
            if (!File.Exists(path))
            {
                var names = ContentPaths.NamesIn(ContentPaths.PrefabsDir(_loader.ContentRoot), ContentPaths.PrefabSuffix);
                var hint = NameSuggestions.Hint(prefab, names, out var nearest);
                Problem(file, prefabNode, here, "prefab", $"unknown prefab '{prefab}' (no file prefabs/{prefab}{ContentPaths.PrefabSuffix}){hint}", nearest);
                return null;
            }
            if (_prefabStack.Contains(prefab))
            {
                Problem(file, prefabNode, here, "prefab", $"prefab '{prefab}' contains itself: {string.Join(" > ", _prefabStack)} > {prefab}");
                return null;
            }
            if (_prefabStack.Count >= MaxPrefabDepth)
            {
                Problem(file, prefabNode, here, "prefab", $"prefabs are nested more than {MaxPrefabDepth} deep");
                return null;
            }
            var prefabFile = _loader.Display(path);
            var rootNode = ReadPrefabRoot(path, prefab, prefabFile);
            if (rootNode == null) return null;

            string? instanceName = null;
            if (node["name"] is { } nameNode)
            {
                if (nameNode.Kind == SceneNodeKind.String && nameNode.Text.Length > 0 && !nameNode.Text.Contains('/')) instanceName = nameNode.Text;
                else Problem(file, nameNode, parentPath, "name", $"expects a name without '/', found {nameNode.Describe()}");
            }
            instanceName ??= rootNode["name"] is { Kind: SceneNodeKind.String, Text.Length: > 0 } rn ? rn.Text : prefab;

            _prefabStack.Add(prefab);
            var inner = new ReferenceScope(outer, $"prefab '{prefab}'") { NamesAreIds = true };
            var plan = Expand(rootNode, parent, inner, prefabFile, instanceName);
            _prefabStack.RemoveAt(_prefabStack.Count - 1);
            if (plan == null) return null;
            if ((outer.NamesAreIds || (parent == null && outer.Parent == null)) && !outer.AddImplicit(instanceName, plan))
                Problem(file, node["name"] ?? prefabNode, plan.Path, "name", $"'{instanceName}' is already the id of another object in this {outer.Description}");

            foreach (var p in Props(node, file, plan.Path))
            {
                switch (p.Key)
                {
                    case "prefab": case "name": case "set": break;
                    case "id": ReadId(p.Value, plan, outer, file); break;
                    case "components": ReadComponents(p.Value, plan, outer, file, merge: true); break;
                    case "children":
                        if (p.Value.Kind != SceneNodeKind.Array) Problem(file, p.Value, plan.Path, "children", $"expects a list of objects, found {p.Value.Describe()}");
                        else foreach (var c in p.Value.Items) Expand(c, plan, outer, file, null);
                        break;
                    case "points": ReadPoints(node, p.Value, plan, file); break;
                    case "pointPrefix": if (node["points"] == null) Problem(file, p.Value, plan.Path, "pointPrefix", "\"pointPrefix\" names the children made by \"points\", and there are none"); break;
                    default:
                        if (!ReadObjectProperty(p.Key, p.Value, plan, file)) UnknownKey(file, p, plan.Path, "a prefab instance", InstanceKeys);
                        break;
                }
            }
            if (node["set"] is { } set) ApplyOverrides(set, plan, outer, file);
            return plan;
        }

        /// <summary>"Child/Path:Component.field" or ":Component[1].field" or "Child:active" → value, written in the outer file.</summary>
        private void ApplyOverrides(SceneNode set, ObjectPlan instance, ReferenceScope outer, string file)
        {
            if (set.Kind != SceneNodeKind.Object)
            {
                Problem(file, set, instance.Path, "set", $"expects {{ \"Child/Path:Component.field\": value, ... }}, found {set.Describe()}");
                return;
            }
            foreach (var p in Props(set, file, instance.Path))
            {
                int colon = p.Key.LastIndexOf(':');
                if (colon < 0)
                {
                    Problem(file, p.Line, p.Column, instance.Path, p.Key, $"'{p.Key}' is not an override: write \"Child/Path:Component.field\", \":Component.field\" or \"Child:active\"");
                    continue;
                }
                var target = instance;
                bool found = true;
                foreach (var part in p.Key[..colon].Split('/', StringSplitOptions.RemoveEmptyEntries))
                {
                    var child = target.Child(part);
                    if (child == null)
                    {
                        var names = target.Children.Select(c => c.Name).Distinct().ToList();
                        var hint = names.Count == 0 ? $"; '{target.Path}' has no children" : NameSuggestions.Hint(part, names, out _);
                        Problem(file, p.Line, p.Column, target.Path, p.Key, $"'{target.Path}' has no child '{part}'{hint}", NameSuggestions.Nearest(part, names));
                        found = false;
                        break;
                    }
                    target = child;
                }
                if (!found) continue;
                var rest = p.Key[(colon + 1)..];
                int dot = rest.IndexOf('.');
                if (dot < 0)
                {
                    if (!OverrideProperties.Contains(rest))
                    {
                        var hint = NameSuggestions.Hint(rest, OverrideProperties, out var nearest);
                        Problem(file, p.Line, p.Column, target.Path, p.Key, $"'{rest}' is not an object property or Component.field{hint}", nearest);
                    }
                    else ReadObjectProperty(rest, p.Value, target, file);
                    continue;
                }
                var compName = rest[..dot];
                var field = rest[(dot + 1)..];
                int index = 0;
                int bracket = compName.IndexOf('[');
                if (bracket > 0 && compName.EndsWith(']') && int.TryParse(compName[(bracket + 1)..^1], out var ix) && ix >= 0)
                {
                    index = ix;
                    compName = compName[..bracket];
                }
                var matching = target.Components.Where(c => c.TypeName == compName).ToList();
                if (index >= matching.Count)
                {
                    var present = target.Components.Select(c => c.TypeName).Distinct().ToList();
                    string? nearest = null;
                    var hint = present.Count == 0 ? "; it has no components" : NameSuggestions.Hint(compName, present, out nearest);
                    var what = matching.Count == 0 ? $"no {compName}" : $"only {matching.Count} {compName}";
                    Problem(file, p.Line, p.Column, target.Path, p.Key, $"'{target.Path}' has {what}{hint}", nearest);
                    continue;
                }
                var comp = matching[index];
                if (FieldOf(comp, field, p.Line, p.Column, target, file, out var info))
                    comp.Assign(new FieldAssignment(field, info, p.Value, outer, file));
            }
        }

        // ------------------------------------------------------------ values

        /// <summary>Checks every field value once every object exists, so references may point forward.</summary>
        private void Compile()
        {
            foreach (var root in _allRoots)
                foreach (var plan in root.SelfAndDescendants())
                    foreach (var comp in plan.Components)
                        foreach (var a in comp.Fields)
                            a.Apply = CompileOne(plan, comp, a);
            // values of the right type may still be ones a level cannot build or run with
            ComponentValueChecks.Run(_allRoots, _problems, _loader.Registry.Requirements, wholeScene: !_prefabAlone);
        }

        private Action<Component, BuildContext>? CompileOne(ObjectPlan plan, ComponentPlan comp, FieldAssignment a)
        {
            var where = new ValueConverter.Where(a.File, plan.Path, $"{comp.TypeName}.{a.Field}", a.Scope);
            if (a.Info == null)
            {
                if (a.Value.Kind is not (SceneNodeKind.True or SceneNodeKind.False))
                {
                    Problem(a.File, a.Value, plan.Path, where.Field, $"expects true or false, found {a.Value.Describe()}");
                    return null;
                }
                bool on = a.Value.Kind == SceneNodeKind.True;
                return (c, _) => ((Behaviour)c).enabled = on;
            }
            var factory = _converter.ConvertField(a.Info, a.Value, where);
            if (factory == null) return null;
            var fi = a.Info;
            return (c, ctx) => fi.SetValue(c, factory(ctx));
        }
    }
}
