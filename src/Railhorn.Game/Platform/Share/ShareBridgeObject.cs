namespace Railhorn.Game.Platform.Share;

/// <summary>A handle to an object returned by a bridged class. Calls through a released handle do nothing but log.</summary>
public sealed class ShareBridgeObject : IDisposable
{
    private readonly IBridgedObject _object;

    internal ShareBridgeObject(string className, IBridgedObject bridged)
    {
        ClassName = className;
        _object = bridged;
    }

    public string ClassName { get; }
    public bool IsReleased { get; private set; }

    /// <summary>Calls a method with one string argument; false (with one log line) when it does not exist.</summary>
    public bool Call(string method, string argument)
    {
        if (IsReleased)
        {
            ShareBridge.Report($"share bridge: object of '{ClassName}' was released before '{method}'");
            return false;
        }
        if (_object.Call(method, argument)) return true;
        ShareBridge.Report($"share bridge: object of '{ClassName}' has no method '{method}'");
        return false;
    }

    public void Dispose() => IsReleased = true;
}
