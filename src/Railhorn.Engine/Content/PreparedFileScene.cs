using Railhorn.Engine.Core;
using Railhorn.Engine.Hosting;

namespace Railhorn.Engine.Content;

/// <summary>
/// A scene file that has been read and checked. <see cref="Build"/> may run any number of times (a reload
/// builds the scene again); each build makes fresh objects and fresh list values.
/// </summary>
public sealed class PreparedFileScene : IPreparedScene
{
    private readonly List<ObjectPlan> _roots;

    internal PreparedFileScene(string name, string file, List<ObjectPlan> roots, IReadOnlyList<(string path, (DateTime, long) stamp)> dependencies)
    {
        Name = name;
        File = file;
        _roots = roots;
        Dependencies = dependencies;
    }

    public string Name { get; }

    /// <summary>The scene file's full path.</summary>
    public string File { get; }

    /// <summary>The files read for this scene (the scene and its prefabs) and their state when read.</summary>
    internal IReadOnlyList<(string path, (DateTime, long) stamp)> Dependencies { get; }

    /// <summary>Objects the scene makes, children included.</summary>
    public int ObjectCount => _roots.Sum(r => r.SelfAndDescendants().Count());

    /// <summary>
    /// Creates the objects, their components and field values, then hides the inactive ones. Runs inside
    /// <see cref="Runtime.BuildScene"/>, which holds Awake back until every field of every object is set.
    /// </summary>
    public void Build(Runtime runtime)
    {
        var ctx = new BuildContext(runtime);
        var made = new List<(ComponentPlan plan, Component component, GameObject owner)>();
        foreach (var root in _roots) Create(root, null, ctx, made);
        foreach (var (plan, component, owner) in made)
        {
            foreach (var f in plan.Fields)
            {
                if (f.Apply == null) continue;
                try { f.Apply(component, ctx); }
                catch (Exception e) { runtime.Log.Error($"scene '{Name}': {owner.Path}: cannot set {plan.TypeName}.{f.Field}: {e.Message}"); }
            }
        }
        foreach (var (plan, go) in ctx.Objects)
            if (!plan.Active) go.SetActive(false);
    }

    private void Create(ObjectPlan plan, GameObject? parent, BuildContext ctx, List<(ComponentPlan, Component, GameObject)> made)
    {
        var go = ctx.Runtime.CreateObject(plan.Name, parent?.transform);
        ctx.Objects[plan] = go;
        if (plan.Tag != null) go.tag = plan.Tag;
        go.transform.localPosition = plan.Position;
        go.transform.localRotation = plan.Rotation;
        go.transform.localScale = plan.Scale;
        foreach (var c in plan.Components)
        {
            try { made.Add((c, go.AddComponent(c.Type), go)); }
            catch (Exception e)
            {
                if (e is System.Reflection.TargetInvocationException { InnerException: { } inner }) e = inner;
                ctx.Runtime.Log.Error($"scene '{Name}': {go.Path}: cannot add {c.TypeName}: {e.Message}");
            }
        }
        foreach (var child in plan.Children) Create(child, go, ctx, made);
    }
}
