using Railhorn.Engine.Core;

namespace Railhorn.Engine.Content;

// references: "@id" and "@id/child/path" to objects and their components
internal sealed partial class ValueConverter
{
    private Factory? ConvertReference(Type type, SceneNode node, in Where w)
    {
        if (node.Kind != SceneNodeKind.String || !node.Text.StartsWith('@'))
            return Fail(node, w, $"expects a reference \"@id\" or \"@id/child\" to an object, found {node.Describe()}");
        if (!Resolve(node.Text, node, w, out var target)) return null;
        // A null factory would mean failure, so an uncheckable reference gets a factory that
        // yields null.
        if (target == null) return static _ => null; // not checkable on its own (a prefab checked alone)
        // GameObject and Transform are answered before the component check, so they need no entry
        // in the plan's component list.
        if (type == typeof(GameObject)) return ctx => ctx.Objects[target];
        if (type == typeof(Transform)) return ctx => ctx.Objects[target].transform;
        if (!target.Components.Exists(c => type.IsAssignableFrom(c.Type)))
        {
            var has = target.Components.Select(c => c.TypeName).Distinct().ToList();
            var list = has.Count == 0 ? "it has no components" : "it has " + string.Join(", ", has);
            return Fail(node, w, $"'{target.Path}' has no {_registry.NameOf(type) ?? type.Name} ({list})");
        }
        return ctx => ctx.Objects[target].GetComponent(type);
    }

    /// <summary>
    /// Finds the object of "@id" or "@id/child/path". False after reporting a problem; true with a null target
    /// when the reference cannot be checked here (a prefab checked on its own).
    /// </summary>
    public bool Resolve(string text, SceneNode node, in Where w, out ObjectPlan? target)
    {
        target = null;
        var parts = text[1..].Split('/');
        var id = parts[0];
        if (id.Length == 0) { Fail(node, w, $"'{text}' names no object: write \"@id\" or \"@id/child\""); return false; }
        ObjectPlan? found = null;
        bool ambiguous = false;
        // Searches from the innermost scope outwards and stops at the first that knows the id. An
        // ambiguous id stops it too, so a unique match further out is not used instead.
        for (var s = w.Scope; s != null; s = s.Parent)
        {
            if (!s.TryFind(id, out var p)) continue;
            if (p == null) { ambiguous = true; found = null; }
            else found = p;
            break;
        }
        if (ambiguous)
        {
            Fail(node, w, $"'@{id}' is ambiguous: more than one object is named '{id}'; give the one you mean an \"id\"");
            return false;
        }
        if (found == null)
        {
            // Only an id that was not found can be let through here; ambiguous ids and missing
            // children are still reported.
            if (w.Scope.AnyAllowsUnresolved()) return true;
            var ids = w.Scope.VisibleIds().Distinct().ToList();
            var hint = NameSuggestions.Hint(id, ids, out var nearest);
            Fail(node, w, $"no object with id '{id}'{hint}", nearest);
            return false;
        }
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length == 0) continue;
            var child = found.Child(parts[i]);
            if (child == null)
            {
                var names = found.Children.Select(c => c.Name).Distinct().ToList();
                var hint = names.Count == 0 ? $"; '{found.Path}' has no children" : NameSuggestions.Hint(parts[i], names, out _);
                Fail(node, w, $"'{found.Path}' has no child '{parts[i]}'{hint}", NameSuggestions.Nearest(parts[i], names));
                return false;
            }
            found = child;
        }
        target = found;
        return true;
    }
}
