/*
 * Expands a prefab instance in place, then applies what the instance itself says. ExpandInstance
 * checks the prefab name, reads the file, and has Expand build the tree in a scope of its own
 * while the name is on _prefabStack. The instance's own keys are read next, onto the finished
 * plan, and ApplyOverrides handles "set" last. These later steps use the outer scope and file,
 * because that is where their text was written.
 */
namespace Railhorn.Engine.Content;

// prefab instances: the prefab expanded in place, then the instance's own keys and its overrides
internal sealed partial class SceneLoadSession
{
    private ObjectPlan? ExpandInstance(SceneNode node, ObjectPlan? parent, ReferenceScope outer, string file)
    {
        var parentPath = parent?.Path ?? "";
        var prefabNode = node["prefab"]!;
        if (prefabNode.Kind != SceneNodeKind.String) { Problem(file, prefabNode, parentPath, "prefab", $"expects a prefab name, found {prefabNode.Describe()}"); return null; }
        var prefab = prefabNode.Text;
        // The path used in problems until a plan exists; it falls back to the prefab's name when
        // the instance has none.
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
        // The stack holds the prefabs now being expanded, outermost first. If A holds B and B
        // holds A, the second A is found here and reported as "A > B > A"; otherwise the expansion
        // would repeat until the depth limit. Placing one prefab twice side by side is fine, as
        // each is popped when done.
        if (_prefabStack.Contains(prefab))
        {
            Problem(file, prefabNode, here, "prefab", $"prefab '{prefab}' contains itself: {string.Join(" > ", _prefabStack)} > {prefab}");
            return null;
        }
        // Tested before the push, so at most MaxPrefabDepth prefabs are open at once.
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
        // The name comes from the instance, else from the prefab's root object, else from the
        // prefab's own name. A bad instance name is reported above and then treated as missing.
        instanceName ??= rootNode["name"] is { Kind: SceneNodeKind.String, Text.Length: > 0 } rn ? rn.Text : prefab;

        _prefabStack.Add(prefab);
        // Lookups start in this scope and go on to the outer one, so two instances of a prefab can
        // use the same ids without a clash.
        var inner = new ReferenceScope(outer, $"prefab '{prefab}'") { NamesAreIds = true };
        var plan = Expand(rootNode, parent, inner, prefabFile, instanceName);
        _prefabStack.RemoveAt(_prefabStack.Count - 1);
        if (plan == null) return null;
        // The inner Expand registered only the root's declared name, in the inner scope; the
        // instance's name must be added to the outer scope here, under the same rule that Expand
        // uses for ordinary objects.
        if ((outer.NamesAreIds || (parent == null && outer.Parent == null)) && !outer.AddImplicit(instanceName, plan))
            Problem(file, node["name"] ?? prefabNode, plan.Path, "name", $"'{instanceName}' is already the id of another object in this {outer.Description}");

        // Runs after the prefab is complete, so a "position" here replaces the prefab's, and
        // "children" and "points" are appended to its children.
        foreach (var p in Props(node, file, plan.Path))
        {
            switch (p.Key)
            {
                case "prefab": case "name": case "set": break;
                case "id": ReadId(p.Value, plan, outer, file); break;
                // With merge, {"A": {...}} adds fields to the prefab's first A, or adds an A when
                // there is none.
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
        // Applied after the loop wherever "set" stands in the file, so its paths can also name
        // children and components that this instance adds, and an object property set here
        // replaces the one from the instance's own keys.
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
            // Empty parts are dropped, so ":Light.range" has no path to walk and targets the
            // instance itself, while "Arm/Lamp:Light.range" goes down two levels.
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
            // Without a dot the rest names an object property, as in "Lamp:active"; with one, the
            // text before the first dot names the component.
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
            // "Light[1]" becomes compName "Light" and index 1, and a plain "Light" keeps index 0.
            // A malformed index such as "Light[x]" stays part of the name and normally ends in the
            // missing component problem below.
            if (bracket > 0 && compName.EndsWith(']') && int.TryParse(compName[(bracket + 1)..^1], out var ix) && ix >= 0)
            {
                index = ix;
                compName = compName[..bracket];
            }
            // The index counts components with this name in list order: the prefab's come first,
            // then those the instance added.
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
}
