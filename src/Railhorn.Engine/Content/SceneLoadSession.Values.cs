using Railhorn.Engine.Core;

namespace Railhorn.Engine.Content;

// values: every field converted once every object exists, so references may point forward
internal sealed partial class SceneLoadSession
{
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
