using System.Diagnostics.CodeAnalysis;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.UI;

/// <summary>One scene binding of a button: a method of a component on an object, optionally with a string argument.</summary>
public sealed class ClickBinding
{
    public ClickBinding(GameObject target, [DynamicallyAccessedMembers(Component.ReflectedMembers)] Type componentType, string method, string? argument)
    {
        Target = target; ComponentType = componentType; Method = method; Argument = argument;
    }
    public GameObject Target { get; }
    [DynamicallyAccessedMembers(Component.ReflectedMembers)]
    public Type ComponentType { get; }
    public string Method { get; }
    public string? Argument { get; }
    internal Action<Component>? _call0;
    internal Action<Component, string>? _call1;
    public override string ToString() => $"{Target.name}.{ComponentType.Name}.{Method}" + (Argument != null ? $"({Argument})" : "");
}
