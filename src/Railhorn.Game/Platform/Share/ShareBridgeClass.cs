namespace Railhorn.Game.Platform.Share;

/// <summary>A handle to a bridged class. Calls through a released handle do nothing but log.</summary>
public sealed class ShareBridgeClass : IDisposable
{
    private readonly IBridgedClass _class;

    internal ShareBridgeClass(string name, IBridgedClass bridged)
    {
        Name = name;
        _class = bridged;
    }

    public string Name { get; }
    public bool IsReleased { get; private set; }

    /// <summary>Calls a static method without arguments; null (with one log line) when it does not exist.</summary>
    public ShareBridgeObject? CallStatic(string method)
    {
        if (IsReleased)
        {
            ShareBridge.Report($"share bridge: '{Name}' was released before '{method}'");
            return null;
        }
        var result = _class.CallStatic(method);
        if (result == null)
        {
            ShareBridge.Report($"share bridge: '{Name}' has no static method '{method}'");
            return null;
        }
        return new ShareBridgeObject(Name, result);
    }

    public void Dispose() => IsReleased = true;
}
