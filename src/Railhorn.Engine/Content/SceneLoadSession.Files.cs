/*
 * Checks the outer shape of scene and prefab files and starts their expansion. ReadScene expands
 * each entry of "objects" under one shared scope, while ReadPrefabAlone expands a single prefab
 * root with no scene around it; both put the plans into _allRoots and call Compile last.
 * ReadPrefabRoot also serves ExpandInstance, so a prefab's shape is checked the same way on both
 * paths.
 */
namespace Railhorn.Engine.Content;

// files: the shape of a scene file and of a prefab file
internal sealed partial class SceneLoadSession
{
    /// <summary>
    /// Null means there was nothing usable to expand. A returned list can still come with recorded
    /// problems, since a wrong name, an unknown key or a failed object does not stop the reading.
    /// </summary>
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
        // When the path yields no scene name, the comparison below is skipped.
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
        // Looked up after the key loop, so "objects" may stand before or after "scene".
        var objects = root["objects"];
        if (objects == null) { Problem(file, root, "", "objects", "a scene file needs \"objects\": [ ... ]"); return null; }
        if (objects.Kind != SceneNodeKind.Array) { Problem(file, objects, "", "objects", $"expects a list of objects, found {objects.Describe()}"); return null; }
        // A scope without a parent is how Expand recognises the scene level, where only the names
        // of root objects become ids.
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
        // Takes the place of the surrounding scene: AnyAllowsUnresolved climbs from the prefab's
        // scope to this one, so references to objects outside the prefab are accepted.
        var outer = new ReferenceScope(null, "scene") { AllowUnresolved = true };
        var file = _loader.Display(fullPath);
        var rootNode = ReadPrefabRoot(fullPath, name, file);
        if (rootNode == null) return;
        // With its own name on the stack, a prefab that contains itself, directly or through
        // others, is caught in ExpandInstance.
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
        // Expand ignores a "prefab" key when it is given a name override, so a nested instance
        // here would be dropped without a word if it were let through.
        if (obj["prefab"] != null) { Problem(file, obj, "", "root", "a prefab's root is an object of its own, not a prefab instance; put the instance among its children"); return null; }
        return obj;
    }
}
