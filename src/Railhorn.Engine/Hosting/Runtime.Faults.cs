using System.Reflection;
using Railhorn.Engine.Core;

namespace Railhorn.Engine.Hosting;

// fault isolation: a throwing component is reported once and the frame goes on
public sealed partial class Runtime
{
    private readonly HashSet<(Component, string, Type)> _faults = new();

    /// <summary>Calls a lifecycle step; a throw is reported once per behaviour, step and exception type.</summary>
    internal void SafeCall(Behaviour b, string step, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) { ReportFault(b, step, e); }
    }

    internal void ReportFault(Component c, string step, Exception e)
    {
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        if (_faults.Add((c, step, e.GetType())))
            Log.Error($"{c} {step}: {e.GetType().Name}: {e.Message}");
    }

    /// <summary>Runs an action on behalf of a component with fault isolation (event handlers, button bindings).</summary>
    public void Guard(Component c, string step, Action action)
    {
        try { action(); }
        catch (Exception e) { ReportFault(c, step, e); }
    }
}
