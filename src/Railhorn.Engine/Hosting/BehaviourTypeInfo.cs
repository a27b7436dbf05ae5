/*
 * Reflects over a behaviour's type once to learn which per-frame methods it overrides, so the GUI
 * pass can skip behaviours that leave OnGUI to the base class.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Hosting;

/// <summary>Which lifecycle methods a behaviour type overrides, found once per type.</summary>
internal sealed class BehaviourTypeInfo
{
    private static readonly Dictionary<Type, BehaviourTypeInfo> Cache = new();
    public bool Update, LateUpdate, OnGui;

    /// <summary>
    /// The entry is kept on the instance, so later calls skip both lock and dictionary.
    /// </summary>
    public static BehaviourTypeInfo Of(Behaviour b) => b._typeInfo ??= Lookup(b.GetType());

    private static BehaviourTypeInfo Lookup([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var info)) return info;
            info = new BehaviourTypeInfo
            {
                Update = Overrides(t, nameof(Behaviour.Update)),
                LateUpdate = Overrides(t, nameof(Behaviour.LateUpdate)),
                OnGui = Overrides(t, nameof(Behaviour.OnGUI)),
            };
            Cache[t] = info;
            return info;
        }
    }

    /// <summary>
    /// Reflection returns the most derived version, so an override inherited from an intermediate
    /// class counts too: its declaring type is that class, not Behaviour.
    /// </summary>
    private static bool Overrides([DynamicallyAccessedMembers(Component.ReflectedMembers)] Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
}
