using System.Diagnostics;
using System.Runtime.CompilerServices;
using Railhorn.Engine.Hosting;

namespace Railhorn.Game.Platform.Share;

/// <summary>
/// The desktop's stand-in for a bridge to platform classes: look a class up by name, call its static
/// methods, call methods of the objects they return, release the handles. A wrong name or method is one log
/// line and a null or false result, never a throw. Bound to the running game so that classes can reach its
/// platform and log.
/// </summary>
public static class ShareBridge
{
    private static readonly Dictionary<string, Func<Runtime?, IBridgedClass>> Classes = new(StringComparer.Ordinal)
    {
        [DesktopShare.ClassName] = static runtime => new DesktopShare(runtime),
    };

    // kept per runtime, as the ad networks are, so a runtime that is gone takes its attachment with it;
    // the value is when it was attached
    private static readonly ConditionalWeakTable<Runtime, StrongBox<long>> PerRuntime = new();

    /// <summary>The game whose platform and log the bridged classes use; the latest attached wins.</summary>
    public static Runtime? Runtime
    {
        get
        {
            Runtime? latest = null;
            long at = long.MinValue;
            foreach (var (runtime, attachment) in PerRuntime)
                if (attachment.Value > at) { latest = runtime; at = attachment.Value; }
            return latest;
        }
    }

    public static void Attach(Runtime runtime)
    {
        // later than every attachment so far, even within one tick of the clock
        long at = Stopwatch.GetTimestamp();
        foreach (var (_, attachment) in PerRuntime) at = Math.Max(at, attachment.Value + 1);
        PerRuntime.AddOrUpdate(runtime, new StrongBox<long>(at));
    }

    /// <summary>Forgets every attached game, as at the start of a run.</summary>
    internal static void DetachAll() => PerRuntime.Clear();

    /// <summary>Adds or replaces a class under a name.</summary>
    public static void Register(string className, Func<Runtime?, IBridgedClass> create) => Classes[className] = create;

    /// <summary>A handle to the named class, or null (with one log line) when there is none.</summary>
    public static ShareBridgeClass? FindClass(string className)
    {
        if (!Classes.TryGetValue(className, out var create))
        {
            Report($"share bridge: no class '{className}'");
            return null;
        }
        return new ShareBridgeClass(className, create(Runtime));
    }

    internal static void Report(string line)
    {
        if (Runtime is { } r) r.Log.Error(line);
        else Console.Error.WriteLine(line);
    }
}
