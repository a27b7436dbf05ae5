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

    private static WeakReference<Runtime>? _runtime;

    /// <summary>The game whose platform and log the bridged classes use; the latest attached wins.</summary>
    public static Runtime? Runtime => _runtime != null && _runtime.TryGetTarget(out var r) ? r : null;

    public static void Attach(Runtime runtime) => _runtime = new WeakReference<Runtime>(runtime);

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
