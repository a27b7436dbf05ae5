/*
 * Turns the "components" value of an object or prefab instance into ComponentPlans on its
 * ObjectPlan. ReadComponents accepts the map or the list form and hands each entry to
 * AddComponent, which looks the type up in the registry, finds or makes the plan and lets FieldOf
 * check each field name. Field values are passed on unconverted, together with the scope and file
 * they were written in. A bad entry is reported through Problem and skipped, so the remaining
 * entries are still read.
 */
using System.Reflection;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Content;

// components: types from the registry, fields by name
internal sealed partial class SceneLoadSession
{
    /// <summary>
    /// merge is true only for the keys of a prefab instance: the map form then adds fields to a
    /// component the prefab already has, instead of making a second one.
    /// </summary>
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
                // A list entry makes a new component even under a prefab instance, so [{"A": {}},
                // {"A": {}}] adds two of type A.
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
        // Matches the exact type and takes the first one; a later component of the same type is
        // reached through an indexed "set" key instead.
        var comp = merge ? plan.Components.Find(c => c.Type == type) : null;
        if (comp == null)
        {
            comp = new ComponentPlan(type, typeName) { File = file, Line = line, Column = column };
            plan.Components.Add(comp);
        }
        // By now the component is in the plan, so "Type": null adds it with no fields assigned.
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
        // Tested before the field lookup, so callers must accept true together with a null info.
        if (field == "enabled" && behaviour) return true;
        var fields = _loader.SettableFields(comp.Type);
        if (fields.TryGetValue(field, out info))
        {
            if (ValueConverter.IsSupported(info.FieldType)) return true;
            Problem(file, line, column, plan.Path, $"{comp.TypeName}.{field}", $"a field of type {info.FieldType.Name} cannot be set from a scene file");
            return false;
        }
        // Only fields of a supported type are offered, so a suggestion never names one that the
        // check above would refuse.
        var names = fields.Where(kv => ValueConverter.IsSupported(kv.Value.FieldType)).Select(kv => kv.Key).ToList();
        if (behaviour) names.Add("enabled");
        var hint = names.Count == 0 ? $"; {comp.TypeName} has no fields to set" : NameSuggestions.Hint(field, names, out _);
        Problem(file, line, column, plan.Path, $"{comp.TypeName}.{field}", $"{comp.TypeName} has no field '{field}'{hint}", NameSuggestions.Nearest(field, names));
        return false;
    }
}
