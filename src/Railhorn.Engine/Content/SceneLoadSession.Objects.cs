/*
 * Expands object nodes into ObjectPlans and reads the keys that ordinary objects and prefab
 * instances share. Expand attaches a plan to its parent, registers its name, then reads its keys
 * and calls itself for the children. A node with a "prefab" key goes to ExpandInstance, which
 * comes back to Expand with the prefab's root and a name override. ReadId, ReadObjectProperty and
 * ReadPoints are called from both routes, and an instance runs them on a plan the prefab has
 * already filled.
 */
using System.Numerics;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Content;

// objects: names, ids, tags, transforms and the compact list of points
internal sealed partial class SceneLoadSession
{
    /// <summary>Expands one object or prefab instance written in <paramref name="file"/> into a plan under <paramref name="parent"/>.</summary>
    private ObjectPlan? Expand(SceneNode node, ObjectPlan? parent, ReferenceScope scope, string file, string? nameOverride)
    {
        var parentPath = parent?.Path ?? "";
        if (node.Kind != SceneNodeKind.Object)
        {
            Problem(file, node, parentPath, "", $"expects an object {{ \"name\": ... }}, found {node.Describe()}");
            return null;
        }
        // A name override marks the call that ExpandInstance makes for a prefab's root; without
        // this test that call could be sent back there.
        if (node["prefab"] != null && nameOverride == null) return ExpandInstance(node, parent, scope, file);

        var nameNode = node["name"];
        string declared;
        if (nameNode == null) { Problem(file, node, parentPath, "name", "an object needs a \"name\""); declared = "?"; }
        else if (nameNode.Kind != SceneNodeKind.String || nameNode.Text.Length == 0) { Problem(file, nameNode, parentPath, "name", $"expects a name, found {nameNode.Describe()}"); declared = "?"; }
        else declared = nameNode.Text;
        if (declared.Contains('/')) Problem(file, nameNode, parentPath, "name", $"the name '{declared}' holds a '/', which separates names in paths");

        var plan = new ObjectPlan(nameOverride ?? declared, parent);
        parent?.Children.Add(plan);
        // Inside a prefab every object name becomes an id, in the scene only those of root
        // objects. The declared name is registered, not the override: a prefab root "Door" placed
        // as "Door2" is still "Door" to references within the prefab, and ExpandInstance registers
        // "Door2" outside.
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
                // ReadPoints takes the prefix from the object itself, so this case only reports a
                // prefix that has no points to name.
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
        // An id equal to the object's own name is accepted, because AddExplicit refuses only a
        // name held by another plan or made ambiguous.
        if (!scope.AddExplicit(value.Text, plan))
            Problem(file, value, plan.Path, "id", $"the id '{value.Text}' is already used by another object in this {scope.Description}");
    }

    /// <summary>tag, active, position, rotation, scale; false when the key is none of them.</summary>
    private bool ReadObjectProperty(string key, SceneNode value, ObjectPlan plan, string file)
    {
        var w = new ValueConverter.Where(file, plan.Path, key, new ReferenceScope(null, "scene"));
        // A bad value is reported and the property keeps what it had: the default, or for an
        // instance what the prefab set. The result is still true, so the key is not reported as
        // unknown too.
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
                // Written as three Euler angles, stored as a quaternion.
                if (_converter.Vector3Of(value, w) is { } rot) plan.Rotation = MathX.Euler(rot);
                return true;
            case "scale":
                // A single number scales all axes, so 2 gives (2, 2, 2). It is checked after the
                // cast to float, since a finite double such as 1e39 becomes infinite there.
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
        // Read from the whole object, so the order of "points" and "pointPrefix" does not matter.
        // A bad prefix is reported and "WP" is used.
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
        // Three points become WP0, WP1 and WP2 by their place in the list. These children are not
        // registered in a scope, so their names are not ids, but override paths can reach them.
        for (int i = 0; i < value.Items.Count; i++)
        {
            var w = new ValueConverter.Where(file, plan.Path, $"points[{i}]", new ReferenceScope(null, "scene"));
            var pos = _converter.Vector3Of(value.Items[i], w);
            // A bad point still takes its slot, at zero, so the points after it keep their
            // numbers.
            var point = new ObjectPlan(prefix + i, plan) { Position = pos ?? Vector3.Zero };
            plan.Children.Add(point);
        }
    }
}
