using System.Reflection;
using System.Runtime.ExceptionServices;

namespace Railhorn.Engine.Core;

/// <summary>
/// Methods named in scene files or requests, turned into delegates once. A delegate bound straight to the
/// method is ready at once, where compiling an expression for each one cost a first scene tens of milliseconds.
/// </summary>
internal static class MethodCalls
{
    /// <summary>A call of <paramref name="method"/> (no parameters) on a component of <paramref name="type"/>; a result it gives is dropped.</summary>
    public static Action<Component> Of(Type type, MethodInfo method)
    {
        if (method.ReturnType != typeof(void) || method.IsStatic) return c => Invoke(method, c, null);
        return (Action<Component>)typeof(MethodCalls).GetMethod(nameof(NoArgument), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type).Invoke(null, new object[] { method })!;
    }

    /// <summary>A call of <paramref name="method"/> (one text parameter) on a component of <paramref name="type"/>; a result it gives is dropped.</summary>
    public static Action<Component, string> WithArgument(Type type, MethodInfo method)
    {
        if (method.ReturnType != typeof(void) || method.IsStatic) return (c, a) => Invoke(method, c, new object[] { a });
        return (Action<Component, string>)typeof(MethodCalls).GetMethod(nameof(WithText), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(type).Invoke(null, new object[] { method })!;
    }

    // a method with a result goes through reflection; what it throws is passed on as itself, as a direct call would
    private static void Invoke(MethodInfo method, Component target, object[]? arguments)
    {
        try { method.Invoke(target, arguments); }
        catch (TargetInvocationException e) when (e.InnerException != null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
        }
    }

    private static Action<Component> NoArgument<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }

    private static Action<Component, string> WithText<T>(MethodInfo method) where T : Component
    {
        var call = method.CreateDelegate<Action<T, string>>();
        return (c, a) => call((T)c, a);
    }
}
