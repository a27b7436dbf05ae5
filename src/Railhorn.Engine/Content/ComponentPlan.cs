using System.Diagnostics.CodeAnalysis;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Content;

/// <summary>A component to add to an object, with its field assignments in file order.</summary>
internal sealed class ComponentPlan
{
    public ComponentPlan([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type type, string typeName)
    {
        Type = type;
        TypeName = typeName;
    }

    [DynamicallyAccessedMembers(Component.ReflectedMembers)]
    public Type Type { get; }
    /// <summary>Where the component is written, for problems that belong to no one field.</summary>
    public string File { get; init; } = "";
    public int Line { get; init; }
    public int Column { get; init; }
    public string TypeName { get; }
    public List<FieldAssignment> Fields { get; } = new();

    /// <summary>Sets a field, replacing an earlier assignment of the same field (overrides win).</summary>
    public void Assign(FieldAssignment a)
    {
        int i = Fields.FindIndex(f => f.Field == a.Field);
        if (i >= 0) Fields[i] = a;
        else Fields.Add(a);
    }
}
