/*
 * Adds problems to the caller's list for component values that break their rules, without building
 * the scene. Run walks each object under the roots and hands a component to Check when its type
 * checks itself or has ranges; for a whole scene it then tests required fields, list entries and
 * tags. Check fills a throwaway instance, and both InRange and the component's own CheckValues
 * report into one ValueCheck, whose failures become problems with file positions. Each
 * assignment's Apply must be set beforehand, because a field without one is skipped.
 */
using Railhorn.Engine.Core;
using Railhorn.Engine.World;

namespace Railhorn.Engine.Content;

/// <summary>
/// Runs the value checks of the components that have one (<see cref="ICheckedValues"/>), on a detached
/// instance given the plain values of the file, and turns what they find into problems at the values' lines.
/// </summary>
internal static class ComponentValueChecks
{
    public static void Run(IReadOnlyList<ObjectPlan> roots, List<SceneProblem> problems, ComponentRequirements requirements, bool wholeScene)
    {
        Dictionary<string, int>? tags = null;
        foreach (var root in roots)
            foreach (var plan in root.SelfAndDescendants())
                foreach (var comp in plan.Components)
                {
                    if (typeof(ICheckedValues).IsAssignableFrom(comp.Type) || requirements.HasRanges(comp.Type)) Check(plan, comp, problems, requirements);
                    // A prefab checked alone stops here, since the scene using it may still supply
                    // the missing fields and tags.
                    if (!wholeScene || !requirements.Any) continue;
                    var entries = requirements.EntriesOf(comp.Type);
                    foreach (var field in requirements.FieldsOf(comp.Type).Concat(entries))
                    {
                        var a = comp.Fields.Find(f => f.Field == field);
                        // A list under the entries rule may be left out, but one written as null
                        // goes on and is reported below.
                        if (a == null && entries.Contains(field)) continue;
                        string? why = a == null || a.Value.Kind == SceneNodeKind.Null ? "needs a value: the component cannot run without it"
                            : a.Value.Kind == SceneNodeKind.Array && a.Value.Items.Any(i => i.Kind == SceneNodeKind.Null) ? "holds an empty entry: the component cannot run with it"
                            : null;
                        if (why == null) continue;
                        problems.Add(a != null
                            ? new SceneProblem(a.File, a.Value.Line, a.Value.Column, plan.Path, $"{comp.TypeName}.{field}", why)
                            : new SceneProblem(comp.File, comp.Line, comp.Column, plan.Path, $"{comp.TypeName}.{field}", why));
                    }
                    foreach (var set in requirements.TagSetsOf(comp.Type))
                    {
                        // Counted on first need over all roots, then reused for later components;
                        // untagged objects drop out as nulls.
                        tags ??= roots.SelectMany(r => r.SelfAndDescendants()).Select(p => p.Tag).OfType<string>()
                            .GroupBy(t => t, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
                        // The most frequent tag sets the count the others must reach: with counts
                        // 2, 2 and 1, only the third is reported.
                        int most = set.Max(t => tags.GetValueOrDefault(t));
                        foreach (var tag in set)
                        {
                            int n = tags.GetValueOrDefault(tag);
                            if (n == 0) problems.Add(new SceneProblem(comp.File, comp.Line, comp.Column, plan.Path, comp.TypeName, $"finds an object by the tag '{tag}', and no object of the scene carries it"));
                            else if (n < most) problems.Add(new SceneProblem(comp.File, comp.Line, comp.Column, plan.Path, comp.TypeName, $"finds objects by the tags {string.Join(", ", set)}: '{tag}' is on {n} object(s), the others on up to {most}"));
                        }
                    }
                }
    }

    private static void Check(ObjectPlan plan, ComponentPlan comp, List<SceneProblem> problems, ComponentRequirements requirements)
    {
        // Created outside the try so that failures found before an exception are still reported.
        var check = new ValueCheck(comp.Fields.Where(f => f.Value.Kind != SceneNodeKind.Null).Select(f => f.Field), plan.Components.Select(c => c.Type).ToList());
        try
        {
            var instance = (Component)Activator.CreateInstance(comp.Type)!;
            foreach (var f in comp.Fields)
            {
                // a value that did not convert is a problem already; references and assets need a build
                if (f.Apply == null || f.Info == null || IsBound(f.Info.FieldType)) continue;
                // There is no build context here, so this null relies on IsBound having filtered
                // out references and assets.
                f.Apply(instance, null!);
            }
            // Reads the converted value back from the instance; a field absent from the file is
            // not visited, so its default goes unchecked.
            foreach (var f in comp.Fields)
                if (f.Apply != null && f.Info != null && requirements.RangeOf(comp.Type, f.Field) is { } range)
                    InRange(check, f.Field, f.Info.GetValue(instance), range.min, range.max);
            if (instance is ICheckedValues own) own.CheckValues(check);
        }
        catch (Exception e)
        {
            // Reflection wraps an exception thrown by the constructor; unwrapping it puts the real
            // cause in the message.
            if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
            check.Fail("", $"the values of {comp.TypeName} cannot be checked: {e.Message}");
        }
        foreach (var (field, message) in check.Failures)
        {
            // An empty field name, or a field the file leaves out, finds no assignment, so the
            // problem lands on the component's own position.
            var at = comp.Fields.Find(f => f.Field == field);
            var name = field.Length > 0 ? $"{comp.TypeName}.{field}" : comp.TypeName;
            problems.Add(at != null
                ? new SceneProblem(at.File, at.Value.Line, at.Value.Column, plan.Path, name, message)
                : new SceneProblem(comp.File, comp.Line, comp.Column, plan.Path, name, message));
        }
    }

    private static void InRange(ValueCheck check, string field, object? value, double min, double max)
    {
        switch (value)
        {
            case int i: if (i < min || i > max) check.Fail(field, $"expects a whole number from {min} to {max}, found {i}"); break;
            case long l: if (l < min || l > max) check.Fail(field, $"expects a whole number from {min} to {max}, found {l}"); break;
            // The bounds are narrowed to float to match the value: 0.1f widened to double is about
            // 0.1000000015, which would exceed a maximum of 0.1.
            case float f: check.Within(field, f, (float)min, (float)max); break;
            case double d: check.Within(field, d, min, max); break;
            case System.Collections.IEnumerable items:
                int at = 0;
                foreach (var item in items)
                {
                    var before = check.Failures.Count;
                    InRange(check, field, item, min, max);
                    // A grown failure count means this entry failed. Its message gets the
                    // zero-based index and the loop ends, so a list reports one bad entry: 1, 50
                    // against 0 to 10 gives "entry 1 expects a whole number from 0 to 10, found
                    // 50".
                    if (check.Failures.Count > before)
                    {
                        check.Failures[^1] = (field, $"entry {at} {check.Failures[^1].message}");
                        return;
                    }
                    at++;
                }
                break;
        }
    }

    private static bool IsBound(Type t)
    {
        // Looks through one level of array or List, so a List of Transform is bound like a single
        // Transform, while a float array is plain.
        var element = t.IsArray ? t.GetElementType()! : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? t.GetGenericArguments()[0] : t;
        return element == typeof(GameObject) || element == typeof(Transform) || typeof(Component).IsAssignableFrom(element) || AssetCatalog.IsAssetType(element);
    }
}
