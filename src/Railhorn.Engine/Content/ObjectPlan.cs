/*
 * A mutable tree node that the load session fills while expanding scene and prefab files, and that
 * PreparedFileScene.Build walks to create game objects; the constructor only stores the parent, so
 * whoever makes a child must also add it to the parent's Children.
 */
using System.Numerics;

namespace Railhorn.Engine.Content;

/// <summary>One object of a loaded scene, checked and ready to build; prefab instances are already expanded.</summary>
internal sealed class ObjectPlan
{
    public ObjectPlan(string name, ObjectPlan? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; set; }
    public ObjectPlan? Parent { get; set; }
    public string? Tag { get; set; }
    public bool Active { get; set; } = true;
    public Vector3 Position { get; set; }
    public Quaternion Rotation { get; set; } = Quaternion.Identity;
    public Vector3 Scale { get; set; } = Vector3.One;
    public List<ComponentPlan> Components { get; } = new();
    public List<ObjectPlan> Children { get; } = new();

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>
    /// When siblings share a name the first in list order is returned, so override paths cannot
    /// reach the later ones.
    /// </summary>
    public ObjectPlan? Child(string name)
    {
        foreach (var c in Children) if (c.Name == name) return c;
        return null;
    }

    public IEnumerable<ObjectPlan> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }
}
